using Tellimo.Engine;
using Tellimo.Engine.Tweens;
using Tellimo.Game;
using Tellimo.SDK.Session;
using static Tellimo.Corvina.Corvina_Enums;

namespace Tellimo.Corvina;

/// <summary>
/// The board: owns the 16 squares, builds the first game state into pieces, lets the local player pick a piece and a
/// target, hands the choice on (to the practice manager or the game server), and applies the moves, captures and
/// promotions that come back, with a slide and an input lock around them.
/// </summary>
public sealed partial class Corvina_BoardManager : Component, ICorvinaBoard
{
    public static Corvina_BoardManager? Instance { get; private set; }

    static Corvina_BoardManager() => StaticState.Register(() => Instance = null);

    public List<Corvina_Block> boardBlocks = [];
    public Corvina_Block?[,] boardState = new Corvina_Block?[4, 4];
    public Corvina_TrayManager? playerTray;
    public Corvina_TrayManager? opponentTray;
    public Entity? pieceLayer;
    public int preloadCount = CorvinaTuning.PreloadCount;
    public float inputCooldownSeconds = CorvinaTuning.InputCooldownSeconds;

    public readonly List<Corvina_Block> eligibleBlocks = [];
    public Action<Corvina_Block>? onBoardClicked;
    public Action<Corvina_Block>? onPlayerTrayClicked;
    public Corvina_Block? activeBlock;

    bool _boardInitialized;
    bool _traysInitialized;
    float _nextInputAllowedTime;
    bool _moveInProgress;
    readonly Queue<Corvina_Piece> piecePool = new();
    readonly HashSet<Corvina_Piece> sliding = [];

    /// <summary>Raised for every applied move, capture and promotion (sounds and effects listen).</summary>
    public event Action<string>? BoardEvent;

    public Corvina_TrayManager? PlayerTray => playerTray;
    public Corvina_TrayManager? OpponentTray => opponentTray;
    public bool IsBoardInitialized => _boardInitialized;

    /// <summary>The rules by player id over the live board.</summary>
    public ICorvinaRulesHost Rules => rules ??= new CorvinaSides(this, IsLocal);

    ICorvinaRulesHost? rules;

    static bool IsLocal(string playerId) => GameSessionManager.TryGet(out var s) && s.IsLocalPlayer(playerId);

    protected override void OnCreate()
    {
        if (Instance is not null && Instance != this)
        {
            Entity.Destroy();
            return;
        }
        Instance = this;
        onBoardClicked += OnBoardClickedHandler;
        onPlayerTrayClicked += OnPlayerTrayClickedHandler;
    }

    protected override void OnStart()
    {
        BuildGrid();
        if (pieceLayer is not null)
            for (var i = 0; i < preloadCount; i++)
                piecePool.Enqueue(Corvina_Piece.Create(pieceLayer));
    }

    protected override void OnDestroy()
    {
        onBoardClicked -= OnBoardClickedHandler;
        onPlayerTrayClicked -= OnPlayerTrayClickedHandler;
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Sorts the squares by screen position: top row first (UI y is up), left column first.</summary>
    void BuildGrid()
    {
        if (boardBlocks.Count < 16)
        {
            Log.Error("[Corvina_BoardManager] Init skipped: boardBlocks not assigned or less than 16.");
            return;
        }
        var sorted = boardBlocks.OrderByDescending(b => b.CanvasCenter.Y).ToList();
        for (var i = 0; i < 4; i++)
        {
            var row = sorted.Skip(i * 4).Take(4).OrderBy(b => b.CanvasCenter.X).ToList();
            for (var j = 0; j < 4; j++)
                boardState[i, j] = row[j];
        }
    }

    public Corvina_Block? GetBlockAt(int row, int col) => CorvinaRules.OnBoard(row, col) ? boardState[row, col] : null;

    public PieceData At(int row, int col) => GetBlockAt(row, col)?.piece is { } p ? p.Data : PieceData.Empty;

    public PieceData TraySlot(bool player, int index)
    {
        var tray = player ? playerTray : opponentTray;
        return tray is not null && index >= 0 && index < tray.playerTray.Count && tray.playerTray[index].piece is { } p
            ? p.Data
            : PieceData.Empty;
    }

    public List<ChessMove> GetAllLegalMoves(string playerId) => Rules.GetAllLegalMoves(playerId);

    public List<ChessMove> GetAllLegalPlacements(string playerId) => Rules.GetAllLegalPlacements(playerId);

    public int CountPiecesOnBoard(bool side) => CorvinaRules.CountPiecesOnBoard(this, side);

    public bool IsInputLocked() => _moveInProgress || Time.Now < _nextInputAllowedTime;

    public void UnlockInput()
    {
        _moveInProgress = false;
        _nextInputAllowedTime = (float)Time.Now + inputCooldownSeconds;
    }

    // Pieces follow their cells when the window changes shape; a sliding piece is left to its tween.
    protected override void OnLateUpdate()
    {
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
            Follow(boardState[r, c]);
        Follow(playerTray);
        Follow(opponentTray);
    }

    void Follow(Corvina_TrayManager? tray)
    {
        if (tray is not null)
            foreach (var cell in tray.playerTray)
                Follow(cell);
    }

    void Follow(Corvina_Block? cell)
    {
        if (cell?.piece is { } p && !sliding.Contains(p))
            p.SnapTo(cell.CanvasCenter);
    }

    Corvina_Piece GetPiece()
    {
        var piece = piecePool.Count > 0 ? piecePool.Dequeue() : Corvina_Piece.Create(pieceLayer ?? Entity);
        piece.Entity.SetActive(true);
        return piece;
    }

    public void ReturnPiece(Corvina_Piece piece)
    {
        Tween.Kill(piece.RectTransform);
        sliding.Remove(piece);
        piece.Entity.SetActive(false);
        piecePool.Enqueue(piece);
    }

    public int PooledCount => piecePool.Count;
}
