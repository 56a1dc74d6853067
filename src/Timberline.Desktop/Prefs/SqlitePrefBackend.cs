using Microsoft.Data.Sqlite;
using Timberline.Core.Prefs;

namespace Timberline.Desktop.Prefs;

/// <summary>
/// The persistent store: one SQLite file in WAL mode behind one long-lived connection.
/// Each write is its own committed statement, so a write that has returned survives the process
/// being killed. synchronous=NORMAL: in WAL mode a commit reaches the log without a disk flush
/// (a frame cannot afford one); a power cut may lose the last writes but never corrupts the file.
/// A write that fails is reported and the value stays in memory: the game never sees the error.
/// </summary>
public sealed class SqlitePrefBackend : IPrefBackend
{
    private readonly Action<string> report;
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteParameter? keyParam;
    private SqliteParameter? valueParam;
    private readonly Dictionary<string, int> loaded = new(StringComparer.Ordinal);
    private bool writeFailureReported;

    /// <summary>Opens (or creates) the store; a damaged file is moved aside and a fresh one started.</summary>
    public SqlitePrefBackend(string path, Action<string>? report = null)
    {
        FilePath = System.IO.Path.GetFullPath(path);
        this.report = report ?? (line => Console.Error.WriteLine(line));
        try
        {
            Open();
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException)
        {
            Close();
            string? aside = MoveAside(FilePath);
            this.report(aside is null
                ? $"The preference store '{FilePath}' is damaged ({Reason(ex)}) and could not be moved aside; this run keeps preferences in memory only."
                : $"The preference store '{FilePath}' was damaged ({Reason(ex)}); it was moved to '{aside}' and the game starts with an empty store.");
            loaded.Clear();
            if (aside is not null)
            {
                try { Open(); }
                catch (Exception again) when (again is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    Close();
                    this.report($"The preference store '{FilePath}' cannot be created ({Reason(again)}); this run keeps preferences in memory only.");
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Close();
            loaded.Clear();
            this.report($"The preference store '{FilePath}' cannot be opened ({ex.Message}); this run keeps preferences in memory only.");
        }
    }

    public string FilePath { get; }

    /// <summary>False when the store fell back to memory only.</summary>
    public bool IsPersistent => connection is not null;

    private static string Reason(Exception ex) => ex is SqliteException s ? s.Message.TrimEnd('.') : ex.Message.TrimEnd('.');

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
        }.ToString();
        connection = new SqliteConnection(cs);
        connection.Open();
        Exec("PRAGMA busy_timeout=2000");
        string mode = Scalar("PRAGMA journal_mode=WAL")?.ToString() ?? "";
        if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException($"journal mode is '{mode}', not WAL");
        Exec("PRAGMA synchronous=NORMAL");
        string check = Scalar("PRAGMA quick_check")?.ToString() ?? "";
        if (check != "ok") throw new InvalidDataException($"integrity check says '{check}'");
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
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
    }

    private void Exec(string sql)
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
        try
        {
            keyParam!.Value = key;
            valueParam!.Value = value;
            upsert.ExecuteNonQuery();
            writeFailureReported = false;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException or IOException)
        {
            // One line per run of failures, not one per write.
            if (!writeFailureReported) report($"Could not save preference '{key}' ({Reason(ex)}); it is kept for this run only.");
            writeFailureReported = true;
        }
    }

    private void Close()
    {
        upsert?.Dispose(); upsert = null;
        connection?.Dispose(); connection = null;
    }

    public void Dispose() => Close();
}
