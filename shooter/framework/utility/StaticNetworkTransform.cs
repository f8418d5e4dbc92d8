using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>The networked pose of an object that never moves once spawned: sent with the spawn, applied once.</summary>
public sealed class StaticNetworkTransform : NetworkTransform
{
    // The base's spawn writes the pose on the state authority and applies it everywhere else; nothing after that.
    public override void BeforeTick() { }

    public override void AfterTick() { }

    public override void AfterClientPredictionReset() { }

    public override void Render() { }
}
