using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Timberline.Core.Diagnostics;
using Timberline.Core.Prefs;

namespace Timberline.Desktop.Prefs;

/// <summary>
/// The persistent store: one SQLite file in WAL mode behind one long-lived connection.
/// A single write is its own transaction; a batch is one transaction (nested batches are savepoints),
/// so a write or batch that has returned survives the process being killed, and a kill in the middle
/// of a batch leaves none of it. synchronous=NORMAL: in WAL mode a commit reaches the log without a
/// disk flush (a frame cannot afford one); a power cut may lose the last writes but never corrupts
/// the file. Every wait for another program's lock is bounded. A write that fails is reported once,
/// the value stays in memory and is saved with the next write that reaches the disk: the game never
/// sees the error.
/// </summary>
public sealed class SqlitePrefBackend : IPrefBackend
{
    private readonly Action<string> report;
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteParameter? keyParam;
    private SqliteParameter? valueParam;
    private readonly Dictionary<string, int> loaded = new(StringComparer.Ordinal);
    private int depth;
    private bool batchFailed;
    // Every write of the open batch (so a batch that fails on disk can be saved whole later), and
    // where each nested batch's part starts.
    private readonly List<(string key, int value)> batchWrites = new();
    private readonly Stack<int> batchMarks = new();
    private readonly Dictionary<string, int> unsaved = new(StringComparer.Ordinal);
    private string? saveProblem;
    private string? openProblem;

    /// <summary>How long a write may wait for another program's lock before it gives up (one booking at most).</summary>
    public const int WriteWaitMilliseconds = 250;

    /// <summary>How long opening may wait for a lock (before the first frame).</summary>
    public const int OpenWaitMilliseconds = 2000;

    /// <summary>
    /// Opens (or creates) the store. Only real damage (SQLite finds the file corrupt or not a
    /// database) in a file that is ours (an SQLite file, or <paramref name="madeByGame"/>: the
    /// game's own file in its data folder) is moved aside for a fresh start. Any other trouble
    /// (locked, busy, I/O, full disk, no permission, someone else's file) leaves the file as it is:
    /// the run keeps its values in memory and <see cref="SaveProblem"/> says why.
    /// </summary>
    public SqlitePrefBackend(string path, Action<string>? report = null, bool madeByGame = false)
    {
        FilePath = System.IO.Path.GetFullPath(path);
        this.report = report ?? (line => Console.Error.WriteLine(line));
        try
        {
            Open();
        }
        catch (Exception ex) when (IsDamage(ex) && (madeByGame || ReadsAsSqlite(FilePath) == true))
        {
            Close();
            string? aside = MoveAside(FilePath);
            loaded.Clear();
            if (aside is null)
            {
                KeepInMemory($"the store '{Shown}' is damaged ({Reason(ex)}) and could not be moved aside", "move it away or delete it");
                return;
            }
            this.report($"The preference store '{Shown}' was damaged ({Reason(ex)}); it was moved to '{SafeText.OneLine(aside, 400)}' and the game starts with an empty store.");
            try { Open(); }
            catch (Exception again) when (again is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Close();
                loaded.Clear();
                KeepInMemory($"the store '{Shown}' cannot be created ({Reason(again)})", "check the folder");
            }
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            Close();
            loaded.Clear();
            KeepInMemory($"'{Shown}' is not a preference store ({Reason(ex)}); it was left untouched", "name another file with --prefs");
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Close();
            loaded.Clear();
            KeepInMemory(ex is SqliteException { SqliteErrorCode: var code } && Known(code) is { } what
                ? $"the store '{Shown}' is {what} ({Reason(ex)})"
                : $"the store '{Shown}' cannot be opened ({Reason(ex)})", Advice(ex));
        }
    }

    public string FilePath { get; }

    /// <summary>
    /// For crash tests: the process kills itself (SIGKILL: no flush, no clean-up) right after the
    /// row write with this number reached SQLite, whether or not its transaction has committed.
    /// 0 (the default) never.
    /// </summary>
    public int KillAfterWrites { get; set; }

    /// <summary>The environment variable the game reads <see cref="KillAfterWrites"/> from.</summary>
    public const string KillAfterWritesVariable = "TIMBERLINE_KILL_AFTER_WRITES";

    private int rowsWritten;
    private Stopwatch? lockWaitFailed;
    private static readonly TimeSpan RetryWithoutWaitFor = TimeSpan.FromSeconds(5);

    private string Shown => SafeText.OneLine(FilePath, 400);

    /// <summary>False when the store fell back to memory only.</summary>
    public bool IsPersistent => connection is not null;

    private void KeepInMemory(string problem, string advice)
    {
        openProblem = problem;
        report($"Progress is not being saved: {problem}; {advice}. This run keeps progress in memory only.");
    }

    /// <summary>SQLite says the file is corrupt or not a database, or its own check found damage.</summary>
    private static bool IsDamage(Exception ex) =>
        ex is InvalidDataException || ex is SqliteException { SqliteErrorCode: raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB };

    private static string Advice(Exception ex) => ex is SqliteException s ? (s.SqliteErrorCode & 0xff) switch
    {
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => "close the program using it and start again",
        raw.SQLITE_FULL => "free some disk space and start again",
        raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_CANTOPEN or raw.SQLITE_AUTH => "check the file's and folder's permissions",
        _ => "check the disk and the file",
    } : ex is UnauthorizedAccessException ? "check the file's and folder's permissions" : "check the disk and the file";

    /// <summary>
    /// Why the path cannot hold a store, or null when it can: a missing or empty file, or an SQLite
    /// database. Folders, devices, pipes and files of other kinds are someone else's.
    /// </summary>
    public static string? NotAStore(string fullPath) => Hosting.FileKinds.Of(fullPath) switch
    {
        Hosting.FileKind.Missing => null,
        Hosting.FileKind.Directory => "is a folder, not a preference store",
        Hosting.FileKind.Other => "is not a preference store (a device or a pipe)",
        // A file that cannot be read is left to the store to report (no permission is not damage).
        _ => new FileInfo(fullPath).Length == 0 || ReadsAsSqlite(fullPath) != false ? null : "is not a preference store (not an SQLite database)",
    };

    /// <summary>Whether the file starts with SQLite's header (an empty or missing file does not); null when it cannot be read.</summary>
    internal static bool? ReadsAsSqlite(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Span<byte> head = stackalloc byte[16];
            return f.ReadAtLeast(head, 16, throwOnEndOfStream: false) == 16 && head.SequenceEqual("SQLite format 3\0"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static string Reason(Exception ex) => SafeText.OneLine((ex is SqliteException s ? s.Message : ex.Message).TrimEnd('.'), 160);

    private void Open()
    {
        string? dir = System.IO.Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose (and block moving it aside).
            Pooling = false,
            // The library's own retry on a busy file (30 s by default) comes on top of busy_timeout.
            DefaultTimeout = 1,
        }.ToString();
        connection = new SqliteConnection(cs);
        connection.Open();
        raw.sqlite3_busy_timeout(connection.Handle, OpenWaitMilliseconds);
        string mode = Scalar("PRAGMA journal_mode=WAL")?.ToString() ?? "";
        if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
            throw new IOException($"its journal cannot be switched to WAL (it is '{SafeText.OneLine(mode, 20)}')");
        RunCommand("PRAGMA synchronous=NORMAL");
        string check = Scalar("PRAGMA quick_check")?.ToString() ?? "";
        if (check != "ok") throw new InvalidDataException($"integrity check says '{SafeText.OneLine(check, 120)}'");
        RunCommand("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT key, value FROM prefs";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                if (r.IsDBNull(0) || r.IsDBNull(1)) continue;
                object v = r.GetValue(1);
                if (v is long l && l >= int.MinValue && l <= int.MaxValue) loaded[r.GetString(0)] = (int)l;
            }
        }
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        keyParam = upsert.Parameters.Add("$key", SqliteType.Text);
        valueParam = upsert.Parameters.Add("$value", SqliteType.Integer);
        upsert.Prepare();
        raw.sqlite3_busy_timeout(connection.Handle, WriteWaitMilliseconds);
    }

    private void RunCommand(string sql)
    {
        using var c = connection!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var c = connection!.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    /// <summary>Renames the file (and its WAL side files) to the first free "NAME.damaged-N"; null when that failed.</summary>
    internal static string? MoveAside(string path)
    {
        SqliteConnection.ClearAllPools();
        try
        {
            if (!File.Exists(path)) return null;
            int n = 1;
            while (File.Exists($"{path}.damaged-{n}")) n++;
            string target = $"{path}.damaged-{n}";
            File.Move(path, target);
            foreach (var side in new[] { "-wal", "-shm" })
            {
                if (File.Exists(path + side))
                {
                    try { File.Move(path + side, target + side, true); } catch (IOException) { File.Delete(path + side); }
                }
            }
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public IReadOnlyDictionary<string, int> LoadAll() => new Dictionary<string, int>(loaded, StringComparer.Ordinal);

    public void Write(string key, int value)
    {
        if (upsert is null) return;
        if (depth > 0)
        {
            batchWrites.Add((key, value));
            if (!batchFailed && !TryWriteRow(key, value)) AbandonBatch();
            return;
        }
        // A single write is a batch of its own: the lock is taken with the same bounded wait.
        if (!Begin() || !TryWriteRow(key, value)) { RollbackQuietly(); unsaved[key] = value; return; }
        if (!Commit()) unsaved[key] = value;
    }

    private bool TryWriteRow(string key, int value)
    {
        try
        {
            keyParam!.Value = key;
            valueParam!.Value = value;
            upsert!.ExecuteNonQuery();
            if (++rowsWritten == KillAfterWrites) Process.GetCurrentProcess().Kill();
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException or IOException)
        {
            Fail($"preference '{SafeText.OneLine(key)}' could not be saved ({Reason(ex)})");
            return false;
        }
    }

    public void BeginBatch()
    {
        depth++;
        batchMarks.Push(batchWrites.Count);
        if (upsert is null || batchFailed) return;
        if (depth == 1) { if (!Begin()) batchFailed = true; }
        else if (!Exec($"SAVEPOINT b{depth}")) AbandonBatch();
    }

    public void CommitBatch()
    {
        int level = depth--;
        batchMarks.Pop();
        if (upsert is null) { batchWrites.Clear(); return; }
        if (level > 1)
        {
            if (!batchFailed && !Exec($"RELEASE b{level}")) AbandonBatch();
            return;
        }
        if (batchFailed || !Commit())
            foreach (var (key, value) in batchWrites) unsaved[key] = value;
        batchWrites.Clear();
        batchFailed = false;
    }

    public void RollbackBatch()
    {
        int level = depth--;
        batchWrites.RemoveRange(batchMarks.Peek(), batchWrites.Count - batchMarks.Pop());
        if (upsert is null) return;
        if (level > 1)
        {
            if (!batchFailed && (!Exec($"ROLLBACK TO b{level}") || !Exec($"RELEASE b{level}"))) AbandonBatch();
            return;
        }
        if (!batchFailed) RollbackQuietly();
        batchFailed = false;
    }

    /// <summary>
    /// For another table kept in this file (the game's other records): runs <paramref name="write"/>
    /// on the store's connection. Inside a <see cref="PrefStore.Batch"/> its rows join the batch's
    /// transaction and reach the disk with the batch's values, or not at all; register the undo of
    /// any in-memory copy with <see cref="PrefStore.OnRollback"/>. Outside a batch the write
    /// is one transaction of its own. False when nothing was written: the store is in memory only,
    /// the lock could not be had in time, the batch already failed on disk, or the write threw (then
    /// the failure is reported, and inside a batch the whole batch is left off the disk, so the disk
    /// never holds half of it). Unlike preference values, rows that were not written are not retried.
    /// </summary>
    public bool TryWrite(Action<SqliteConnection> write)
    {
        if (connection is null || (depth > 0 && batchFailed)) return false;
        if (depth == 0 && !Begin()) return false;
        try
        {
            write(connection);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException or IOException)
        {
            Fail($"a record could not be saved ({Reason(ex)})");
            if (depth > 0) AbandonBatch(); else RollbackQuietly();
            return false;
        }
        return depth > 0 || Commit();
    }

    /// <summary>The open connection (null when the store is in memory only), e.g. to create another table at start.</summary>
    public SqliteConnection? Connection => connection;

    /// <summary>
    /// Takes the write lock now, waiting at most <see cref="WriteWaitMilliseconds"/>, so the writes that
    /// follow never wait; values that could not be saved earlier go first, in the same transaction.
    /// </summary>
    private bool Begin()
    {
        // Once a wait has run out, the lock is likely still held: for a while later writes try once
        // without waiting, so a run of single writes does not stall frame after frame.
        bool waitedInVain = lockWaitFailed is { } since && since.Elapsed < RetryWithoutWaitFor;
        raw.sqlite3_busy_timeout(connection!.Handle, waitedInVain ? 0 : WriteWaitMilliseconds);
        int rc = raw.sqlite3_exec(connection.Handle, "BEGIN IMMEDIATE");
        if (rc != raw.SQLITE_OK)
        {
            if ((rc & 0xff) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED && !waitedInVain) lockWaitFailed = Stopwatch.StartNew();
            Fail($"the store is {Describe(rc)}");
            return false;
        }
        lockWaitFailed = null;
        foreach (var (key, value) in unsaved)
            if (!TryWriteRow(key, value)) { RollbackQuietly(); return false; }
        return true;
    }

    private bool Commit()
    {
        int rc = raw.sqlite3_exec(connection!.Handle, "COMMIT");
        if (rc == raw.SQLITE_OK)
        {
            unsaved.Clear();
            saveProblem = null;
            return true;
        }
        Fail($"saving failed ({Describe(rc)})");
        RollbackQuietly();
        return false;
    }

    // A batch whose disk part failed: what it wrote so far is undone on disk; the rest skips the disk
    // and the whole batch waits in memory for the next write that can reach the disk.
    private void AbandonBatch()
    {
        RollbackQuietly();
        batchFailed = true;
    }

    private void RollbackQuietly()
    {
        // SQLite has already rolled back after some errors (full disk, I/O); then there is nothing to undo.
        if (connection is not null && raw.sqlite3_get_autocommit(connection.Handle) == 0)
            raw.sqlite3_exec(connection.Handle, "ROLLBACK");
    }

    private bool Exec(string sql)
    {
        int rc = raw.sqlite3_exec(connection!.Handle, sql);
        if (rc == raw.SQLITE_OK) return true;
        Fail($"saving failed ({Describe(rc)})");
        return false;
    }

    private static string Describe(int rc) => Known(rc) ?? SafeText.OneLine(raw.sqlite3_errstr(rc).utf8_to_string());

    /// <summary>What a player can act on, for the result codes of trouble that is not damage.</summary>
    private static string? Known(int rc) => (rc & 0xff) switch
    {
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => "in use by another program",
        raw.SQLITE_FULL => "on a full disk",
        raw.SQLITE_READONLY or raw.SQLITE_PERM => "not writable",
        _ => null,
    };

    // One line per run of failures, not one per write; the problem stays visible until a write succeeds.
    private void Fail(string what)
    {
        if (saveProblem is null) report($"Progress is not being saved: {what}; it is kept for this run and saved when the store can be written again.");
        saveProblem = what;
    }

    /// <summary>Why values are not reaching the disk right now, or null while they are.</summary>
    public string? SaveProblem => connection is null ? openProblem : saveProblem;

    /// <summary>Values kept in memory only until a write can reach the disk again.</summary>
    public int UnsavedCount => unsaved.Count;

    private void Close()
    {
        upsert?.Dispose(); upsert = null;
        connection?.Dispose(); connection = null;
    }

    public void Dispose()
    {
        // A last try for values that could not be saved during the run.
        if (connection is not null && depth == 0 && unsaved.Count > 0 && Begin()) Commit();
        Close();
    }
}
