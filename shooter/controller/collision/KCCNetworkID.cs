/*
 * Converts a networked object to a compact value and back. GetNetworkID chooses the kind and
 * stores it in the low two bits of Value1, and GetNetworkObject switches on those bits to choose
 * the lookup. Spawned objects are found through the runner by id, templates by comparing type
 * words one after another, so both directions must agree on TypeWords and on the bit layout.
 */
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// Two words naming a networked object on every peer. Kind 1: a spawned object by its network id. Kind 2: any other
/// networked object by its template's two-word type id. <see cref="Value1"/> 0 is none.
/// </summary>
public struct KCCNetworkID : IEquatable<KCCNetworkID>
{
    public const int WORD_COUNT = 2;

    public uint Value0;
    public uint Value1;

    public KCCNetworkID(uint value0, uint value1)
    {
        Value0 = value0;
        Value1 = value1;
    }

    public readonly bool IsValid => Value1 != 0;

    public readonly bool Equals(KCCNetworkID other) => Value0 == other.Value0 && Value1 == other.Value1;

    public override readonly bool Equals(object? obj) => obj is KCCNetworkID other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Value0, Value1);

    public static bool operator ==(KCCNetworkID a, KCCNetworkID b) => a.Equals(b);

    public static bool operator !=(KCCNetworkID a, KCCNetworkID b) => !a.Equals(b);

    public static KCCNetworkID GetNetworkID(NetworkRunner? runner, NetworkObject? networkObject)
    {
        if (!networkObject.IsAlive())
            return default;
        // An object without a valid, nonzero network id falls through to its template's type id.
        if (networkObject.IsValid && networkObject.Id.Raw != 0)
            return new KCCNetworkID(networkObject.Id.Raw, 1);
        var type = TypeWords(networkObject.TemplateId);
        if (type.first == 0 && type.second == 0)
            return default;
        // The shift frees the low two bits for the kind. A second word of 5 becomes (5 << 2) | 2 =
        // 22, and reading it back gives 22 & 3 = 2 and 22 >> 2 = 5.
        return new KCCNetworkID(type.first, (type.second << 2) | 2);
    }

    public static NetworkObject? GetNetworkObject(NetworkRunner? runner, KCCNetworkID networkID)
    {
        if (runner is null)
            return null;
        switch (networkID.Value1 & 3)
        {
            case 1:
                return runner.FindObject(new NetworkId(networkID.Value0));
            case 2:
                var second = networkID.Value1 >> 2;
                // The first matching template wins, and the result is the object on the template's
                // own root, not a spawned instance.
                foreach (var (id, template) in runner.Templates)
                {
                    var words = TypeWords(id);
                    if (words.first == networkID.Value0 && words.second == second)
                        return template.Root.GetComponent<NetworkObject>();
                }
                return null;
            default:
                return null;
        }
    }

    /// <summary>The template's two-word type id: its first eight bytes, the second word kept to 30 bits.</summary>
    internal static (uint first, uint second) TypeWords(NetworkTemplateId id)
    {
        if (id.Value == Guid.Empty)
            return (0, 0);
        Span<byte> bytes = stackalloc byte[16];
        id.Value.TryWriteBytes(bytes);
        // The mask clears the top two bits, which the shift in GetNetworkID would push out;
        // without it the words compared in GetNetworkObject could differ from those encoded.
        return (BitConverter.ToUInt32(bytes), BitConverter.ToUInt32(bytes[4..]) & 0x3FFFFFFF);
    }

    public override readonly string ToString() => $"[{Value0}, {Value1}]";
}
