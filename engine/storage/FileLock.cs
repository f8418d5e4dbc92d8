namespace Tellimo.Engine.Storage;

/// <summary>
/// An exclusive lock between processes (and between stores in one process) on a side file "&lt;target&gt;.lock".
/// The lock file itself is left in place: removing it would let two writers each hold a "lock" on different files.
/// </summary>
public sealed class FileLock : IDisposable
{
    readonly FileStream stream;

    FileLock(FileStream stream) => this.stream = stream;

    /// <summary>Waits up to <paramref name="timeout"/> for the lock; null when another holder kept it all that time.</summary>
    public static FileLock? Acquire(string targetPath, TimeSpan timeout)
    {
        var path = targetPath + ".lock";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var deadline = DateTime.UtcNow + timeout;
        var wait = 1;
        while (true)
        {
            try
            {
                return new FileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(wait);
                wait = Math.Min(wait * 2, 20);
            }
            catch (IOException)
            {
                return null;
            }
        }
    }

    public void Dispose() => stream.Dispose();
}
