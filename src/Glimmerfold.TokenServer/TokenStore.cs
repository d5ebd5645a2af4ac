using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Glimmerfold.TokenServer;

/// <summary>
/// The server's state in one SQLite file: devices and the accounts they log in to, the remaining budget, the
/// ledger of paid rewards, the idempotency keys of paid rewards and the tracked logins. Every payout is one ledger
/// row written in the same transaction that lowers the budget and keeps its key, so a crash or restart can neither
/// lose a payout, nor pay without a record, nor pay one key twice. Writes go through one writer thread that
/// commits whatever has queued up in one transaction (each write in a savepoint of its own, answered only once
/// the commit is on disk), so sixteen clients share a flush instead of waiting for sixteen. The journal is copied
/// into the database by a timer beside the writer, never by a commit, so no write waits for that copy.
/// </summary>
public sealed class TokenStore : IDisposable
{
    public const string FileName = "tokens.db";

    /// <summary>The most rows one page of the ledger holds.</summary>
    public const int MaxPageSize = 1000;

    private readonly string connectionString;
    private readonly TimeProvider clock;
    private readonly TimeSpan keyLifetime;

    // The most writes one transaction takes: enough for every client at once, few enough to answer soon.
    private const int MaxBatch = 64;

    private static readonly TimeSpan CheckpointPeriod = TimeSpan.FromMilliseconds(250);

    // SQLite lets one writer in at a time; one thread writing keeps them from failing with "database is locked".
    private readonly BlockingCollection<PendingWrite> writes = new();
    private readonly Thread writer;
    private readonly Timer checkpoints;
    private int disposed;

    // Commits since the last checkpoint: an idle server (the game's, most of the time) does no work at all.
    private int uncheckpointed;

    /// <summary>
    /// Opens (or creates, readable by its owner alone) the folder's database and checks it. A file that is not a
    /// sound token database throws <see cref="TokenServerStartException"/>.
    /// </summary>
    public TokenStore(string dataDirectory, double initialBudget, TimeProvider? clock = null, TimeSpan? rewardKeyLifetime = null)
    {
        this.clock = clock ?? TimeProvider.System;
        keyLifetime = rewardKeyLifetime ?? TimeSpan.FromDays(7);
        StartFiles.CreateFolder(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        string[] files = [path, path + "-wal", path + "-shm"];
        foreach (var file in files)
        {
            StartFiles.Check(file, mayBeEmpty: true);
        }

        // SQLite gives its journal files the database's own mode, so making this one private makes them all private.
        if (!File.Exists(path))
        {
            StartFiles.CreatePrivate(path);
        }

        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = true,
        }.ToString();
        try
        {
            using var connection = Open();
            Execute(connection, null, """
                PRAGMA journal_mode = WAL;
                CREATE TABLE IF NOT EXISTS accounts (id TEXT PRIMARY KEY, created TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS devices (device_id TEXT PRIMARY KEY, account_id TEXT NOT NULL REFERENCES accounts(id));
                CREATE TABLE IF NOT EXISTS budget (only INTEGER PRIMARY KEY CHECK (only = 1), remaining REAL NOT NULL CHECK (remaining >= 0));
                CREATE TABLE IF NOT EXISTS ledger (id INTEGER PRIMARY KEY AUTOINCREMENT, account_id TEXT NOT NULL REFERENCES accounts(id), amount REAL NOT NULL, paid TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS tracked (id INTEGER PRIMARY KEY AUTOINCREMENT, app_id TEXT NOT NULL, user_id TEXT NOT NULL, at TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS reward_keys (account_id TEXT NOT NULL, key TEXT NOT NULL, amount REAL NOT NULL, ledger_id INTEGER NOT NULL REFERENCES ledger(id), remaining REAL NOT NULL, at INTEGER NOT NULL, PRIMARY KEY (account_id, key));
                CREATE INDEX IF NOT EXISTS reward_keys_at ON reward_keys (at);
                """);
            Execute(connection, null, "INSERT OR IGNORE INTO budget (only, remaining) VALUES (1, $budget)", ("$budget", initialBudget));

            // A file that opens may still be damaged further in; finding it now beats a failed payout later.
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check(1)";
            if (check.ExecuteScalar() is not "ok")
            {
                throw new TokenServerStartException($"{path} is damaged (SQLite's check failed); move it away to start a new ledger");
            }
        }
        catch (SqliteException ex)
        {
            ClearPool();
            throw new TokenServerStartException($"{path} cannot be used as the token ledger: {ex.Message}", ex);
        }
        catch (TokenServerStartException)
        {
            ClearPool();
            throw;
        }

        // Files an older server made readable by everyone are narrowed once the ledger is known to be sound.
        foreach (var file in files)
        {
            StartFiles.KeepPrivate(file);
        }

        writer = new Thread(WriteLoop) { IsBackground = true, Name = "token ledger writer" };
        writer.Start();
        checkpoints = new Timer(_ => Checkpoint(), null, CheckpointPeriod, CheckpointPeriod);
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
    public Task<string> LinkDeviceAsync(string deviceId) => WriteAsync((connection, transaction) =>
    {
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
        return account;
    });

    /// <summary>
    /// Pays <paramref name="amount"/> to an account when the budget covers it: budget and ledger change together or
    /// not at all. With an idempotency key, a key this account's earlier payout used (within the keys' lifetime) pays
    /// nothing: the same amount gets that payout back, another amount is refused.
    /// </summary>
    public Task<RewardOutcome> PayAsync(string accountId, double amount, string? idempotencyKey = null) => WriteAsync((connection, transaction) =>
    {
        if (idempotencyKey is not null && Remembered(connection, transaction, accountId, idempotencyKey) is { } earlier)
        {
            return earlier.Amount == amount ? earlier : new RewardOutcome(RewardResult.KeyReused, 0, amount, 0);
        }

        using (var check = connection.CreateCommand())
        {
            check.Transaction = transaction;
            check.CommandText = "SELECT remaining FROM budget WHERE only = 1";
            var remaining = Convert.ToDouble(check.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (remaining < amount)
            {
                // A refusal pays nothing, so its key is not kept: a later try may still be paid, once.
                return new RewardOutcome(RewardResult.OverBudget, 0, amount, remaining);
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

        if (idempotencyKey is not null)
        {
            Execute(
                connection,
                transaction,
                "INSERT INTO reward_keys (account_id, key, amount, ledger_id, remaining, at) VALUES ($id, $key, $amount, $ledger, $remaining, $at)",
                ("$id", accountId),
                ("$key", idempotencyKey),
                ("$amount", amount),
                ("$ledger", ledgerId),
                ("$remaining", after),
                ("$at", clock.GetUtcNow().ToUnixTimeMilliseconds()));
        }

        return new RewardOutcome(RewardResult.Paid, ledgerId, amount, after);
    });

    public Task TrackAsync(string appId, string userId) => WriteAsync((connection, transaction) =>
    {
        Execute(connection, transaction, "INSERT INTO tracked (app_id, user_id, at) VALUES ($app, $user, $at)", ("$app", appId), ("$user", userId), ("$at", Now()));
        return true;
    });

    /// <summary>Every payout so far, oldest first.</summary>
    public IReadOnlyList<LedgerEntry> Ledger() => Ledger(0, int.MaxValue);

    /// <summary>At most <paramref name="limit"/> payouts with ledger ids above <paramref name="after"/>, oldest first.</summary>
    public IReadOnlyList<LedgerEntry> Ledger(long after, int limit)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, account_id, amount FROM ledger WHERE id > $after ORDER BY id LIMIT $limit";
        command.Parameters.AddWithValue("$after", after);
        command.Parameters.AddWithValue("$limit", limit);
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

    /// <summary>Finishes the queued writes and closes the pooled connections, so no handle to the database outlives the server.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        using (var stopped = new ManualResetEvent(false))
        {
            if (checkpoints.Dispose(stopped))
            {
                stopped.WaitOne();
            }
        }

        writes.CompleteAdding();
        writer.Join();
        writes.Dispose();
        ClearPool();
    }

    private string Now() => clock.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>The payout an unexpired key of this account was used for; expired keys are dropped on the way.</summary>
    private RewardOutcome? Remembered(SqliteConnection connection, SqliteTransaction transaction, string accountId, string key)
    {
        var cutoff = (clock.GetUtcNow() - keyLifetime).ToUnixTimeMilliseconds();
        Execute(connection, transaction, "DELETE FROM reward_keys WHERE at < $cutoff", ("$cutoff", cutoff));
        using var find = connection.CreateCommand();
        find.Transaction = transaction;
        find.CommandText = "SELECT amount, ledger_id, remaining FROM reward_keys WHERE account_id = $id AND key = $key";
        find.Parameters.AddWithValue("$id", accountId);
        find.Parameters.AddWithValue("$key", key);
        using var row = find.ExecuteReader();
        return row.Read() ? new RewardOutcome(RewardResult.Replayed, row.GetInt64(1), row.GetDouble(0), row.GetDouble(2)) : null;
    }

    /// <summary>Queues a write; it is answered once the transaction holding it has been committed.</summary>
    private async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        var pending = new PendingWrite((connection, transaction) => work(connection, transaction));
        writes.Add(pending);
        return (T)(await pending.Done.Task.ConfigureAwait(false))!;
    }

    private void WriteLoop()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        var results = new object?[MaxBatch];
        var failures = new Exception?[MaxBatch];
        var lastRestart = Stopwatch.GetTimestamp();
        foreach (var first in writes.GetConsumingEnumerable())
        {
            batch.Clear();
            batch.Add(first);
            while (batch.Count < MaxBatch && writes.TryTake(out var next))
            {
                batch.Add(next);
            }

            try
            {
                using var connection = Open();
                // Checkpoints are the timer's and the writer's own (below), never a commit's; a journal that
                // grew in a busy spell is cut back when it starts over.
                Execute(connection, null, "PRAGMA wal_autocheckpoint = 0; PRAGMA journal_size_limit = 8388608");
                using var transaction = connection.BeginTransaction();
                for (var i = 0; i < batch.Count; i++)
                {
                    // A write that fails takes back only its own changes; the others of the batch still commit.
                    transaction.Save("one");
                    try
                    {
                        results[i] = batch[i].Work(connection, transaction);
                        failures[i] = null;
                        transaction.Release("one");
                    }
                    catch (Exception ex)
                    {
                        transaction.Rollback("one");
                        transaction.Release("one");
                        failures[i] = ex;
                    }
                }

                transaction.Commit();
                Interlocked.Increment(ref uncheckpointed);

                // The timer's checkpoints copy alongside the writes but never catch up with them; now and then
                // the writer finishes the copy itself, between two batches, so the journal starts over instead of
                // growing while writes keep coming.
                if (Stopwatch.GetElapsedTime(lastRestart) >= CheckpointPeriod)
                {
                    Execute(connection, null, "PRAGMA wal_checkpoint(PASSIVE)");
                    lastRestart = Stopwatch.GetTimestamp();
                }
            }
            catch (Exception ex)
            {
                // Nothing of the batch reached the disk: every write in it fails. The loop itself never stops, or
                // every later write would wait for ever.
                for (var i = 0; i < batch.Count; i++)
                {
                    failures[i] = ex;
                }
            }

            for (var i = 0; i < batch.Count; i++)
            {
                if (failures[i] is { } failure)
                {
                    batch[i].Done.SetException(failure);
                }
                else
                {
                    batch[i].Done.SetResult(results[i]);
                }

                results[i] = null;
            }
        }
    }

    // Copies what the journal holds into the database without holding up the writer; a busy moment is left to the next tick.
    private void Checkpoint()
    {
        if (Interlocked.Exchange(ref uncheckpointed, 0) == 0)
        {
            return;
        }

        try
        {
            using var connection = Open();
            Execute(connection, null, "PRAGMA wal_checkpoint(PASSIVE)");
        }
        catch (Exception)
        {
            // A timer's exception would end the process, the game's with it; the next tick tries again.
        }
    }

    private void ClearPool()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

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

    private sealed record PendingWrite(Func<SqliteConnection, SqliteTransaction, object?> Work)
    {
        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
