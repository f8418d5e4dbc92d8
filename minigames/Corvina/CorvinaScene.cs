/*
 * Builds the playable scene in code: camera, canvas, trays, turn bar, board and piece layer come
 * first, then one managers entity whose components receive references to that UI. The helpers hand
 * back the components that Build has to wire, so the UI must exist before the managers do. Sibling
 * order matters too, because later UI elements draw over earlier ones. The returned Parts carries
 * the handles to the caller; CorvinaShell takes Practice from it to bind the game start and the
 * time-up call.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.UI;
using T = Tellimo.Corvina.CorvinaTuning;

namespace Tellimo.Corvina;

/// <summary>Builds the game: a walnut-framed wooden board between two slate trays, the turn bar, the pieces layer and the managers.</summary>
public static class CorvinaScene
{
    /// <summary>
    /// Handles to one built scene. Another Build yields a separate set, so a holder must replace
    /// its old Parts, as CorvinaShell does by reassigning its variable in the scene callback.
    /// </summary>
    public sealed record Parts(
        Corvina_BoardManager Board,
        Corvina_OfflineManager Practice,
        Corvina_GameMessageHandler Handler,
        Corvina_TurnManager Turns,
        CorvinaHud Hud
    );

    public static Parts Build(World world)
    {
        var camera = new Entity("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.ClearFlags = CameraClear.Color;
        camera.BackgroundColor = T.Background;

        var canvas = UiBuilder.Canvas("Corvina", sortOrder: 5, referenceResolution: new Vector2(540, 960), matchWidthOrHeight: 0.5f);
        var ui = new UiBuilder(canvas.Entity);
        var back = ui.Image("Backdrop", Place.Stretch(), T.Background);
        // The backdrop stretches over the whole canvas, so it is taken out of raycasts to keep it
        // from receiving clicks.
        back.RaycastTarget = false;
        var glow = ui.Image("Backdrop glow", Place.Center(620, 620, 0, -80), T.BackgroundLow.WithAlpha(0.0f));
        glow.RaycastTarget = false;

        // Trays and board; the pieces layer comes last so pieces draw over every cell.
        var opponentTray = BuildTray(ui, "OpponentTray", T.OpponentTrayTop, isPlayer: false);
        var turnBar = BuildTurnBar(ui, out var timerUi, out var hud);
        var boardCells = BuildBoard(ui);
        var playerTray = BuildTray(ui, "PlayerTray", T.PlayerTrayTop, isPlayer: true);
        // Every vector is zero so that the layer adds no offset or size of its own: MovePiece
        // tweens a piece's anchored position straight to a cell's CanvasCenter, and both must
        // share one origin.
        var layer = ui.Element("Pieces", new Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero));
        _ = turnBar;

        // The layer is created after the trays for draw order, so the trays can receive it only
        // here.
        opponentTray.tray.pieceLayer = layer;
        playerTray.tray.pieceLayer = layer;

        var managers = new Entity("Corvina");
        // The entity stays inactive while its components are added and wired, so none of them is
        // active with half of its references missing.
        managers.SetActive(false);
        var boardManager = managers.AddComponent<Corvina_BoardManager>();
        boardManager.boardBlocks = boardCells;
        boardManager.playerTray = playerTray.tray;
        boardManager.opponentTray = opponentTray.tray;
        boardManager.pieceLayer = layer;
        var turns = managers.AddComponent<Corvina_TurnManager>();
        turns.turnTimerUI = timerUi;
        var handler = managers.AddComponent<Corvina_GameMessageHandler>();
        handler.turnManager = turns;
        handler._BoardManager = boardManager;
        var practice = managers.AddComponent<Corvina_OfflineManager>();
        practice.boardManager = boardManager;
        // Effects needs the board, the timer and the message handler, so it is added once all
        // three exist.
        var effects = managers.AddComponent<CorvinaEffects>();
        effects.board = boardManager;
        effects.timer = timerUi;
        effects.handler = handler;
        effects.sfx = managers.AddComponent<AudioSource>();
        effects.sfx.Group = AudioMixer.Effects;
        // Activate last: a reference assigned below this point would arrive after the components
        // have gone live.
        managers.SetActive(true);

        var music = new Entity("Music").AddComponent<AudioSource>();
        music.Clip = CorvinaSounds.Music;
        music.Loop = true;
        music.Group = AudioMixer.Music;
        music.Volume = 0.4f;
        music.Play();
        return new Parts(boardManager, practice, handler, turns, hud);
    }

    /// <summary>
    /// Builds one tray panel with its slots and returns both the panel and the tray component,
    /// whose pieceLayer the caller still has to set.
    /// </summary>
    static (Image panel, Corvina_TrayManager tray) BuildTray(UiBuilder ui, string name, float top, bool isPlayer)
    {
        // Cells, the gaps between them and padding on both sides: 7 * 56 + 6 * 5 + 2 * 8 = 438
        // wide, and by the same sum 2 * 56 + 5 + 16 = 133 high.
        float w = T.TrayColumns * T.TrayCell + (T.TrayColumns - 1) * T.TrayGap + 2 * T.TrayPad;
        float h = T.TrayRows * T.TrayCell + (T.TrayRows - 1) * T.TrayGap + 2 * T.TrayPad;
        var panel = ui.Panel(name, Place.Top(w, h, 0, -top), T.TrayBack, shadow: true, radius: 14);
        var tray = panel.Entity.AddComponent<Corvina_TrayManager>();
        tray.isPlayerTray = isPlayer;
        var inner = ui.Under(panel);
        for (var i = 0; i < T.TraySlots; i++)
        {
            // Splits the running index into row and column: slot 9 gives r = 1 and c = 2, hence x
            // = 8 + 2 * 61 = 130 and y = 8 + 61 = 69.
            int r = i / T.TrayColumns,
                c = i % T.TrayColumns;
            var x = T.TrayPad + c * (T.TrayCell + T.TrayGap);
            var y = T.TrayPad + r * (T.TrayCell + T.TrayGap);
            var slot = inner.Image($"{name} {r},{c}", Place.TopLeft(T.TrayCell, T.TrayCell, x, -y), T.TraySlot);
            slot.CornerRadius = 10;
            var block = slot.Entity.AddComponent<Corvina_Block>();
            block.blockImage = slot;
            block.isTrayBlock = true;
            block.isPlayerTray = isPlayer;
            // Slots are added row by row, so list index i is row i / 7, column i % 7. The list is
            // called playerTray in the opponent's tray as well.
            tray.playerTray.Add(block);
        }
        // A thin accent along the tray's edge that faces the board.
        var accent = inner.Image(
            name + " edge",
            isPlayer ? Place.TopStretch(3, 18) : Place.BottomStretch(3, 18),
            isPlayer ? T.PlayerBar : T.OpponentBar
        );
        accent.RaycastTarget = false;
        return (panel, tray);
    }

    /// <summary>
    /// Builds the framed squares and returns their blocks in creation order, which is not board
    /// order.
    /// </summary>
    static List<Corvina_Block> BuildBoard(UiBuilder ui)
    {
        // Four cells and three gaps make 396; the frame on both sides brings the panel to 424.
        var inner = 4 * T.Cell + 3 * T.CellGap;
        var size = inner + 2 * T.BoardFrame;
        var frame = ui.Panel("BoardFrame", Place.Top(size, size, 0, -T.BoardTop), T.Frame, shadow: true, radius: 18);
        frame.BorderWidth = 3;
        frame.BorderColor = T.FrameEdge;
        var under = ui.Under(frame);
        var cells = new List<Corvina_Block>();
        // Made in a shuffled order on purpose: the board sorts its squares by screen position.
        var order = Enumerable.Range(0, 16).OrderBy(i => (i * 7) % 16).ToList();
        // Sorting by i * 7 % 16 gives 0, 7, 14, 5, 12, 3 and so on. As 7 and 16 share no factor,
        // the sort keys are all different and each square appears once.
        foreach (var i in order)
        {
            int r = i / 4,
                c = i % 4;
            var x = T.BoardFrame + c * (T.Cell + T.CellGap);
            var y = T.BoardFrame + r * (T.Cell + T.CellGap);
            // An even sum of row and column is light, so (0,0) is light and its neighbours (0,1)
            // and (1,0) are dark.
            var light = (r + c) % 2 == 0;
            var square = under.Image($"Square {r},{c}", Place.TopLeft(T.Cell, T.Cell, x, -y), light ? T.LightSquare : T.DarkSquare);
            square.CornerRadius = 6;
            // A faint grain line across each square.
            var grain = ui.Under(square)
                .Image("Grain", Place.Center(T.Cell * 0.8f, 2, 0, (r * 13 + c * 7) % 30 - 15), Color.Black.WithAlpha(0.05f));
            // The grain lies on top of the square, so it must not take the click meant for the
            // block below.
            grain.RaycastTarget = false;
            var block = square.Entity.AddComponent<Corvina_Block>();
            block.blockImage = square;
            cells.Add(block);
        }
        return cells;
    }

    /// <summary>
    /// Builds the bar and its two components. The timer gets the clock, name and fill, the HUD gets
    /// the score label, and both live on the panel's entity.
    /// </summary>
    static Image BuildTurnBar(UiBuilder ui, out Corvina_TurnTimerUI timer, out CorvinaHud hud)
    {
        var panel = ui.Panel("TurnBar", Place.Top(438, T.TurnBarHeight, 0, -T.TurnBarTop), T.TrayBack, shadow: false, radius: 12);
        var under = ui.Under(panel);
        var track = under.Image("TurnTrack", Place.BottomStretch(5, 10, 4), Color.Black.WithAlpha(0.3f));
        track.CornerRadius = 2;
        // Uses the same placement as the track and is created after it, so the fill covers the
        // track and uncovers it as FillAmount drops from 1.
        var fill = under.Image("TurnFill", Place.BottomStretch(5, 10, 4), T.PlayerBar);
        fill.CornerRadius = 2;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1;
        // The name sits between the score line and the clock, on one line, whatever its length.
        var name = under.Label("TurnName", "", Place.Stretch(146, 8, 76, 2), TextRole.Heading, Alignment.MiddleCenter, T.Text);
        name.WordWrap = false;
        name.Overflow = TextOverflow.Ellipsis;
        var time = under.Label("TurnTime", "00:10", Place.Stretch(16, 8, 16, 2), TextRole.Body, Alignment.MiddleRight, T.Text);
        var scores = under.Label(
            "Scores",
            "You 0 · 0 AI",
            Place.Stretch(16, 8, 16, 2),
            TextRole.Body,
            Alignment.MiddleLeft,
            T.Text.WithAlpha(0.8f)
        );
        timer = panel.Entity.AddComponent<Corvina_TurnTimerUI>();
        timer.turnTimerText = time;
        timer.turnTimerNameText = name;
        timer.timerImage = fill;
        hud = panel.Entity.AddComponent<CorvinaHud>();
        hud.scores = scores;
        return panel;
    }
}
