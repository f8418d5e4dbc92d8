/*
 * Exercises small extension helpers for activation, scenes, rotations, bits and strings, plus the
 * type dump, against a real engine host. xUnit builds a new instance for each test, so each one
 * gets its own headless host on a manual clock. Dispose then clears the process-wide arguments and
 * static state, which would otherwise reach the next test. EnableCounter turns activation into a
 * number, so a redundant enable shows up as a wrong count.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class ExtensionsTests : IDisposable
{
    readonly EngineHost host = new(new EngineOptions { Clock = new ManualClock(1.0 / 60), Headless = true });

    sealed class EnableCounter : Component
    {
        public int Enables;

        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void Activation_touches_only_what_differs_and_ignores_none_and_destroyed()
    {
        var entity = new Entity("Panel");
        var counter = entity.AddComponent<EnableCounter>();
        // The entity is already active, so neither this call nor the next may enable the component
        // again; the count below stays at 1.
        entity.SetActiveSafe(true);
        counter.SetActive(true);
        Assert.Equal(1, counter.Enables);
        counter.SetActive(false);
        // Here there is something to change: the component was switched off, and activating its
        // entity enables it again, taking the count from 1 to 2.
        entity.SetActiveSafe(true);
        Assert.Equal(2, counter.Enables);

        ((Entity?)null).SetActiveSafe(true);
        ((Component?)null).SetActive(false);
        entity.Destroy();
        // A step is run after Destroy so that the calls below meet an entity the host has had a
        // chance to remove.
        host.Step();
        counter.SetActive(false);
        Assert.Null(entity.GetComponentNoAlloc<EnableCounter>());

        var group = new Entity("Group").AddComponent<CanvasGroup>();
        group.SetVisibility(false);
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        Assert.False(((CanvasGroup?)null).IsActive());
        Assert.Null(((Label?)null).GetTextSafe());
    }

    [Fact]
    public void Scene_lookups_go_root_by_root_and_find_an_inactive_main_camera()
    {
        var world = host.Scenes.CreateEmpty("Lookups");
        var other = host.Scenes.CreateEmpty("Elsewhere");
        // The other scene is made active to show that lookups search the scene they are called on,
        // not the active one.
        host.Scenes.SetActive(other);
        var first = world.CreateObject("First").AddComponent<EnableCounter>();
        var second = world.CreateObject("Second").AddComponent<EnableCounter>();
        Assert.Same(first, world.GetComponent<EnableCounter>());

        world.CreateObject("Plain").AddComponent<Camera>(); // untagged: never the main one
        var tagged = world.CreateObject("Tagged");
        tagged.Tag = "MainCamera";
        var main = tagged.AddComponent<Camera>();
        tagged.SetActive(false);
        Assert.Same(main, world.FindMainCamera());
        Assert.Null(other.FindMainCamera());

        // The source lives in the first scene, yet the clone must land in the scene that
        // instantiates it. It becomes that scene's first root, which is why the name check below
        // skips one.
        var clone = other.Instantiate(second);
        Assert.Same(other, clone.Entity.World);
        world.MoveRootObjects(other);
        Assert.Empty(world.Roots);
        Assert.Equal(["First", "Second", "Plain", "Tagged"], other.Roots.Skip(1).Select(r => r.Name));
    }

    /// <summary>
    /// NaN is not equal to itself, so two NaN rotations differ.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(float.NaN, float.NaN, false)]
    [InlineData(0.5f, 0.50001f, false)]
    public void Rotations_compare_component_by_component_without_tolerance(float x, float otherX, bool equal) =>
        Assert.Equal(equal, new Quaternion(x, 0, 0, 1).ComponentEquals(new Quaternion(otherX, 0, 0, 1)));

    [Fact]
    public void Word_bits_set_and_clear_in_place()
    {
        short word = 0;
        // Bit 15 is the sign bit of a short, so the expected value is -32768 and needs the
        // unchecked cast. The next line reads the variable again to show that it was itself
        // changed.
        Assert.Equal(unchecked((short)0x8000), word.SetBit(15, true));
        Assert.True(word.IsBitSet(15));
        var wide = 0b101;
        Assert.Equal(0b100, wide.SetBit(0, false));
        Assert.False("".HasValue());
        Assert.True("x".HasValue());
    }

    [Fact]
    public void Type_dump_lists_every_type_sorted_one_per_line()
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        ApplicationUtility.Arguments = ["shooter", "-dataPath", folder];
        var path = TypeUtility.DumpTypes([typeof(ExtensionsTests).Assembly]);
        Assert.StartsWith("Types_", Path.GetFileName(path));
        // The text ends in a newline, so the split leaves an empty last piece; keeping it would
        // make the count one too high.
        var lines = File.ReadAllText(path).Split('\n')[..^1];
        Assert.Contains(typeof(ExtensionsTests).FullName, lines);
        Assert.Equal(lines.Order(StringComparer.Ordinal), lines);
        // GetTypes includes nested and private types, so the dump may not leave those out.
        Assert.Equal(typeof(ExtensionsTests).Assembly.GetTypes().Length, lines.Length);
    }

    public void Dispose()
    {
        ApplicationUtility.Arguments = null!;
        host.Dispose();
        StaticState.ResetAll();
    }
}
