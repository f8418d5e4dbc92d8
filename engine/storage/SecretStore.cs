using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tellimo.Engine.Storage;

/// <summary>
/// Tokens and other secrets: never in the clear and never readable by other users. Values are kept in one file,
/// encrypted with AES-GCM under a random per-install key; both files are owner-only (0600) on Unix. Each is written
/// twice, the second time as a spare copy beside it ("&lt;path&gt;.spare", "&lt;path&gt;.key.spare"), sealed and owner-only
/// alike, so that damage to one file loses nothing: a file that fails to open is moved aside with a warning and its
/// spare takes its place; only when both are lost does the store start empty. Every change is merged under a lock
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

    string SparePath => FilePath + ".spare";

    string KeySparePath => KeyPath + ".spare";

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
            var sealedBytes = Seal(JsonSerializer.SerializeToUtf8Bytes(all, SecretJson.Default.DictionaryStringString));
            AtomicFile.WriteAllBytes(FilePath, sealedBytes, OwnerOnly);
            AtomicFile.WriteAllBytes(SparePath, sealedBytes, OwnerOnly);
        }
    }

    Dictionary<string, string> Read()
    {
        if (!File.Exists(FilePath) && !File.Exists(SparePath))
            return new(StringComparer.Ordinal);
        if (File.Exists(FilePath))
        {
            if (TryOpen(FilePath, out var all, out var error))
                return all;
            var aside = SetAside(FilePath);
            if (TryOpen(SparePath, out all, out _))
            {
                File.Copy(SparePath, FilePath, overwrite: true);
                Log.Warning(
                    $"[SecretStore] {FilePath} could not be opened ({error}); it was moved to {aside} and restored from its spare copy."
                );
                return all;
            }
            Log.Warning(
                $"[SecretStore] {FilePath} could not be opened ({error}) nor its spare copy; it was moved to {aside} and the store starts empty."
            );
            return new(StringComparer.Ordinal);
        }
        // The main file is gone but its spare is here: it stands in until the next change writes both again.
        if (TryOpen(SparePath, out var spare, out var spareError))
        {
            Log.Warning($"[SecretStore] {FilePath} is missing; its spare copy was read.");
            return spare;
        }
        var spareAside = SetAside(SparePath);
        Log.Warning(
            $"[SecretStore] {FilePath} is missing and its spare copy could not be opened ({spareError}); it was moved to {spareAside} and the store starts empty."
        );
        return new(StringComparer.Ordinal);
    }

    bool TryOpen(string path, out Dictionary<string, string> all, out string error)
    {
        all = new(StringComparer.Ordinal);
        error = "";
        if (!File.Exists(path))
        {
            error = "missing";
            return false;
        }
        try
        {
            var plain = Open(File.ReadAllBytes(path));
            all = new(JsonSerializer.Deserialize(plain, SecretJson.Default.DictionaryStringString) ?? [], StringComparer.Ordinal);
            return true;
        }
        catch (Exception e) when (e is CryptographicException or JsonException or InvalidDataException)
        {
            error = e.Message;
            return false;
        }
    }

    static string SetAside(string path)
    {
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        File.Move(path, aside);
        return aside;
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

    /// <summary>
    /// The per-install key, made on first use and kept twice. A damaged or missing key file is restored from its spare;
    /// only when both are lost is a new key made. Two processes racing to make it agree: the first file wins.
    /// </summary>
    byte[] Key()
    {
        if (File.Exists(KeyPath))
        {
            var existing = File.ReadAllBytes(KeyPath);
            if (existing.Length == 32)
            {
                if (!File.Exists(KeySparePath) || new FileInfo(KeySparePath).Length != existing.Length)
                    AtomicFile.WriteAllBytes(KeySparePath, existing, OwnerOnly);
                return existing;
            }
            var aside = SetAside(KeyPath);
            Log.Warning($"[SecretStore] The key file {KeyPath} was damaged; it was moved to {aside}.");
        }
        if (File.Exists(KeySparePath) && File.ReadAllBytes(KeySparePath) is { Length: 32 } spare)
        {
            AtomicFile.WriteAllBytes(KeyPath, spare, OwnerOnly);
            Log.Warning($"[SecretStore] The key file {KeyPath} was restored from its spare copy.");
            return spare;
        }
        // Whatever the lost key sealed cannot be opened any more; the sealed files are set aside when they fail to open.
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
            using (var stream = new FileStream(KeyPath, options))
            {
                stream.Write(key);
                stream.Flush(flushToDisk: true);
            }
            AtomicFile.WriteAllBytes(KeySparePath, key, OwnerOnly);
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
