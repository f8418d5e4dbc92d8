using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.Framework;

/// <summary>Null-tolerant operations on UI parts (activation is <see cref="ComponentExtensions.SetActive"/>).</summary>
public static class UIExtensions
{
    /// <summary>The group's entity's own active flag; false for none.</summary>
    public static bool IsActive(this CanvasGroup? group) => group.IsAlive() && group.Entity.ActiveSelf;

    /// <summary>Shown is alpha 1, interactable and blocking rays; hidden is alpha 0 and neither.</summary>
    public static void SetVisibility(this CanvasGroup? group, bool value)
    {
        if (!group.IsAlive())
            return;
        group.Alpha = value ? 1 : 0;
        group.Interactable = value;
        group.BlocksRaycasts = value;
    }

    public static void SetTextSafe(this Label? label, string text)
    {
        if (label.IsAlive())
            label.Text = text;
    }

    public static string? GetTextSafe(this Label? label) => label.IsAlive() ? label.Text : null;
}
