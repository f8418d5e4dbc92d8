/*
 * Maps the controller's data to and from its networked state words. Each property covers a run of
 * WordCount words, and reading, writing and interpolation walk the same list with a running
 * offset, so list order is the word layout and has to match between peers. The properties share
 * one context, whose Data must point at the right object before a walk. The two position methods
 * take their result from the buffers directly, leaving the controller's data unchanged.
 */
using System.Numerics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

// The exchange with the networked words: the property list is built once, on the framework's first request for
// the word count, and walked in order to write, read and interpolate.
public sealed partial class KCC
{
    KCCNetworkContext? _networkContext;
    IKCCNetworkProperty[]? _networkProperties;

    void InitializeNetworkProperties()
    {
        if (_networkProperties is not null)
            return;
        _networkContext = new KCCNetworkContext(this, Settings) { Data = _fixedData };
        var list = new List<IKCCNetworkProperty>(32) { new KCCNetworkProperties(_networkContext) };
        InitializeUserNetworkProperties(_networkContext, list);
        _networkProperties = [.. list];
    }

    /// <summary>The game's values after the controller's block: recoil, grounded, aim.</summary>
    static void InitializeUserNetworkProperties(KCCNetworkContext context, List<IKCCNetworkProperty> properties)
    {
        // The accessors go through the context passed to them, not a captured object, so the same
        // property can fill _fixedData on a read and _renderData during interpolation.
        properties.Add(new KCCNetworkVector2<KCCNetworkContext>(context, 0, static (c, v) => c.Data.Recoil = v, static c => c.Data.Recoil));
        properties.Add(
            new KCCNetworkBool<KCCNetworkContext>(context, static (c, v) => c.Data.IsGrounded = v, static c => c.Data.IsGrounded)
        );
        properties.Add(new KCCNetworkBool<KCCNetworkContext>(context, static (c, v) => c.Data.Aim = v, static c => c.Data.Aim));
    }

    public int GetNetworkDataWordCount()
    {
        InitializeNetworkProperties();
        var total = 0;
        foreach (var p in _networkProperties!)
            total += p.WordCount;
        return total;
    }

    public void ReadNetworkData()
    {
        InitializeNetworkProperties();
        _networkContext!.Data = _fixedData;
        var words = StateWords;
        var offset = 0;
        foreach (var p in _networkProperties!)
        {
            p.Read(words.Slice(offset, p.WordCount));
            offset += p.WordCount;
        }
    }

    public void WriteNetworkData()
    {
        InitializeNetworkProperties();
        _networkContext!.Data = _fixedData;
        var words = StateWords;
        var offset = 0;
        foreach (var p in _networkProperties!)
        {
            p.Write(words.Slice(offset, p.WordCount));
            offset += p.WordCount;
        }
    }

    /// <summary>
    /// Directs the properties at _renderData for the walk, then points the context back at
    /// _fixedData. The list must already exist, as it is not built here.
    /// </summary>
    void InterpolateNetworkProperties(NetworkBehaviourBuffer from, NetworkBehaviourBuffer to, float alpha)
    {
        _networkContext!.Data = _renderData;
        var offset = 0;
        foreach (var p in _networkProperties!)
        {
            p.Interpolate(new KCCInterpolationInfo(from, to, offset, alpha));
            offset += p.WordCount;
        }
        _networkContext.Data = _fixedData;
    }

    /// <summary>The position of the current words: the transform block's position plus the residual.</summary>
    public Vector3 GetNetworkBufferPosition()
    {
        var w = StateWords;
        // The indices are tied to the word layout, so a change that moves these words must be
        // carried over here. With 10 in word 2 and 0.25 in word 14, X is 10.25.
        return new Vector3(
            BitConverter.Int32BitsToSingle(w[2]) + BitConverter.Int32BitsToSingle(w[14]),
            BitConverter.Int32BitsToSingle(w[3]) + BitConverter.Int32BitsToSingle(w[15]),
            BitConverter.Int32BitsToSingle(w[4]) + BitConverter.Int32BitsToSingle(w[16])
        );
    }

    public bool GetInterpolatedNetworkBufferPosition(out Vector3 interpolatedPosition)
    {
        // Without a pair of snapshots the result is false with a zero vector, which must not be
        // taken for a position.
        if (!TryGetSnapshotsBuffers(out var from, out var to, out var alpha))
        {
            interpolatedPosition = Vector3.Zero;
            return false;
        }
        KCCNetworkProperties.ReadPositions(from, to, out var a, out var b);
        interpolatedPosition = Vector3.Lerp(a, b, Math.Clamp(alpha, 0f, 1f));
        return true;
    }
}
