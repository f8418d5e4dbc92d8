/*
 * Builds the whole menu in code: a 3D stage, the root entity with its services, and a canvas
 * holding the screens and dialogs. Build makes the stage first, because the main menu and the
 * agent picker are both given its PlayerPreview. Panel screens go through View and message dialogs
 * through DialogView; these put the view component on the full-screen shade or backdrop, hand back
 * a builder for the panel inside, and leave the view inactive. The builder methods then create the
 * controls and store them in the view's fields, which is how the views reach them later. List rows
 * come from SelectableList, which makes one hidden template row per list.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.UI;
using Tellimo.Modules.Outline;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>Builds "Varnholt-Menu": the menu root with its services, and the views on a canvas beside it.</summary>
public static class MenuBuilder
{
    /// <summary>
    /// Serves as both the fog colour and the camera's clear colour in Stage, so whatever fades into
    /// the fog blends with the background. Giving one of them another colour would show distant
    /// shapes as tinted outlines.
    /// </summary>
    static readonly Color Backdrop = Color.Hex("#10141C");
    static readonly Color Band = Color.Hex("#1B2A1F");
    static readonly Color Olive = Color.Hex("#7FA05A");
    static readonly Color Gold = Color.Hex("#F2C230");

    public static void Build(World world)
    {
        // The stage comes first because MainMenu and Agents below need its preview.
        var preview = Stage();
        var rootEntity = new Entity("Menu");
        rootEntity.AddComponent<Menu>();
        new Entity("Matchmaking", rootEntity).AddComponent<Matchmaking>();
        new Entity("Matchmaker", rootEntity).AddComponent<Matchmaker>();
        new Entity("SceneAudio", rootEntity).AddComponent<SceneAudio>();
        new Entity("SceneInput", rootEntity).AddComponent<SceneInput>();
        var ui = new Entity("SceneUI", rootEntity).AddComponent<MenuUI>();

        var canvas = UiBuilder.Canvas("MenuCanvas");
        // The canvas is made as an entity of its own and then hung under SceneUI, which puts the
        // views built through b inside the menu root's hierarchy.
        canvas.Entity.Transform.SetParent(ui.Entity.Transform);
        // The menu fades up each time it opens, from the hub and on the way back from a match.
        canvas.Entity.AddComponent<CanvasGroup>();
        canvas.Entity.AddComponent<UIFader>();
        // The control kinds passed here decide which component types the builder creates. View
        // casts its close button to UIButton and GameModes casts its toggles to UIToggle, so other
        // kinds would make those casts throw.
        var b = new UiBuilder(canvas.Entity, controls: UIControls.Kinds);
        b.Label("Title", "VARNHOLT", Place.TopLeft(700, 90, 64, -48), TextRole.Display, color: Color.White);
        b.Label("Subtitle", "Drop in, gear up, be the last one standing.", Place.TopLeft(700, 40, 68, -132), TextRole.Body, color: Olive);

        MainMenu(b, preview);
        GameModes(b);
        Agents(b, preview);
        Nickname(b);
        Multiplayer(b);
        CreateSession(b);
        Settings(b);
        TouchViewsBuilder.LayoutScreens(b);
        Credits(b);
        MatchmakerDialog(b);
        JokeDialog(b);
        InfoDialog(b);
        ErrorDialog(b);
        YesNoDialog(b);
    }

    /// <summary>
    /// A panel view over a modal shade: the shade fills the screen and takes the clicks beside the panel, so they never
    /// reach the view underneath. The panel's close button, and back, return to the view that opened it.
    /// </summary>
    static T View<T>(
        UiBuilder b,
        string name,
        string title,
        out UiBuilder inner,
        float width = 760,
        float height = 520,
        Vector2? offset = null
    )
        where T : UICloseView, new()
    {
        // The view component goes on the shade and the panel is its child, so switching the view's
        // entity on or off takes the shade and the panel together.
        var shade = b.Image(name, Place.Stretch(), ModalShade);
        var view = shade.Entity.AddComponent<T>();
        // Panels sit right of the centre and slightly low unless the caller says otherwise. Agents
        // passes (390, -20) to leave the turntable in sight.
        var at = offset ?? new Vector2(120, -20);
        var panel = b.Under(shade).Panel("Panel", Place.Center(width, height, at.X, at.Y));
        panel.Entity.AddComponent<UIFitPanel>();
        // The caller gets a builder rooted in the panel, so the places it uses are measured from
        // the panel's edges and not from the screen's.
        inner = b.Under(panel);
        inner.Label("Title", title, Place.TopStretch(64, 32, -24), TextRole.Title);
        // No click action is passed; the button is handed to the view through _closeButton
        // instead. The cast is needed because the field wants a UIButton.
        view._closeButton = (UIButton)inner.Button("Close", "", null, Place.TopRight(48, 48, -20, -20), ButtonStyle.Icon, ShapeKind.Cross);
        // The view starts hidden, and the caller goes on adding controls to an inactive hierarchy.
        // A component lookup made after this point has to include inactive entities.
        shade.Entity.SetActive(false);
        return view;
    }

    /// <summary>Dims the menu behind an open panel just enough to tell it apart; the stage still shows.</summary>
    static readonly Color ModalShade = new(0.02f, 0.03f, 0.05f, 0.45f);

    /// <summary>The panel of a view made by <see cref="View{T}"/>.</summary>
    public static Entity PanelOf(UIView view) => view.Entity.Find("Panel") ?? view.Entity;

    /// <summary>The 3D stage behind the menu: a dusk sky, a round pad and the turntable with the chosen agent.</summary>
    static PlayerPreview Stage()
    {
        // These are the current render settings, changed in place and not a copy, so the fog
        // applies to whatever is drawn with them. The pad's far edge is about 7 units from the
        // camera, well short of the fog's start at 12, so the stage itself stays clear.
        var settings = RenderSettings.Current;
        settings.Fog = true;
        settings.FogStart = 12;
        settings.FogEnd = 40;
        settings.FogColor = Backdrop;
        var camera = new Entity("Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 1.35f, -4.4f);
        camera.Transform.EulerAngles = new Vector3(6, 0, 0);
        var c = camera.AddComponent<Camera>();
        c.FieldOfView = 40;
        c.ClearFlags = CameraClear.Color;
        c.BackgroundColor = Backdrop;
        var sun = new Entity("Sun");
        sun.Transform.EulerAngles = new Vector3(40, 30, 0);
        sun.AddComponent<Light>().Intensity = 1.05f;
        var pad = new Entity("Pad").AddComponent<MeshRenderer>();
        // The heights place the pad's top at y = 0, where the agent stands: the centre is at -0.06
        // and half of 0.12 is added. The olive disc reaches from -0.005 to 0.015, so its top lies
        // just above the pad and the two faces do not flicker against each other.
        pad.Mesh = new MeshBuilder()
            .Color(Band)
            .AddCylinder(new Vector3(0, -0.06f, 0), 2.4f, 0.12f, 24)
            .Color(Olive)
            .AddCylinder(new Vector3(0, 0.005f, 0), 0.9f, 0.02f, 24)
            .Build("Pad");
        pad.Material = new Material(ShaderKind.Lit);
        var preview = new Entity("PlayerPreview").AddComponent<PlayerPreview>();
        var turntable = new Entity("Turntable", preview.Entity);
        turntable.Transform.EulerAngles = new Vector3(0, 200, 0);
        // The agent's model is parented to the turntable, which is also where the outline sits.
        // Its Children mode covers the renderers below that entity, so the two have to stay on the
        // same one.
        preview.agentParent = turntable.Transform;
        // The shown model changes with the chosen agent, so its renderers are found again every frame.
        var outline = turntable.AddComponent<OutlineBehaviour>();
        outline.Settings.UpdateMode = EOutlineUpdateMode.Children;
        outline.Settings.Color = Color.Hex("#F2D16B");
        outline.Settings.Width = 6;
        outline.Settings.Intensity = 4;
        return preview;
    }

    /// <summary>
    /// Builds the first screen. It is a bare full-screen element without a shade, panel or close
    /// button, because it is the base the other views open over and the stage has to show through
    /// it. It stays hidden until Menu opens it on activation.
    /// </summary>
    static void MainMenu(UiBuilder b, PlayerPreview preview)
    {
        var root = b.Element("UIMainMenuView", Place.Stretch());
        var view = root.AddComponent<UIMainMenuView>();
        view.Preview = preview;
        var m = b.Under(root);
        var c = m.Under(m.Element("Buttons", Place.Left(360, 420, 64, -40)));
        c.Button("Play", "PLAY", view.OnPlayButton, Place.TopStretch(68, 0, 0), ButtonStyle.Primary, ShapeKind.Play);
        (string Name, string Text, Action Click, ShapeKind Icon, ButtonStyle Style)[] buttons =
        [
            ("TrainingGround", "TRAINING GROUND", view.OnTrainingGroundButton, ShapeKind.Ring, ButtonStyle.Secondary),
            ("GameModes", "GAME MODES", view.OnGameModeButton, ShapeKind.Star, ButtonStyle.Secondary),
            ("SettingsButton", "SETTINGS", view.OnSettingsButton, ShapeKind.Gear, ButtonStyle.Secondary),
            ("CreditsButton", "CREDITS", view.OnCreditsButton, ShapeKind.Trophy, ButtonStyle.Secondary),
            ("Quit", "EXIT", view.OnQuitButton, ShapeKind.Cross, ButtonStyle.Ghost),
        ];
        // PLAY is 68 high, so starting at -80 leaves a gap of 12, and the step of 66 is a 54 high
        // button plus the same 12. The fifth button starts at -344 and ends at -398, inside the
        // 420 high column; a sixth would run past it.
        for (var i = 0; i < buttons.Length; i++)
            c.Button(
                buttons[i].Name,
                buttons[i].Text,
                buttons[i].Click,
                Place.TopStretch(54, 0, -80 - i * 66),
                buttons[i].Style,
                buttons[i].Icon
            );

        var badge = m.Panel("Badge", Place.TopRight(380, 112, -40, -40));
        var bb = m.Under(badge);
        // The disc wears the agent's colour and icon until (and unless) the player's picture covers it.
        view._agentDisc = bb.Icon("AvatarBack", ShapeKind.Circle, Place.Left(72, 72, 20), Olive);
        // The disc, icon and picture share one centre at x = 56: 20 + 72 / 2, 38 + 36 / 2 and 24 +
        // 64 / 2. Resizing one of them means moving its offset as well.
        view._agentIcon = bb.Icon("BadgeAgentIcon", ShapeKind.Circle, Place.Left(36, 36, 38), Color.White);
        var player = badge.Entity.AddComponent<UIPlayer>();
        player._playerIcon = bb.RawImage("Avatar", Place.Left(64, 64, 24), null);
        // The picture starts transparent, so the disc and icon made before it are visible while no
        // avatar is set.
        player._playerIcon.Color = Color.Clear;
        player._playerName = bb.Label("Nickname", "", Place.Stretch(108, 52, 72, 16), TextRole.Heading, richText: false);
        // A long hub name stays on its line, clear of the caption below, and ends in an ellipsis.
        player._playerName.WordWrap = false;
        player._playerName.Overflow = TextOverflow.Ellipsis;
        view._player = player;
        view._agentName = bb.Label("AgentName", "", Place.Stretch(108, 16, 136, 60), TextRole.Caption, richText: false);
        // The coins close the caption's line, clear of the agent's name and of the nickname button.
        var coins = bb.Element("Coins", Place.BottomRight(62, 30, -74, 19));
        var cb = m.Under(coins);
        cb.Icon("CoinMark", ShapeKind.Coin, Place.Left(18, 18, 0), Gold);
        // The profile is given the same name label and picture as UIPlayer, so two components can
        // write to them and the one that writes last wins.
        var profile = badge.Entity.AddComponent<Varnholt_PlayerProfile>();
        (profile.playerNameText, profile.playerAvatarImage) = (player._playerName, player._playerIcon);
        profile.coinsText = cb.Label("CoinCount", "", Place.Left(40, 30, 22), TextRole.Caption, Alignment.MiddleLeft);
        // The group is handed to the profile and then hidden, so no empty coin count shows beside
        // the caption before the profile has one to display.
        profile.coinsGroup = coins;
        coins.SetActive(false);
        bb.Button("ChangeNickname", "", view.OnChangeNicknameButton, Place.Right(48, 48, -16), ButtonStyle.Icon, ShapeKind.Pencil);
        var agentButton = m.Button(
            "AgentButton",
            "CHANGE AGENT",
            view.OnPlayerButton,
            Place.Bottom(280, 60, 0, 40),
            ButtonStyle.Secondary,
            ShapeKind.Heart
        );
        // The button itself only reports clicks; the relay adds pointer enter and exit, which the
        // view handles separately from OnPlayerButton.
        var hover = agentButton.Entity.AddComponent<PointerRelay>();
        hover.Entered = view.OnPlayerButtonPointerEnter;
        hover.Exited = view.OnPlayerButtonPointerExit;

        var mode = m.Panel("ModeCard", Place.BottomRight(380, 120, -40, 50));
        var mb = m.Under(mode);
        mb.Label("ModeCaption", "GAME MODE", Place.TopStretch(30, 20, -14), TextRole.Caption, color: Olive);
        view.gameModeSelectBtnText = mb.Label("gameModeSelectBtnText", "", Place.TopStretch(44, 20, -48), TextRole.Heading);
        view._applicationVersion = m.Label("Version", "", Place.BottomLeft(300, 30, 64, 24), TextRole.Caption);
        // Upright, the badge goes under the title and the mode card above the agent button, clear of each other.
        var places = root.AddComponent<UIOrientationPlaces>();
        // The first place in each pair repeats the one the panel was built with, so a change there
        // has to be made twice. In the second, the badge starts at -180, 8 below the subtitle's
        // end at -172, and the mode card starts at 120, 20 above the agent button's top at 100.
        places.Add(badge.RectTransform, Place.TopRight(380, 112, -40, -40), Place.TopLeft(380, 112, 64, -180));
        places.Add(mode.RectTransform, Place.BottomRight(380, 120, -40, 50), Place.Bottom(380, 120, 0, 120));
        root.SetActive(false);
    }

    /// <summary>The picker stands beside the turntable: the rows, the highlighted agent's texts and SELECT.</summary>
    static void Agents(UiBuilder b, PlayerPreview preview)
    {
        // The picker shares the preview with the main menu, so both views act on the same
        // turntable. The narrow panel and its offset of 390 keep it to the side of the model.
        var view = View<UIAgentSelectionView>(b, "UIAgentSelectionView", "Agents", out var v, 440, 620, new Vector2(390, -20));
        view.Preview = preview;
        view._agentName = v.Label("AgentName", "", Place.TopStretch(44, 32, -88), TextRole.Heading, richText: false);
        var chosen = v.Element("Chosen", Place.TopRight(130, 32, -32, -94));
        v.Under(chosen).Icon("ChosenIcon", ShapeKind.Check, Place.Left(24, 24, 0), Olive);
        v.Under(chosen).Label("ChosenText", "CHOSEN", Place.Stretch(32, 0, 0, 0), TextRole.Caption, color: Olive);
        // The view shows or hides this group as a whole. The effect ring below is made inside it,
        // so hiding the group hides the ring too, whatever the ring's own state.
        view._selectedAgentGroup = chosen;
        var effect = v.Under(chosen).Icon("SelectedEffect", ShapeKind.Ring, Place.Left(40, 40, -8), Olive).Entity;
        var pulse = effect.AddComponent<SimpleAnimation>();
        // Once makes this a single pulse, unlike the looping animations of the multiplayer view.
        // The z value is 0 because the ring is flat.
        pulse.Scale = new SimpleAnimation.Animation
        {
            Value = new Vector3(0.8f, 0.8f, 0),
            Duration = 0.4f,
            Ease = Ease.OutCubic,
            Behavior = SimpleAnimation.EPlayBehavior.Once,
        };
        view._selectedEffect = effect;
        view._selectedSound = new Tellimo.Shooter.Framework.AudioSetup
        {
            Clips = [Tellimo.Engine.Audio.Synthesis.Sfx.Confirm],
            Volume = 0.9f,
        };
        // Side margins of 32 in a 440 wide panel leave 376, the row width that AgentList passes
        // on; change them together. The bottom margin of 190 clears the description, which reaches
        // up to 106 + 72 = 178.
        v.ScrollList("Agents", Place.Stretch(32, 190, 32, 146), out var content);
        view._agentList = AgentList(v, content);
        view._agentDescription = v.Label("Description", "", Place.BottomStretch(72, 32, 106), TextRole.Body, richText: false);
        view._agentDescription.WordWrap = true;
        view._selectButton = v.Button(
            "SelectAgent",
            "SELECT",
            view.OnSelectButton,
            Place.BottomStretch(64, 32, 28),
            ButtonStyle.Primary,
            ShapeKind.Check
        );
    }

    /// <summary>The agent list's template row: the agent's icon and name, outlined while highlighted.</summary>
    static UIList AgentList(UiBuilder ui, Entity content) =>
        SelectableList<UIList, UIListItem, UIAgentTile>(
            ui,
            content,
            "AgentRow",
            376,
            64,
            allowDeselection: false,
            (row, r) =>
            {
                // Runs once, for the template row. The name starts at 68, which is the icon's
                // offset of 16, its width of 36 and another 16 as a gap. The returned tile becomes
                // the item's content.
                var tile = row.Entity.AddComponent<UIAgentTile>();
                tile._icon = r.Icon("AgentIcon", ShapeKind.Circle, Place.Left(36, 36, 16), Olive);
                tile._name = r.Label("Name", "", Place.Stretch(68, 8, 16, 8), TextRole.Body, richText: false);
                tile._name.Bold = true;
                return tile;
            }
        );

    /// <summary>
    /// A list with its template row: a clickable strip outlined while it is the selected one, whose content
    /// <paramref name="fill"/> builds and returns. The template stays hidden until the list has rows.
    /// </summary>
    static TList SelectableList<TList, TItem, T>(
        UiBuilder ui,
        Entity content,
        string name,
        float width,
        float height,
        bool allowDeselection,
        Func<Image, UiBuilder, T> fill
    )
        where TList : UIListBase<TItem, T>, new()
        where TItem : UIListItemBase<T>, new()
        where T : class
    {
        // The list component sits on the scroll content, and the template row is made as a child
        // of the same entity.
        var list = content.AddComponent<TList>();
        list._allowDeselection = allowDeselection;
        var row = ui.Under(content)
            .Panel(name, Place.Sized(width, height), ui.Theme.Palette.SurfaceRaised, shadow: false, radius: ui.Theme.RadiusMedium);
        // The item and its button share the row's entity, so the whole strip is clickable, and the
        // item can reach its button without a search.
        var item = row.Entity.AddComponent<TItem>();
        item._button = row.Entity.AddComponent<UIButton>();
        var r = ui.Under(row.Entity);
        // The fill is clear and just the border has a colour, so the highlight frames the row
        // without covering its surface. It gets its own CanvasGroup, which lets the item show or
        // hide it without touching the row's content.
        var highlight = r.Panel("Selected", Place.Stretch(), Color.Clear, shadow: false, radius: ui.Theme.RadiusMedium);
        highlight.BorderWidth = 3;
        highlight.BorderColor = ui.Theme.Palette.Primary;
        item._selectedGroup = highlight.Entity.AddComponent<CanvasGroup>();
        // The callback runs after the highlight exists, so the row's content is added after it.
        // What it returns is typed by T, which ties the list, the item and the content together at
        // compile time.
        item._content = fill(row, r);
        // The list keeps this item as its template. It has to be complete by now, since fields
        // left unset here would be missing from the rows made from it.
        list._itemInstance = item;
        row.Entity.SetActive(false);
        return list;
    }

    /// <summary>
    /// Builds the small form for the player's name: a caption, one text field and SAVE.
    /// </summary>
    static void Nickname(UiBuilder b)
    {
        var view = View<UIChangeNicknameView>(b, "UIChangeNicknameView", "Nickname", out var v, 640, 320);
        // View makes the title label but does not return it, so it is looked up by the name
        // "Title". Renaming that label in View would leave Caption null without an error, because
        // of the null-conditional steps.
        view.Caption = PanelOf(view).Transform.Find("Title")?.Entity.GetComponent<Label>();
        // The limit comes from the view's own constant, so the field and the view cannot disagree
        // about the longest name.
        view.Field = v.InputField(
            "NicknameField",
            "Your name in matches",
            Place.TopStretch(60, 32, -110),
            characterLimit: UIChangeNicknameView.MaxLength
        );
        view.ConfirmButton = v.Button(
            "ConfirmNickname",
            "SAVE",
            view.OnConfirmButton,
            Place.BottomRight(200, 60, -32, 28),
            ButtonStyle.Primary,
            ShapeKind.Check
        );
    }

    /// <summary>The mode chooser: a row of tiles, each with its badge, name and what it means, and CONFIRM.</summary>
    static void GameModes(UiBuilder b)
    {
        // The array is fetched once and shared: the tiles are built from it and the view receives
        // it as gameModes. Index i ties a mode to its tile, so the two arrays must keep the same
        // order and length.
        var modes = UIGameModeView.DefaultModes();
        var view = View<UIGameModeView>(b, "UIGameModeView", "Game modes", out var v, 860, 470);
        view.gameModes = modes;
        var P = v.Theme.Palette;
        // Margins of 108 and 96 in a panel 470 high leave 266, which is the tile height used in
        // the loop.
        var row = v.Element("Tiles", Place.Stretch(32, 108, 32, 96));
        var group = row.AddComponent<UIToggleGroup>();
        var tiles = new UIGameModeTile[modes.Length];
        // The 860 repeats the panel width above, 64 is the two side margins and 16 the gap between
        // tiles. With three modes this gives (860 - 64 - 32) / 3, about 254.7. The cast keeps the
        // fraction, which integer division would drop.
        var width = (860 - 64 - (modes.Length - 1) * 16) / (float)modes.Length;
        for (var i = 0; i < modes.Length; i++)
        {
            var face = v.Under(row).Image("Mode" + i, Place.TopLeft(width, 266, i * (width + 16), 0), P.SurfaceRaised);
            face.CornerRadius = v.Theme.RadiusMedium;
            var tile = face.Entity.AddComponent<UIGameModeTile>();
            var toggle = (UIToggle)v.Controls.AddToggle(face.Entity);
            // The face serves as both the target graphic and the background, so the toggle tints
            // the whole tile. On is the raised surface colour mixed 45 percent towards olive; off
            // is the plain surface.
            toggle.TargetGraphic = face;
            toggle.Background = face;
            toggle.OnColor = Color.Lerp(P.SurfaceRaised, Olive, 0.45f);
            toggle.OffColor = P.SurfaceRaised;
            // The tiles share one group, which makes choosing a mode exclusive across the row.
            toggle.Group = group;
            tile.uIToggle = toggle;
            var t = v.Under(face);
            var badge = t.Image("Badge", Place.Top(76, 76, 0, -22), Olive);
            badge.CornerRadius = v.Theme.RadiusPill;
            // The badge lies over the toggle's face. If it took pointer hits, a click on the
            // icon's disc would not land on the tile.
            badge.RaycastTarget = false;
            tile.modeIconBG = badge;
            tile.modeIcon = t.Under(badge).Icon("Icon", modes[i].Icon, Place.Stretch(18), Color.White);
            tile.gameModeTitle = t.Label("Title", modes[i].Name, Place.TopStretch(34, 12, -110), TextRole.Heading, Alignment.MiddleCenter);
            var about = t.Label(
                "Description",
                modes[i].Description,
                Place.Stretch(14, 14, 14, 150),
                TextRole.Caption,
                Alignment.UpperCenter
            );
            about.WordWrap = true;
            var overlay = t.Image("Disabled", Place.Stretch(), new Color(0.05f, 0.06f, 0.08f, 0.55f));
            overlay.CornerRadius = v.Theme.RadiusMedium;
            // The overlay dims the tile without catching clicks, so showing it does not by itself
            // stop the toggle underneath from being pressed.
            overlay.RaycastTarget = false;
            t.Under(overlay).Label("Soon", "COMING SOON", Place.Bottom(160, 30, 0, 14), TextRole.Caption, Alignment.MiddleCenter).Bold =
                true;
            tile.disabledOverlay = overlay.Entity;
            tiles[i] = tile;
        }
        view.gameModeTiles = tiles;
        // No click action is given here. The view receives the button through confirmButton,
        // unlike the other confirm buttons in this class, which are wired to a handler as they are
        // made.
        view.confirmButton = v.Button(
            "Confirm",
            "CONFIRM",
            null,
            Place.BottomRight(220, 60, -32, 24),
            ButtonStyle.Primary,
            ShapeKind.Check
        );
    }

    /// <summary>
    /// Builds the lobby in two layers. What goes through outer sits on the panel itself: the error
    /// text and QUICK PLAY. What goes through v sits inside the Lobby element, so hiding
    /// LobbyContent removes the session list and its buttons and leaves the other two in place.
    /// </summary>
    static void Multiplayer(UiBuilder b)
    {
        var view = View<UIMultiplayerView>(b, "UIMultiplayerView", "Multiplayer", out var outer, 820, 560);
        // The error text stays outside the lobby's content, so a failed quick play is shown in either mode.
        view.ErrorText = outer.Label(
            "ErrorText",
            "",
            Place.BottomStretch(40, 32, 96),
            TextRole.Caption,
            color: outer.Theme.Palette.Danger,
            richText: false
        );
        var lobby = outer.Element("Lobby", Place.Stretch());
        view.LobbyContent = lobby;
        var v = outer.Under(lobby);
        view.StatusText = v.Label("Status", "", Place.TopStretch(36, 32, -88), TextRole.Caption);
        v.Label(
            "Version",
            "Version " + Tellimo.Shooter.Framework.ApplicationSettings.AppVersion,
            Place.TopRight(160, 36, -356, -88),
            TextRole.Caption,
            Alignment.MiddleRight
        );
        // The dropdown starts without options, so index 0 points at nothing until the view fills
        // it.
        view.Region = v.Dropdown("Region", [], 0, view.OnRegionChanged, Place.TopRight(200, 44, -88, -84));
        v.Button("LobbySettings", "", view.OnSettingsButton, Place.TopRight(48, 48, -300, -82), ButtonStyle.Icon, ShapeKind.Gear);
        // The right margin of 316 is the detail card's width of 268, its 32 edge margin and a gap
        // of 16. Widening the card means widening this margin.
        v.ScrollList("Sessions", Place.Stretch(32, 140, 316, 136), out var content);
        view.SessionList = SessionList(v, content);
        var P = v.Theme.Palette;
        // The chosen session in full beside the list, where the eye goes before JOIN.
        var card = v.Panel("SessionDetail", Place.TopRight(268, 284, -32, -140), P.SurfaceRaised, shadow: false);
        // The same UISession component serves the detail card and the list rows; they differ in
        // which labels are assigned.
        var detail = card.Entity.AddComponent<UISession>();
        var cd = v.Under(card);
        detail._name = cd.Label("Name", "", Place.TopStretch(56, 20, -14), TextRole.Heading, richText: false);
        detail._name.WordWrap = true;
        (string Name, string Caption, float Y)[] lines =
        [
            ("Map", "Map", -80),
            ("Type", "Gameplay", -128),
            ("Players", "Players", -176),
            ("State", "State", -224),
        ];
        var values = new Label[lines.Length];
        // Captions are 20 high with the value directly below, so a pair takes 46 of the 48 step.
        // The last value starts at -244 and ends at -270, inside the card's height of 284.
        for (var i = 0; i < lines.Length; i++)
        {
            cd.Label(
                lines[i].Name + "Caption",
                lines[i].Caption,
                Place.TopStretch(20, 20, lines[i].Y),
                TextRole.Caption,
                color: P.TextMuted
            );
            values[i] = cd.Label(lines[i].Name, "", Place.TopStretch(26, 20, lines[i].Y - 20), TextRole.Body, richText: false);
        }
        (detail._map, detail._gameplayType, detail._playerCount, detail._state) = (values[0], values[1], values[2], values[3]);
        view._sessionDetail = detail;
        // The card stays hidden at first, since no session is chosen and its labels are empty.
        card.Entity.SetActive(false);
        // Takes exactly the same place as the session list, so the message fills the area where
        // rows would be. The two places have to change together.
        var empty = v.Element("NoSessions", Place.Stretch(32, 140, 316, 136));
        var e = v.Under(empty);
        e.Icon("NoSessionsIcon", ShapeKind.Ring, Place.Center(56, 56, 0, 36), P.TextMuted);
        e.Label(
            "NoSessionsText",
            "No open sessions here yet.\nCreate one, or try quick play.",
            Place.Center(420, 60, 0, -28),
            TextRole.Body,
            Alignment.MiddleCenter,
            P.TextMuted
        );
        view._noSessionsGroup = empty;
        empty.SetActive(false);
        var refreshing = v.Element("Refreshing", Place.TopLeft(240, 36, 32, -88));
        var spinner = v.Under(refreshing).Icon("RefreshingIcon", ShapeKind.Ring, Place.Left(22, 22, 0), Olive);
        // One cycle is a full turn of -360 degrees, which ends where it began, so Restart loops
        // without a visible jump. No Ease is set here, unlike the other animations.
        spinner.Entity.AddComponent<SimpleAnimation>().Rotation = new SimpleAnimation.Animation
        {
            Value = new Vector3(0, 0, -360),
            Duration = 1.2f,
            Behavior = SimpleAnimation.EPlayBehavior.Restart,
        };
        v.Under(refreshing).Label("RefreshingText", "Refreshing...", Place.Stretch(32, 0, 0, 0), TextRole.Caption);
        view._refreshingGroup = refreshing;
        refreshing.SetActive(false);
        // Made through outer, so the button stays available when the lobby's content is hidden.
        outer.Button(
            "QuickPlay",
            "QUICK PLAY",
            view.OnQuickPlayButton,
            Place.BottomLeft(260, 64, 32, 28),
            ButtonStyle.Secondary,
            ShapeKind.Play
        );
        // The offset of -328 is CREATE SESSION's width of 280, its 32 margin and a gap of 16,
        // which places JOIN directly to its left.
        view.JoinButton = v.Button("JoinSession", "JOIN", view.OnJoinButton, Place.BottomRight(160, 64, -328, 28), ButtonStyle.Primary);
        // The join button draws the eye while the chosen session can be joined.
        view.JoinButtonAnimation = view.JoinButton.Entity.AddComponent<SimpleAnimation>();
        // PingPong runs the small change in scale back and forth, so the button swells and settles
        // without a jump. The Delay of 0.4 is set apart from the 0.6 duration.
        view.JoinButtonAnimation.Scale = new SimpleAnimation.Animation
        {
            Value = new Vector3(0.06f, 0.06f, 0),
            Duration = 0.6f,
            Delay = 0.4f,
            Ease = Ease.InOutSine,
            Behavior = SimpleAnimation.EPlayBehavior.PingPong,
        };
        // Switched off because no session is chosen when the menu is built; the view holds the
        // reference it needs to enable it.
        view.JoinButtonAnimation.Enabled = false;
        // This field keeps the button's entity, where JoinButton keeps the button itself. That is
        // enough to show or hide it, but not to make it non-interactable.
        view.CreateButton = v.Button(
            "CreateSession",
            "CREATE SESSION",
            view.OnCreateGameButton,
            Place.BottomRight(280, 64, -32, 28),
            ButtonStyle.Primary,
            ShapeKind.Plus
        ).Entity;
    }

    /// <summary>
    /// The session list's template row: a selectable strip with the session's name, players, map and type, and a
    /// highlight shown while it is the chosen one.
    /// </summary>
    static UISessionList SessionList(UiBuilder ui, Entity content) =>
        SelectableList<UISessionList, UISessionItem, UISession>(
            ui,
            content,
            "SessionRow",
            700,
            76,
            allowDeselection: true,
            (row, r) =>
            {
                // The row leaves _map unassigned, while the detail card sets it. Code that fills a
                // UISession has to allow for that label being null.
                var card = row.Entity.AddComponent<UISession>();
                // The row names the session, its gameplay, fill and state; the card beside the list gives the rest.
                card._name = r.Label("Name", "", Place.Stretch(20, 34, 120, 6), TextRole.Body, richText: false);
                card._name.Bold = true;
                // Wrapping is off so a long name stays on one line and is cut with an ellipsis.
                // Wrapped, it would run into the gameplay caption below. The right margin of 120
                // clears the 96 wide player count and its 16 offset.
                card._name.WordWrap = false;
                card._name.Overflow = TextOverflow.Ellipsis;
                card._gameplayType = r.Label("Type", "", Place.Stretch(20, 8, 120, 40), TextRole.Caption, richText: false);
                card._playerCount = r.Label(
                    "Players",
                    "",
                    Place.TopRight(96, 30, -16, -8),
                    TextRole.Body,
                    Alignment.MiddleRight,
                    richText: false
                );
                card._state = r.Label(
                    "State",
                    "",
                    Place.BottomRight(96, 26, -16, 8),
                    TextRole.Caption,
                    Alignment.MiddleRight,
                    richText: false
                );
                return card;
            }
        );

    /// <summary>The form: the offered maps beside the chosen map's card, then name, gameplay, size and the server switch.</summary>
    static void CreateSession(UiBuilder b)
    {
        // Lays the form out in two columns. The map list takes x 32 to 332, and the card and
        // fields start at 360, which is 940 - 32 - 548 for the card anchored at the right.
        var view = View<UICreateSessionView>(b, "UICreateSessionView", "Create session", out var v, 940, 600);
        var palette = v.Theme.Palette;
        v.Label("MapsCaption", "Map", Place.TopLeft(300, 30, 32, -92), TextRole.Caption);
        // Margins of 300 and 124 in a panel 600 high leave 176, the height of the map card beside
        // it, so their edges line up.
        v.ScrollList("Maps", Place.Stretch(32, 300, 608, 124), out var content);
        view._maps = MapList(v, content);

        var card = v.Panel("MapDetail", Place.TopRight(548, 176, -32, -124), palette.SurfaceRaised, shadow: false);
        // UIMap is shared with the list rows. The card assigns the name, description and player
        // hint, whereas a row assigns just the name.
        view._mapDetail = card.Entity.AddComponent<UIMap>();
        var cb = v.Under(card);
        view._mapDetail._displayName = cb.Label("Name", "", Place.TopStretch(44, 24, -16), TextRole.Heading, richText: false);
        view._mapDetail._description = cb.Label("Description", "", Place.Stretch(24, 48, 24, 64), TextRole.Body, richText: false);
        view._mapDetail._description.WordWrap = true;
        view._mapDetail._recommendedPlayers = cb.Label("Recommended", "", Place.BottomStretch(30, 24, 16), TextRole.Caption, color: Olive);
        // The {0} is a format slot for the player count, so replacement text has to keep it.
        view._mapDetail._recommendedPlayersFormat = "Best with {0} players";

        v.Label("NameCaption", "Session name", Place.TopLeft(300, 30, 360, -316), TextRole.Caption);
        // The field itself limits the name to 32 characters. The minimum of five is just
        // placeholder text here and is not enforced by this control.
        view._gameName = v.InputField("SessionName", "At least 5 characters", Place.TopLeft(548, 56, 360, -346), characterLimit: 32);
        v.Label("GameplayCaption", "Gameplay", Place.TopLeft(260, 30, 360, -414), TextRole.Caption);
        // The options start empty and no change handler is passed, so the view has to fill the
        // dropdown and read the choice from it.
        view._gameplay = v.Dropdown("Gameplay", [], 0, null, Place.TopLeft(260, 52, 360, -444));
        v.Label("PlayersCaption", "Max players", Place.TopLeft(160, 30, 640, -414), TextRole.Caption);
        // Integer input with three characters caps the entry at 999. The "2+" is a hint, so the
        // lower bound is not enforced by the field, which can also be empty.
        view._maxPlayers = v.InputField("MaxPlayers", "2+", Place.TopLeft(120, 52, 640, -444), InputContentType.Integer, characterLimit: 3);

        v.Label("DedicatedCaption", "Dedicated server", Place.BottomLeft(220, 44, 32, 100), TextRole.Body);
        // Starts off and without a handler. The warning below is hidden to match; starting the
        // switch on would need the warning shown too.
        view._dedicatedServer = v.Switch("DedicatedServer", false, null, Place.BottomLeft(84, 44, 240, 100));
        var warning = v.Label(
            "DedicatedServerWarning",
            "This window will run the match as a server, without a player of its own.",
            Place.BottomLeft(520, 60, 32, 32),
            TextRole.Caption,
            color: palette.Warning
        );
        warning.WordWrap = true;
        view._dedicatedServerWarning = warning.Entity;
        warning.Entity.SetActive(false);
        view._createButton = v.Button(
            "Create",
            "CREATE",
            view.OnCreateButton,
            Place.BottomRight(240, 64, -32, 28),
            ButtonStyle.Primary,
            ShapeKind.Play
        );
    }

    /// <summary>The map list's template row: the map's name with a highlight while it is the chosen one.</summary>
    static UIMapList MapList(UiBuilder ui, Entity content) =>
        SelectableList<UIMapList, UIMapItem, UIMap>(
            ui,
            content,
            "MapRow",
            280,
            64,
            allowDeselection: false,
            (row, r) =>
            {
                // Of the labels a UIMap can hold, a row sets just the name; the chosen map's card
                // shows the rest. Deselection is off for this list, so a click on the chosen map
                // does not clear the choice.
                var map = row.Entity.AddComponent<UIMap>();
                map._displayName = r.Label("Name", "", Place.Stretch(20, 8, 20, 8), TextRole.Body, richText: false);
                map._displayName.Bold = true;
                return map;
            }
        );

    /// <summary>
    /// Builds two columns of controls by moving a shared cursor. The local functions below capture
    /// x and y by reference, so the order of the calls decides where each control lands.
    /// </summary>
    public static void Settings(UiBuilder b)
    {
        var view = View<UISettingsView>(b, "UISettingsView", "Settings", out var v, 900, 520, new Vector2(160, -20));
        float y = -96;
        float x = 32;
        // Places a caption at the cursor without moving it, so the control that follows lands on
        // the same row.
        void Caption(string name, string text) => v.Label(name + "Caption", text, Place.TopLeft(180, 44, x, y), TextRole.Body);
        // Adds a captioned slider and moves the cursor down by 62, the 44 high row plus a gap of
        // 18. The slider starts at its minimum; the view has to set the stored value later.
        Slider Slide(string name, string text, float min, float max, Action<float> set, bool whole = false)
        {
            Caption(name, text);
            var slider = v.Slider(name, min, max, min, set, Place.TopLeft(220, 44, x + 180, y), whole);
            y -= 62;
            return slider;
        }
        // The switch is 84 wide at x + 316 and so ends at x + 400, the same right edge as a 220
        // wide slider at x + 180.
        Toggle Switch(string name, string text, Action<bool> set)
        {
            Caption(name, text);
            var toggle = v.Switch(name, false, set, Place.TopLeft(84, 44, x + 316, y));
            y -= 62;
            return toggle;
        }
        // The slider's value is discarded and both volumes share a handler without arguments, so
        // that handler has to read the sliders from the view. The range stops at 0.0001, which
        // keeps the value above zero.
        view.Music = Slide("Music", "Music", 0.0001f, 1, _ => view.OnVolumeChanged());
        view.Effects = Slide("Effects", "Effects", 0.0001f, 1, _ => view.OnVolumeChanged());
        view.Sensitivity = Slide("Sensitivity", "Look", 0.1f, 5, _ => view.OnSensitivityChanged());
        view.AimSensitivity = Slide("AimSensitivity", "Aim look", 0.1f, 2, _ => view.OnSensitivityChanged());
        view.Windowed = Switch("Windowed", "Windowed", view.OnWindowedChanged);
        // Back to the top for the second column. It starts at 460, clear of the first, which ends
        // at 32 + 400 = 432.
        y = -96;
        x = 460;
        Caption("Quality", "Quality");
        view.Quality = v.Dropdown("Quality", [], 0, _ => view.OnGraphicsChanged(), Place.TopLeft(220, 44, x + 180, y));
        // Dropdowns have no helper that moves the cursor, so it is stepped by hand with the same
        // 62. Leaving this out would stack the next row on top of this one.
        y -= 62;
        Caption("Resolution", "Resolution");
        view.Resolution = v.Dropdown("Resolution", [], 0, _ => view.OnGraphicsChanged(), Place.TopLeft(220, 44, x + 180, y));
        y -= 62;
        // V-sync writes the graphics group too, so turning it alone on or off can be confirmed.
        view.VSync = Switch("VSync", "Vertical sync", _ => view.OnGraphicsChanged());
        view.LimitFps = Switch("LimitFPS", "Limit FPS", _ => view.OnLimitFPSChanged());
        view.TargetFps = Slide("TargetFPS", "Target", 30, 240, _ => view.OnTargetFPSChanged(), whole: true);
        // Slide has already moved y past its row, so y + 56 goes back to 6 below the row's top.
        // Here the slider sits at -344, y is now -406 and the text lands at -350, between the
        // caption and the slider.
        view.TargetFpsText = v.Label("TargetFPSText", "", Place.TopLeft(100, 30, x + 90, y + 56), TextRole.Caption);
        v.Button("Reset", "RESET", view.OnResetButton, Place.BottomLeft(200, 60, 32, 24), ButtonStyle.Ghost);
        v.Button("Controls", "TOUCH CONTROLS", view.OnCustomizeControlsButton, Place.Bottom(260, 60, 0, 24), ButtonStyle.Secondary);
        view.ConfirmButton = v.Button(
            "Confirm",
            "CONFIRM",
            view.OnConfirmButton,
            Place.BottomRight(220, 60, -32, 24),
            ButtonStyle.Primary,
            ShapeKind.Check
        );
        // Pairs these two controls with their captions, so the view can treat a control and its
        // text together. The lookup relies on the control's entity keeping the name passed to the
        // helper and on the "Caption" suffix added above. If either changes, the entry is skipped
        // without an error.
        foreach (var control in new Component[] { view.LimitFps, view.TargetFps })
            if (PanelOf(view).Transform.Find(control.Entity.Name + "Caption") is { } caption)
                view.Captions[control.Entity] = caption.Entity;
    }

    /// <summary>
    /// Builds the quick play dialog without DialogView: its title is fixed, and the one text the
    /// view updates is Elapsed.
    /// </summary>
    static void MatchmakerDialog(UiBuilder b)
    {
        var panel = b.Dialog("UIMatchmakerView", 560, 300);
        // The Dialog call returns the panel, whose parent is the dimmed backdrop. Placing the view
        // there makes hiding it remove both.
        var backdrop = panel.Entity.Parent!;
        var view = backdrop.AddComponent<UIMatchmakerView>();
        var d = b.Under(panel);
        d.Label("Title", "Quick play", Place.TopStretch(56, 32, -28), TextRole.Heading, Alignment.MiddleCenter);
        view.Elapsed = d.Label("Elapsed", "", Place.Stretch(32, 100, 32, 96), TextRole.Body, Alignment.MiddleCenter);
        // CANCEL calls the view's Close directly, so what has to happen when the search is given
        // up hangs on Close itself.
        d.Button("CancelQuickPlay", "CANCEL", view.Close, Place.Bottom(200, 60, 0, 28), ButtonStyle.Secondary);
        backdrop.SetActive(false);
    }

    /// <summary>A dialog's dimmed backdrop is the view, so closing it takes the dimming with it.</summary>
    static T DialogView<T>(UiBuilder b, string name, float width, float height, out UiBuilder inner)
        where T : UIDialogView, new()
    {
        var panel = b.Dialog(name, width, height);
        panel.Entity.AddComponent<UIFitPanel>();
        // The parent must exist, as the panel is returned from inside its backdrop. The view goes
        // on the backdrop and its texts go inside the panel.
        var backdrop = panel.Entity.Parent!;
        var view = backdrop.AddComponent<T>();
        inner = b.Under(panel);
        view.Title = inner.Label("Title", "", Place.TopStretch(56, 32, -28), TextRole.Heading, Alignment.MiddleCenter);
        // Rich text is off, so markup in a message is shown as written. The bottom margin of 100
        // leaves room for a 60 high button placed 28 above the edge, which reaches 88.
        view.Description = inner.Label(
            "Message",
            "",
            Place.Stretch(32, 100, 32, 96),
            TextRole.Body,
            Alignment.MiddleCenter,
            richText: false
        );
        view.Description.WordWrap = true;
        // Hidden before the caller adds its buttons, which is why the callers look up button
        // labels with includeInactive.
        backdrop.SetActive(false);
        return view;
    }

    /// <summary>
    /// Built exactly like the error dialog but with its own view type, so a lookup by type, such as
    /// Context.UI.Get, can tell the two apart.
    /// </summary>
    static void InfoDialog(UiBuilder b) => OkDialog<UIInfoDialogView>(b, "UIInfoDialogView");

    static void ErrorDialog(UiBuilder b) => OkDialog<UIErrorDialogView>(b, "UIErrorDialogView");

    /// <summary>A dialog read and dismissed with OK.</summary>
    static void OkDialog<T>(UiBuilder b, string name)
        where T : UIButtonDialogView, new()
    {
        var view = DialogView<T>(b, name, 600, 320, out var d);
        view.ConfirmButton = d.Button("Ok", "OK", view.OnConfirmButton, Place.Bottom(200, 60, 0, 28));
        // The button's label is a child of it and is not returned by Button. By now the backdrop
        // is inactive, so a search that skipped inactive entities could come back null.
        view.ConfirmButtonText = view.ConfirmButton.Entity.GetComponentInChildren<Label>(includeInactive: true);
    }

    /// <summary>
    /// Builds a dialog with one working button, OK, and two that react to the pointer instead of a
    /// click.
    /// </summary>
    static void JokeDialog(UiBuilder b)
    {
        var view = DialogView<UIJokeDialogView>(b, "UIJokeDialogView", 600, 320, out var d);
        view.ConfirmButton = d.Button("Ok", "OK", view.OnConfirmButton, Place.BottomRight(160, 60, -32, 28), ButtonStyle.Secondary);
        view.ConfirmButtonText = view.ConfirmButton.Entity.GetComponentInChildren<Label>(includeInactive: true);
        // The button under the pointer gives way to the other one, so neither can be pressed.
        view.JokeButton01 = d.Button("Joke01", "", null, Place.BottomLeft(220, 60, 32, 28));
        // The two places overlap, x 32 to 252 and x 200 to 420, so the pair is laid out for one
        // being shown at a time. Both get empty texts and no click action; the view fills the
        // texts through the label fields below.
        view.JokeButton02 = d.Button("Joke02", "", null, Place.BottomLeft(220, 60, 200, 28));
        view.JokeButton01Text = view.JokeButton01.Entity.GetComponentInChildren<Label>(includeInactive: true);
        view.JokeButton02Text = view.JokeButton02.Entity.GetComponentInChildren<Label>(includeInactive: true);
        // The index tells the view which button the pointer has entered: 0 for Joke01 and 1 for
        // Joke02. Swapping them would make it act on the wrong button.
        view.JokeButton01.Entity.AddComponent<PointerRelay>().Entered = () => view.OnJokeButtonHover(0);
        view.JokeButton02.Entity.AddComponent<PointerRelay>().Entered = () => view.OnJokeButtonHover(1);
    }

    /// <summary>
    /// Builds the question dialog, with YES at the right and NO at the left, each tied to its own
    /// handler.
    /// </summary>
    static void YesNoDialog(UiBuilder b)
    {
        var view = DialogView<UIYesNoDialogView>(b, "UIYesNoDialogView", 600, 320, out var d);
        // The text comes from the view's default, so the view must exist before its buttons. The
        // label is stored below so a question can use other wording.
        view.YesButton = d.Button(
            "Yes",
            view._defaultYesButtonText,
            view.OnYesButton,
            Place.BottomRight(220, 60, -32, 28),
            ButtonStyle.Primary
        );
        view.NoButton = d.Button(
            "No",
            view._defaultNoButtonText,
            view.OnNoButton,
            Place.BottomLeft(220, 60, 32, 28),
            ButtonStyle.Secondary
        );
        // As with the OK dialogs, the labels are found inside buttons that are already inactive,
        // hence includeInactive.
        view.YesButtonText = view.YesButton.Entity.GetComponentInChildren<Label>(includeInactive: true);
        view.NoButtonText = view.NoButton.Entity.GetComponentInChildren<Label>(includeInactive: true);
    }

    /// <summary>Who made the game, on one card.</summary>
    static void Credits(UiBuilder b)
    {
        // The returned view is not kept, since the card has fixed text and nothing to wire beyond
        // the close button that View sets.
        View<UICreditsView>(b, "UICreditsView", "Credits", out var v, 700, 520);
        (string Text, TextRole Role, Color? Color)[] lines =
        [
            ("VARNHOLT", TextRole.Title, Olive),
            ("A game of the Tellimo hub", TextRole.Body, null),
            ("DESIGN, CODE, MODELS AND SOUND", TextRole.Caption, Olive),
            ("The Tellimo team. Every scene, model and sound is authored in code;", TextRole.Body, null),
            ("music and effects are synthesised while you play.", TextRole.Body, null),
            ("TYPE", TextRole.Caption, Olive),
            ("Noto Sans, under the SIL Open Font License 1.1", TextRole.Body, null),
            ("Thanks for playing.", TextRole.Heading, null),
        ];
        // Running top edge of the next line, starting below the title that View adds. It grows
        // more negative as lines are placed.
        float y = -104;
        foreach (var (text, role, color) in lines)
        {
            // Captions and headings get 18 of extra space above them, which separates the groups
            // without empty lines in the table.
            var gap = role is TextRole.Caption or TextRole.Heading ? 18 : 0;
            y -= gap;
            v.Label("Line", text, Place.TopStretch(role == TextRole.Title ? 56 : 34, 40, y), role, Alignment.MiddleCenter, color: color);
            // Moves past the line just placed: 64 for the 56 high title, 36 for the 34 high
            // others. The title sits at -104, the next line at -168 and the first caption at -204
            // - 18 = -222. The closing line starts at -438 and ends at -472, inside the panel's
            // 520; longer credits need a taller panel.
            y -= role == TextRole.Title ? 64 : 36;
        }
    }
}
