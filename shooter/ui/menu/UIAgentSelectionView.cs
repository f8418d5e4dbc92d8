/*
 * Lets the player browse the drawable agents and store one as their own. Opening loads the
 * catalog, starts from the stored agent and refreshes the list; each row change then moves the
 * highlight and redraws the turntable, texts and chosen mark through one shared update method.
 * Confirming writes the highlighted ID to the player data and starts a delayed return, which
 * closing cancels. The highlight stays local to the view until that confirmation.
 */
using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>
/// The agent picker: one row per catalog agent a player may choose. The highlighted agent stands on the turntable with its name and
/// description; SELECT makes it the chosen one and goes back shortly after. Closing without choosing puts the chosen
/// agent back on the turntable.
/// </summary>
public sealed class UIAgentSelectionView : UICloseView
{
    public UIList? _agentList;
    public Button? _selectButton;
    public Label? _agentName;
    public Label? _agentDescription;
    /// <summary>
    /// Composite format in which {0} becomes the display name: "Agent {0}" with "Nova" shows "Agent
    /// Nova". A stray brace makes string.Format throw.
    /// </summary>
    public string _agentNameFormat = "{0}";
    public Entity? _selectedAgentGroup;
    public Entity? _selectedEffect;
    public float _closeDelayAfterSelection = 0.5f;

    /// <summary>Played when a new agent is chosen.</summary>
    public AudioSetup? _selectedSound;
    public PlayerPreview? Preview;

    string _previewAgent = "";
    bool subscribed;
    Routine? closing;

    /// <summary>The agents a player may choose: the training ground's stand-in is given by the game, never picked.</summary>
    IReadOnlyList<AgentSetup> Catalog = [];

    /// <summary>
    /// Read afresh on each use, so a choice just stored counts at once; empty without a player
    /// service.
    /// </summary>
    static string Chosen => Global.PlayerService?.PlayerData.AgentID ?? "";

    protected internal override void OnOpen()
    {
        // The view can open many times, so the handlers are attached only once; a second
        // subscription would run each of them twice per event.
        if (!subscribed && _agentList is not null)
        {
            subscribed = true;
            _agentList.SelectionChanged += OnSelectionChanged;
            _agentList.UpdateContent += OnListUpdateContent;
        }
        _selectedEffect?.SetActive(false);
        _previewAgent = Chosen;
        // Must be filled before the refresh below, since row indices point into this filtered list
        // and not into the settings' full one.
        Catalog = Global.Settings?.Agent.Agents.Where(a => a.Drawn).ToArray() ?? [];
        _agentList?.Refresh(Catalog.Count, notifySelection: false);
        UpdateAgent();
    }

    protected override void OnDestroy()
    {
        if (!subscribed || _agentList is null)
            return;
        _agentList.SelectionChanged -= OnSelectionChanged;
        _agentList.UpdateContent -= OnListUpdateContent;
    }

    void OnListUpdateContent(int index, UIAgentTile tile) => tile.SetData(Catalog[index]);

    void UpdateAgent()
    {
        var catalog = Catalog;
        if (_agentList is not null)
        {
            var index = -1;
            for (var i = 0; i < catalog.Count; i++)
                if (catalog[i].ID == _previewAgent)
                    index = i;
            _agentList.Selection = index;
            // A stored agent that has no row leaves -1, so the first row is highlighted instead.
            // That changes only the preview; the player data keeps its ID until SELECT.
            if (_agentList.Selection < 0 && catalog.Count > 0)
            {
                _agentList.Selection = 0;
                _previewAgent = catalog[0].ID;
            }
        }
        var setup = Global.Settings?.Agent.GetAgentSetup(_previewAgent);
        if (setup is null)
        {
            Preview?.HideAgent();
            _agentName?.SetTextSafe("");
            _agentDescription?.SetTextSafe("");
        }
        else
        {
            Preview?.ShowAgent(_previewAgent);
            _agentName?.SetTextSafe(string.Format(System.Globalization.CultureInfo.InvariantCulture, _agentNameFormat, setup.DisplayName));
            _agentDescription?.SetTextSafe(setup.Description);
        }
        _selectedAgentGroup?.SetActiveSafe(_previewAgent == Chosen);
        // Blocks a second SELECT while the delayed return is pending.
        if (_selectButton is not null)
            _selectButton.Interactable = closing is not { IsRunning: true };
    }

    /// <summary>The list reports only rows: it allows no deselection.</summary>
    void OnSelectionChanged(int index)
    {
        if (index < 0 || index >= Catalog.Count)
            return;
        _previewAgent = Catalog[index].ID;
        UpdateAgent();
    }

    public void OnSelectButton()
    {
        if (_previewAgent == Chosen)
        {
            CloseWithBack();
            return;
        }
        if (Global.PlayerService?.PlayerData is { } profile)
            profile.AgentID = _previewAgent;
        // Switching off first gives an effect still active from an earlier choice a fresh
        // activation.
        _selectedEffect?.SetActive(false);
        _selectedEffect?.SetActive(true);
        if (_selectedSound is not null)
            PlaySound(_selectedSound);
        // Assigned before the update, which reads it to disable the button.
        closing = StartRoutine(CloseAfterDelay());
        UpdateAgent();
    }

    IEnumerator CloseAfterDelay()
    {
        yield return Wait.Realtime(_closeDelayAfterSelection);
        // Cleared first so that OnClose finds no routine to stop while this one is still
        // executing.
        closing = null;
        CloseWithBack();
    }

    protected internal override void OnClose()
    {
        // Closing during the delay drops the pending return, which would otherwise navigate back a
        // second time.
        closing?.Stop();
        closing = null;
        Preview?.ShowAgent(Chosen);
    }
}

/// <summary>An agent's row: its icon and its name.</summary>
public sealed class UIAgentTile : Component
{
    public Label? _name;
    public Shape? _icon;

    public void SetData(AgentSetup setup)
    {
        _name?.SetTextSafe(setup.DisplayName);
        if (_icon is null)
            return;
        _icon.Kind = setup.Icon.Shape;
        _icon.Color = setup.Icon.Color;
    }
}

public sealed class UIListItem : UIListItemBase<UIAgentTile>;

/// <summary>
/// Fixes the generic row type, so the content handler receives a typed UIAgentTile.
/// </summary>
public sealed class UIList : UIListBase<UIListItem, UIAgentTile>;
