namespace Timberline.Core.Prefs;

/// <summary>
/// Where stored values live. Loads everything once; writes one value at a time, or a group of
/// writes as one batch (all of it durable, or none of it).
/// </summary>
public interface IPrefBackend : IDisposable
{
    IReadOnlyDictionary<string, int> LoadAll();

    /// <summary>Makes one value durable before returning (inside a batch: when the outermost batch commits).</summary>
    void Write(string key, int value);

    /// <summary>Opens a batch; batches nest, and each Begin is closed by exactly one Commit or Rollback.</summary>
    void BeginBatch();

    /// <summary>Closes the innermost batch; the outermost one makes all its writes durable together.</summary>
    void CommitBatch();

    /// <summary>Undoes every write since the matching Begin and closes that batch.</summary>
    void RollbackBatch();

    /// <summary>Why values are not being saved right now (one line), or null while they are.</summary>
    string? SaveProblem => null;
}

/// <summary>Keeps values in memory only (tests and headless tools).</summary>
public sealed class MemoryPrefBackend : IPrefBackend
{
    private Dictionary<string, int> values = new();
    private readonly Stack<Dictionary<string, int>> batches = new();

    public MemoryPrefBackend() { }
    public MemoryPrefBackend(IEnumerable<KeyValuePair<string, int>> initial) { foreach (var kv in initial) values[kv.Key] = kv.Value; }

    public int Writes { get; private set; }

    /// <summary>Outermost batches committed: what a disk would have flushed.</summary>
    public int Commits { get; private set; }

    public IReadOnlyDictionary<string, int> LoadAll() => new Dictionary<string, int>(values);
    public void Write(string key, int value) { values[key] = value; Writes++; }
    public void BeginBatch() => batches.Push(new Dictionary<string, int>(values));

    public void CommitBatch()
    {
        batches.Pop();
        if (batches.Count == 0) Commits++;
    }

    public void RollbackBatch() => values = batches.Pop();
    public void Dispose() { }
}

/// <summary>
/// The persistent map from text keys to 32-bit integers. Reads come from memory; a changed value is
/// written through to the backend at once, an unchanged one costs nothing. A missing key reads 0.
/// Writes that belong together (a payment and the level it opens) go in one <see cref="Batch"/>.
/// </summary>
public static class PrefStore
{
    private static readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private static IPrefBackend backend = new MemoryPrefBackend();

    // While a batch is open: what each written key held before (null: it was absent), oldest first,
    // and undo steps other stores enlisted; a batch remembers where its part of each list starts.
    private static readonly List<(string key, int? before)> undoLog = new();
    private static readonly List<Action> enlistedUndo = new();
    private static int depth;

    public static IPrefBackend Backend => backend;

    /// <summary>Switches to a backend and loads what it holds.</summary>
    public static void Use(IPrefBackend newBackend)
    {
        backend = newBackend;
        values.Clear();
        undoLog.Clear();
        enlistedUndo.Clear();
        depth = 0;
        foreach (var kv in newBackend.LoadAll()) values[kv.Key] = kv.Value;
    }

    public static int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value)
    {
        bool had = values.TryGetValue(key, out var old);
        if (had && old == value) return;
        if (depth > 0) undoLog.Add((key, had ? old : null));
        values[key] = value;
        backend.Write(key, value);
    }

    public static bool HasKey(string key) => values.ContainsKey(key);

    public static IReadOnlyDictionary<string, int> All => values;

    /// <summary>True while a batch is open.</summary>
    public static bool InBatch => depth > 0;

    /// <summary>Why values are not being saved right now (one line), or null while they are.</summary>
    public static string? SaveProblem => backend.SaveProblem;

    /// <summary>
    /// Runs <paramref name="body"/> so that its writes are kept together: they reach the disk as one
    /// transaction when the outermost batch ends. A batch inside a batch joins it. When the body
    /// throws, every write it made is undone, in memory and in the backend, and the exception goes on.
    /// </summary>
    public static void Batch(Action body)
    {
        int undoMark = undoLog.Count, enlistMark = enlistedUndo.Count;
        backend.BeginBatch();
        depth++;
        try
        {
            body();
        }
        catch
        {
            depth--;
            for (int i = undoLog.Count - 1; i >= undoMark; i--)
            {
                var (key, before) = undoLog[i];
                if (before is { } v) values[key] = v; else values.Remove(key);
            }
            undoLog.RemoveRange(undoMark, undoLog.Count - undoMark);
            var undo = enlistedUndo.GetRange(enlistMark, enlistedUndo.Count - enlistMark);
            enlistedUndo.RemoveRange(enlistMark, undo.Count);
            backend.RollbackBatch();
            for (int i = undo.Count - 1; i >= 0; i--) undo[i]();
            throw;
        }
        depth--;
        if (depth == 0) { undoLog.Clear(); enlistedUndo.Clear(); }
        backend.CommitBatch();
    }

    /// <summary>
    /// For another store writing in the same batch (its rows share the backend's transaction): an
    /// undo of its in-memory change, run if the batch is rolled back. Outside a batch it does nothing.
    /// </summary>
    public static void OnRollback(Action undo)
    {
        if (depth > 0) enlistedUndo.Add(undo);
    }
}
