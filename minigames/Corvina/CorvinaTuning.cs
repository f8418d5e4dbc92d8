/*
 * Holds the numbers and colours that the scene builder, board, blocks and rules of play read, so
 * pacing and layout change in one place. Layout values are units on the reference canvas and
 * depend on one another: the tops below stack the trays, turn bar and board without overlap, so a
 * larger cell or gap means moving whatever lies beneath it. Numbers are compile-time constants,
 * while colours are static readonly because Color.Hex has to run.
 */
using Tellimo.Engine;

namespace Tellimo.Corvina;

/// <summary>Every tuning value of the game in one table.</summary>
public static class CorvinaTuning
{
    // Board and trays.
    public const int BoardSize = 4;
    public const int TrayRows = 2;
    public const int TrayColumns = 7;
    /// <summary>
    /// 2 * 7 = 14 slots in each tray; BuildTray loops over this count.
    /// </summary>
    public const int TraySlots = TrayRows * TrayColumns;
    public const int PreloadCount = 16;

    // Turns.
    public const float TurnTime = 10;
    public const int MaxTurnTime = 10;
    public const float InputCooldownSeconds = 0.25f;

    // Practice pacing.
    public const float MoveTweenDuration = 0.55f;
    public const float PostMoveStateBuffer = 0.05f;
    public const float BotThinkDelay = 0.2f;
    public const float EndTurnPause = 0.1f;

    // Animation.
    public const float SlideSeconds = 0.5f;
    public const float SelectSeconds = 0.2f;
    /// <summary>
    /// Growth factor of a selected piece. MovePiece divides by it to get back to the normal size,
    /// so it must not be zero.
    /// </summary>
    public const float SelectScale = 1.2f;
    public const float BoardScale = 1.5f;
    public const float KillGrowSeconds = 0.5f;
    /// <summary>
    /// Added to KillGrowSeconds for the burst's lifetime: 0.5 + 0.5 = 1 second before it hides.
    /// </summary>
    public const float KillHoldSeconds = 0.5f;
    public const float TimerFillSeconds = 0.3f;

    // Layout on the 540x960 reference canvas.
    public const float Cell = 96;
    /// <summary>
    /// Cell plus gap is the distance between neighbouring squares: 96 + 4 = 100.
    /// </summary>
    public const float CellGap = 4;
    public const float BoardFrame = 14;
    public const float TrayCell = 56;
    public const float TrayGap = 5;
    public const float TrayPad = 8;
    public const float TrayPiece = 52;
    public const float OpponentTrayTop = 160;
    /// <summary>
    /// The opponent tray ends at 160 + 133 = 293, which leaves 7 units above the bar.
    /// </summary>
    public const float TurnBarTop = 300;
    public const float TurnBarHeight = 40;
    public const float BoardTop = 350;
    /// <summary>
    /// The framed board ends at 350 + 424 = 774, so 12 units stay free; this tray then ends at 919,
    /// inside the 960 canvas.
    /// </summary>
    public const float PlayerTrayTop = 786;

    // Palette: warm wood board, dark walnut frame, slate trays.
    public static readonly Color Background = Color.Hex("#1f2a33");
    public static readonly Color BackgroundLow = Color.Hex("#141c22");
    public static readonly Color Frame = Color.Hex("#5a3a22");
    public static readonly Color FrameEdge = Color.Hex("#3b2514");
    public static readonly Color LightSquare = Color.Hex("#e9c99a");
    public static readonly Color DarkSquare = Color.Hex("#b07c4f");
    public static readonly Color TrayBack = Color.Hex("#2c3a45");
    public static readonly Color TraySlot = Color.Hex("#3a4b58");
    public static readonly Color TargetMark = Color.Hex("#49c46a");
    public static readonly Color CaptureMark = Color.Hex("#e2463f");
    public static readonly Color SelectedMark = Color.Hex("#ffd75e");
    public static readonly Color WhitePiece = Color.Hex("#f7f1e6");
    public static readonly Color WhiteEdge = Color.Hex("#6b5a48");
    public static readonly Color BlackPiece = Color.Hex("#2b2b33");
    public static readonly Color BlackEdge = Color.Hex("#c9b79c");
    public static readonly Color PlayerBar = Color.Hex("#49c46a");
    public static readonly Color OpponentBar = Color.Hex("#e2863f");
    public static readonly Color Text = Color.Hex("#f4ead8");
}
