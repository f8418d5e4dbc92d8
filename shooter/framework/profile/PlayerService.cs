using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tellimo.Engine;

namespace Tellimo.Shooter.Framework;

/// <summary>Loads or creates the local profile, locks it for this process, saves it when it changes and unlocks it at quit.</summary>
public sealed class PlayerService : IGlobalService
{
    public const string KeyPrefix = "PlayerData-";

    /// <summary>
    /// Where this device's identity comes from. The hub's device identifier is a login credential, so the shooter
    /// never shows it to other players: it uses a one-way digest of it instead.
    /// </summary>
    public static Func<string> DeviceIdentifier { get; set; } = () => Environment.MachineName;

    public event Action<PlayerData>? PlayerDataChanged;

    public PlayerData PlayerData { get; private set; } = new("");

    public void Initialize()
    {
        PlayerData = LoadPlayer();
        PlayerData.Lock();
        SavePlayer(PlayerData);
    }

    public void Tick()
    {
        if (!PlayerData.IsDirty)
            return;
        SavePlayer(PlayerData);
        PlayerData.ClearDirty();
        PlayerDataChanged?.Invoke(PlayerData);
    }

    public void Deinitialize()
    {
        PlayerData.Unlock();
        SavePlayer(PlayerData);
        PlayerDataChanged = null;
    }

    /// <summary>The user id this process plays under: "-deviceID", else a random one, else the device's own.</summary>
    public static string GetUserID()
    {
        if (ApplicationSettings.HasCustomDeviceID)
            return ApplicationSettings.CustomDeviceID!;
        if (ApplicationSettings.UseRandomDeviceID)
            return Guid.NewGuid().ToString("D");
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes("varnholt-player:" + DeviceIdentifier()));
        return Convert.ToHexStringLower(digest.AsSpan(0, 16));
    }

    static PlayerData LoadPlayer()
    {
        var id = GetUserID();
        var triedID = id;
        var stored = Read(triedID);
        // Each process on this desktop takes the first profile that no running process holds: U, then U.1, U.2...
        for (var n = 1; stored is not null; n++)
        {
            if (!stored.IsLocked(true))
                return stored;
            triedID = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.{1}", id, n);
            stored = Read(triedID);
        }
        var created = new PlayerData(triedID);
        if (Global.Settings?.Agent is { Agents.Count: > 0 } agents)
            created.AgentID = agents.GetRandomAgentSetup().ID;
        created.IsDirty = true;
        return created;
    }

    /// <summary>The profile stored under that id; an unreadable one is logged and counts as none.</summary>
    static PlayerData? Read(string userID)
    {
        try
        {
            var data = PersistentStorage.GetObject<PlayerData>(KeyPrefix + userID);
            if (data is null || string.IsNullOrEmpty(data.UserID))
                return null;
            // The key is the profile's id: a record naming another was damaged, and would be saved and sought under it.
            if (data.UserID != userID)
            {
                Log.Warning($"[PlayerService] Stored profile {userID} names another id; it keeps its own");
                data.RepairUserID(userID);
            }
            return data;
        }
        catch (JsonException e)
        {
            // The damaged record is kept under a key of its own before a new profile takes its place.
            var aside = $"{KeyPrefix}{userID}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            PersistentStorage.SetString(aside, PersistentStorage.GetString(KeyPrefix + userID), saveImmediately: true);
            Log.Warning(
                $"[PlayerService] Stored profile {userID} is unreadable ({e.Message}); it was kept as {aside} and a new one is made"
            );
            return null;
        }
    }

    static void SavePlayer(PlayerData data) => PersistentStorage.SetObject(KeyPrefix + data.UserID, data, saveImmediately: true);
}
