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
/// timeout, so a reader such as the <c>prefs</c> command sees the game's writes and never corrupts the file.</para>
/// <para>Damage and trouble are told apart. Only a file that is not a database, is corrupt or holds a foreign
/// schema is moved aside (as <c>prefs.db.unreadable-&lt;UTC timestamp&gt;</c>, with an error in the log) and a
/// fresh store started. A database that cannot be used for any other reason (a full disk, a read-only medium,
/// a lock held elsewhere, a folder in its place) is left as it is: opening raises
/// <see cref="StoreUnavailableException"/>, and a write that fails during play is logged and kept in memory
/// (reads see it), to be written with the next write and when the store closes.</para>
/// <para>Opened read-only (<see cref="OpenReadOnly"/>), the store never writes, creates or moves anything; an
/// unreadable file raises <see cref="StoreUnreadableException"/>.</para>
/// </remarks>
public sealed class SqlitePreferencesStore : IPreferencesStore
{
    public const string FileName = "prefs.db";

    /// <summary>
    /// Longest database path the store opens: SQLite's own limit is 512 characters, and its side files
    /// (<c>-wal</c>, <c>-journal</c>) add up to eight.
    /// </summary>
    public const int MaxPathLength = 500;

    private const int KindInt = 0;
    private const int KindFloat = 1;
    private const int KindText = 2;

    // SQLite's primary result codes for a damaged file: SQLITE_CORRUPT and SQLITE_NOTADB.
    private const int ErrorCorrupt = 11;
    private const int ErrorNotADatabase = 26;

    private readonly object _gate = new();
    private readonly List<PendingWrite> _pending = new();
    private readonly bool _readOnly;
    private SqliteConnection? _connection;
    private string? _lastWriteProblem;
    private bool _immutable;

    /// <summary>
    /// Opens (or creates) <c>&lt;dataDirectory&gt;/prefs.db</c> for the game, creating the folder when needed.
    /// An unreadable file is moved aside and a fresh store starts.
    /// </summary>
    /// <exception cref="StoreUnavailableException">The database cannot be used; it was left as it is.</exception>
    public SqlitePreferencesStore(string dataDirectory) : this(dataDirectory, readOnly: false)
    {
    }

    private SqlitePreferencesStore(string dataDirectory, bool readOnly)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        _readOnly = readOnly;
        DatabasePath = Path.GetFullPath(Path.Combine(dataDirectory, FileName));
        if (DatabasePath.Length > MaxPathLength)
            throw new StoreUnavailableException(DatabasePath, $"the path is {DatabasePath.Length} characters long, and the database opens paths of up to {MaxPathLength}");
        if (Directory.Exists(DatabasePath)) throw new StoreUnavailableException(DatabasePath, "a folder stands where the database file belongs");
        if (!readOnly)
        {
            try
            {
                Directory.CreateDirectory(dataDirectory);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StoreUnavailableException(DatabasePath, $"its folder cannot be created ({e.Message})", e);
            }
        }
        // With no write-ahead log beside it no connection is open on the file (the last one to close removes the
        // log), so a reader can take the file as it is, without making side files or taking locks.
        _immutable = readOnly && !File.Exists(DatabasePath + "-wal");
        try
        {
            _connection = OpenChecked();
        }
        catch (Exception e) when (IsDamage(e))
        {
            if (readOnly) throw new StoreUnreadableException(DatabasePath, Describe(e), e);
            MoveAside(e);
            _connection = OpenOrExplain();
        }
        catch (SqliteException e) when (readOnly && e.SqliteErrorCode == 14 && File.Exists(DatabasePath) && !HasWriteAheadLog())
        {
            // A database on a read-only medium: its shared-memory side file cannot be made there, and with no
            // write-ahead log to take into account none is needed.
            _immutable = true;
            _connection = OpenChecked();
        }
        catch (SqliteException e)
        {
            throw new StoreUnavailableException(DatabasePath, Describe(e), e);
        }
    }

    private bool HasWriteAheadLog()
    {
        var wal = new FileInfo(DatabasePath + "-wal");
        return wal.Exists && wal.Length > 0;
    }

    /// <summary>
    /// Opens <c>&lt;dataDirectory&gt;/prefs.db</c> to read only: nothing is created, written or moved. A missing
    /// file is a <see cref="StoreUnavailableException"/> too; callers that treat it as empty check first.
    /// </summary>
    /// <exception cref="StoreUnreadableException">The file is not a readable database.</exception>
    /// <exception cref="StoreUnavailableException">It cannot be opened for another reason.</exception>
    public static SqlitePreferencesStore OpenReadOnly(string dataDirectory) => new(dataDirectory, readOnly: true);

    public string DatabasePath { get; }

    /// <summary>Where the last unreadable database was moved, or null if none was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Writes that failed and wait for the next attempt (0 when everything is on disk).</summary>
    public int PendingWriteCount
    {
        get
        {
            lock (_gate) return _pending.Count;
        }
    }

    /// <summary>
    /// The keys whose changes wait for the next attempt, in the order they were made ("(every key)" for a
    /// delete of everything); empty when everything is on disk. Still answers after <see cref="Dispose"/>, so
    /// that whoever closed the store can say what was not saved.
    /// </summary>
    public IReadOnlyList<string> PendingKeys
    {
        get
        {
            lock (_gate) return _pending.Select(w => w.Key ?? EveryKey).ToArray();
        }
    }

    /// <summary>What stood in the way of the last failed write (null when the last write went through).</summary>
    public string? LastWriteProblem
    {
        get
        {
            lock (_gate) return _lastWriteProblem;
        }
    }

    /// <summary>How <see cref="PendingKeys"/> names a delete of every key.</summary>
    public const string EveryKey = "(every key)";

    public int GetInt(string key, int defaultValue = 0)
        => Read(key, KindInt, out var v) && v is long l ? unchecked((int)l) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => Read(key, KindFloat, out var v) ? v switch
        {
            null => float.NaN,
            double d => (float)d,
            long l => l,
            _ => defaultValue,
        } : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => Read(key, KindText, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Write(new PendingWrite(Check(key), KindInt, (long)value));

    // NaN would be stored as NULL by SQLite; the float kind reads NULL back as NaN.
    public void SetFloat(string key, float value) => Write(new PendingWrite(Check(key), KindFloat, float.IsNaN(value) ? null : (double)value));

    public void SetString(string key, string value) => Write(new PendingWrite(Check(key), KindText, value ?? throw new ArgumentNullException(nameof(value))));

    public bool HasKey(string key) => Read(Check(key), kind: -1, out _);

    public void DeleteKey(string key) => Write(new PendingWrite(Check(key), -1, null));

    public void DeleteAll() => Write(new PendingWrite(null, -1, null));

    /// <summary>Copies the row of <paramref name="from"/>, kind and raw value (a NULL, binary data), to <paramref name="to"/>.</summary>
    public void CopyEntry(string from, string to)
    {
        Check(from);
        Check(to);
        lock (_gate)
        {
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                var w = _pending[i];
                if (w.Key is null || (w.Key == from && w.IsDelete)) return;
                if (w.Key == from)
                {
                    Write(w with { Key = to });
                    return;
                }
            }
            var row = Run(c =>
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT kind, value FROM prefs WHERE key = $key";
                cmd.Parameters.AddWithValue("$key", from);
                using var r = cmd.ExecuteReader();
                return r.Read() ? (Found: true, Kind: r.IsDBNull(0) ? -1 : (int)Math.Clamp(r.GetInt64(0), -1, 99), Value: r.IsDBNull(1) ? null : r.GetValue(1)) : (false, 0, null);
            });
            if (row.Found) Write(new PendingWrite(to, Math.Max(row.Kind, 0), row.Value));
        }
    }

    public IReadOnlyList<KeyValuePair<string, object>> Entries()
    {
        lock (_gate)
        {
            var rows = Run(c =>
            {
                var result = new Dictionary<string, (int Kind, object? Value)>(StringComparer.Ordinal);
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT key, kind, value FROM prefs";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    if (r.IsDBNull(0)) continue;
                    result[r.GetString(0)] = (r.IsDBNull(1) ? -1 : (int)Math.Clamp(r.GetInt64(1), -1, 99), r.IsDBNull(2) ? null : r.GetValue(2));
                }
                return result;
            });
            foreach (var w in _pending)
            {
                if (w.Key is null) rows.Clear();
                else if (w.IsDelete) rows.Remove(w.Key);
                else rows[w.Key] = (w.Kind, w.Value);
            }
            var list = new List<KeyValuePair<string, object>>(rows.Count);
            foreach (var (key, (kind, value)) in rows)
            {
                object? typed = kind switch
                {
                    KindInt when value is long l => unchecked((int)l),
                    KindFloat when value is null => float.NaN,
                    KindFloat when value is double d => (float)d,
                    KindFloat when value is long l => (float)l,
                    KindText when value is string s => s,
                    _ => null,
                };
                if (typed is null)
                {
                    // Someone else's row, or one written by hand: the getters read it as their default.
                    Log.Warning($"The stored preference '{Clip(key)}' holds {DescribeRaw(kind, value)}; it reads as the default and is left out.");
                    continue;
                }
                list.Add(new KeyValuePair<string, object>(key, typed));
            }
            list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            return list;
        }
    }

    /// <summary>Writes whatever failed to be written before; true when nothing is left waiting.</summary>
    public bool TrySavePending()
    {
        lock (_gate)
        {
            if (_pending.Count == 0) return true;
            if (_connection is null) return false;
            return Flush(null);
        }
    }

    /// <summary>Writes what is still waiting (the last try), then closes the database.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_connection is null) return;
            if (_pending.Count > 0 && !Flush(null))
            {
                Log.Error($"{_pending.Count} preference change{(_pending.Count == 1 ? "" : "s")} could not be saved to '{DatabasePath}' ({_lastWriteProblem}) and {(_pending.Count == 1 ? "is" : "are")} lost ({string.Join(", ", _pending.Select(w => w.Key ?? EveryKey))}); what was saved before is kept.");
            }
            _connection.Dispose();
            _connection = null;
        }
    }

    /// <summary>
    /// Runs a pragma on the open connection: tests use <c>max_page_count</c> and <c>query_only</c> to make SQLite
    /// report a full disk or a read-only database the way a real one does.
    /// </summary>
    internal void PragmaForTests(string pragma)
    {
        lock (_gate) Exec(_connection!, "PRAGMA " + pragma);
    }

    // ----- plumbing -----

    /// <summary>A write as it waits to be made: a value, a deleted key (kind -1), or everything deleted (no key).</summary>
    private readonly record struct PendingWrite(string? Key, int Kind, object? Value)
    {
        public bool IsDelete => Kind < 0;
    }

    /// <summary>Finds <paramref name="key"/>: true with its stored value when it holds <paramref name="kind"/> (-1: any kind).</summary>
    private bool Read(string key, int kind, out object? value)
    {
        Check(key);
        lock (_gate)
        {
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                var w = _pending[i];
                if (w.Key is null || (w.Key == key && w.IsDelete))
                {
                    value = null;
                    return false;
                }
                if (w.Key == key)
                {
                    value = w.Value;
                    return kind < 0 || w.Kind == kind;
                }
            }
            object? found = null;
            bool ok = Run(c =>
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT kind, value FROM prefs WHERE key = $key";
                cmd.Parameters.AddWithValue("$key", key);
                using var r = cmd.ExecuteReader();
                if (!r.Read()) return false;
                if (kind >= 0 && (r.IsDBNull(0) || r.GetInt64(0) != kind)) return false;
                found = r.IsDBNull(1) ? null : r.GetValue(1);
                return true;
            });
            value = found;
            return ok;
        }
    }

    private void Write(PendingWrite write)
    {
        if (_readOnly) throw new InvalidOperationException($"The preferences database '{DatabasePath}' was opened to read only.");
        lock (_gate)
        {
            if (_connection is null) throw new ObjectDisposedException(nameof(SqlitePreferencesStore));
            Flush(write);
        }
    }

    /// <summary>
    /// Writes the waiting writes and then <paramref name="next"/> in one transaction. On trouble (anything but
    /// damage) the writes stay waiting, the problem is logged once, and false is returned: play goes on.
    /// </summary>
    private bool Flush(PendingWrite? next)
    {
        if (next is { } n)
        {
            // Only the last write of a key matters, and deleting everything makes every earlier write moot.
            if (n.Key is null) _pending.Clear();
            else _pending.RemoveAll(w => w.Key == n.Key);
            _pending.Add(n);
        }
        try
        {
            Run(c =>
            {
                // BEGIN IMMEDIATE: take the write lock up front, so that two writers wait for each other instead of failing.
                using var tx = c.BeginTransaction(deferred: false);
                foreach (var w in _pending) Apply(c, tx, w);
                tx.Commit();
                return true;
            });
        }
        catch (StoreUnavailableException e)
        {
            var problem = e.Reason;
            if (problem != _lastWriteProblem)
            {
                Log.Error($"Progress could not be saved to '{DatabasePath}': {problem}. Play goes on; the save is tried again with the next write and at quit.");
            }
            _lastWriteProblem = problem;
            return false;
        }
        if (_lastWriteProblem is not null && (_pending.Count > 1 || next is null))
            Log.Info($"The preference changes that could not be saved before are saved now in '{DatabasePath}'.");
        _lastWriteProblem = null;
        _pending.Clear();
        return true;
    }

    private static void Apply(SqliteConnection c, SqliteTransaction tx, PendingWrite w)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        if (w.Key is null) cmd.CommandText = "DELETE FROM prefs";
        else if (w.IsDelete)
        {
            cmd.CommandText = "DELETE FROM prefs WHERE key = $key";
            cmd.Parameters.AddWithValue("$key", w.Key);
        }
        else
        {
            cmd.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) "
                + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            cmd.Parameters.AddWithValue("$key", w.Key);
            cmd.Parameters.AddWithValue("$kind", w.Kind);
            cmd.Parameters.AddWithValue("$value", w.Value ?? DBNull.Value);
        }
        cmd.ExecuteNonQuery();
    }

    /// <summary>Runs one operation; a database found damaged mid-run is moved aside and the operation retried on a fresh one.</summary>
    private T Run<T>(Func<SqliteConnection, T> op)
    {
        var c = _connection ?? throw new ObjectDisposedException(nameof(SqlitePreferencesStore));
        try
        {
            return op(c);
        }
        catch (SqliteException e) when (IsDamage(e) && !_readOnly)
        {
            c.Dispose();
            _connection = null;
            MoveAside(e);
            _connection = OpenOrExplain();
            return op(_connection);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            throw new StoreUnreadableException(DatabasePath, Describe(e), e);
        }
        catch (SqliteException e)
        {
            throw new StoreUnavailableException(DatabasePath, Describe(e), e);
        }
    }

    private SqliteConnection OpenOrExplain()
    {
        try
        {
            return OpenChecked();
        }
        catch (SqliteException e)
        {
            throw new StoreUnavailableException(DatabasePath, Describe(e), e);
        }
        catch (UnreadableStoreException e)
        {
            throw new StoreUnavailableException(DatabasePath, e.Message, e);
        }
    }

    private SqliteConnection OpenChecked()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = _immutable ? "file:" + Uri.EscapeDataString(DatabasePath).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1" : DatabasePath,
            Mode = _readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            Exec(c, "PRAGMA busy_timeout = 10000");
            if (!_readOnly)
            {
                Exec(c, "PRAGMA journal_mode = WAL");
                Exec(c, "PRAGMA synchronous = FULL");
            }
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new UnreadableStoreException($"integrity check said: {result}");
            }
            if (!_readOnly) Exec(c, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)");
            else if (!HasPrefsTable(c))
            {
                // An empty database (a zero-length file) holds no preferences; any other holds someone else's tables.
                if (HasAnyTable(c)) throw new UnreadableStoreException("it has no preferences table");
                c.Dispose();
                return OpenEmpty();
            }
            // A table of another shape (someone else's file) fails here rather than on the first read.
            try
            {
                Exec(c, "SELECT key, kind, value FROM prefs LIMIT 1");
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 1)
            {
                throw new UnreadableStoreException($"its preferences table has another shape: {e.Message}");
            }
            // A write lock taken and given back at once: a read-only medium or file, or a lock held elsewhere,
            // shows here rather than at the first save.
            if (!_readOnly)
            {
                using var tx = c.BeginTransaction(deferred: false);
                tx.Rollback();
            }
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    // A read-only store of a database without a preferences table: an in-memory one with the empty table.
    private static SqliteConnection OpenEmpty()
    {
        var c = new SqliteConnection("Data Source=:memory:");
        c.Open();
        Exec(c, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)");
        return c;
    }

    private static bool HasPrefsTable(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        return cmd.ExecuteScalar() is not null;
    }

    private static bool HasAnyTable(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT 1 FROM sqlite_master";
        return cmd.ExecuteScalar() is not null;
    }

    /// <summary>
    /// Opens a database in memory and writes and reads one preference in it, the way the store does, then closes it:
    /// the first use of the database library (loading its native part, compiling the calls into it, about 25 ms)
    /// is paid by whoever calls this, a worker at start-up, instead of the store's first open. Touches no file.
    /// </summary>
    public static void PrepareLibrary()
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 30 }.ToString());
        c.Open();
        Exec(c, "PRAGMA busy_timeout = 10000");
        Exec(c, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)");
        using (var tx = c.BeginTransaction(deferred: false))
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) "
                + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            cmd.Parameters.AddWithValue("$key", "key");
            cmd.Parameters.AddWithValue("$kind", 1);
            cmd.Parameters.AddWithValue("$value", "value");
            cmd.ExecuteNonQuery();
            tx.Commit();
        }
        using var read = c.CreateCommand();
        read.CommandText = "SELECT kind, value FROM prefs WHERE key = $key";
        read.Parameters.AddWithValue("$key", "key");
        using var r = read.ExecuteReader();
        while (r.Read()) _ = (r.IsDBNull(0) ? -1 : r.GetInt64(0), r.IsDBNull(1) ? null : r.GetValue(1));
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        while (r.Read()) { }
    }

    private static bool IsDamage(Exception e)
        => e is UnreadableStoreException || (e is SqliteException s && s.SqliteErrorCode is ErrorCorrupt or ErrorNotADatabase);

    /// <summary>The reason in words, from SQLite's result code.</summary>
    private string Describe(Exception e)
    {
        if (e is not SqliteException s) return e.Message;
        // "SQLite Error 13: 'database or disk is full'." gives "database or disk is full".
        string detail = s.Message;
        int open = detail.IndexOf('\'', StringComparison.Ordinal), close = detail.LastIndexOf('\'');
        if (open >= 0 && close > open + 1) detail = detail[(open + 1)..close];
        return s.SqliteErrorCode switch
        {
            5 or 6 => $"it is locked by another program ({detail})",
            8 => $"it or its folder is read-only ({detail})",
            10 when DiskFull() => $"the disk is full ({detail})",
            10 => $"reading or writing it failed ({detail})",
            13 => $"the disk is full ({detail})",
            14 => $"it cannot be opened ({detail})",
            3 or 23 => $"access is denied ({detail})",
            ErrorCorrupt => "it is corrupt",
            ErrorNotADatabase => "it is not a database",
            _ => detail,
        };
    }

    private bool DiskFull()
    {
        try
        {
            return new DriveInfo(Path.GetDirectoryName(DatabasePath)!).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string DescribeRaw(int kind, object? value)
    {
        var what = value switch
        {
            null => "NULL",
            long => "an integer",
            double => "a float",
            string => "a text",
            byte[] b => $"{b.Length} bytes of binary data",
            _ => value.GetType().Name,
        };
        var kindName = kind switch { KindInt => "an integer", KindFloat => "a float", KindText => "a text", _ => $"kind {kind}" };
        return $"{what} where {kindName} belongs";
    }

    private void MoveAside(Exception reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{DatabasePath}.unreadable-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{DatabasePath}.unreadable-{stamp}-{n}";
        SqliteConnection.ClearAllPools();
        try
        {
            if (File.Exists(DatabasePath)) File.Move(DatabasePath, target);
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            {
                var side = DatabasePath + suffix;
                if (!File.Exists(side)) continue;
                if (suffix == "-shm") File.Delete(side);
                else File.Move(side, target + suffix);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(DatabasePath, $"it is not a readable database ({Describe(reason)}), and it could not be moved aside ({e.Message})", e);
        }
        MovedAsidePath = target;
        Log.Error($"The preferences database '{DatabasePath}' could not be read ({Describe(reason)}); it was moved to '{target}' and a fresh store was started.");
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private static string Clip(string s) => s.Length <= 80 ? s : s[..79] + "…";

    private sealed class UnreadableStoreException(string message) : Exception(message);
}
