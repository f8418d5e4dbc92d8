/*
 * Walks the menu and match screens twice each, leaving once by the screen's own button and once by
 * Escape, and checks which view is then in front. The theory tables hold the walks as data, and
 * BackOut performs one row: it opens the path, closes, unwinds to the starting screen and opens
 * the path again. Front names the view that counts as being in front, and the walk's checks rest
 * on it. A separate test compares the tables with the views the two scenes contain, so a new view
 * fails until it has a row or an entry in LeftElsewhere.
 */
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Tests.UI.Gameplay;
using Tellimo.Shooter.UI;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Tests.UI;

/// <summary>Every screen of the menu and of a match is left by its own button and by Escape, as the player does it.</summary>
public sealed class BackOutTests
{
    /// <summary>The clicks that open a view from the main menu, the view, the button that closes it and the view it returns to.</summary>
    public static TheoryData<string[], string, string, string> MenuScreens =>
        new()
        {
            { ["Play"], nameof(UIMultiplayerView), "Close", nameof(UIMainMenuView) },
            { ["Play", "CreateSession"], nameof(UICreateSessionView), "Close", nameof(UIMultiplayerView) },
            { ["Play", "LobbySettings"], nameof(UISettingsView), "Close", nameof(UIMultiplayerView) },
            { ["GameModes"], nameof(UIGameModeView), "Close", nameof(UIMainMenuView) },
            { ["SettingsButton"], nameof(UISettingsView), "Close", nameof(UIMainMenuView) },
            { ["SettingsButton", "Controls"], nameof(UIControlsLayoutSelectionView), "Close", nameof(UISettingsView) },
            {
                ["SettingsButton", "Controls", "Customize"],
                nameof(UIControlsCustomizationView),
                "CancelButton",
                nameof(UIControlsLayoutSelectionView)
            },
            {
                ["SettingsButton", "Controls", "Customize", "LayoutButton"],
                nameof(UILayoutSelectView),
                "Close",
                nameof(UIControlsCustomizationView)
            },
            { ["CreditsButton"], nameof(UICreditsView), "Close", nameof(UIMainMenuView) },
            { ["Quit"], nameof(UIYesNoDialogView), "No", nameof(UIMainMenuView) },
            { ["ChangeNickname"], nameof(UIChangeNicknameView), "Close", nameof(UIMainMenuView) },
            { ["AgentButton"], nameof(UIAgentSelectionView), "Close", nameof(UIMainMenuView) },
        };

    /// <summary>
    /// Each row gets a game of its own, so a walk that ends away from the main menu cannot disturb
    /// the next row.
    /// </summary>
    [Theory]
    [MemberData(nameof(MenuScreens))]
    public void Every_menu_screen_goes_back_by_its_button_and_by_escape(string[] path, string view, string closer, string back)
    {
        using var game = ShooterGame.Create().ToMenu();
        var ui = game.Host.Scenes.FindFirst<Menu>()!.Context.UI!;
        BackOut(game, ui, path, view, closer, back);
    }

    /// <summary>The same in a match: keys and clicks to a screen, the screen, its way out, and what is left in front (none: the match itself).</summary>
    public static TheoryData<string[], string, string, string?> MatchScreens =>
        new()
        {
            { ["Escape"], nameof(UIGameplayMenu), "Resume", null },
            { ["Escape", "Settings"], nameof(UISettingsView), "Close", null },
            { ["Escape", "Leave"], nameof(UIYesNoDialogView), "No", nameof(UIGameplayMenu) },
            { ["Escape", "Settings", "Controls"], nameof(UIControlsLayoutSelectionView), "Close", nameof(UISettingsView) },
            {
                ["Escape", "Settings", "Controls", "Customize"],
                nameof(UIControlsCustomizationView),
                "CancelButton",
                nameof(UIControlsLayoutSelectionView)
            },
            {
                ["Escape", "Settings", "Controls", "Customize", "LayoutButton"],
                nameof(UILayoutSelectView),
                "Close",
                nameof(UIControlsCustomizationView)
            },
        };

    /// <summary>
    /// The screens these walks do not open, each with where it is left: the match's own layers, which take no input,
    /// the held boards, and the results, whose ways back a finished match shows.
    /// </summary>
    static readonly Dictionary<string, string> LeftElsewhere = new()
    {
        [nameof(UIMainMenuView)] = "the menu itself",
        [nameof(UIGameplayView)] = "the match itself",
        [nameof(UIMobileInputView)] = "the touch controls over the match, no input of their own",
        [nameof(UIAnnouncementsView)] = "a passing message over the match",
        [nameof(UIDeathView)] = "closes at the respawn",
        [nameof(UIDedicatedServerView)] = "the server's own screen, closed with the server",
        [nameof(UIScoreboardView)] = "held on Tab",
        [nameof(UIInGameScoreboardView)] = "held on B",
        [nameof(UIPodiumView)] = "the podium test: Scoreboard, Back To Podium and Escape after a finished match",
        [nameof(UIGameOverView)] = "the podium test: Back To Podium, Escape and Back To Menu",
        [nameof(UIInfoDialogView)] = "opened by nothing in these scenes",
        [nameof(UIMatchmakerView)] = "quick play's wait, closed by the search's end or failure (here at once: no matchmaker) and by CANCEL",
        [nameof(UIJokeDialogView)] = "shown only in a public build to a player who is no moderator; OK closes it",
        [nameof(UIErrorDialogView)] = "the lost backend and lost server tests: dismissed with OK",
    };

    /// <summary>
    /// Keeps the tables complete. A view type passes when its name is the second column of a row in
    /// either table or a key of LeftElsewhere; adding a view to a scene without doing one of these
    /// makes this test fail and list it by name.
    /// </summary>
    [Fact]
    public void Every_view_of_both_scenes_is_walked_here_or_named_with_where_it_is_left()
    {
        // Column 1 is the view a row opens. The column of views returned to does not count as
        // walked, which is why UIMainMenuView needs its entry in LeftElsewhere.
        var walked = MenuScreens.Select(r => (string)r[1]).Concat(MatchScreens.Select(r => (string)r[1])).ToHashSet();
        using var game = ShooterGame.Create().ToMenu();
        var menu = game.Host.Scenes.FindFirst<Menu>()!.Context.UI!.Views;
        // The match's interface is built directly, without starting a match. Inactive entities are
        // included because a closed view may be inactive and would otherwise slip past the check.
        var match = HudBuilder.BuildGameplayUI().Entity.GetComponentsInChildren<UIView>(includeInactive: true);
        // Names are made distinct because one type can occur in both scenes, as UISettingsView
        // does, and should be reported once.
        var missing = menu.Concat(match)
            .Select(v => v.GetType().Name)
            .Distinct()
            .Where(n => !walked.Contains(n) && !LeftElsewhere.ContainsKey(n))
            .ToList();
        Assert.True(missing.Count == 0, "no way back shown for " + string.Join(", ", missing));
    }

    [Theory]
    [MemberData(nameof(MatchScreens))]
    public void Every_match_screen_goes_back_by_its_button_and_by_escape(string[] path, string view, string closer, string? back)
    {
        using var match = new Tellimo.Shooter.Tests.Match.MatchFixture();
        // The walk must wait for the loading scene to go, since BackOut records the front view at
        // its start and clicks straight away.
        match.Game.RunUntil(() => match.Game.Host.Scenes.FindFirst<LoadingScene>() is null, 10, "the loading screen to go");
        BackOut(match.Game, match.Game.Host.Scenes.FindFirst<GameplayUI>()!, path, view, closer, back);
    }

    [Fact]
    public void The_in_match_board_is_held_on_its_key_without_a_touch_screen()
    {
        // The key goes down and stays down over three frames before the first check, then is
        // released for three more. The board must follow the held state; a toggle on key down
        // would leave it open at the end.
        using var match = new GameplayFixture();
        var board = match.View<UIInGameScoreboardView>();
        Input.InjectKey(Tellimo.Shooter.UI.UIGameplayView.InGameScoreboardKey, true);
        match.Frames(3);
        Assert.True(board.IsOpen);
        Input.InjectKey(Tellimo.Shooter.UI.UIGameplayView.InGameScoreboardKey, false);
        match.Frames(3);
        Assert.False(board.IsOpen);
    }

    /// <summary>The open view in front of every other that takes input; none when only the match shows.</summary>
    static string? Front(SceneUI ui) =>
        ui.Views.FirstOrDefault(v => v.IsOpen && v.IsInteractable && ui.IsTopView(v, interactableOnly: true))?.GetType().Name;

    /// <summary>
    /// Runs one row of either table. The path's steps are clicks on named elements, except the word
    /// Escape, which is pressed as a key. A null back means the screen that was in front before the
    /// walk began.
    /// </summary>
    static void BackOut(HeadlessGame game, SceneUI ui, string[] path, string view, string closer, string? back)
    {
        // Taken before anything opens, because it serves both as the expected result for a null
        // back and as the target of Unwind. It may itself be null when no view takes input.
        var start = Front(ui);
        void Open()
        {
            // The 0.4 seconds after each step give a view time to open or close before the next
            // click looks for its element.
            foreach (var step in path)
                if (step == "Escape")
                    game.Press(Key.Escape).Run(0.4);
                else
                    game.Click(step).Run(0.4);
            // Checked on both passes, so a path that no longer leads to its view fails here and
            // not at the closing step.
            Assert.Equal(view, Front(ui));
        }
        Open();
        game.Click(closer).Run(0.4);
        Assert.Equal(back ?? start, Front(ui));
        // The button may have led only one level up, while the path starts from the first screen.
        // After closing UILayoutSelectView, for example, the customization, layout selection and
        // settings views are still to be left.
        Unwind(game, ui, start);

        // The second pass repeats the same path, which also shows that the view can be opened
        // again after being closed by its button.
        Open();
        game.Press(Key.Escape).Run(0.4);
        Assert.Equal(back ?? start, Front(ui));
    }

    /// <summary>Back to the screen the scene starts on, by Escape alone.</summary>
    static void Unwind(HeadlessGame game, SceneUI ui, string? start)
    {
        // Front is tested before each press, so nothing is pressed when the start is already in
        // front; on the main menu another Escape would open the exit dialog. The limit of 8 turns
        // a view that will not close into a failed assertion instead of an endless loop.
        for (var i = 0; i < 8 && Front(ui) != start; i++)
            game.Press(Key.Escape).Run(0.4);
        Assert.Equal(start, Front(ui));
    }
}
