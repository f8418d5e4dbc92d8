namespace Tellimo.Netcode;

/// <summary>A spawned object's id within one session; never reused, 0 is none.</summary>
public readonly record struct NetworkId(uint Raw)
{
    public bool IsValid => Raw != 0;

    public override string ToString() => $"[Id:{Raw}]";
}

/// <summary>A template's 16-byte id, the same on every peer.</summary>
public readonly record struct NetworkTemplateId(Guid Value)
{
    /// <summary>A stable id from a template's name (the same text gives the same id on every peer).</summary>
    public static NetworkTemplateId FromName(string name)
    {
        Span<byte> b = stackalloc byte[16];
        ulong h1 = 14695981039346656037,
            h2 = 1099511628211 * 31;
        foreach (var ch in name)
        {
            h1 = (h1 ^ ch) * 1099511628211;
            h2 = (h2 ^ ch) * 0x100000001b3 + 7;
        }
        BitConverter.TryWriteBytes(b, h1);
        BitConverter.TryWriteBytes(b[8..], h2);
        return new NetworkTemplateId(new Guid(b));
    }
}
