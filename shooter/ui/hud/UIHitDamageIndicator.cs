/*
 * Turns reported hits into floating numbers that are pooled and reused. HitPerformed queues and
 * merges hits, OnUpdate gives each queued hit an item from the pool or a fresh clone, and
 * OnLateUpdate ages the items, projects them onto the canvas and returns finished ones to their
 * pool. The lists and Template share one index: 0 for a plain hit, 1 for a critical, 2 for a fatal
 * one. An item keeps only its age and world position; the indicator decides where it lands on
 * screen.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>Floating damage numbers over what the observed agent hits: one number per target per frame, in three looks.</summary>
public sealed class UIHitDamageIndicator : UIWidget
{
    public UIHitDamageIndicatorItem? HitItem;
    public UIHitDamageIndicatorItem? CritItem;
    public UIHitDamageIndicatorItem? FatalItem;
    public IHudSource? Source;
    public Random Random = new();

    readonly List<UIHitDamageIndicatorItem>[] active =
    [
        [],
        [],
        [],
    ];
    /// <summary>
    /// Kept apart by kind, because each item is a clone of its own kind's template and keeps that
    /// look when reused.
    /// </summary>
    readonly List<UIHitDamageIndicatorItem>[] pool =
    [
        [],
        [],
        [],
    ];
    readonly List<HitData> pendingHits = new(16);

    public IReadOnlyList<UIHitDamageIndicatorItem> ActiveItems(int kind) => active[kind];

    protected override void OnCreate()
    {
        // The templates are only cloned, never used as numbers themselves.
        HitItem.SetShown(false);
        CritItem.SetShown(false);
        FatalItem.SetShown(false);
    }

    /// <summary>
    /// Hits still queued when the widget hides are dropped, so they don't pop up late when it shows
    /// again.
    /// </summary>
    protected override void OnHidden() => pendingHits.Clear();

    /// <summary>
    /// Makes numbers of each look ahead, while the HUD is built: made at the first hits of a match, each would cost
    /// that frame a clone of the template.
    /// </summary>
    public void Prepare(int hits, int criticals, int fatal)
    {
        Span<int> counts = [hits, criticals, fatal];
        for (var kind = 0; kind < 3; kind++)
            if (Template(kind) is { } template && HitItem is not null)
                for (var i = 0; i < counts[kind]; i++)
                    pool[kind].Add(NewItem(template));
    }

    UIHitDamageIndicatorItem? Template(int kind) =>
        kind switch
        {
            2 => FatalItem,
            1 => CritItem,
            _ => HitItem,
        };

    UIHitDamageIndicatorItem NewItem(UIHitDamageIndicatorItem template)
    {
        // Clones of all three kinds go under HitItem's parent, which is why callers check HitItem
        // even when they use another template.
        var item = Cloning.Instantiate(template.Entity, HitItem!.Transform.Parent).GetComponent<UIHitDamageIndicatorItem>()!;
        item.Entity.SetActive(false);
        return item;
    }

    /// <summary>Queues one performed hit; hits on one target within a frame add up into one number.</summary>
    public void HitPerformed(HitData hit)
    {
        // A hit without a target is never merged and gets a number at its own position. On one
        // target, a plain 12 and a critical 30 become a single critical 42.
        if (hit.Target is not null)
            for (var i = 0; i < pendingHits.Count; i++)
            {
                var p = pendingHits[i];
                if (!ReferenceEquals(p.Target, hit.Target))
                    continue;
                p.Amount += hit.Amount;
                p.IsCritical |= hit.IsCritical;
                p.IsFatal |= hit.IsFatal;
                pendingHits[i] = p;
                return;
            }
        pendingHits.Add(hit);
    }

    protected override void OnUpdate()
    {
        foreach (var hit in pendingHits)
            ProcessHit(hit);
        pendingHits.Clear();
    }

    void ProcessHit(HitData hit)
    {
        // Fatal outranks critical when a merged hit is both.
        var kind =
            hit.IsFatal ? 2
            : hit.IsCritical ? 1
            : 0;
        if (Template(kind) is not { } template || HitItem is null)
            return;
        var free = pool[kind];
        UIHitDamageIndicatorItem item;
        if (free.Count > 0)
        {
            item = free[^1];
            free.RemoveAt(free.Count - 1);
        }
        else
            item = NewItem(template);
        active[kind].Add(item);
        // The anchor is read once, so the number stays where the hit landed instead of following
        // the target.
        var anchor = hit.Target is not null ? hit.Target.HitPivot.Position : hit.Position;
        // Text, age and position are renewed before the item is shown, since a pooled one still
        // holds those of its last use.
        item.Activate(hit.Amount, anchor, Random);
        item.Entity.SetActive(true);
        item.Transform.SetAsLastSibling();
        Place(item);
    }

    protected override void OnLateUpdate()
    {
        var dt = Time.DeltaTime;
        for (var kind = 0; kind < 3; kind++)
        {
            var list = active[kind];
            // Walking backwards makes the swap removal safe: the last item, moved into the gap,
            // has already been stepped this frame.
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var item = list[i];
                item.Step(dt);
                if (item.IsFinished)
                {
                    item.Entity.SetActive(false);
                    list[i] = list[^1];
                    list.RemoveAt(list.Count - 1);
                    pool[kind].Add(item);
                }
                else
                    Place(item);
            }
        }
    }

    void Place(UIHitDamageIndicatorItem item)
    {
        if (item.Transform is not RectTransform rect)
            return;
        // Behind the camera a number has no place on screen.
        rect.AnchoredPosition = GetUIPosition(item.WorldPosition) ?? new(-10000, -10000);
    }

    /// <summary>The canvas point over a world position; none when it lies behind the camera or there is no camera.</summary>
    public Vector2? GetUIPosition(Vector3 worldPosition)
    {
        if (Source?.WorldToScreen(worldPosition) is not { } screen || screen.Z <= 0)
            return null;
        var canvas = (Transform as RectTransform)?.Canvas;
        // Without a canvas the raw screen pixels are returned unconverted.
        return canvas is null ? new(screen.X, screen.Y) : canvas.FromInputPixels(new(screen.X, screen.Y));
    }
}

/// <summary>One floating number: pops, rises a little and fades out; finished once its alpha reaches 0.</summary>
public sealed class UIHitDamageIndicatorItem : Component
{
    public Label? Text;
    public Label? Shadow;
    public CanvasGroup? Group;
    public Vector3 RandomOffset = new(0.3f, 0.3f, 0.3f);
    public float Lifetime = 0.8f;
    public float Rise = 0.6f;

    float age;

    public Vector3 WorldPosition { get; private set; }
    /// <summary>
    /// An item without a group has no alpha to fade, so it counts as finished and goes back to the
    /// pool at its first step.
    /// </summary>
    public bool IsFinished => Group is null || Group.Alpha <= 0;

    public void Activate(float value, Vector3 worldPosition, Random random)
    {
        // Each axis gets a random shift within plus or minus its offset, so numbers on one spot
        // spread out: a draw of 0.75 with offset 0.3 gives 0.15.
        Vector3 Jitter() =>
            new(
                ((float)random.NextDouble() * 2 - 1) * RandomOffset.X,
                ((float)random.NextDouble() * 2 - 1) * RandomOffset.Y,
                ((float)random.NextDouble() * 2 - 1) * RandomOffset.Z
            );
        WorldPosition = worldPosition + Jitter();
        var text = HudNumbers.Plain(HudNumbers.DamageNumber(value));
        Text.SetText(text);
        Shadow.SetText(text);
        age = 0;
        if (Group is not null)
            Group.Alpha = 1;
        // Matches the scale Step computes at age 0, so the pop starts without a jump.
        Transform.LocalScale = new(1.4f, 1.4f, 1);
    }

    public void Step(float dt)
    {
        age += dt;
        var t = Math.Clamp(age / Lifetime, 0, 1);
        // Fades slowly at first: alpha is still 0.75 at half the lifetime and reaches 0 exactly at
        // its end.
        if (Group is not null)
            Group.Alpha = 1 - t * t;
        // Shrinks from 1.4 to 1 over the first sixth of the lifetime, about 0.13 s of 0.8 s.
        var pop = 1 + 0.4f * MathF.Max(0, 1 - t * 6);
        Transform.LocalScale = new(pop, pop, 1);
        WorldPosition += new Vector3(0, Rise * dt, 0);
    }
}
