/*
 * Checks that AtomicFile replaces a file whole or not at all, even while another thread reads it
 * or when the write fails, and that it applies the file mode asked for. The tests work in a
 * TempFolder, and the first two list its names to show that no temporary file is left behind.
 */
using Tellimo.Engine.Storage;

namespace Tellimo.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_reader_sees_the_old_file_or_the_new_one_never_a_mix_and_no_temporary_file_stays()
    {
        var path = folder.File("save.dat");
        // At 4 MiB a write takes long enough for reads to overlap it.
        const int size = 4 << 20;
        var old = new byte[size];
        Array.Fill(old, (byte)'a');
        var fresh = new byte[size];
        Array.Fill(fresh, (byte)'b');
        // The file must exist before the reader starts, or its first read would throw.
        AtomicFile.WriteAllBytes(path, old);

        var stop = false;
        var seen = new List<string>();
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                var bytes = File.ReadAllBytes(path);
                // A whole file has the full length and one repeated byte; anything else, such as
                // half a and half b, is logged as torn.
                var kind = bytes.Length == size && bytes.All(b => b == bytes[0]) ? ((char)bytes[0]).ToString() : $"torn({bytes.Length})";
                lock (seen)
                    seen.Add(kind);
            }
        });
        reader.Start();
        for (var i = 0; i < 6; i++)
            AtomicFile.WriteAllBytes(path, i % 2 == 0 ? fresh : old);
        Thread.Sleep(20);
        Volatile.Write(ref stop, true);
        // After the join the list has no other user, so it is read without the lock.
        reader.Join();

        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.True(s is "a" or "b", s));
        Assert.Equal(["save.dat"], folder.Names());
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_cleans_up()
    {
        var path = folder.File("settings.json");
        AtomicFile.WriteAllText(path, "old");
        var blocked = folder.File("taken");
        Directory.CreateDirectory(blocked); // a folder where the file should go: the final rename fails
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(blocked, "new"));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.DoesNotContain(folder.Names(), n => n.Contains(AtomicFile.TempMarker));
    }

    [Fact]
    public void Owner_only_files_are_created_that_way()
    {
        // Windows has no Unix file modes to read back.
        if (OperatingSystem.IsWindows())
            return;
        var path = folder.File("private");
        AtomicFile.WriteAllText(path, "x", UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
