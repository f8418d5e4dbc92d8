/*
 * Checks what a transform sampler returns when it lacks the samples to interpolate between. A bare
 * sampler is tried empty and then with one render sample, and after it a sampler added to the
 * controller's own entity. All of them refuse with false, but they differ in the position they
 * give back. Dispose shuts the engine down and resets the static state.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Shooter.Controller;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class TransformSamplerTests : IDisposable
{
    readonly EngineHost host = new(new EngineOptions { Clock = new ManualClock(1.0 / 60), Headless = true });

    [Fact]
    public void Without_the_samples_it_needs_the_pose_is_zero_and_identity_where_the_controllers_own_keeps_its_object()
    {
        var entity = new Entity("Character");
        entity.Transform.Position = new Vector3(3, 1, 2);
        var kcc = entity.AddComponent<KCC>();
        var sampler = new TransformSampler();
        Assert.False(sampler.ResolveRenderPositionAndRotation(kcc, 0.5f, out var position, out var rotation));
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (position, rotation));

        // A render sample alone: interpolating between ticks needs the ticks' samples too.
        sampler.Sample(kcc, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.False(sampler.ResolveRenderPositionAndRotation(kcc, 0.5f, out position, out _));
        Assert.Equal(Vector3.Zero, position);
        Assert.Null(sampler.GetFixedSample(0));
        Assert.Null(sampler.GetFixedSample(-1));

        var own = entity.AddComponent<KCCTransformSampler>();
        // The result is still false after a sample, yet the position is the entity's (3, 1, 2) and
        // not zero.
        own.Sample(kcc);
        Assert.False(own.ResolveRenderPositionAndRotation(kcc, 0.5f, out position, out _));
        Assert.Equal(new Vector3(3, 1, 2), position);
    }

    public void Dispose()
    {
        host.Dispose();
        StaticState.ResetAll();
    }
}
