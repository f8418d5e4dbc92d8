using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>The ring around the screen centre whose arcs point at where the observed agent was hit from.</summary>
public sealed class UIHitDirection : Component
{
    public float VisibilityTime = 4;
    public float MinAngleDifference = 5;
    public UIHitDirectionItem[] Items = [];

    /// <summary>The ring turns against the agent's heading, so an item's hit angle reads relative to the view.</summary>
    public void UpdateDirection(float agentYaw)
    {
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, agentYaw * (MathF.PI / 180));
        var dt = Time.DeltaTime;
        foreach (var item in Items)
            item.Step(dt);
    }

    /// <summary>Every arc gone at once: the hits they point at were taken by a body that is no longer watched.</summary>
    public void Clear()
    {
        foreach (var item in Items)
            item.Hide();
    }

    public void ShowHit(HitData hit)
    {
        var angle = HitAngles.Signed(-hit.Direction, Vector3.UnitZ, Vector3.UnitY);
        GetItem(ref angle)?.Show(VisibilityTime, angle);
    }

    public UIHitDirectionItem? GetItem(ref float angle)
    {
        if (Items.Length == 0)
            return null;
        var candidate = Items[0];
        foreach (var item in Items)
        {
            if (item.IsActive && HitAngles.SameSide(item.Angle, angle, MinAngleDifference))
            {
                angle = item.Angle;
                return item;
            }
            if (!item.IsActive)
                candidate = item;
            else if (item.ShowCooldown < candidate.ShowCooldown)
                candidate = item;
        }
        return candidate;
    }
}

/// <summary>One arc of the hit-direction ring: fully shown, then fading out over its last half second.</summary>
public sealed class UIHitDirectionItem : Component
{
    public CanvasGroup? Group;
    public float HideTime = 0.5f;
    public float TargetAlpha = 1;

    public float ShowCooldown { get; private set; }
    public float Angle { get; private set; }
    public bool IsActive => ShowCooldown > 0;

    public void Show(float duration, float angle)
    {
        ShowCooldown = duration;
        Angle = angle;
        // The angle is minus the source's heading; the ring adds the agent's heading, so a source on the right turns
        // the arc clockwise, to the right.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180));
        if (Group is not null)
            Group.Alpha = 0;
    }

    public void Hide()
    {
        ShowCooldown = 0;
        if (Group is not null)
            Group.Alpha = 0;
    }

    public void Step(float dt)
    {
        if (ShowCooldown <= 0)
            return;
        ShowCooldown -= dt;
        if (Group is null)
        {
            ShowCooldown = Math.Max(ShowCooldown, 0);
            return;
        }
        if (ShowCooldown <= 0)
        {
            ShowCooldown = 0;
            Group.Alpha = 0;
        }
        else
            Group.Alpha = ShowCooldown >= HideTime ? 1 : Math.Clamp(ShowCooldown / HideTime, 0, 1) * TargetAlpha;
    }
}
