/*
 * Publishes a borrowed position in the object's state words, so that interest management places
 * the object where its source is. The source is the field's value at creation, one set by a
 * caller, or the nearest networked ancestor found on spawning. Every change of source and every
 * network tick ends in Synchronize, which copies the source's position; nothing is written before
 * Spawned.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// A networked transform that only carries another object's position, so that interest management can place an
/// object by that position.
/// </summary>
[ExecutionPriority(10000)]
public sealed class KCCInterestProxy : NetworkTransform
{
    public Transform? _positionSource;
    Transform? _defaultPositionSource;
    bool _hasExplicitPositionSource;
    bool _isSpawned;

    protected override bool SyncsTransform => false;

    public Transform? PositionSource => _positionSource;

    protected override void OnCreate() => _defaultPositionSource = _positionSource;

    public void SetPosition(Vector3 position)
    {
        // With a source set, the next tick overwrites a position given here.
        if (!_isSpawned)
            return;
        Write3(StateWords, 2, position);
    }

    public void SetPositionSource(Transform? positionSource)
    {
        // Null stops the copying and leaves the last position in the words; the raised flag still
        // keeps Spawned from searching the ancestors.
        _positionSource = positionSource;
        _hasExplicitPositionSource = true;
        Synchronize();
    }

    public void ResetPositionSource()
    {
        _positionSource = _defaultPositionSource;
        _hasExplicitPositionSource = false;
        Synchronize();
    }

    public void FindPositionSourceInParent() => FindPositionSourceInParent(explicitSource: true);

    void FindPositionSourceInParent(bool explicitSource)
    {
        // Starts at the parent, so the proxy's own entity is not considered. If no ancestor
        // matches, source and flag stay as they were.
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t.Entity.GetComponent<NetworkObject>() is not null)
            {
                _positionSource = t;
                _hasExplicitPositionSource = explicitSource;
                break;
            }
        Synchronize();
    }

    public void Synchronize()
    {
        if (_isSpawned && _positionSource is not null)
            Write3(StateWords, 2, _positionSource.Position);
    }

    public override void Spawned()
    {
        // Must come first, because Synchronize writes nothing while this is false.
        _isSpawned = true;
        ReplicateToAll(false);
        if (!_hasExplicitPositionSource && _positionSource is null)
        {
            // Until a carrier is found (or set), the proxy stands for the place it was spawned at.
            Write3(StateWords, 2, Transform.Position);
            FindPositionSourceInParent(explicitSource: false);
        }
        Synchronize();
    }

    public override void FixedUpdateNetwork() => Synchronize();

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        _isSpawned = false;
        _positionSource = _defaultPositionSource;
        _hasExplicitPositionSource = false;
        Synchronize();
    }
}
