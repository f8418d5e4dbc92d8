using System.Globalization;

namespace Tellimo.Shooter.Framework;

public sealed partial class Networking
{
    /// <summary>A parsed address: host, port and the "host:port" text peers connect to (IPv6 hosts in brackets).</summary>
    public readonly record struct ParsedAddress(string Host, ushort Port, string Address);

    /// <summary>
    /// Reads an address as people write it: quoted or not, with a scheme and a path or not, IPv6 in brackets, the
    /// port optional when <paramref name="fallbackPort"/> is not 0. False with the reason in <paramref name="error"/>.
    /// </summary>
    public static bool TryParseAddress(string? input, ushort fallbackPort, out ParsedAddress address, out string error)
    {
        address = default;
        error = "";
        if (string.IsNullOrWhiteSpace(input))
            return Fail("Empty address", out error);
        var text = input.Trim();
        if (text.Length > 1 && (text[0] == '"' || text[0] == '\'') && text[^1] == text[0])
            text = text[1..^1];
        var scheme = text.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0)
            text = text[(scheme + 3)..];
        var cut = text.IndexOf('/');
        if (cut < 0)
            cut = text.IndexOf('\\');
        if (cut >= 0)
            text = text[..cut];

        string host;
        ushort port = 0;
        if (text.StartsWith('['))
        {
            var close = text.IndexOf(']');
            if (close <= 0)
                return Fail("Invalid IPv6 bracket format", out error);
            host = text[1..close];
            if (close + 1 < text.Length && text[close + 1] == ':' && !TryPort(text[(close + 2)..], out port))
                return Fail("Invalid port", out error);
        }
        else
        {
            var colons = text.Count(c => c == ':');
            var last = text.LastIndexOf(':');
            if (colons > 1)
            {
                // An IPv6 host without brackets: a trailing number is taken for the port.
                if (last > 0 && TryPort(text[(last + 1)..], out port))
                    host = text[..last];
                else
                    host = text;
            }
            else if (colons == 0 || last == 0)
                host = text;
            else
            {
                host = text[..last];
                if (!TryPort(text[(last + 1)..], out port))
                    return Fail("Invalid port", out error);
            }
        }
        host = host.Trim();
        if (host.Length == 0)
            return Fail("Host is empty", out error);
        if (port == 0)
            port = fallbackPort;
        if (port == 0)
            return Fail("Port is missing", out error);
        address = new ParsedAddress(
            host,
            port,
            (host.Contains(':') ? "[" + host + "]" : host) + ":" + port.ToString(CultureInfo.InvariantCulture)
        );
        return true;
    }

    static bool TryPort(string text, out ushort port) => ushort.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port);

    static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}
