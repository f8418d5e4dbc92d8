/*
 * Checks how a saved control layout is applied to on-screen controls and how the defaults asset
 * becomes a map. Each test places controls under a shared parent, writes preferences for the
 * layout, and calls Apply on an applier built by the helper. Preferences outlive a single test, so
 * the constructor empties them; a test that wants an active layout has to set it before Apply.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.Engine.Testing;
using Tellimo.Engine.UI;
using Tellimo.Shooter.UI;
using static Tellimo.Shooter.UI.ControlLayoutKeys;

namespace Tellimo.Shooter.Tests.UI.Touch;

/// <summary>The runtime applier: stored values win group by group, a defaults entry fills the rest and always gives the size.</summary>
public sealed class ControlLayoutTests : IDisposable
{
    readonly HeadlessGame game = new();
    readonly Entity parent;

    public ControlLayoutTests()
    {
        Log.WriteToConsole = false;
        Preferences.DeleteAll();
        var canvas = UiBuilder.Canvas();
        parent = new UiBuilder(canvas.Entity).Element("Controls", Place.Stretch());
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Controls start centred, 80 by 80, so any change to anchors, size or position shows up
    /// against known values.
    /// </summary>
    RectTransform Control(string name, Vector2 position) =>
        new UiBuilder(parent).Element(name, new Place(new(0.5f), new(0.5f), new(0.5f), position, new(80, 80))).RectTransform!;

    /// <summary>
    /// Every value differs from what Control sets, with both anchors in the top-right corner, so an
    /// assertion can tell which source a value came from.
    /// </summary>
    static ControlLayoutDefaultsAsset Defaults(params string[] ids)
    {
        var asset = new ControlLayoutDefaultsAsset();
        foreach (var id in ids)
            asset.entries.Add(new(id, new Vector2(111, 222), new Vector2(50, 60), new Vector3(1.25f), 0.5f, Vector2.One, Vector2.One));
        return asset;
    }

    UIRuntimeControlsLayoutApplier Applier(ControlLayoutDefaultsAsset? defaults, params RectTransform[] rects)
    {
        var applier = parent.AddComponent<UIRuntimeControlsLayoutApplier>();
        // Applying on enable is turned off so that nothing moves until the test has stored its
        // values and calls Apply itself.
        applier.applyOnEnable = false;
        applier.defaults = defaults;
        foreach (var r in rects)
            applier.targets.Add(new("", r));
        return applier;
    }

    static void Store(string id, string suffix, float v) => Preferences.SetFloat(Key("Layout2", id, suffix), v);

    [Fact]
    public void Without_an_active_layout_nothing_changes_not_even_from_the_defaults()
    {
        var fire = Control("Fire", new(10, 10));
        Applier(Defaults("Fire"), fire).Apply();
        Assert.Equal(new Vector2(10, 10), fire.AnchoredPosition);
        Assert.Equal(new Vector2(80, 80), fire.SizeDelta);
    }

    [Fact]
    public void A_layout_never_saved_takes_whole_defaults_entries_and_leaves_controls_without_one_alone()
    {
        Preferences.SetString(ActiveLayoutKey, "Layout2");
        var fire = Control("Fire", new(10, 10));
        var jump = Control("Jump", new(20, 20));
        Applier(Defaults("Fire"), fire, jump).Apply();

        Assert.Equal(new Vector2(111, 222), fire.AnchoredPosition);
        Assert.Equal(new Vector2(50, 60), fire.SizeDelta);
        Assert.Equal(new Vector3(1.25f), fire.LocalScale);
        Assert.Equal(Vector2.One, fire.AnchorMin);
        Assert.Equal(0.5f, fire.Entity.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(new Vector2(20, 20), jump.AnchoredPosition);
        // A control with neither stored values nor a defaults entry does not even gain a
        // CanvasGroup.
        Assert.Null(jump.Entity.GetComponent<CanvasGroup>());
    }

    [Fact]
    public void Stored_values_win_as_whole_groups_and_scale_and_opacity_apply_as_stored()
    {
        Preferences.SetString(ActiveLayoutKey, "Layout2");
        var fire = Control("Fire", new(10, 10));
        Store("Fire", PosX, -40);
        Store("Fire", PosY, 30);
        // The Size key holds a scale factor, not a width: 3 becomes a local scale of 3, unclamped,
        // and the opacity of 0.05 is likewise taken as it is.
        Store("Fire", Size, 3);
        Store("Fire", Alpha, 0.05f);
        // Three of the four anchor keys: the anchors come wholly from the defaults.
        Store("Fire", AnchorMinX, 0);
        Store("Fire", AnchorMinY, 0);
        Store("Fire", AnchorMaxX, 0);
        Applier(Defaults("Fire"), fire).Apply();

        Assert.Equal(new Vector2(-40, 30), fire.AnchoredPosition);
        Assert.Equal(new Vector3(3), fire.LocalScale);
        Assert.Equal(0.05f, fire.Entity.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(Vector2.One, fire.AnchorMin);
        // Stored keys never supply the rectangle's size, so it comes from the defaults even though
        // the position was stored.
        Assert.Equal(new Vector2(50, 60), fire.SizeDelta);
    }

    [Fact]
    public void Of_two_targets_with_one_id_only_the_later_is_arranged()
    {
        Preferences.SetString(ActiveLayoutKey, "Layout2");
        var first = Control("A", new(10, 10));
        var second = Control("B", new(20, 20));
        var applier = Applier(Defaults("Fire"));
        // Explicit ids replace the entity names here, so controls called "A" and "B" both claim
        // the "Fire" entry.
        applier.targets.Add(new("Fire", first));
        applier.targets.Add(new("Fire", second));
        applier.Apply();
        Assert.Equal(new Vector2(10, 10), first.AnchoredPosition);
        Assert.Equal(new Vector2(111, 222), second.AnchoredPosition);
    }

    [Fact]
    public void The_defaults_map_skips_empty_ids_and_keeps_the_last_of_a_repeated_one()
    {
        var asset = Defaults("Fire", "", "Jump");
        // The copy repeats the id "Fire" with another alpha, so 0.9 in the map shows that the
        // later entry replaced the first.
        asset.entries.Add(asset.entries[0] with { alpha = 0.9f });
        var map = asset.ToMap();
        Assert.Equal(["Fire", "Jump"], map.Keys);
        Assert.Equal(0.9f, map["Fire"].alpha);
    }
}
