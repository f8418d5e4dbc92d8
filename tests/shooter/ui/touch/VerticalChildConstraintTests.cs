/*
 * Places a 100-unit parent and a 40-unit child on a canvas, then checks where the constraint puts
 * the child. Most checks move an element, run one frame and read the anchored position; the
 * outer-only cases call the offset calculation directly.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Engine.UI;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.UI.Touch;

/// <summary>A child that follows another element vertically within bounds, or stays clear of it.</summary>
public sealed class VerticalChildConstraintTests : IDisposable
{
    readonly HeadlessGame game = new();
    readonly RectTransform anchor;
    readonly RectTransform child;

    public VerticalChildConstraintTests()
    {
        Log.WriteToConsole = false;
        var b = new UiBuilder(UiBuilder.Canvas().Entity);
        anchor = b.Element("Parent", Place.Center(100, 100, 0, 0)).RectTransform!;
        child = b.Element("Child", Place.Center(40, 40, 25, 120)).RectTransform!;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The child is inactive while the component is added, so parent and the setup options are in
    /// place before it first runs. The frame after activation applies the constraint once.
    /// </summary>
    VerticalChildConstraint Constrain(Action<VerticalChildConstraint>? setup = null)
    {
        child.Entity.SetActive(false);
        var c = child.Entity.AddComponent<VerticalChildConstraint>();
        c.parent = anchor;
        setup?.Invoke(c);
        child.Entity.SetActive(true);
        game.RunFrames(1);
        return c;
    }

    [Fact]
    public void The_child_follows_the_parent_and_a_move_of_its_own_is_held_to_200_units()
    {
        Constrain();
        // x locked onto the parent's pivot, the 120 units above it kept.
        Assert.Equal(new Vector2(0, 120), child.AnchoredPosition);
        // The child keeps its offset of 120, so its y becomes -50 + 120 = 70.
        anchor.AnchoredPosition = new Vector2(30, -50);
        game.RunFrames(1);
        Assert.Equal(new Vector2(30, 70), child.AnchoredPosition);

        // An offset of 300 is cut to 200, giving -50 + 200 = 150.
        child.AnchoredPosition = new Vector2(30, -50 + 300);
        game.RunFrames(1);
        Assert.Equal(150, child.AnchoredPosition.Y, 3);

        // Half a unit is below the threshold and stays uncorrected.
        child.AnchoredPosition += new Vector2(0, 0.5f);
        game.RunFrames(1);
        Assert.Equal(150.5f, child.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Clear distance is the half heights plus the margin: 50 + 20 + 10 = 80. Nearer offsets are
    /// pushed out on their own side, zero goes up, and 120 is already clear.
    /// </summary>
    [Theory]
    [InlineData(30, 80)]
    [InlineData(0, 80)]
    [InlineData(-30, -80)]
    [InlineData(120, 120)]
    public void Outer_only_pushes_the_child_clear_of_the_parent_by_the_margin(float offset, float expected)
    {
        var c = Constrain(c => c.SetOuter(true, 10));
        Assert.Equal(expected, c.ClampAndOuter(offset), 3);
    }

    [Fact]
    public void With_y_locked_the_child_sits_on_the_parent_pivot()
    {
        // The lock discards the child's starting offset of 120 as well as its x of 25.
        Constrain(c => c.lockYToParent = true);
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
        anchor.AnchoredPosition = new Vector2(0, 90);
        game.RunFrames(1);
        Assert.Equal(new Vector2(0, 90), child.AnchoredPosition);
    }
}
