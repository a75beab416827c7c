/*
 * Keeps players, tables, actions and ratings in PostgreSQL through one shared data source. Most
 * calls run their SQL directly and block until it finishes, but actions go through an in-memory
 * channel that a single background task drains, writing each batch in one transaction. Each queued
 * action carries a completion source, which is how the caller learns that its row was committed or
 * failed. On startup the constructor creates the schema before starting that task, and OpenTables
 * rebuilds unfinished games from the stored rows. Dispose must come last, since it closes the
 * channel.
 */
using System.Threading.Channels;
using Npgsql;

namespace Banqi.Server;

/// <summary>
/// The store in PostgreSQL, for a server that outgrows one file: the same tables as the SQLite
/// store, the same group commit of actions, behind the same interface.
/// </summary>
public sealed class PostgresStore : IMatchStore
{
    private readonly NpgsqlDataSource _db;
    /// <summary>
    /// SingleReader is a promise to the channel that one reader at a time takes items; WriteActions
    /// is that reader, so a second consumer would break it.
    /// </summary>
    private readonly Channel<(string Code, int Index, string Text, long? Clock, TaskCompletionSource Done)> _actions =
        Channel.CreateUnbounded<(string, int, string, long?, TaskCompletionSource)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;

    public PostgresStore(string connection)
    {
        _db = NpgsqlDataSource.Create(connection);
        // Runs on every start and leaves existing tables as they are, so a column added here does
        // not reach a database that already has the table. It must finish before the writer
        // starts, because the writer inserts into actions.
        Exec("""
            CREATE TABLE IF NOT EXISTS players (id BIGSERIAL PRIMARY KEY, key_hash TEXT NOT NULL UNIQUE, name TEXT NOT NULL,
                rating DOUBLE PRECISION NOT NULL DEFAULT 1500, deviation DOUBLE PRECISION NOT NULL DEFAULT 350,
                volatility DOUBLE PRECISION NOT NULL DEFAULT 0.06);
            CREATE TABLE IF NOT EXISTS tables (code TEXT PRIMARY KEY, deal TEXT NOT NULL, first_mover INTEGER NOT NULL,
                red BIGINT, black BIGINT, result TEXT, created TIMESTAMPTZ NOT NULL DEFAULT now(), rated BOOLEAN NOT NULL DEFAULT FALSE,
                clock_main_ms INTEGER NOT NULL DEFAULT 0, clock_increment_ms INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS actions (code TEXT NOT NULL, idx INTEGER NOT NULL, text TEXT NOT NULL, clock_ms BIGINT,
                PRIMARY KEY (code, idx));
            """);
        _writer = Task.Run(WriteActions);
    }

    /// <summary>
    /// A null argument becomes DBNull, which is how SQL NULL is passed as a parameter.
    /// </summary>
    private void Exec(string sql, params (string, object?)[] args)
    {
        using var c = _db.CreateCommand(sql);
        foreach (var (name, value) in args) c.Parameters.AddWithValue(name, value ?? DBNull.Value);
        c.ExecuteNonQuery();
    }

    public long Player(string keyHash, string name)
    {
        // On a known key hash the update replaces the name and keeps the id and rating. DO NOTHING
        // would not serve here: it returns no row on a conflict, leaving no id to read.
        using var c = _db.CreateCommand(
            "INSERT INTO players (key_hash, name) VALUES (@k, @n) ON CONFLICT (key_hash) DO UPDATE SET name = EXCLUDED.name RETURNING id");
        c.Parameters.AddWithValue("k", keyHash);
        c.Parameters.AddWithValue("n", name);
        return (long)c.ExecuteScalar()!;
    }

    /// <summary>
    /// The deal is stored as one string joined with '/', which OpenTables splits again, so no
    /// element may contain that character.
    /// </summary>
    public void CreateTable(StoredTable t) =>
        Exec("INSERT INTO tables (code, deal, first_mover, rated, clock_main_ms, clock_increment_ms) VALUES (@c, @d, @f, @r, @m, @i)",
            ("c", t.Code), ("d", string.Join('/', t.Deal)), ("f", t.FirstMover), ("r", t.Rated), ("m", t.ClockMainMs), ("i", t.ClockIncrementMs));

    /// <summary>
    /// Side 0 is red and any other value is black.
    /// </summary>
    public void Seat(string code, int side, long player) =>
        Exec(side == 0 ? "UPDATE tables SET red = @p WHERE code = @c" : "UPDATE tables SET black = @p WHERE code = @c", ("p", player), ("c", code));

    /// <summary>
    /// Blocks until the batch holding this action has committed, and rethrows the database error if
    /// it failed.
    /// </summary>
    public void Action(string code, int index, string text) => ActionAsync(code, index, text).GetAwaiter().GetResult();

    public Task ActionAsync(string code, int index, string text, long? clockLeftMs = null)
    {
        // Without this option, code awaiting the task could run inside the writer loop when it
        // completes the source, delaying the next batch.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // An unbounded channel refuses a write only once it has been completed, which Dispose
        // does; the caller then gets a faulted task, not a direct throw.
        if (!_actions.Writer.TryWrite((code, index, text, clockLeftMs, done))) done.SetException(new ObjectDisposedException(nameof(PostgresStore)));
        return done.Task;
    }

    /// <summary>One transaction for all the actions that arrived while the last one committed.</summary>
    private async Task WriteActions()
    {
        var batch = new List<(string Code, int Index, string Text, long? Clock, TaskCompletionSource Done)>();
        while (await _actions.Reader.WaitToReadAsync())
        {
            // Takes whatever is queued, up to 2000 items, without waiting for more. With 4500
            // queued, the rounds write 2000, 2000 and 500.
            batch.Clear();
            while (batch.Count < 2000 && _actions.Reader.TryRead(out var item)) batch.Add(item);
            try
            {
                await using var connection = await _db.OpenConnectionAsync();
                await using var tx = await connection.BeginTransactionAsync();
                await using var b = new NpgsqlBatch(connection, tx);
                foreach (var a in batch)
                {
                    var cmd = new NpgsqlBatchCommand("INSERT INTO actions (code, idx, text, clock_ms) VALUES (@c, @i, @t, @k)");
                    cmd.Parameters.AddWithValue("c", a.Code);
                    cmd.Parameters.AddWithValue("i", a.Index);
                    cmd.Parameters.AddWithValue("t", a.Text);
                    cmd.Parameters.AddWithValue("k", a.Clock is long k ? k : DBNull.Value);
                    b.BatchCommands.Add(cmd);
                }
                await b.ExecuteNonQueryAsync();
                await tx.CommitAsync();
                // Signalled only after the commit, so a completed task means the row is stored.
                foreach (var a in batch) a.Done.TrySetResult();
            }
            catch (NpgsqlException ex)
            {
                // The batch stands or falls together: one duplicate (code, idx) undoes all its
                // rows, and every waiter gets the same exception. The loop then carries on with
                // the next batch.
                foreach (var a in batch) a.Done.TrySetException(ex);
            }
        }
    }

    public void Finish(string code, string result) => Exec("UPDATE tables SET result = @r WHERE code = @c", ("r", result), ("c", code));

    public IReadOnlyList<StoredTable> OpenTables()
    {
        var found = new List<StoredTable>();
        // The left joins keep tables whose seats are still empty; their player ids and names come
        // back as null.
        using (var c = _db.CreateCommand("""
            SELECT t.code, t.deal, t.first_mover, t.red, t.black, pr.name, pb.name, t.rated, t.clock_main_ms, t.clock_increment_ms FROM tables t
            LEFT JOIN players pr ON pr.id = t.red LEFT JOIN players pb ON pb.id = t.black WHERE t.result IS NULL
            """))
        using (var r = c.ExecuteReader())
            while (r.Read())
                found.Add(new StoredTable(r.GetString(0), r.GetString(1).Split('/'), r.GetInt32(2),
                    new long?[] { r.IsDBNull(3) ? null : r.GetInt64(3), r.IsDBNull(4) ? null : r.GetInt64(4) },
                    new[] { r.IsDBNull(5) ? null : r.GetString(5), r.IsDBNull(6) ? null : r.GetString(6) }, new List<string>(), null,
                    r.GetBoolean(7)) { ClockMainMs = r.GetInt32(8), ClockIncrementMs = r.GetInt32(9) });
        foreach (var t in found)
        {
            using var c = _db.CreateCommand("SELECT text, clock_ms FROM actions WHERE code = @c ORDER BY idx");
            c.Parameters.AddWithValue("c", t.Code);
            using var r = c.ExecuteReader();
            while (r.Read())
            {
                // Sides alternate, so the count of actions loaded so far tells who made this one.
                // With first mover 1 and three actions loaded, (1 + 3) % 2 gives side 0. This must
                // run before the Add below, which changes the count. Later rows overwrite earlier
                // ones, leaving each side its latest recorded clock.
                if (!r.IsDBNull(1)) t.ClockLeftMs[(t.FirstMover + t.Actions.Count) % 2] = r.GetInt64(1);
                t.Actions.Add(r.GetString(0));
            }
        }
        return found;
    }

    public Rating RatingOf(long player)
    {
        using var c = _db.CreateCommand("SELECT rating, deviation, volatility FROM players WHERE id = @p");
        c.Parameters.AddWithValue("p", player);
        using var r = c.ExecuteReader();
        // An unknown player id yields the starting rating instead of an error.
        return r.Read() ? new Rating(r.GetDouble(0), r.GetDouble(1), r.GetDouble(2)) : Rating.Start;
    }

    /// <summary>
    /// Both updates share one transaction, so a failure on the second player also undoes the first.
    /// </summary>
    public void SetRatings(long a, Rating ra, long b, Rating rb)
    {
        using var connection = _db.OpenConnection();
        using var tx = connection.BeginTransaction();
        foreach (var (id, r) in new[] { (a, ra), (b, rb) })
        {
            using var c = new NpgsqlCommand("UPDATE players SET rating = @r, deviation = @d, volatility = @v WHERE id = @p", connection, tx);
            c.Parameters.AddWithValue("r", r.Value);
            c.Parameters.AddWithValue("d", r.Deviation);
            c.Parameters.AddWithValue("v", r.Volatility);
            c.Parameters.AddWithValue("p", id);
            c.ExecuteNonQuery();
        }
        tx.Commit();
    }

    public void Dispose()
    {
        // The order matters: completing the channel lets the writer drain what is queued and then
        // end, the wait lets those commits finish, and only then can the data source they use be
        // disposed.
        _actions.Writer.TryComplete();
        _writer.Wait();
        _db.Dispose();
    }
}
