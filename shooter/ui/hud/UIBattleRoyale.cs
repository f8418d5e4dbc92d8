/*
 * Switches the battle royale groups by the state of the match's mode object, polled in Tick. Until
 * HasStarted the waiting group shows, with the server controls added when CanControl holds; after
 * the start only the jump group can show. The buttons call back into the same mode object and do
 * nothing while there is none. The last cursor request is remembered, so RequestCursor fires on
 * changes and OnHidden can withdraw one still standing.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>Before the drop: the waiting countdown and, for the authority or a moderator, start and add-time; in flight: time to the forced jump.</summary>
public sealed class UIBattleRoyale : HudWidget
{
    public Entity? JumpGroup;
    public UIValue? JumpTime;
    public Entity? WaitingForPlayersGroup;
    public UIValue? WaitingForPlayersTime;
    public Entity? WaitingForPlayersServerGroup;
    public Button? StartDropButton;
    public Button? AddTimeButton;
    public float AddedWaitTime = 30;

    /// <summary>Asks for the mouse cursor while the server controls show (the scene input's Menu source).</summary>
    public Action<bool>? RequestCursor;

    IHudBattleRoyale? battleRoyale;
    /// <summary>
    /// The last value passed to RequestCursor by Tick; comparing against it keeps the request from
    /// being repeated every tick.
    /// </summary>
    bool cursorShown;

    public override void Setup()
    {
        JumpGroup.SetShown(false);
        WaitingForPlayersGroup.SetShown(false);
        WaitingForPlayersServerGroup.SetShown(false);
        StartDropButton?.OnClick.AddListener(OnStartDropButton);
        AddTimeButton?.OnClick.AddListener(OnAddTimeButton);
    }

    public void OnStartDropButton() => battleRoyale?.StartImmediately();

    public void OnAddTimeButton() => battleRoyale?.TryAddWaitTime(AddedWaitTime);

    protected override void OnVisible() => battleRoyale = Source?.Match?.BattleRoyale;

    protected override void OnHidden()
    {
        if (cursorShown)
            RequestCursor?.Invoke(false);
        cursorShown = false;
    }

    protected override void Tick(float dt)
    {
        // The match may not have its mode yet when the widget becomes visible, so the lookup
        // repeats until it succeeds and is then kept until the next OnVisible.
        battleRoyale ??= Source?.Match?.BattleRoyale;
        if (Source?.Match is not { Exists: true } || battleRoyale is null)
        {
            JumpGroup.SetShown(false);
            WaitingForPlayersGroup.SetShown(false);
            WaitingForPlayersServerGroup.SetShown(false);
            return;
        }
        var waiting = !battleRoyale.HasStarted;
        WaitingForPlayersGroup.SetShown(waiting);
        var controls = waiting && battleRoyale.CanControl;
        WaitingForPlayersServerGroup.SetShown(controls);
        if (controls != cursorShown)
        {
            cursorShown = controls;
            RequestCursor?.Invoke(controls);
        }
        if (waiting)
            WaitingForPlayersTime?.SetValue(battleRoyale.WaitingCooldown, 0);
        // An observed agent hides the countdown even while the airplane is still active.
        var jump = battleRoyale.HasStarted && battleRoyale.AirplaneActive && Source.ObservedAgent is null;
        JumpGroup.SetShown(jump);
        if (jump)
            JumpTime?.SetValue(battleRoyale.DropCooldown, 0);
    }
}
