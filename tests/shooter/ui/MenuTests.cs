using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.Engine.Testing;
using Tellimo.Engine.UI;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.UI;

/// <summary>The menu scene headless: its buttons clicked as a player would.</summary>
public sealed class MenuTests : IDisposable
{
    readonly HeadlessGame game;

    public MenuTests() => game = ShooterGame.Create().ToMenu();

    SceneUI UI => game.Host.Scenes.FindFirst<Menu>()!.Context.UI!;

    static PlayerData Profile => Global.PlayerService.PlayerData;

    [Fact]
    public void The_training_ground_plays_the_training_agent_and_gives_the_chosen_one_back()
    {
        Profile.AgentID = "Agent.Warden";
        game.Click("TrainingGround").RunUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, 30, "the training ground");
        Assert.True(game.Host.Scenes.IsLoaded("Varnholt-TrainingGrounds"));
        Assert.Equal((GameMode.Single, 10), (Global.Networking.Peers[0].Request.GameMode, Global.Networking.Peers[0].Request.MaxPlayers));
        Assert.Equal("Agent.Training", Profile.AgentID);
        Assert.Equal("Agent.Warden", Preferences.GetString(UIMainMenuView.PREF_KEY_ORIGINAL_AGENT));

        Global.Networking.StopGame();
        game.RunUntil(() => !Global.Networking.HasSession && !Global.Networking.IsBusy, 30, "the menu again");
        game.RunUntil(() => UI.IsOpen<UIMainMenuView>(), 5, "the main menu");
        Assert.Equal("Agent.Warden", Profile.AgentID);
        Assert.Equal("Playing as Warden", game.Text("AgentName"));

        // Without a remembered agent the catalog's first one comes back.
        Preferences.DeleteKey(UIMainMenuView.PREF_KEY_ORIGINAL_AGENT);
        Profile.AgentID = "Agent.Training";
        UIMainMenuView.RestoreOriginalAgent();
        Assert.Equal(Global.Settings!.Agent.Agents[0].ID, Profile.AgentID);
    }

    [Fact]
    public void Play_opens_the_lobby_unless_the_mode_is_practice()
    {
        game.Click("Play").RunFrames(2);
        Assert.True(UI.IsOpen<UIMultiplayerView>());
        Assert.False(Global.Networking.HasSession);
        game.Press(Key.Escape).RunFrames(2);

        game.Click("GameModes").RunFrames(2).Click("Mode1").Press(Key.Escape).RunFrames(2);
        Assert.Equal("Practice", game.Text("gameModeSelectBtnText"));
        game.Click("Play").RunFrames(2);
        var request = Global.Networking.Peers[0].Request;
        Assert.Equal((GameMode.Host, 1, "Practice Mode"), (request.GameMode, request.MaxPlayers, request.DisplayName));
    }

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
        Assert.Equal("8", form._maxPlayers!.Text);
        form._gameName!.Text = name;
        form._maxPlayers.Text = players;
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
        form._gameplay!.Value = 1;
        game.RunFrames(1);
        Assert.True(form._dedicatedServerWarning.ActiveSelf);
        game.Click("Create").RunFrames(1);
        var request = Global.Networking.Peers[0].Request;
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
        Assert.False(answer);
        Assert.False(game.Host.QuitRequested);

        UI.Open<UIYesNoDialogView>();
        Assert.Equal(("Confirm", "Cancel", ""), (dialog.YesButtonText.Text, dialog.NoButtonText.Text, dialog.Title.Text));
    }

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
        StaticState.ResetAll();
    }
}
