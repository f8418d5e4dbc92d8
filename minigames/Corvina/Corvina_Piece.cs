using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;
using static Tellimo.Corvina.Corvina_Enums;

namespace Tellimo.Corvina;

/// <summary>A piece: its game data and its drawing. It lives on the pieces layer, over the cell that holds it.</summary>
public sealed class Corvina_Piece : Component
{
    public PieceType PieceType;
    public PieceColor PieceColor;
    public bool IsPlayerPiece;
    public Square BoardPosition = new(-1, -1);

    public CorvinaPieceGraphic? PieceImage;
    public Vector2 traySizeDelta = new(CorvinaTuning.TrayPiece);
    public Vector2 boardSizeDelta = new(CorvinaTuning.TrayPiece * CorvinaTuning.BoardScale);
    public Vector2 selectedSizeDelta;
    Vector2 displaySize;

    public bool IsInTray => BoardPosition.Row < 0 || BoardPosition.Col < 0;

    public PieceData Data => new(PieceType, PieceColor, IsPlayerPiece);

    public RectTransform RectTransform => Entity.RectTransform!;

    public void Init(PieceType type, PieceColor color, bool isPlayerPiece, Square position)
    {
        PieceType = type;
        PieceColor = color;
        IsPlayerPiece = isPlayerPiece;
        BoardPosition = position;
        if (PieceImage is not null)
        {
            PieceImage.Type = type;
            PieceImage.PieceColor = color;
        }
        // Set once here: a piece placed from a tray keeps its tray size on the board.
        displaySize = IsInTray ? traySizeDelta : boardSizeDelta;
        selectedSizeDelta = displaySize * CorvinaTuning.SelectScale;
        Tween.Kill(RectTransform);
        RectTransform.SizeDelta = displaySize;
    }

    public void PromoteTo(PieceType type)
    {
        PieceType = type;
        if (PieceImage is not null)
            PieceImage.Type = type;
    }

    public void OnSelect()
    {
        Tween.Kill(RectTransform);
        RectTransform.TweenSizeDelta(selectedSizeDelta, CorvinaTuning.SelectSeconds).SetEase(Ease.OutQuad).SetTarget(RectTransform);
    }

    public void OnDeselect()
    {
        Tween.Kill(RectTransform);
        RectTransform.TweenSizeDelta(displaySize, CorvinaTuning.SelectSeconds).SetEase(Ease.InQuad).SetTarget(RectTransform);
    }

    /// <summary>Stands the piece over the canvas point at once.</summary>
    public void SnapTo(Vector2 canvasPoint) => RectTransform.AnchoredPosition = canvasPoint;

    /// <summary>A new piece entity on <paramref name="layer"/>, inactive until a cell takes it.</summary>
    public static Corvina_Piece Create(Entity layer)
    {
        var e = Entity.CreateUi("Piece", layer);
        var rt = e.RectTransform!;
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(CorvinaTuning.TrayPiece));
        var piece = e.AddComponent<Corvina_Piece>();
        piece.PieceImage = e.AddComponent<CorvinaPieceGraphic>();
        e.SetActive(false);
        return piece;
    }
}
