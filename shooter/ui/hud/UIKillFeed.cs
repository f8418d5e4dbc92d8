using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>
/// Recent kills, joins, leaves and announcements in fixed slots that close up when the oldest row goes. While
/// something covers its column (the held scoreboard) the feed fades out and stands still: its rows stop ageing and
/// new lines wait, so on release the player finds every line they could not read.
/// </summary>
public sealed class UIKillFeed : HudWidget
{
    public float MinVisibilityTime = 2;
    public float MaxVisibilityTime = 6;
    public float MoveTime = 0.3f;
    public UIKillFeedItem[] Items = [];

    public CanvasGroup? Fader;

    /// <summary>Fade-in rate per second once uncovered; being covered hides the feed at once.</summary>
    public float FadeSpeed = 14;

    /// <summary>Something lies over the feed's column.</summary>
    public Func<bool> IsCovered = static () => false;

    Vector2[] originalPositions = [];
    readonly List<UIKillFeedItem> itemsPool = new(16);
    readonly List<UIKillFeedItem> visibleFeeds = new(16);
    readonly Queue<IFeedData> pendingFeeds = new(16);
    float moveLeft = -1;
    Vector2[] moveFrom = [];

    public IReadOnlyList<UIKillFeedItem> VisibleFeeds => visibleFeeds;
    public bool IsMoving => moveLeft >= 0;
    public int MaxFeeds => Items.Length;

    public override void Setup()
    {
        // Slots are kept as fractions of the canvas, so they follow a resize.
        originalPositions = new Vector2[Items.Length];
        moveFrom = new Vector2[Items.Length];
        for (var i = 0; i < Items.Length; i++)
            originalPositions[i] = Items[i].Rect.AnchoredPosition;
        HideAll();
    }

    protected override void OnVisible()
    {
        if (originalPositions.Length == Items.Length)
            HideAll();
    }

    public void ShowFeed(IFeedData data) => pendingFeeds.Enqueue(data);

    public void HideAll()
    {
        foreach (var item in Items)
            item.SetShown(false);
        visibleFeeds.Clear();
        pendingFeeds.Clear();
        itemsPool.Clear();
        itemsPool.AddRange(Items);
        moveLeft = -1;
    }

    protected override void Tick(float dt)
    {
        var covered = IsCovered();
        if (Fader is not null)
            Fader.Alpha = covered ? 0 : Math.Min(1, Fader.Alpha + dt * FadeSpeed);
        if (covered)
            return;
        foreach (var row in visibleFeeds)
            row.VisibilityTime += dt;
        if (moveLeft >= 0)
        {
            moveLeft -= dt;
            var t = MoveTime > 0 ? Math.Clamp(1 - moveLeft / MoveTime, 0, 1) : 1;
            var eased = 1 - (1 - t) * (1 - t) * (1 - t);
            for (var i = 0; i < visibleFeeds.Count; i++)
                visibleFeeds[i].Rect.AnchoredPosition = Vector2.Lerp(moveFrom[i], Slot(i), eased);
            if (moveLeft <= 0)
                moveLeft = -1;
            return;
        }
        if (pendingFeeds.Count > 0 && visibleFeeds.Count < Items.Length && itemsPool.Count > 0)
        {
            Show(pendingFeeds.Dequeue());
            return;
        }
        if (visibleFeeds.Count == 0)
            return;
        var limit = pendingFeeds.Count > 0 ? MinVisibilityTime : MaxVisibilityTime;
        if (visibleFeeds[0].VisibilityTime >= limit)
            Hide(0);
    }

    Vector2 Slot(int index) => originalPositions[Math.Min(index, originalPositions.Length - 1)];

    void Show(IFeedData data)
    {
        var row = itemsPool[^1];
        itemsPool.RemoveAt(itemsPool.Count - 1);
        visibleFeeds.Add(row);
        row.SetData(data);
        row.Rect.AnchoredPosition = Slot(visibleFeeds.Count - 1);
        row.SetShown(true);
    }

    void Hide(int index)
    {
        var row = visibleFeeds[index];
        row.SetShown(false);
        visibleFeeds.RemoveAt(index);
        itemsPool.Add(row);
        if (visibleFeeds.Count == 0)
            return;
        for (var i = 0; i < visibleFeeds.Count; i++)
            moveFrom[i] = visibleFeeds[i].Rect.AnchoredPosition;
        moveLeft = MoveTime;
    }
}
