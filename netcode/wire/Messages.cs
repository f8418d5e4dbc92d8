using System.Text;

namespace Tellimo.Netcode;

/// <summary>First byte of every datagram.</summary>
internal enum MessageType : byte
{
    Accept = 1,
    Spawn = 2,
    Despawn = 3,
    Authority = 4,
    Rpc = 5,
    Snapshot = 6,
    Input = 7,
    Interest = 8,
}

/// <summary>The payload of a join request: a magic number and the build key.</summary>
internal static class ConnectRequest
{
    const uint Magic = 0x544C4E43;

    public static byte[] Write(string buildKey)
    {
        var key = Encoding.UTF8.GetBytes(buildKey);
        var b = new byte[6 + key.Length];
        BitConverter.TryWriteBytes(b, Magic);
        BitConverter.TryWriteBytes(b.AsSpan(4), (ushort)key.Length);
        key.CopyTo(b, 6);
        return b;
    }

    /// <summary>Null when the request is acceptable, else the reason to give.</summary>
    public static string? Check(ReadOnlySpan<byte> data, string buildKey)
    {
        if (data.Length < 6 || BitConverter.ToUInt32(data) != Magic)
            return "Not a request of this game";
        var n = BitConverter.ToUInt16(data[4..]);
        if (n > 256 || data.Length != 6 + n)
            return "Malformed request";
        var theirs = Encoding.UTF8.GetString(data.Slice(6, n));
        return theirs == buildKey ? null : $"Incompatible build: the server runs '{buildKey}', this peer '{theirs}'";
    }
}
