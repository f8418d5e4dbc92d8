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
        Assert.True(store.Delete("device_id"));
        Assert.False(store.Delete("device_id"));

        var other = new SecretStore(path);
        Assert.Equal("eyJhbGciOi-secret-value", other.Get("access_token"));
        Assert.Null(other.Get("device_id"));
        var raw = File.ReadAllBytes(path);
        Assert.DoesNotContain("secret-value", Encoding.UTF8.GetString(raw));
        Assert.DoesNotContain("access_token", Encoding.UTF8.GetString(raw));
        if (!OperatingSystem.IsWindows())
        {
            var ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            Assert.Equal(ownerOnly, File.GetUnixFileMode(path));
            Assert.Equal(ownerOnly, File.GetUnixFileMode(store.KeyPath));
        }
    }

    [Fact]
    public void A_tampered_file_is_set_aside_with_a_warning()
    {
        var path = folder.File("secrets.bin");
        var store = new SecretStore(path);
        store.Set("access_token", "abc");
        var raw = File.ReadAllBytes(path);
        raw[^1] ^= 0x40;
        File.WriteAllBytes(path, raw);

        Assert.Null(store.Get("access_token"));
        Assert.Contains(folder.Names(), n => n.StartsWith("secrets.bin.corrupt-", StringComparison.Ordinal));
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Warning && l.Text.StartsWith("[SecretStore]", StringComparison.Ordinal));
        store.Set("access_token", "new");
        Assert.Equal("new", new SecretStore(path).Get("access_token"));
    }
}
