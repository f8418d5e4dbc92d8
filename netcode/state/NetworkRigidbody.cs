using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Netcode;

/// <summary>
/// A physics body the state authority simulates: its pose goes out in the transform block and its velocities in six
/// more words. Elsewhere the body is made kinematic, so local physics never fights the received pose, and it is
/// drawn between snapshots like any transform. On the authority the body owns its transform: nothing here moves it.
/// </summary>
public class NetworkRigidbody : NetworkTransform
{
    const int VelocityWord = BlockWords;

    Rigidbody? body;
    bool wasKinematic;

    public override int DynamicWordCount => 6;

    public Rigidbody? Body => body;

    /// <summary>The body's velocity as of the current tick's words (the authority's, received elsewhere).</summary>
    public Vector3 NetworkVelocity => Read3(ReadOnlyStateWords, VelocityWord);

    public Vector3 NetworkAngularVelocity => Read3(ReadOnlyStateWords, VelocityWord + 3);

    public override void Spawned()
    {
        body = Entity.GetComponent<Rigidbody>();
        if (body is not null)
        {
            wasKinematic = body.IsKinematic;
            if (!HasStateAuthority)
                body.IsKinematic = true;
        }
        base.Spawned();
        if (HasStateAuthority)
            WriteVelocities();
        // The authority's body moves itself: its frame has no received pose to place.
        SkipsRender = HasStateAuthority;
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        // A pooled body may come back as the authority's.
        if (body is not null)
            body.IsKinematic = wasKinematic;
    }

    public override void BeforeTick()
    {
        if (!HasStateAuthority)
            base.BeforeTick();
    }

    public override void AfterTick()
    {
        base.AfterTick();
        if (HasStateAuthority)
            WriteVelocities();
    }

    public override void Render()
    {
        if (!HasStateAuthority)
            base.Render();
    }

    void WriteVelocities()
    {
        if (body is null)
            return;
        Span<int> w = stackalloc int[6];
        Write3(w, 0, body.Velocity);
        Write3(w, 3, body.AngularVelocity);
        WriteChanged(VelocityWord, w);
    }
}
