/*
 * Runs the session lookup, balance read and reward credit directly on SQLite connections, to show
 * what the store costs on top of the database. Open builds one Client per load loop, and ReadAsync
 * and CreditAsync then fill in that client's parameters and run its prepared commands. Those
 * commands are reused between calls, so one client index must not have two calls running at once.
 * Writers also share one gate across all clients, while reads go past it.
 */
using Microsoft.Data.Sqlite;

namespace Quenvale.Bench.Backend;

/// <summary>
/// The second baseline: the store's transactions written straight against SQLite, the way a
/// hand-tuned service would: one open connection per client with its pragmas set once and its
/// statements prepared once, writers taking turns through one gate as the store's do. Same file,
/// same SQL, same locking order (session lookup, then <c>BEGIN IMMEDIATE</c>: balance, claims,
/// claims upsert, balance update, ledger row, commit).
/// </summary>
internal sealed class RawSqlite : IAsyncDisposable
{
    private readonly Client[] _clients;
    /// <summary>
    /// One permit, because SQLite lets a single writer in at a time; waiting here spares writers
    /// the busy retries on the database lock.
    /// </summary>
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    private RawSqlite(Client[] clients) => _clients = clients;

    /// <summary>
    /// The file and its tables must exist already: ReadWrite mode doesn't create the file, and
    /// preparing the statements needs the tables. Without pooling, disposing a connection really
    /// closes it, so the file is released before the caller deletes the directory.
    /// </summary>
    public static RawSqlite Open(string path, int clients)
    {
        var connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 30 }.ToString();
        var opened = new Client[clients];
        for (var i = 0; i < clients; i++) opened[i] = new Client(connectionString);
        return new RawSqlite(opened);
    }

    /// <summary>Session lookup, then the balance read.</summary>
    public async Task ReadAsync(int client, string ticketHash, string playerId, long now)
    {
        var c = _clients[client];
        c.SessionHash.Value = ticketHash;
        c.SessionNow.Value = now;
        _ = await c.Session.ExecuteScalarAsync();
        c.BalancePlayer.Value = playerId;
        _ = await c.Balance.ExecuteScalarAsync();
    }

    /// <summary>Session lookup, then the credit of one sat in one write transaction.</summary>
    public async Task CreditAsync(int client, string ticketHash, string playerId, string reward, long day, long now)
    {
        // The session lookup stays outside the gate and the transaction, so it doesn't lengthen
        // the time the write lock is held.
        var c = _clients[client];
        c.SessionHash.Value = ticketHash;
        c.SessionNow.Value = now;
        _ = await c.Session.ExecuteScalarAsync();

        await _writeGate.WaitAsync();
        try
        {
            // Non-deferred means the write lock is taken before the balance is read, so no other
            // connection can change it between that read and the update. If a step throws,
            // disposal rolls back, and does so before the gate opens.
            await using var transaction = c.Connection.BeginTransaction(deferred: false);
            // Microsoft.Data.Sqlite refuses a command whose Transaction isn't the connection's
            // current one, so the prepared commands are bound again for each credit.
            foreach (var command in c.Writes) command.Transaction = transaction;
            c.LockBalance.Parameters["@p"].Value = playerId;
            // No row yields null and counts as 0. A balance of 41 gives 42, the amount passed to
            // both the update and the ledger row.
            var balance = (long)(await c.LockBalance.ExecuteScalarAsync() ?? 0L);
            c.Claims.Parameters["@p"].Value = playerId;
            c.Claims.Parameters["@r"].Value = reward;
            c.Claims.Parameters["@d"].Value = day;
            _ = await c.Claims.ExecuteScalarAsync();
            c.AddClaim.Parameters["@p"].Value = playerId;
            c.AddClaim.Parameters["@r"].Value = reward;
            c.AddClaim.Parameters["@d"].Value = day;
            await c.AddClaim.ExecuteNonQueryAsync();
            c.Update.Parameters["@a"].Value = balance + 1;
            c.Update.Parameters["@p"].Value = playerId;
            await c.Update.ExecuteNonQueryAsync();
            c.Ledger.Parameters["@p"].Value = playerId;
            c.Ledger.Parameters["@a"].Value = balance + 1;
            c.Ledger.Parameters["@ref"].Value = reward;
            c.Ledger.Parameters["@t"].Value = now;
            await c.Ledger.ExecuteNonQueryAsync();
            // With synchronous FULL the commit waits for the disk, and it does so while holding
            // the gate.
            await transaction.CommitAsync();
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients) await c.DisposeAsync();
        _writeGate.Dispose();
    }

    private sealed class Client : IAsyncDisposable
    {
        public Client(string connectionString)
        {
            Connection = new SqliteConnection(connectionString);
            Connection.Open();
            using (var pragmas = Connection.CreateCommand())
            {
                pragmas.CommandText = "PRAGMA synchronous = FULL; PRAGMA foreign_keys = ON;";
                pragmas.ExecuteNonQuery();
            }
            Session = Prepare("SELECT player_id FROM sessions WHERE ticket_hash = @h AND expires_at > @t", "@h", "@t");
            SessionHash = Session.Parameters["@h"];
            SessionNow = Session.Parameters["@t"];
            Balance = Prepare("SELECT amount FROM balances WHERE player_id = @p AND currency = 'PT'", "@p");
            BalancePlayer = Balance.Parameters["@p"];
            // Same SQL as Balance, but a separate command because this one carries a transaction
            // and Balance runs without one.
            LockBalance = Prepare("SELECT amount FROM balances WHERE player_id = @p AND currency = 'PT'", "@p");
            Claims = Prepare("SELECT claims FROM reward_claims WHERE player_id = @p AND reward = @r AND day = @d", "@p", "@r", "@d");
            AddClaim = Prepare(
                """
                INSERT INTO reward_claims (player_id, reward, day, claims) VALUES (@p, @r, @d, 1)
                ON CONFLICT (player_id, reward, day) DO UPDATE SET claims = reward_claims.claims + 1
                """, "@p", "@r", "@d");
            Update = Prepare("UPDATE balances SET amount = @a WHERE player_id = @p AND currency = 'PT'", "@a", "@p");
            Ledger = Prepare(
                "INSERT INTO ledger (player_id, currency, delta, balance_after, reason, reference, created_at) VALUES (@p, 'PT', 1, @a, 'reward', @ref, @t)",
                "@p", "@a", "@ref", "@t");
            Writes = [LockBalance, Claims, AddClaim, Update, Ledger];
        }

        public SqliteConnection Connection { get; }
        public SqliteCommand Session { get; }
        public SqliteParameter SessionHash { get; }
        public SqliteParameter SessionNow { get; }
        public SqliteCommand Balance { get; }
        public SqliteParameter BalancePlayer { get; }
        public SqliteCommand LockBalance { get; }
        public SqliteCommand Claims { get; }
        public SqliteCommand AddClaim { get; }
        public SqliteCommand Update { get; }
        public SqliteCommand Ledger { get; }
        public SqliteCommand[] Writes { get; }

        public async ValueTask DisposeAsync()
        {
            foreach (var command in new[] { Session, Balance, LockBalance, Claims, AddClaim, Update, Ledger }) await command.DisposeAsync();
            await Connection.DisposeAsync();
        }

        /// <summary>
        /// DBNull only fills each parameter until a call sets its value; the SQL is compiled here,
        /// once per client.
        /// </summary>
        private SqliteCommand Prepare(string sql, params string[] names)
        {
            var command = Connection.CreateCommand();
            command.CommandText = sql;
            foreach (var name in names) command.Parameters.Add(new SqliteParameter { ParameterName = name, Value = DBNull.Value });
            command.Prepare();
            return command;
        }
    }
}
