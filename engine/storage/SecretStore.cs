using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tellimo.Engine.Storage;

/// <summary>
/// Tokens and other secrets: never in the clear and never readable by other users. Values are kept in one file,
/// encrypted with AES-GCM under a random per-install key; both files are owner-only (0600) on Unix. A file that
/// fails to decrypt is moved aside with a warning and the store starts empty. Every change is merged under a lock
/// and written atomically, as preferences are.
/// </summary>
public sealed class SecretStore
{
    static readonly byte[] Magic = "TSS1"u8.ToArray();
    const int NonceSize = 12;
    const int TagSize = 16;
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    static SecretStore? shared;

    static SecretStore() => StaticState.Register(() => shared = null);

    readonly object gate = new();

    /// <summary>A store over <paramref name="path"/>; its key sits beside it in "&lt;path&gt;.key".</summary>
    public SecretStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        KeyPath = FilePath + ".key";
    }

    /// <summary>The store at <see cref="StorageLocations.SecretsFile"/>.</summary>
    public static SecretStore Default => shared ??= new SecretStore(StorageLocations.SecretsFile);

    public string FilePath { get; }

    public string KeyPath { get; }

    public string? Get(string name)
    {
        lock (gate)
            return Read().TryGetValue(name, out var value) ? value : null;
    }

    public bool Contains(string name) => Get(name) is not null;

    public void Set(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        Change(all => all[name] = value);
    }

    /// <summary>Forgets <paramref name="name"/>; false when it was not stored.</summary>
    public bool Delete(string name)
    {
        var removed = false;
        Change(all => removed = all.Remove(name));
        return removed;
    }

    void Change(Action<Dictionary<string, string>> change)
    {
        lock (gate)
        {
            using var fileLock = FileLock.Acquire(FilePath, TimeSpan.FromSeconds(5)) ?? throw new IOException($"{FilePath} stayed locked.");
            var all = Read();
            change(all);
            AtomicFile.WriteAllBytes(
                FilePath,
                Seal(JsonSerializer.SerializeToUtf8Bytes(all, SecretJson.Default.DictionaryStringString)),
                OwnerOnly
            );
        }
    }

    Dictionary<string, string> Read()
    {
        if (!File.Exists(FilePath))
            return new(StringComparer.Ordinal);
        try
        {
            var plain = Open(File.ReadAllBytes(FilePath));
            return new(JsonSerializer.Deserialize(plain, SecretJson.Default.DictionaryStringString) ?? [], StringComparer.Ordinal);
        }
        catch (Exception e) when (e is CryptographicException or JsonException or InvalidDataException)
        {
            var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
            File.Move(FilePath, aside);
            Log.Warning($"[SecretStore] {FilePath} could not be opened ({e.Message}); it was moved to {aside} and the store starts empty.");
            return new(StringComparer.Ordinal);
        }
    }

    byte[] Seal(byte[] plain)
    {
        var output = new byte[Magic.Length + NonceSize + TagSize + plain.Length];
        Magic.CopyTo(output, 0);
        var nonce = output.AsSpan(Magic.Length, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(Key(), TagSize);
        aes.Encrypt(
            nonce,
            plain,
            output.AsSpan(Magic.Length + NonceSize + TagSize),
            output.AsSpan(Magic.Length + NonceSize, TagSize),
            Magic
        );
        return output;
    }

    byte[] Open(byte[] sealedBytes)
    {
        if (sealedBytes.Length < Magic.Length + NonceSize + TagSize || !sealedBytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new InvalidDataException("not a secrets file");
        var body = sealedBytes.AsSpan(Magic.Length);
        var plain = new byte[body.Length - NonceSize - TagSize];
        using var aes = new AesGcm(Key(), TagSize);
        aes.Decrypt(body[..NonceSize], body[(NonceSize + TagSize)..], body.Slice(NonceSize, TagSize), plain, Magic);
        return plain;
    }

    /// <summary>The per-install key, made on first use. Two processes racing to make it agree: the first file wins.</summary>
    byte[] Key()
    {
        if (File.Exists(KeyPath))
        {
            var existing = File.ReadAllBytes(KeyPath);
            if (existing.Length == 32)
                return existing;
            // Whatever it sealed cannot be opened any more; the sealed file is set aside when it fails to open.
            var aside = $"{KeyPath}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
            File.Move(KeyPath, aside);
            Log.Warning($"[SecretStore] The key file {KeyPath} was damaged; it was moved to {aside} and a new key is made.");
        }
        Directory.CreateDirectory(Path.GetDirectoryName(KeyPath)!);
        var key = RandomNumberGenerator.GetBytes(32);
        try
        {
            var options = new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
            };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = OwnerOnly;
            using var stream = new FileStream(KeyPath, options);
            stream.Write(key);
            stream.Flush(flushToDisk: true);
            return key;
        }
        catch (IOException) when (File.Exists(KeyPath))
        {
            return File.ReadAllBytes(KeyPath);
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class SecretJson : System.Text.Json.Serialization.JsonSerializerContext;
