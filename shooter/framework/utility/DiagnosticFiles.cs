using System.Globalization;

namespace Tellimo.Shooter.Framework;

/// <summary>Names of diagnostic files stamped with the local time, one set per recorder.</summary>
public static class DiagnosticFiles
{
    public const string StampFormat = "yyyy-MM-dd-HH-mm-ss";

    /// <summary>
    /// The stamp of the current second, with "-2", "-3", ... added while a file of any of the given names (each a
    /// format with the stamp as {0}) exists in the data folder: recorders started within one second, or two peers
    /// of one process, each get files of their own instead of fighting over one.
    /// </summary>
    public static string UniqueStamp(DateTime now, params string[] nameFormats)
    {
        var stamp = now.ToString(StampFormat, CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var candidate = n == 1 ? stamp : stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            var taken = false;
            foreach (var format in nameFormats)
                taken |= File.Exists(ApplicationUtility.GetFilePath(string.Format(CultureInfo.InvariantCulture, format, candidate)));
            if (!taken)
                return candidate;
        }
    }
}
