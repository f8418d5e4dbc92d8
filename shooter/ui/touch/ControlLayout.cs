using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Shooter.UI;

/// <summary>The layout model the editor, the choosers and the runtime applier share.</summary>
public sealed partial class UIControlsCustomizationView
{
    /// <summary>The three touch layouts; the name is what is stored.</summary>
    public enum ControlLayoutType
    {
        Layout1 = 0,
        Layout2 = 1,
        Layout3 = 2,
    }

    /// <summary>One layout, passed around by reference; its defaults are refilled each time it is opened for editing.</summary>
    public sealed class ControlLayout
    {
        public ControlLayoutType layoutType;
        public readonly Dictionary<string, DefaultState> defaultStates = new(32);

        public ControlLayout() { }

        public ControlLayout(ControlLayoutType type) => layoutType = type;
    }

    /// <summary>The factory arrangement of one control; the pivot is always stored as zero and never read.</summary>
    public readonly record struct DefaultState(
        Vector2 AnchoredPosition,
        Vector2 SizeDelta,
        Vector3 Scale,
        float Alpha,
        Vector2 AnchorMin,
        Vector2 AnchorMax,
        Vector2 Pivot
    );

    /// <summary>One editable control: its id (the object's name when empty) and its rect.</summary>
    public sealed class CustomizableControl
    {
        public string Id = "";
        public RectTransform? Rect;

        public string ResolvedId => !string.IsNullOrEmpty(Id) ? Id : Rect?.Entity.Name ?? "";
    }

    /// <summary>Parses a stored layout name, case-sensitively; numbers and unknown names are not layouts.</summary>
    public static bool TryParseLayout(string? text, out ControlLayoutType type)
    {
        foreach (var t in Enum.GetValues<ControlLayoutType>())
            if (string.Equals(t.ToString(), text, StringComparison.Ordinal))
            {
                type = t;
                return true;
            }
        type = default;
        return false;
    }
}

/// <summary>The stored-preference keys of the layouts.</summary>
public static class ControlLayoutKeys
{
    public const string ActiveLayoutKey = "UI_ACTIVE_LAYOUT";
    public const string SelectedLayoutKey = "UI_SELECTED_LAYOUT";
    public const string PrefKey = "UI_CTRL_CFG_";

    public static string Key(string layout, string id, string suffix) => PrefKey + layout + "_" + id + suffix;

    public const string PosX = "_pos_x",
        PosY = "_pos_y",
        Size = "_size",
        Alpha = "_alpha",
        AnchorMinX = "_anchor_min_x",
        AnchorMinY = "_anchor_min_y",
        AnchorMaxX = "_anchor_max_x",
        AnchorMaxY = "_anchor_max_y",
        PivotX = "_pivot_x",
        PivotY = "_pivot_y";
}
