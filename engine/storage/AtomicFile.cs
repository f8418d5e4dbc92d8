using System.Text;

namespace Tellimo.Engine.Storage;

/// <summary>
/// Writes a file so that readers see either the old content or the new, never a half-written one: the bytes go to a
/// temporary file in the same folder, are flushed to the disk, and the temporary file is then renamed over the target.
/// A crash part-way leaves the old file in place (and at worst a stray temporary file, never a truncated target).
/// </summary>
public static class AtomicFile
{
    /// <summary>The prefix of temporary files; they are named "&lt;target&gt;.tmp-&lt;random&gt;".</summary>
    public const string TempMarker = ".tmp-";

    public static void WriteAllText(string path, string text, UnixFileMode? mode = null) =>
        WriteAllBytes(path, Encoding.UTF8.GetBytes(text), mode);

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> atomically, making the folder when missing.
    /// <paramref name="mode"/> sets the file's permissions on Unix (for example owner read and write only).</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        path = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temp = path + TempMarker + Guid.NewGuid().ToString("N")[..12];
        try
        {
            var options = new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
                Options = FileOptions.None,
            };
            if (mode is { } m && !OperatingSystem.IsWindows())
                options.UnixCreateMode = m;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
