using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// Who wants the cursor: raw masks, so <see cref="Agent"/> (3) covers both the UI and the menu bits and a request by
/// the agent sets or clears both.
/// </summary>
[Flags]
public enum ECursorStateSource
{
    None = 0,
    UI = 1,
    Menu = 2,
    Agent = 3,
}

/// <summary>
/// A shooter scene's input service: whether the cursor is free (any source wants it) or locked and hidden (none
/// does), the back action that walks the UI's back handlers, and whether this peer feeds input to the simulation.
/// Only the peer with the local devices ever touches the cursor.
/// </summary>
public sealed class SceneInput : SceneService
{
    ECursorStateSource _cursorVisibilitySources;
    bool _hasInput;
    readonly List<IBackHandler> _backHandlers = [];
    UI.SceneUI? _backHandlersOf;

    public bool IsCursorVisible => _cursorVisibilitySources != ECursorStateSource.None;

    /// <summary>Frames since the cursor was last locked; locking warps the pointer, so the first counts are not the player's.</summary>
    public int FramesSinceLock { get; private set; }

    protected override void OnInitialize() => Context.Input = this;

    protected override void OnDeinitialize()
    {
        if (Context.Input == this)
            Context.Input = null;
    }

    public void RequestCursorVisibility(bool isVisible, ECursorStateSource source, bool force = false)
    {
        if (source == ECursorStateSource.None)
            return;
        var before = _cursorVisibilitySources;
        _cursorVisibilitySources = isVisible ? before | source : before & ~source;
        if (_cursorVisibilitySources != before || force)
            RefreshCursor();
    }

    public void ClearCursorLock()
    {
        _cursorVisibilitySources = ECursorStateSource.None;
        RefreshCursor();
    }

    /// <summary>Runs the back action, as Escape does; for a button to call.</summary>
    public void TrigggerBackAction()
    {
        if (Context.UI is not { } ui)
            return;
        if (_backHandlersOf != ui)
        {
            // Built once per UI service: its views are fixed for its life, and the service itself comes last.
            _backHandlersOf = ui;
            _backHandlers.Clear();
            ui.GetAll(_backHandlers);
            _backHandlers.Add(ui);
            _backHandlers.Sort((a, b) => b.Priority.CompareTo(a.Priority));
        }
        foreach (var handler in _backHandlers)
            if (handler.IsActive && handler.OnBackAction())
                return;
    }

    protected override void OnTick()
    {
        FramesSinceLock++;
        if (Context.Runner is { } runner)
            runner.ProvidesInput = (ApplicationSettings.IsStrippedBatch && ApplicationSettings.GenerateInput) || Context.HasInput;
        if ((Context.HasInput || Scene is UI.Menu) && Input.GetKeyDown(Key.Escape))
            TrigggerBackAction();
        if (Context.HasInput && Input.Control && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.NumpadEnter)))
        {
            _cursorVisibilitySources = IsCursorVisible
                ? _cursorVisibilitySources & ~ECursorStateSource.Agent
                : _cursorVisibilitySources | ECursorStateSource.Agent;
            RefreshCursor();
        }
        if (Context.HasInput != _hasInput)
        {
            _hasInput = Context.HasInput;
            RefreshCursor();
        }
    }

    void RefreshCursor()
    {
        if (!IsActive || !Context.HasInput)
            return;
        var locked = !IsCursorVisible;
        if (locked && !Input.CursorLocked)
            FramesSinceLock = 0;
        Input.CursorLocked = locked;
        Input.CursorVisible = !locked;
    }
}
