/*
 * Finds and creates player accounts by email, guest key, device identifier or id, and reads their
 * wallets. Creation looks first, then inserts account and wallet in one transaction, then looks
 * again. The table's unique columns settle races: of two callers with the same key, one insert is
 * ignored and both read back the same row.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Tellimo.Backend.Storage;

/// <summary>A player. <see cref="DeviceId"/> is the credential with which the hub logs in at the game server: never logged.</summary>
public sealed record Account(string Id, string? Email, string Username, string DeviceId, int Elo);

/// <summary>Balances, never below zero.</summary>
public sealed record Wallet(int Trophies, int Coins, int Gems);

public sealed partial class Store
{
    /// <summary>What a new account holds.</summary>
    public static readonly Wallet StartingWallet = new(0, 500, 10);

    /// <summary>
    /// ReadAccount reads by position, so this order and its indexes must change together.
    /// </summary>
    const string AccountColumns = "id, email, username, device_id, elo";

    static Account ReadAccount(SqliteDataReader r) =>
        new(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4));

    public Account AccountForEmail(string email) => FindOrCreate("email", email, email.Split('@')[0]);

    /// <summary>A guest; the same <paramref name="guestKey"/> gives the same guest again, none gives a new one each time.</summary>
    public Account GuestAccount(string? guestKey)
    {
        // The random key is stored but not part of the returned account, so a caller without a key
        // can't ask for this guest by key later.
        var key = string.IsNullOrWhiteSpace(guestKey) ? "once-" + NewId() : guestKey;
        return FindOrCreate("guest_key", key, "Guest-" + RandomNumberGenerator.GetHexString(4, lowercase: false));
    }

    public Account? AccountById(string id) => Find("id", id);

    /// <summary>The account that logs in with this device identifier; a new one when absent and <paramref name="create"/>.</summary>
    public (Account? Account, bool Created) AccountForDevice(string deviceId, bool create)
    {
        // The usual login ends here without taking the write lock.
        var found = Find("device_id", deviceId);
        if (found != null || !create)
            return (found, false);
        var inserted = Atomically(connection =>
        {
            var id = NewId();
            var added = Run(
                connection,
                "INSERT OR IGNORE INTO accounts (id, device_id, username, created) VALUES ($id, $device, $name, $now)",
                ("$id", id),
                ("$device", deviceId),
                ("$name", "Player-" + RandomNumberGenerator.GetHexString(4, lowercase: false)),
                ("$now", Now())
            );
            // When the insert was ignored, the new id belongs to no account, so a wallet for it
            // would have no owner.
            if (added == 1)
                InsertWallet(connection, id);
            return added == 1;
        });
        // Reading again returns the winner's row when another call inserted first; Created is true
        // only for the call that added it.
        return (Find("device_id", deviceId), inserted);
    }

    public Wallet WalletOf(string userId)
    {
        using var connection = Open();
        using var command = Command(connection, "SELECT trophies, coins, gems FROM wallets WHERE user_id = $id", ("$id", userId));
        using var r = command.ExecuteReader();
        // A user without a wallet row, even an unknown one, is shown the starting balances;
        // nothing is written.
        return r.Read() ? new Wallet(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)) : StartingWallet;
    }

    /// <summary>
    /// Callers pass id, email, guest_key or device_id, each unique in the table, so at most one row
    /// matches.
    /// </summary>
    Account? Find(string column, string value)
    {
        // The column name comes from this file's own callers, never from a request.
        using var connection = Open();
        using var command = Command(connection, $"SELECT {AccountColumns} FROM accounts WHERE {column} = $value", ("$value", value));
        using var r = command.ExecuteReader();
        return r.Read() ? ReadAccount(r) : null;
    }

    Account FindOrCreate(string column, string value, string username)
    {
        var found = Find(column, value);
        if (found != null)
            return found;
        Atomically(connection =>
        {
            var id = NewId();
            // These accounts get a random device identifier of 40 hex digits, as that column may
            // not be null and must be unique. Elo is left to the table's default of 1000.
            var added = Run(
                connection,
                $"INSERT OR IGNORE INTO accounts (id, {column}, device_id, username, created) VALUES ($id, $value, $device, $name, $now)",
                ("$id", id),
                ("$value", value),
                ("$device", RandomNumberGenerator.GetHexString(40, lowercase: true)),
                ("$name", username),
                ("$now", Now())
            );
            if (added == 1)
                InsertWallet(connection, id);
            return added;
        });
        return Find(column, value) ?? throw new InvalidOperationException("An account vanished while it was made.");
    }

    /// <summary>
    /// Works on the caller's connection to stay inside its transaction. A connection of its own
    /// would wait for the write lock that transaction holds.
    /// </summary>
    static void InsertWallet(SqliteConnection connection, string userId) =>
        Run(
            connection,
            "INSERT OR IGNORE INTO wallets (user_id, trophies, coins, gems) VALUES ($id, $t, $c, $g)",
            ("$id", userId),
            ("$t", StartingWallet.Trophies),
            ("$c", StartingWallet.Coins),
            ("$g", StartingWallet.Gems)
        );

    /// <summary>
    /// The "N" format gives 32 hex digits without hyphens.
    /// </summary>
    static string NewId() => Guid.NewGuid().ToString("N");
}
