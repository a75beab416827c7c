using System.Text;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Banqi.Server;

/// <summary>A table as the store keeps it: its code, its deal (secret until the end), its seats and actions.</summary>
public sealed record StoredTable(string Code, string[] Deal, int FirstMover, long?[] Seats, string?[] Names, List<string> Actions, string? Result,
    bool Rated = false)
{
    public int ClockMainMs { get; init; }
    public int ClockIncrementMs { get; init; }
    /// <summary>Per side, its time left after its last action, when the table has a clock.</summary>
    public long?[] ClockLeftMs { get; init; } = new long?[2];
}

/// <summary>
/// What the server keeps between runs: players (a name and the hash of their key) and tables
/// with their deal and every action. Every write is done before the server answers, so a server
/// killed at any moment comes back with every acknowledged action.
/// </summary>
public interface IMatchStore : IDisposable
{
    /// <summary>The player of a key's hash, made with the name on first sight; the name is updated.</summary>
    long Player(string keyHash, string name);
    void CreateTable(StoredTable table);
    void Seat(string code, int side, long player);
    void Action(string code, int index, string text);
    /// <summary>Stores an action with others that came at the same moment, in one transaction; done when it is on disk.</summary>
    Task ActionAsync(string code, int index, string text, long? clockLeftMs = null);
    void Finish(string code, string result);
    IReadOnlyList<StoredTable> OpenTables();
    Rating RatingOf(long player);
    /// <summary>Both players' ratings after a rated match, in one transaction.</summary>
    void SetRatings(long a, Rating ra, long b, Rating rb);
}

/// <summary>The store in one SQLite file (write-ahead log), the server's default.</summary>
public sealed class SqliteStore : IMatchStore
{
    private readonly SqliteConnection _db;
    private readonly object _lock = new();
    // Actions of all tables go through one writer: what arrives while a transaction commits is
    // committed together in the next, so a busy server does not queue one commit per action.
    private readonly Channel<(string Code, int Index, string Text, long? Clock, TaskCompletionSource Done)> _actions =
        Channel.CreateUnbounded<(string, int, string, long?, TaskCompletionSource)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private readonly string _path;
    private readonly CancellationTokenSource _closing = new();
    private Task _checkpoints = Task.CompletedTask;

    public SqliteStore(string path)
    {
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _db.Open();
        Exec("PRAGMA journal_mode=WAL");
        Exec("PRAGMA synchronous=NORMAL");
        // Checkpoints run beside the writer, on a connection of their own, so a commit never waits for one.
        Exec("PRAGMA wal_autocheckpoint=0");
        _path = path;
        Exec("""
            CREATE TABLE IF NOT EXISTS players (id INTEGER PRIMARY KEY, key_hash TEXT NOT NULL UNIQUE, name TEXT NOT NULL,
                rating REAL NOT NULL DEFAULT 1500, deviation REAL NOT NULL DEFAULT 350, volatility REAL NOT NULL DEFAULT 0.06);
            CREATE TABLE IF NOT EXISTS tables (code TEXT PRIMARY KEY, deal TEXT NOT NULL, first_mover INTEGER NOT NULL,
                red INTEGER, black INTEGER, result TEXT, created TEXT NOT NULL, rated INTEGER NOT NULL DEFAULT 0,
                clock_main_ms INTEGER NOT NULL DEFAULT 0, clock_increment_ms INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS actions (code TEXT NOT NULL, idx INTEGER NOT NULL, text TEXT NOT NULL, clock_ms INTEGER,
                PRIMARY KEY (code, idx));
            """);
        _writer = Task.Run(WriteActions);
        _checkpoints = Task.Run(Checkpoints);
    }

    /// <summary>Every two seconds, what the log holds is copied into the database without stopping writers.</summary>
    private async Task Checkpoints()
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString());
        db.Open();
        while (!_closing.IsCancellationRequested)
        {
            try { await Task.Delay(TimeSpan.FromSeconds(2), _closing.Token); }
            catch (OperationCanceledException) { break; }
            try
            {
                using var c = db.CreateCommand();
                c.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                c.ExecuteNonQuery();
            }
            catch (SqliteException) { }
        }
    }

    public Task ActionAsync(string code, int index, string text, long? clockLeftMs = null)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_actions.Writer.TryWrite((code, index, text, clockLeftMs, done))) done.SetException(new ObjectDisposedException(nameof(SqliteStore)));
        return done.Task;
    }

    private async Task WriteActions()
    {
        var batch = new List<(string Code, int Index, string Text, long? Clock, TaskCompletionSource Done)>();
        while (await _actions.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < 2000 && _actions.Reader.TryRead(out var item)) batch.Add(item);
            try
            {
                lock (_lock)
                {
                    using var tx = _db.BeginTransaction();
                    foreach (var a in batch) InsertAction(a.Code, a.Index, a.Text, a.Clock);
                    tx.Commit();
                }
                foreach (var a in batch) a.Done.TrySetResult();
            }
            catch (SqliteException ex)
            {
                foreach (var a in batch) a.Done.TrySetException(ex);
            }
        }
    }

    private SQLitePCL.sqlite3_stmt? _insertAction;

    /// <summary>
    /// One stored action, through SQLite's own statement API: the command objects made a binder
    /// object for every value of every row, a fifth of what the whole server allocated under load.
    /// Runs under the store's lock, inside the writer's transaction.
    /// </summary>
    private void InsertAction(string code, int index, string text, long? clock)
    {
        var db = _db.Handle!;
        if (_insertAction == null)
            Check(SQLitePCL.raw.sqlite3_prepare_v2(db, "INSERT INTO actions (code, idx, text, clock_ms) VALUES (?1, ?2, ?3, ?4)", out _insertAction));
        var stmt = _insertAction;
        Span<byte> utf8 = stackalloc byte[256];
        try
        {
            Check(SQLitePCL.raw.sqlite3_bind_text(stmt, 1, Utf8(code, utf8, out var codeBytes)));
            Check(SQLitePCL.raw.sqlite3_bind_int64(stmt, 2, index));
            Check(SQLitePCL.raw.sqlite3_bind_text(stmt, 3, Utf8(text, utf8[codeBytes..], out _)));
            Check(clock is long k ? SQLitePCL.raw.sqlite3_bind_int64(stmt, 4, k) : SQLitePCL.raw.sqlite3_bind_null(stmt, 4));
            int rc = SQLitePCL.raw.sqlite3_step(stmt);
            if (rc != SQLitePCL.raw.SQLITE_DONE) Check(rc);
        }
        finally
        {
            SQLitePCL.raw.sqlite3_reset(stmt);
            SQLitePCL.raw.sqlite3_clear_bindings(stmt);
        }

        void Check(int rc)
        {
            if (rc != SQLitePCL.raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, db);
        }
    }

    /// <summary>The text as UTF-8 in the scratch space (a new array when it does not fit).</summary>
    private static ReadOnlySpan<byte> Utf8(string text, Span<byte> scratch, out int used)
    {
        int need = Encoding.UTF8.GetByteCount(text);
        if (need > scratch.Length)
        {
            used = 0;
            return Encoding.UTF8.GetBytes(text);
        }
        used = Encoding.UTF8.GetBytes(text, scratch);
        return scratch[..used];
    }

    private void Exec(string sql, params (string, object?)[] args)
    {
        lock (_lock)
        {
            using var c = _db.CreateCommand();
            c.CommandText = sql;
            foreach (var (name, value) in args) c.Parameters.AddWithValue(name, value ?? DBNull.Value);
            c.ExecuteNonQuery();
        }
    }

    public long Player(string keyHash, string name)
    {
        lock (_lock)
        {
            using var c = _db.CreateCommand();
            c.CommandText = "INSERT INTO players (key_hash, name) VALUES ($k, $n) ON CONFLICT(key_hash) DO UPDATE SET name = $n RETURNING id";
            c.Parameters.AddWithValue("$k", keyHash);
            c.Parameters.AddWithValue("$n", name);
            return (long)c.ExecuteScalar()!;
        }
    }

    public void CreateTable(StoredTable t) =>
        Exec("INSERT INTO tables (code, deal, first_mover, created, rated, clock_main_ms, clock_increment_ms) VALUES ($c, $d, $f, $t, $r, $m, $i)",
            ("$c", t.Code), ("$d", string.Join('/', t.Deal)), ("$f", t.FirstMover), ("$t", DateTime.UtcNow.ToString("O")), ("$r", t.Rated ? 1 : 0),
            ("$m", t.ClockMainMs), ("$i", t.ClockIncrementMs));

    public Rating RatingOf(long player)
    {
        lock (_lock)
        {
            using var c = _db.CreateCommand();
            c.CommandText = "SELECT rating, deviation, volatility FROM players WHERE id = $p";
            c.Parameters.AddWithValue("$p", player);
            using var r = c.ExecuteReader();
            return r.Read() ? new Rating(r.GetDouble(0), r.GetDouble(1), r.GetDouble(2)) : Rating.Start;
        }
    }

    public void SetRatings(long a, Rating ra, long b, Rating rb)
    {
        lock (_lock)
        {
            using var tx = _db.BeginTransaction();
            foreach (var (id, r) in new[] { (a, ra), (b, rb) })
            {
                using var c = _db.CreateCommand();
                c.Transaction = tx;
                c.CommandText = "UPDATE players SET rating = $r, deviation = $d, volatility = $v WHERE id = $p";
                c.Parameters.AddWithValue("$r", r.Value);
                c.Parameters.AddWithValue("$d", r.Deviation);
                c.Parameters.AddWithValue("$v", r.Volatility);
                c.Parameters.AddWithValue("$p", id);
                c.ExecuteNonQuery();
            }
            tx.Commit();
        }
    }

    public void Seat(string code, int side, long player) =>
        Exec(side == 0 ? "UPDATE tables SET red = $p WHERE code = $c" : "UPDATE tables SET black = $p WHERE code = $c", ("$p", player), ("$c", code));

    public void Action(string code, int index, string text) =>
        Exec("INSERT INTO actions (code, idx, text) VALUES ($c, $i, $t)", ("$c", code), ("$i", index), ("$t", text));

    public void Finish(string code, string result) => Exec("UPDATE tables SET result = $r WHERE code = $c", ("$r", result), ("$c", code));

    public IReadOnlyList<StoredTable> OpenTables()
    {
        var found = new List<StoredTable>();
        lock (_lock)
        {
            using (var c = _db.CreateCommand())
            {
                c.CommandText = """
                    SELECT t.code, t.deal, t.first_mover, t.red, t.black, pr.name, pb.name, t.rated, t.clock_main_ms, t.clock_increment_ms FROM tables t
                    LEFT JOIN players pr ON pr.id = t.red LEFT JOIN players pb ON pb.id = t.black WHERE t.result IS NULL
                    """;
                using var r = c.ExecuteReader();
                while (r.Read())
                    found.Add(new StoredTable(r.GetString(0), r.GetString(1).Split('/'), r.GetInt32(2),
                        new long?[] { r.IsDBNull(3) ? null : r.GetInt64(3), r.IsDBNull(4) ? null : r.GetInt64(4) },
                        new[] { r.IsDBNull(5) ? null : r.GetString(5), r.IsDBNull(6) ? null : r.GetString(6) }, new List<string>(), null,
                        r.GetInt32(7) != 0) { ClockMainMs = r.GetInt32(8), ClockIncrementMs = r.GetInt32(9) });
            }
            foreach (var t in found)
            {
                using var c = _db.CreateCommand();
                c.CommandText = "SELECT text, clock_ms FROM actions WHERE code = $c ORDER BY idx";
                c.Parameters.AddWithValue("$c", t.Code);
                using var r = c.ExecuteReader();
                while (r.Read())
                {
                    // Sides alternate, from the first mover: the clock after each action is its mover's.
                    if (!r.IsDBNull(1)) t.ClockLeftMs[(t.FirstMover + t.Actions.Count) % 2] = r.GetInt64(1);
                    t.Actions.Add(r.GetString(0));
                }
            }
        }
        return found;
    }

    public void Dispose()
    {
        _actions.Writer.TryComplete();
        _writer.Wait();
        _closing.Cancel();
        _checkpoints.Wait();
        lock (_lock) _insertAction?.Dispose();
        Exec("PRAGMA wal_checkpoint(TRUNCATE)");
        _db.Dispose();
    }
}
