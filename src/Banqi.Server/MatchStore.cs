using Microsoft.Data.Sqlite;

namespace Banqi.Server;

/// <summary>A table as the store keeps it: its code, its deal (secret until the end), its seats and actions.</summary>
public sealed record StoredTable(string Code, string[] Deal, int FirstMover, long?[] Seats, string?[] Names, List<string> Actions, string? Result);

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
    void Finish(string code, string result);
    IReadOnlyList<StoredTable> OpenTables();
}

/// <summary>The store in one SQLite file (write-ahead log), the server's default.</summary>
public sealed class SqliteStore : IMatchStore
{
    private readonly SqliteConnection _db;
    private readonly object _lock = new();

    public SqliteStore(string path)
    {
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _db.Open();
        Exec("PRAGMA journal_mode=WAL");
        Exec("PRAGMA synchronous=NORMAL");
        Exec("""
            CREATE TABLE IF NOT EXISTS players (id INTEGER PRIMARY KEY, key_hash TEXT NOT NULL UNIQUE, name TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS tables (code TEXT PRIMARY KEY, deal TEXT NOT NULL, first_mover INTEGER NOT NULL,
                red INTEGER, black INTEGER, result TEXT, created TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS actions (code TEXT NOT NULL, idx INTEGER NOT NULL, text TEXT NOT NULL, PRIMARY KEY (code, idx));
            """);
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
        Exec("INSERT INTO tables (code, deal, first_mover, created) VALUES ($c, $d, $f, $t)",
            ("$c", t.Code), ("$d", string.Join('/', t.Deal)), ("$f", t.FirstMover), ("$t", DateTime.UtcNow.ToString("O")));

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
                    SELECT t.code, t.deal, t.first_mover, t.red, t.black, pr.name, pb.name FROM tables t
                    LEFT JOIN players pr ON pr.id = t.red LEFT JOIN players pb ON pb.id = t.black WHERE t.result IS NULL
                    """;
                using var r = c.ExecuteReader();
                while (r.Read())
                    found.Add(new StoredTable(r.GetString(0), r.GetString(1).Split('/'), r.GetInt32(2),
                        new long?[] { r.IsDBNull(3) ? null : r.GetInt64(3), r.IsDBNull(4) ? null : r.GetInt64(4) },
                        new[] { r.IsDBNull(5) ? null : r.GetString(5), r.IsDBNull(6) ? null : r.GetString(6) }, new List<string>(), null));
            }
            foreach (var t in found)
            {
                using var c = _db.CreateCommand();
                c.CommandText = "SELECT text FROM actions WHERE code = $c ORDER BY idx";
                c.Parameters.AddWithValue("$c", t.Code);
                using var r = c.ExecuteReader();
                while (r.Read()) t.Actions.Add(r.GetString(0));
            }
        }
        return found;
    }

    public void Dispose() => _db.Dispose();
}
