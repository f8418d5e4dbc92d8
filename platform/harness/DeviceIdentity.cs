using System.Security.Cryptography;
using Tellimo.Engine;
using Tellimo.Engine.Storage;

namespace Tellimo.Login.Session;

/// <summary>
/// This install's device identifier: 40 lower-case hexadecimal digits made once and kept in protected storage, as
/// it stands for the device at login. It is sent, never logged.
/// </summary>
public static class DeviceIdentity
{
    public const string Key = "DeviceId";

    static string? cached;

    static DeviceIdentity() => StaticState.Register(() => cached = null);

    public static string Get(SecretStore? store = null)
    {
        if (cached is not null)
            return cached;
        store ??= AccessTokenStore.Secrets;
        var id = store.Get(Key);
        if (string.IsNullOrEmpty(id))
        {
            id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(20));
            store.Set(Key, id);
        }
        return cached = id;
    }
}
