/*
 * Exercises SecretStore against real files in a temporary folder: a round trip, damage to the main
 * files, and damage to a main file together with its spare. xUnit builds a new instance for each
 * test case, so each has its own folder, and Dispose resets the static state before deleting it.
 * The damage tests write through a store, alter the files on disk, then read back, so what they
 * see depends on the sealed file, the key and their .spare copies.
 */
using System.Text;
using Tellimo.Engine.Storage;

namespace Tellimo.Engine.Tests.Storage;

public sealed class SecretStoreTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose()
    {
        StaticState.ResetAll();
        folder.Dispose();
    }

    [Fact]
    public void Secrets_round_trip_are_never_in_the_clear_and_only_the_owner_can_read_them()
    {
        var path = folder.File("secrets.bin");
        var store = new SecretStore(path);
        store.Set("access_token", "eyJhbGciOi-secret-value");
        store.Set("device_id", "d-123");
        // Delete reports whether the name was there: true the first time, false once it is gone.
        Assert.True(store.Delete("device_id"));
        Assert.False(store.Delete("device_id"));

        // A second store on the same path shares no instance state with the first, so it has to
        // find the secret, and the deletion, on disk.
        var other = new SecretStore(path);
        Assert.Equal("eyJhbGciOi-secret-value", other.Get("access_token"));
        Assert.Null(other.Get("device_id"));
        var raw = File.ReadAllBytes(path);
        Assert.DoesNotContain("secret-value", Encoding.UTF8.GetString(raw));
        Assert.DoesNotContain("access_token", Encoding.UTF8.GetString(raw));
        // GetUnixFileMode throws on Windows, so the owner-only check runs on the other systems.
        if (!OperatingSystem.IsWindows())
        {
            var ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            Assert.Equal(ownerOnly, File.GetUnixFileMode(path));
            Assert.Equal(ownerOnly, File.GetUnixFileMode(store.KeyPath));
        }
    }

    /// <summary>
    /// The text picks the damage as well as naming the case: Damage looks for "missing" or
    /// "flipped" in it and truncates otherwise. The first file listed is the one expected to be set
    /// aside.
    /// </summary>
    public static TheoryData<string, string[]> Damages =>
        new()
        {
            { "a flipped byte in the sealed file", ["secrets.bin"] },
            { "a truncated sealed file", ["secrets.bin"] },
            { "a missing sealed file", ["secrets.bin"] },
            { "a truncated key", ["secrets.bin.key"] },
            { "a missing key", ["secrets.bin.key"] },
            { "a damaged file and a damaged key", ["secrets.bin", "secrets.bin.key"] },
        };

    [Theory]
    [MemberData(nameof(Damages))]
    public void One_damaged_file_is_set_aside_with_a_warning_and_its_spare_keeps_every_secret(string damage, string[] files)
    {
        var path = folder.File("secrets.bin");
        // This one Set has to leave the spares behind too, since nothing else is written before
        // the damage.
        new SecretStore(path).Set("device_id", "d-123");
        foreach (var name in files)
            Damage(folder.File(name), damage);

        var store = new SecretStore(path);
        Assert.Equal("d-123", store.Get("device_id"));
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Warning && l.Text.StartsWith("[SecretStore]", StringComparison.Ordinal));
        // A missing file leaves nothing to rename, so those cases expect the warning alone.
        if (!damage.Contains("missing", StringComparison.Ordinal))
            Assert.Contains(folder.Names(), n => n.StartsWith(files[0] + ".corrupt-", StringComparison.Ordinal));
        // Put right on disk, not only in memory: the next reader needs no spare, and a change writes both again.
        store.Set("access_token", "abc");
        File.Delete(path + ".spare");
        File.Delete(path + ".key.spare");
        Assert.Equal(("d-123", "abc"), (new SecretStore(path).Get("device_id"), new SecretStore(path).Get("access_token")));
    }

    static void Damage(string file, string how)
    {
        if (how.Contains("missing", StringComparison.Ordinal))
            File.Delete(file);
        else if (how.Contains("flipped", StringComparison.Ordinal))
        {
            var raw = File.ReadAllBytes(file);
            // Flips one bit of the last byte and keeps the length, so size alone can't reveal the
            // damage.
            raw[^1] ^= 0x40;
            File.WriteAllBytes(file, raw);
        }
        else
            File.WriteAllBytes(file, File.ReadAllBytes(file)[..7]);
    }

    [Fact]
    public void A_file_damaged_with_its_spare_is_set_aside_with_a_warning_and_the_store_starts_empty()
    {
        var path = folder.File("secrets.bin");
        var store = new SecretStore(path);
        store.Set("access_token", "abc");
        foreach (var file in new[] { path, path + ".spare" })
        {
            var raw = File.ReadAllBytes(file);
            raw[^1] ^= 0x40;
            File.WriteAllBytes(file, raw);
        }

        // Asks the instance that wrote the secret, so the null shows that Get goes back to the
        // files instead of answering from memory.
        Assert.Null(store.Get("access_token"));
        Assert.Contains(folder.Names(), n => n.StartsWith("secrets.bin.corrupt-", StringComparison.Ordinal));
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Warning && l.Text.StartsWith("[SecretStore]", StringComparison.Ordinal));
        store.Set("access_token", "new");
        Assert.Equal("new", new SecretStore(path).Get("access_token"));
    }
}
