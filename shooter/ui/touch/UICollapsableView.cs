/*
 * Changes a panel's SizeDelta between two values, at once through SetInstantState or over time
 * through SetExpanded, which Toggle uses. isExpanded holds the requested state and changes before
 * the animation ends, so it does not tell whether the panel has reached its size. One tween is
 * kept in sizeTween and killed before a new state is applied, so two never pull at the same size.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>A panel that grows and shrinks between two sizes; its content shows only once fully expanded.</summary>
public sealed class UICollapsableView : Component
{
    public Shape? toggleIconImage;
    public ShapeKind expandedIcon = ShapeKind.ChevronUp;
    public ShapeKind collapsedIcon = ShapeKind.ChevronDown;
    public Vector2 expandedSizeDelta,
        collapsedSizeDelta;
    public RectTransform? target;
    public Button? toggleButton;
    public Entity? expandedViewData;
    public float animationDuration = 0.25f;
    public Ease animationEase = Ease.OutCubic;
    public bool startExpanded = true;

    bool isExpanded;
    Tween? sizeTween;

    public bool IsExpanded => isExpanded;

    protected override void OnCreate()
    {
        // Without an assigned target the component resizes its own element. If that is not a
        // RectTransform either, only the content and the icon change.
        target ??= Transform as RectTransform;
        isExpanded = startExpanded;
        SetInstantState(isExpanded);
        toggleButton?.OnClick.AddListener(Toggle);
    }

    protected override void OnDestroy() => toggleButton?.OnClick.RemoveListener(Toggle);

    public void Toggle() => SetExpanded(!isExpanded);

    public void SetInstantState(bool expand)
    {
        sizeTween?.Kill();
        sizeTween = null;
        isExpanded = expand;
        if (target is not null)
            target.SizeDelta = expand ? expandedSizeDelta : collapsedSizeDelta;
        expandedViewData?.SetActive(expand);
        SetIcon();
    }

    public void SetExpanded(bool expand)
    {
        if (expand == isExpanded)
            return;
        isExpanded = expand;
        sizeTween?.Kill();
        // Content is hidden before shrinking starts, whereas on expanding it waits for the tween
        // to complete.
        if (!expand)
            expandedViewData?.SetActive(false);
        // The completion callback reads isExpanded when it runs, not the argument of this call.
        if (target is not null)
            sizeTween = target
                .TweenSizeDelta(expand ? expandedSizeDelta : collapsedSizeDelta, animationDuration)
                .SetEase(animationEase)
                .OnComplete(() => expandedViewData?.SetActive(isExpanded));
        else
            expandedViewData?.SetActive(expand);
        SetIcon();
    }

    void SetIcon()
    {
        if (toggleIconImage is not null)
            toggleIconImage.Kind = isExpanded ? expandedIcon : collapsedIcon;
    }
}
