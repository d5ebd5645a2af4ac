using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Glimmerfold.TokenServer;

/// <summary>
/// The server's state in one SQLite file: devices and the accounts they log in to, the remaining budget, the
/// ledger of paid rewards and the tracked logins. Every payout is one ledger row written in the same transaction
/// that lowers the budget, so a crash or restart can neither lose a payout nor pay without a record.
/// </summary>
public sealed class TokenStore : IDisposable
{
    public const string FileName = "tokens.db";

    private readonly string connectionString;

    // SQLite lets one writer in at a time; queueing writers here keeps them from failing with "database is locked".
    private readonly SemaphoreSlim writer = new(1, 1);

    public TokenStore(string dataDirectory, double initialBudget)
    {
        Directory.CreateDirectory(dataDirectory);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDirectory, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        using var connection = Open();
        Execute(connection, null, """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS accounts (id TEXT PRIMARY KEY, created TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS devices (device_id TEXT PRIMARY KEY, account_id TEXT NOT NULL REFERENCES accounts(id));
            CREATE TABLE IF NOT EXISTS budget (only INTEGER PRIMARY KEY CHECK (only = 1), remaining REAL NOT NULL CHECK (remaining >= 0));
            CREATE TABLE IF NOT EXISTS ledger (id INTEGER PRIMARY KEY AUTOINCREMENT, account_id TEXT NOT NULL REFERENCES accounts(id), amount REAL NOT NULL, paid TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS tracked (id INTEGER PRIMARY KEY AUTOINCREMENT, app_id TEXT NOT NULL, user_id TEXT NOT NULL, at TEXT NOT NULL);
            """);
        Execute(connection, null, "INSERT OR IGNORE INTO budget (only, remaining) VALUES (1, $budget)", ("$budget", initialBudget));
    }

    public double Balance()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT remaining FROM budget WHERE only = 1";
        return Convert.ToDouble(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>The account a device logs in to, or null for an unknown device.</summary>
    public string? AccountOfDevice(string deviceId)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT account_id FROM devices WHERE device_id = $device";
        command.Parameters.AddWithValue("$device", deviceId);
        return command.ExecuteScalar() as string;
    }

    public bool AccountExists(string accountId)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1 FROM accounts WHERE id = $id";
        command.Parameters.AddWithValue("$id", accountId);
        return command.ExecuteScalar() is not null;
    }

    /// <summary>Links a device to a new account (or returns the account it already has).</summary>
    public async Task<string> LinkDeviceAsync(string deviceId)
    {
        await writer.WaitAsync().ConfigureAwait(false);
        try
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction();
            using (var find = connection.CreateCommand())
            {
                find.Transaction = transaction;
                find.CommandText = "SELECT account_id FROM devices WHERE device_id = $device";
                find.Parameters.AddWithValue("$device", deviceId);
                if (find.ExecuteScalar() is string existing)
                {
                    return existing;
                }
            }

            var account = "acc-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            Execute(connection, transaction, "INSERT INTO accounts (id, created) VALUES ($id, $at)", ("$id", account), ("$at", Now()));
            Execute(connection, transaction, "INSERT INTO devices (device_id, account_id) VALUES ($device, $id)", ("$device", deviceId), ("$id", account));
            transaction.Commit();
            return account;
        }
        finally
        {
            writer.Release();
        }
    }

    /// <summary>Pays <paramref name="amount"/> to an account when the budget covers it: budget and ledger change together or not at all.</summary>
    public async Task<RewardOutcome> PayAsync(string accountId, double amount)
    {
        await writer.WaitAsync().ConfigureAwait(false);
        try
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction();
            using (var check = connection.CreateCommand())
            {
                check.Transaction = transaction;
                check.CommandText = "SELECT remaining FROM budget WHERE only = 1";
                var remaining = Convert.ToDouble(check.ExecuteScalar(), CultureInfo.InvariantCulture);
                if (remaining < amount)
                {
                    return new RewardOutcome(false, 0, remaining);
                }
            }

            Execute(connection, transaction, "UPDATE budget SET remaining = remaining - $amount WHERE only = 1", ("$amount", amount));
            Execute(connection, transaction, "INSERT INTO ledger (account_id, amount, paid) VALUES ($id, $amount, $at)", ("$id", accountId), ("$amount", amount), ("$at", Now()));
            long ledgerId;
            double after;
            using (var read = connection.CreateCommand())
            {
                read.Transaction = transaction;
                read.CommandText = "SELECT last_insert_rowid(), (SELECT remaining FROM budget WHERE only = 1)";
                using var row = read.ExecuteReader();
                row.Read();
                ledgerId = row.GetInt64(0);
                after = row.GetDouble(1);
            }

            transaction.Commit();
            return new RewardOutcome(true, ledgerId, after);
        }
        finally
        {
            writer.Release();
        }
    }

    public async Task TrackAsync(string appId, string userId)
    {
        await writer.WaitAsync().ConfigureAwait(false);
        try
        {
            using var connection = Open();
            Execute(connection, null, "INSERT INTO tracked (app_id, user_id, at) VALUES ($app, $user, $at)", ("$app", appId), ("$user", userId), ("$at", Now()));
        }
        finally
        {
            writer.Release();
        }
    }

    /// <summary>Every payout so far, oldest first.</summary>
    public IReadOnlyList<LedgerEntry> Ledger()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, account_id, amount FROM ledger ORDER BY id";
        using var row = command.ExecuteReader();
        var entries = new List<LedgerEntry>();
        while (row.Read())
        {
            entries.Add(new LedgerEntry(row.GetInt64(0), row.GetString(1), row.GetDouble(2)));
        }

        return entries;
    }

    public int TrackedCount()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM tracked";
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public void Dispose() => writer.Dispose();

    private static string Now() => DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        command.ExecuteNonQuery();
    }
}
