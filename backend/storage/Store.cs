using Microsoft.Data.Sqlite;

namespace Tellimo.Backend.Storage;

/// <summary>
/// Accounts, wallets, sessions, recorded runs and paid results in one SQLite file under the data folder. Every statement is
/// parameterised; every change that touches two rows runs in one transaction.
/// </summary>
public sealed partial class Store : IDisposable
{
    readonly string connectionString;
    readonly long maxPages;

    /// <summary>The database at <paramref name="file"/>, growing to at most <paramref name="maxBytes"/> (0: no limit of its own).</summary>
    public Store(string file, long maxBytes = 0)
    {
        File = file;
        // The engine's default page is 4 KiB; a cap smaller than the schema is still a few pages.
        maxPages = maxBytes > 0 ? Math.Max(8, maxBytes / 4096) : 0;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = Open();
        Execute(connection, "PRAGMA journal_mode=WAL;");
        Execute(
            connection,
            """
            CREATE TABLE IF NOT EXISTS accounts (
                id TEXT PRIMARY KEY,
                email TEXT UNIQUE,
                guest_key TEXT UNIQUE,
                device_id TEXT NOT NULL UNIQUE,
                username TEXT NOT NULL,
                elo INTEGER NOT NULL DEFAULT 1000,
                created TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS wallets (
                user_id TEXT PRIMARY KEY REFERENCES accounts(id),
                trophies INTEGER NOT NULL,
                coins INTEGER NOT NULL,
                gems INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS sessions (
                id TEXT PRIMARY KEY,
                user_id TEXT NOT NULL REFERENCES accounts(id),
                game_id TEXT NOT NULL,
                mode_id TEXT NOT NULL,
                tournament_id TEXT NOT NULL,
                created TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS runs (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                scene TEXT NOT NULL,
                game_type TEXT NOT NULL,
                user_id TEXT NOT NULL,
                username TEXT NOT NULL,
                avatar TEXT NOT NULL,
                score INTEGER NOT NULL,
                timeline TEXT NOT NULL,
                created TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS runs_by_game ON runs(scene, game_type, id);
            CREATE TABLE IF NOT EXISTS settlements (
                match_id TEXT NOT NULL,
                user_id TEXT NOT NULL,
                trophies INTEGER NOT NULL,
                coins INTEGER NOT NULL,
                gems INTEGER NOT NULL,
                created TEXT NOT NULL,
                PRIMARY KEY (match_id, user_id));
            """
        );
        MoveOldPayments();
    }

    /// <summary>
    /// Older files kept one payment per match, which left the second player of a two-player match unpaid; their rows
    /// move to the table kept per match and player.
    /// </summary>
    void MoveOldPayments() =>
        Atomically(connection =>
        {
            using var probe = Command(connection, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'payments'");
            if (Convert.ToInt64(probe.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
                return 0;
            Execute(
                connection,
                "INSERT OR IGNORE INTO settlements SELECT match_id, user_id, trophies, coins, gems, created FROM payments; DROP TABLE payments;"
            );
            return 1;
        });

    /// <summary>The database file.</summary>
    public string File { get; }

    /// <summary>Whether <paramref name="e"/> says the database could not be written: its disk (or its own cap) is full.</summary>
    public static bool IsOutOfSpace(SqliteException e) => e.SqliteErrorCode is 13 or 10; // full; input or output failed

    SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        if (maxPages > 0)
            Execute(connection, $"PRAGMA max_page_count = {maxPages};");
        return connection;
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    static int Run(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>Runs <paramref name="work"/> as one immediate transaction: it holds the write lock from its first statement.</summary>
    T Atomically<T>(Func<SqliteConnection, T> work)
    {
        using var connection = Open();
        Execute(connection, "BEGIN IMMEDIATE;");
        try
        {
            var result = work(connection);
            Execute(connection, "COMMIT;");
            return result;
        }
        catch
        {
            // A failed rollback (the transaction may already be gone, say on a full disk) must not hide the cause.
            try
            {
                Execute(connection, "ROLLBACK;");
            }
            catch (SqliteException) { }
            throw;
        }
    }

    static string Now() => DateTimeOffset.UtcNow.ToString("O");

    public void Dispose() => SqliteConnection.ClearAllPools();
}
