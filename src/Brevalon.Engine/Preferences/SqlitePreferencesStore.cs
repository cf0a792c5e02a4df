using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Brevalon.Engine;

/// <summary>
/// The preferences store on disk: one SQLite database, <c>&lt;data-dir&gt;/prefs.db</c>, one row per key with
/// the kind of its value (integer, float, text). Same semantics as <see cref="MemoryPreferencesStore"/>.
/// </summary>
/// <remarks>
/// <para>Every write is its own committed transaction (write-ahead log, full sync), so a crash or a kill
/// loses nothing that was already written. Every statement takes its values as parameters.</para>
/// <para>Nothing is cached: every read asks the database, and writes take SQLite's write lock with a busy
/// timeout, so two processes sharing a data folder see each other's writes and never corrupt the file.</para>
/// <para>A database that cannot be opened or read (not a database, corrupt, a foreign schema) is moved aside
/// as <c>prefs.db.unreadable-&lt;UTC timestamp&gt;</c> with an error in the log, and a fresh store starts: the
/// game always starts.</para>
/// </remarks>
public sealed class SqlitePreferencesStore : IPreferencesStore
{
    public const string FileName = "prefs.db";

    private const int KindInt = 0;
    private const int KindFloat = 1;
    private const int KindText = 2;

    private readonly object _gate = new();
    private SqliteConnection? _connection;

    /// <summary>Opens (or creates) <c>&lt;dataDirectory&gt;/prefs.db</c>, creating the folder when needed.</summary>
    public SqlitePreferencesStore(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        Directory.CreateDirectory(dataDirectory);
        DatabasePath = Path.GetFullPath(Path.Combine(dataDirectory, FileName));
        try
        {
            _connection = OpenChecked();
        }
        catch (Exception e) when (e is SqliteException or UnreadableStoreException)
        {
            MoveAside(e);
            _connection = OpenChecked();
        }
    }

    public string DatabasePath { get; }

    /// <summary>Where the last unreadable database was moved, or null if none was.</summary>
    public string? MovedAsidePath { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
        => Read(key, KindInt, out var v) ? (int)Convert.ToInt64(v, CultureInfo.InvariantCulture) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => Read(key, KindFloat, out var v) ? v is DBNull ? float.NaN : (float)Convert.ToDouble(v, CultureInfo.InvariantCulture) : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => Read(key, KindText, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? string.Empty : defaultValue;

    public void SetInt(string key, int value) => Write(key, KindInt, value);

    // NaN would be stored as NULL by SQLite; the float kind reads NULL back as NaN.
    public void SetFloat(string key, float value) => Write(key, KindFloat, float.IsNaN(value) ? DBNull.Value : (double)value);

    public void SetString(string key, string value) => Write(key, KindText, value ?? throw new ArgumentNullException(nameof(value)));

    public bool HasKey(string key)
    {
        Check(key);
        return Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT 1 FROM prefs WHERE key = $key";
            cmd.Parameters.AddWithValue("$key", key);
            return cmd.ExecuteScalar() is not null;
        });
    }

    public void DeleteKey(string key)
    {
        Check(key);
        Run(c => InTransaction(c, cmd =>
        {
            cmd.CommandText = "DELETE FROM prefs WHERE key = $key";
            cmd.Parameters.AddWithValue("$key", key);
        }));
    }

    public void DeleteAll() => Run(c => InTransaction(c, cmd => cmd.CommandText = "DELETE FROM prefs"));

    public IReadOnlyList<KeyValuePair<string, object>> Entries()
    {
        var list = Run(c =>
        {
            var result = new List<KeyValuePair<string, object>>();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, kind, value FROM prefs";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var key = r.GetString(0);
                object value = r.GetInt32(1) switch
                {
                    KindInt => (int)r.GetInt64(2),
                    KindFloat => r.IsDBNull(2) ? float.NaN : (float)r.GetDouble(2),
                    _ => r.GetString(2),
                };
                result.Add(new KeyValuePair<string, object>(key, value));
            }
            return result;
        });
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _connection?.Dispose();
            _connection = null;
        }
    }

    // ----- plumbing -----

    private bool Read(string key, int kind, out object value)
    {
        Check(key);
        object? found = null;
        bool ok = Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT kind, value FROM prefs WHERE key = $key";
            cmd.Parameters.AddWithValue("$key", key);
            using var r = cmd.ExecuteReader();
            if (!r.Read() || r.GetInt32(0) != kind) return false;
            found = r.GetValue(1);
            return true;
        });
        value = found!;
        return ok;
    }

    private void Write(string key, int kind, object value)
    {
        Check(key);
        Run(c => InTransaction(c, cmd =>
        {
            cmd.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) "
                + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            cmd.Parameters.AddWithValue("$key", key);
            cmd.Parameters.AddWithValue("$kind", kind);
            cmd.Parameters.AddWithValue("$value", value);
        }));
    }

    private static bool InTransaction(SqliteConnection c, Action<SqliteCommand> prepare)
    {
        // BEGIN IMMEDIATE: take the write lock up front, so that two writers wait for each other instead of failing.
        using var tx = c.BeginTransaction(deferred: false);
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        prepare(cmd);
        cmd.ExecuteNonQuery();
        tx.Commit();
        return true;
    }

    /// <summary>Runs one operation; a database found corrupt mid-run is moved aside and the operation retried on a fresh one.</summary>
    private T Run<T>(Func<SqliteConnection, T> op)
    {
        lock (_gate)
        {
            var c = _connection ?? throw new ObjectDisposedException(nameof(SqlitePreferencesStore));
            try
            {
                return op(c);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
            {
                c.Dispose();
                _connection = null;
                MoveAside(e);
                _connection = OpenChecked();
                return op(_connection);
            }
        }
    }

    private SqliteConnection OpenChecked()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            Exec(c, "PRAGMA busy_timeout = 10000");
            Exec(c, "PRAGMA journal_mode = WAL");
            Exec(c, "PRAGMA synchronous = FULL");
            Exec(c, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)");
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new UnreadableStoreException($"integrity check said: {result}");
            }
            // A table of another shape (someone else's file) fails here rather than on the first read.
            Exec(c, "SELECT key, kind, value FROM prefs LIMIT 1");
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        while (r.Read()) { }
    }

    private void MoveAside(Exception reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{DatabasePath}.unreadable-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{DatabasePath}.unreadable-{stamp}-{n}";
        SqliteConnection.ClearAllPools();
        if (File.Exists(DatabasePath)) File.Move(DatabasePath, target);
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            var side = DatabasePath + suffix;
            if (!File.Exists(side)) continue;
            if (suffix == "-shm") File.Delete(side);
            else File.Move(side, target + suffix);
        }
        MovedAsidePath = target;
        Log.Error($"The preferences database '{DatabasePath}' could not be read ({reason.Message}); it was moved to '{target}' and a fresh store was started.");
    }

    private static void Check(string key) => ArgumentNullException.ThrowIfNull(key);

    private sealed class UnreadableStoreException(string message) : Exception(message);
}
