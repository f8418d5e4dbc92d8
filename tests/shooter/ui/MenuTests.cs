/*
 * Plays through the menu scene headless, clicking elements by name and then reading the views, the
 * player profile, the runtime settings and the session request that result. The constructor brings
 * a new game to the main menu for each test, and UI and Profile look up the live scene and player
 * whenever they are used. Much of the state behind the menu is static, so Dispose resets it after
 * the game is gone. Clicks take effect over the following frames, which is why short runs separate
 * them from the checks.
 */
using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.Engine.Testing;
using Tellimo.Engine.UI;
using Tellimo.Netcode;
using Tellimo.Shooter;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.UI;

/// <summary>The menu scene headless: its buttons clicked as a player would.</summary>
public sealed class MenuTests : IDisposable
{
    readonly HeadlessGame game;

    public MenuTests() => game = ShooterGame.Create().ToMenu();

    /// <summary>
    /// Not cached, because leaving a session loads the menu again and an old reference would point
    /// into the scene that was unloaded.
    /// </summary>
    SceneUI UI => game.Host.Scenes.FindFirst<Menu>()!.Context.UI!;

    static PlayerData Profile => Global.PlayerService.PlayerData;

    [Fact]
    public void The_training_ground_plays_the_training_agent_and_gives_the_chosen_one_back()
    {
        Profile.AgentID = "Agent.Warden";
        // Being connected is not enough: the networking can still be busy loading, and the scene
        // is checked right after this.
        game.Click("TrainingGround").RunUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, 30, "the training ground");
        Assert.True(game.Host.Scenes.IsLoaded("Varnholt-TrainingGrounds"));
        Assert.Equal((GameMode.Single, 10), (Global.Networking.Peers[0].Request.GameMode, Global.Networking.Peers[0].Request.MaxPlayers));
        Assert.Equal("Agent.Training", Profile.AgentID);
        // The chosen agent is put aside in the preferences while the training agent takes its
        // place in the profile. This stored value is what the return to the menu restores.
        Assert.Equal("Agent.Warden", Preferences.GetString(UIMainMenuView.PREF_KEY_ORIGINAL_AGENT));

        Global.Networking.StopGame();
        game.RunUntil(() => !Global.Networking.HasSession && !Global.Networking.IsBusy, 30, "the menu again");
        // The session ends before the menu has opened its first view, so that is a second wait.
        game.RunUntil(() => UI.IsOpen<UIMainMenuView>(), 5, "the main menu");
        Assert.Equal("Agent.Warden", Profile.AgentID);
        Assert.Equal("Playing as Warden", game.Text("AgentName"));

        // Without a remembered agent the catalog's first one comes back.
        Preferences.DeleteKey(UIMainMenuView.PREF_KEY_ORIGINAL_AGENT);
        Profile.AgentID = "Agent.Training";
        // Called directly, as the way through the menu was covered above. With the key deleted
        // there is nothing to restore, and the profile must not be left on the training agent.
        UIMainMenuView.RestoreOriginalAgent();
        Assert.Equal(Global.Settings!.Agent.Agents[0].ID, Profile.AgentID);
    }

    [Fact]
    public void Play_opens_the_lobby_unless_the_mode_is_practice()
    {
        game.Click("Play").RunFrames(2);
        Assert.True(UI.IsOpen<UIMultiplayerView>());
        // Opening the lobby only lists sessions; nothing is hosted or joined yet.
        Assert.False(Global.Networking.HasSession);
        // An empty lobby says so, and no session card stands beside it.
        game.RunUntil(() => game.IsVisible("NoSessionsText"), 10, "the empty lobby");
        Assert.False(game.IsVisible("SessionDetail"));
        game.Press(Key.Escape).RunFrames(2);

        // A mode counts only once confirmed; the one still to come cannot be picked.
        game.Click("GameModes").RunFrames(2).Click("Mode1").Press(Key.Escape).RunFrames(2);
        Assert.Equal(UIMainMenuView.FREE_FOR_ALL, game.Text("gameModeSelectBtnText"));
        game.Click("GameModes").RunFrames(2);
        // Mode0 is on again although Mode1 was clicked before Escape, so the view starts from the
        // confirmed mode and not from the last click.
        Assert.Equal((true, false), (game.Get<UIToggle>("Mode0").IsOn, game.Get<UIToggle>("Mode3").IsInteractable));
        game.Click("Mode1").Click("Confirm").RunFrames(2);
        Assert.Equal("Practice", game.Text("gameModeSelectBtnText"));
        // Put in place before Play, so that any attempt to publish the session would be recorded
        // in it.
        var directory = new Tellimo.Shooter.Tests.Framework.TwoPeerTests.MemoryDirectory();
        SessionDirectoryLink.Directory = directory;
        game.Click("Play").RunFrames(2);
        // The request is there two frames after the click, well before the connection is up, so
        // its contents can be checked without waiting for the match.
        var request = Global.Networking.Peers[0].Request;
        Assert.Equal((GameMode.Host, 1, "Practice Mode"), (request.GameMode, request.MaxPlayers, request.DisplayName));
        // A match played alone is nobody else's to join: it stays out of the session directory.
        game.StepUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, "the practice match");
        // Checked only once the match is running. Earlier, zero publishes would merely mean that
        // it had not got that far.
        Assert.Equal((null, 0), (directory.Listed, directory.Publishes));
    }

    [Fact]
    public void The_picker_previews_an_agent_and_only_select_makes_it_the_chosen_one()
    {
        Profile.AgentID = "Agent.Ranger";
        var preview = game.Host.Scenes.FindFirst<PlayerPreview>()!;
        game.Click("AgentButton").RunFrames(2);
        Assert.False(UI.IsOpen<UIMainMenuView>());
        // The training ground's stand-in is the game's to give, not a choice.
        var rows = game.Host.Scenes.FindAll<UIAgentTile>().Where(t => t.Entity.ActiveInHierarchy).ToList();
        // The order matters as well as the names, and the training agent must not be among them.
        Assert.Equal(["Ranger", "Warden", "Scout"], rows.Select(t => t._name!.Text));
        // Each row wears its catalog entry's icon, and no two agents share one.
        var icons = rows.Select(t => new AgentIcon(t._icon!.Kind, t._icon.Color)).ToList();
        // An agent's ID is its shown name with the prefix Agent., which lets each tile be matched
        // with its catalog entry.
        Assert.Equal(rows.Select(t => Global.Settings!.Agent.GetAgentSetup("Agent." + t._name!.Text)!.Icon), icons);
        Assert.Equal(3, icons.Distinct().Count());
        game.Click("Warden").RunFrames(1);
        // A click on a tile changes the preview and the shown name alone. The mark for the chosen
        // agent stays off, because Ranger is still the one in the profile.
        Assert.Equal(
            ("Agent.Warden", "Warden", false),
            (preview.AgentID, game.Text("AgentName"), UI.Get<UIAgentSelectionView>()!._selectedAgentGroup!.ActiveSelf)
        );
        game.Press(Key.Escape).RunFrames(2);
        // Escape leaves the profile untouched and also puts the preview back, so the menu does not
        // go on showing Warden.
        Assert.Equal(("Agent.Ranger", "Agent.Ranger"), (Profile.AgentID, preview.AgentID));
        Assert.True(UI.IsOpen<UIMainMenuView>());

        game.Click("AgentButton").RunFrames(2).Click("Scout").Click("SelectAgent");
        Assert.Equal("Agent.Scout", Profile.AgentID);
        Assert.True(UI.IsOpen<UIAgentSelectionView>()); // it goes back half a second later
        game.Run(0.6);
        Assert.True(UI.IsOpen<UIMainMenuView>());
        Assert.Equal(("Agent.Scout", "Playing as Scout"), (preview.AgentID, game.Text("AgentName")));
        var scout = Global.Settings!.Agent.GetAgentSetup("Agent.Scout")!.Icon;
        // The icon is drawn by two shapes, its kind on the badge and its colour on the plate
        // behind, so the expected value is put together from both.
        Assert.Equal(scout, new AgentIcon(game.Get<Shape>("BadgeAgentIcon").Kind, game.Get<Shape>("AvatarBack").Color));
    }

    /// <summary>
    /// Both limits are inclusive. Kest has four letters and fails with a valid player count, Kestr
    /// has five and passes with the least allowed, 2; text that is not a number counts as invalid.
    /// </summary>
    [Theory]
    [InlineData("Kestrel's Game", "8", true)]
    [InlineData("Kestrel's Game", "1", false)]
    [InlineData("Kestrel's Game", "abc", false)]
    [InlineData("Kestrel's Game", "33", false)] // the map holds 32
    [InlineData("Kest", "2", false)]
    [InlineData("Kestr", "2", true)]
    public void The_create_form_needs_a_map_a_name_of_five_and_two_to_the_maps_maximum(string name, string players, bool allowed)
    {
        game.Click("Play").RunFrames(2).Click("CreateSession").RunFrames(2);
        var form = UI.Get<UICreateSessionView>()!;
        Assert.Equal("Zentar", form._mapDetail!._displayName!.Text);
        // The form starts with 8 players, a valid count that tests leaving the field alone can
        // rely on.
        Assert.Equal("8", form._maxPlayers!.Text);
        form._gameName!.Text = name;
        form._maxPlayers.Text = players;
        // The button's state follows on the next frame, while CanCreateGame judges the fields when
        // it is called.
        game.RunFrames(1);
        Assert.Equal(allowed, form.CanCreateGame());
        Assert.Equal(allowed, form._createButton!.Interactable);
    }

    [Fact]
    public void The_dedicated_switch_starts_the_session_as_a_server_of_the_chosen_gameplay()
    {
        game.Click("Play").RunFrames(2).Click("CreateSession").RunFrames(2);
        var form = UI.Get<UICreateSessionView>()!;
        Assert.False(form._dedicatedServerWarning!.ActiveSelf);
        form._dedicatedServer!.IsOn = true;
        // The value is an index into the gameplay choices; 1 comes out as Elimination in the
        // request below.
        form._gameplay!.Value = 1;
        game.RunFrames(1);
        Assert.True(form._dedicatedServerWarning.ActiveSelf);
        game.Click("Create").RunFrames(1);
        var request = Global.Networking.Peers[0].Request;
        // The 8 was never typed here: it is the form's default carried into the request.
        Assert.Equal((GameMode.Server, EGameplayType.Elimination, 8), (request.GameMode, request.GameplayType, request.MaxPlayers));
        Assert.EndsWith("Varnholt-GameScene.velmar", request.ScenePath);
    }

    [Fact]
    public void Escape_asks_before_exiting_and_the_dialog_takes_back_its_texts()
    {
        game.Press(Key.Escape).RunFrames(1);
        var dialog = UI.Get<UIYesNoDialogView>()!;
        Assert.True(dialog.IsOpen);
        Assert.Equal(("EXIT GAME", "EXIT", "CANCEL"), (dialog.Title!.Text, dialog.YesButtonText!.Text, dialog.NoButtonText!.Text));
        bool? answer = null;
        dialog.HasClosed += a => answer = a;
        game.Press(Key.Escape).RunFrames(1);
        // The answer starts as null and a null fails this assertion, so it proves both that the
        // event was raised and that Escape counts as no.
        Assert.False(answer);
        Assert.False(game.Host.QuitRequested);

        UI.Open<UIYesNoDialogView>();
        // The exit texts belonged to one opening. Opened again without texts, the dialog shows its
        // defaults, so each caller must set its own after opening.
        Assert.Equal(("Confirm", "Cancel", ""), (dialog.YesButtonText.Text, dialog.NoButtonText.Text, dialog.Title.Text));
    }

    [Fact]
    public void Settings_take_their_ranges_from_the_options_preview_a_change_and_drop_it_unless_confirmed()
    {
        game.Click("SettingsButton").RunFrames(2);
        var view = UI.Get<UISettingsView>()!;
        var options = Global.RuntimeSettings.Options;
        var sensitivity = options.GetValue(RuntimeSettings.KEY_SENSITIVITY).FloatValue;
        // The slider's range and value must come from the option itself, so a changed option range
        // needs no change in the view.
        Assert.Equal(
            (sensitivity.MinValue, sensitivity.MaxValue, sensitivity.Value),
            (view.Sensitivity!.Min, view.Sensitivity.Max, view.Sensitivity.Value)
        );
        // Nothing differs from the saved settings yet, so there is nothing to confirm.
        Assert.False(view.ConfirmButton!.Interactable);

        var saved = Global.RuntimeSettings.MusicVolume;
        view.Music!.Value = 0.2f;
        game.RunFrames(1);
        // The change is live before it is confirmed, which lets the player hear it. Leaving the
        // view therefore has to undo it, as the last lines check.
        Assert.Equal(0.2f, Global.RuntimeSettings.MusicVolume, 4);
        Assert.True(view.ConfirmButton.Interactable);
        view.Music.Value = saved; // back to the saved value: nothing left to confirm
        game.RunFrames(1);
        Assert.False(view.ConfirmButton.Interactable);

        view.Music.Value = 0.2f;
        game.Press(Key.Escape).RunFrames(1);
        // Escape drops the preview and the runtime value returns to the saved one.
        Assert.Equal(saved, Global.RuntimeSettings.MusicVolume, 4);
    }

    [Fact]
    public void The_badge_shows_the_platform_user_and_coins_and_without_a_session_the_nickname_alone()
    {
        var badge = UI.Get<UIMainMenuView>()!._player!;
        var panel = badge.Entity.GetComponent<Varnholt_PlayerProfile>()!;
        Assert.Equal(Profile.Nickname, badge._playerName!.Text);
        // Without a session there is no wallet to read, so the whole coins group is hidden instead
        // of showing zero.
        Assert.False(panel.coinsGroup!.ActiveSelf);

        var record = new Tellimo.SDK.Models.GameSessionResponse();
        record.data.userGameProfile.user.username = "Hallvard";
        record.data.wallets.qxCoins = 1250;
        Tellimo.SDK.Session.GameSessionManager.Instance!.SetGameSession(record);
        // The badge does not watch the session; it reads the record when SetData is called, so a
        // change needs another call.
        badge.SetData(UI.Context, Profile);
        Assert.Equal(("Hallvard", "1250", true), (badge._playerName.Text, panel.coinsText!.Text, panel.coinsGroup.ActiveSelf));
        record.data.userGameProfile.user.username = "";
        badge.SetData(UI.Context, Profile);
        // An empty user name in a session falls back to a fixed word and not to the nickname,
        // which is used only when there is no session.
        Assert.Equal("Player", badge._playerName.Text);
    }

    [Fact]
    public void A_confirmed_volume_is_there_after_a_restart()
    {
        game.Click("SettingsButton").RunFrames(2);
        var view = UI.Get<UISettingsView>()!;
        view.Music!.Value = 0.3f;
        view.Effects!.Value = 0.6f;
        game.RunFrames(1);
        // Confirming is what writes the volumes to storage; the preview before it lives in memory.
        view.ConfirmButton!.OnClick.Invoke();
        // Read before the game is disposed, because the second game must start in the same
        // directory to find the saved settings.
        var home = game.Host.Options.HomeDirectory!;
        game.Dispose();
        // Clears what the first game left in memory, so the volumes read below can only have come
        // from storage. Dispose runs again after the test, so disposing the first game twice has
        // to be harmless.
        StaticState.ResetAll();

        using var again = ShooterGame.Create(home).ToMenu();
        Assert.Equal((0.3f, 0.6f), (Global.RuntimeSettings.MusicVolume, Global.RuntimeSettings.EffectsVolume));
    }

    /// <summary>
    /// With mode 3 the server takes a place itself: 5 of 11 is shown as 4 of 10. At 0 players the
    /// counts stay as they are, which avoids showing -1. With mode 4 nothing is taken off.
    /// </summary>
    [Theory]
    [InlineData(5, 11, "3", true, "4/10", "In Game")]
    [InlineData(0, 11, "3", true, "0/11", "In Game")]
    [InlineData(5, 11, "4", false, "5/11", "Finished")]
    public void A_session_card_leaves_a_dedicated_server_out_of_its_counts(
        int players,
        int max,
        string mode,
        bool open,
        string counts,
        string state
    )
    {
        var card = new Entity("Card").AddComponent<UISession>();
        // Only the two labels under test are assigned, so SetData has to cope with a card whose
        // other parts are missing.
        card._playerCount = new Entity("Players").AddComponent<Label>();
        card._state = new Entity("State").AddComponent<Label>();
        card.SetData(
            new SessionInfo
            {
                Name = "s",
                Region = "local",
                PlayerCount = players,
                MaxPlayers = max,
                IsOpen = open,
                Properties = new Dictionary<string, string> { ["mode"] = mode },
            }
        );
        Assert.Equal((counts, state), (card._playerCount.Text, card._state.Text));
    }

    public void Dispose()
    {
        game.Dispose();
        // Comes after the game's own disposal, so that shutting down can still use the static
        // services.
        StaticState.ResetAll();
    }
}
