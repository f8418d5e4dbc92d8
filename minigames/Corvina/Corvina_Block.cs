/*
 * Represents one cell, on the board or in a tray, and draws its state with overlays. The board
 * manager sets the flags and the piece, then calls UpdateBlockVisuals, since changing a flag
 * redraws nothing by itself. Clicks travel the other way: the block checks the turn and passes
 * itself to one of the board manager's callbacks. The capture burst runs on its own timer and ends
 * with a redraw.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;

namespace Tellimo.Corvina;

/// <summary>A board square or a tray slot: its piece, its target marks, the capture burst and click routing.</summary>
public sealed class Corvina_Block : Component, IPointerClickHandler
{
    public Corvina_Piece? piece;
    public Square BoardPosition;
    public bool isTrayBlock;
    public bool isPlayerTray;
    public bool isHighlighted;
    public bool isCaptured;
    public bool isSelected;

    public Image? blockImage;
    public CorvinaMark? highlightImage;
    public CorvinaMark? selectedImage;
    public CorvinaMark? killImage;

    public RectTransform RectTransform => Entity.RectTransform!;

    /// <summary>The cell's centre on the canvas, where its piece stands.</summary>
    public Vector2 CanvasCenter => RectTransform.CanvasCenter;

    /// <summary>
    /// Sets the cell's coordinates and redraws it. It leaves the piece and the flags alone, so a
    /// caller that wants an empty cell clears those itself.
    /// </summary>
    public void Init(Square position, bool isPlayerTray)
    {
        BoardPosition = position;
        this.isPlayerTray = isPlayerTray;
        EnsureOverlays();
        UpdateBlockVisuals();
    }

    /// <summary>
    /// Creates an overlay only where it is still null, so repeated Init calls and redraws don't
    /// stack duplicates.
    /// </summary>
    void EnsureOverlays()
    {
        highlightImage ??= Overlay("HighlightOverlay", CorvinaMark.Kind.Target, first: true);
        selectedImage ??= Overlay("SelectedOverlay", CorvinaMark.Kind.Selected, first: false);
    }

    CorvinaMark Overlay(string name, CorvinaMark.Kind kind, bool first)
    {
        var e = Entity.CreateUi(name, Entity);
        e.RectTransform!.Stretch();
        // As first sibling the target mark draws beneath the cell's other children.
        if (first)
            e.Transform.SetAsFirstSibling();
        var mark = e.AddComponent<CorvinaMark>();
        mark.Style = kind;
        e.SetActive(false);
        return mark;
    }

    public void UpdateBlockVisuals()
    {
        EnsureOverlays();
        // Capture wins when both flags are set: the mark shows once, in the capture style and
        // colour.
        var shown = isHighlighted || isCaptured;
        highlightImage!.Entity.SetActive(shown);
        if (shown)
        {
            highlightImage.Style = isCaptured ? CorvinaMark.Kind.Capture : CorvinaMark.Kind.Target;
            highlightImage.Color = isCaptured ? CorvinaTuning.CaptureMark : CorvinaTuning.TargetMark;
        }
        selectedImage!.Entity.SetActive(isSelected);
        selectedImage.Color = CorvinaTuning.SelectedMark;
    }

    /// <summary>
    /// Forgets the piece without hiding or releasing it; HandleCapture and MovePiece look after the
    /// piece themselves.
    /// </summary>
    public void ClearPiece()
    {
        if (piece is null)
            return;
        piece = null;
        UpdateBlockVisuals();
    }

    /// <summary>The capture burst: the piece hides, a burst grows over the cell, then the cell redraws.</summary>
    public void ShowKillEffect()
    {
        if (killImage is null)
        {
            var e = Entity.CreateUi("KillEffectOverlay", Entity);
            e.RectTransform!.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            killImage = e.AddComponent<CorvinaMark>();
            killImage.Style = CorvinaMark.Kind.Burst;
            killImage.Color = CorvinaTuning.CaptureMark;
            e.SetActive(false);
        }
        // Needs the piece still in the cell, so call this before ClearPiece.
        piece?.Entity.SetActive(false);
        var rt = killImage.Entity.RectTransform!;
        // Stops a burst still growing from an earlier capture, which would otherwise fight the new
        // tween over the size. SetTarget(rt) below is what lets this call find it.
        Tween.Kill(rt);
        killImage.Entity.SetActive(true);
        rt.SizeDelta = Vector2.Zero;
        rt.TweenSizeDelta(new Vector2(100), CorvinaTuning.KillGrowSeconds).SetEase(Ease.OutBack).SetTarget(rt);
        StartRoutine("kill", HideKillAfter());
    }

    System.Collections.IEnumerator HideKillAfter()
    {
        yield return Wait.Realtime(CorvinaTuning.KillGrowSeconds + CorvinaTuning.KillHoldSeconds);
        HideKillEffect();
    }

    public void HideKillEffect()
    {
        if (killImage is null)
            return;
        // Kill the tween before zeroing the size, or an unfinished one could enlarge the burst
        // again.
        Tween.Kill(killImage.Entity.RectTransform!);
        killImage.Entity.RectTransform!.SizeDelta = Vector2.Zero;
        killImage.Entity.SetActive(false);
        UpdateBlockVisuals();
    }

    public bool IsKillEffectShown => killImage is { } k && k.Entity.ActiveSelf;

    public void OnPointerClick(PointerEventData data)
    {
        if (Corvina_GameMessageHandler.Instance?.turnManager is not { } turns || !turns.IsLocalPlayerTurn())
            return;
        var board = Corvina_BoardManager.Instance;
        if (board is null)
            return;
        // The opponent's tray slots have isPlayerTray false, so their clicks take the board route
        // and OnBoardClickedHandler filters them.
        if (isPlayerTray)
            board.onPlayerTrayClicked?.Invoke(this);
        else
            board.onBoardClicked?.Invoke(this);
    }
}
