namespace Timberline.Core.Prefs;

/// <summary>Where stored values live. Loads everything once; writes one value at a time.</summary>
public interface IPrefBackend : IDisposable
{
    IReadOnlyDictionary<string, int> LoadAll();

    /// <summary>Makes one value durable before returning.</summary>
    void Write(string key, int value);
}

/// <summary>Keeps values in memory only (tests and headless tools).</summary>
public sealed class MemoryPrefBackend : IPrefBackend
{
    private readonly Dictionary<string, int> values = new();

    public MemoryPrefBackend() { }
    public MemoryPrefBackend(IEnumerable<KeyValuePair<string, int>> initial) { foreach (var kv in initial) values[kv.Key] = kv.Value; }

    public int Writes { get; private set; }
    public IReadOnlyDictionary<string, int> LoadAll() => new Dictionary<string, int>(values);
    public void Write(string key, int value) { values[key] = value; Writes++; }
    public void Dispose() { }
}

/// <summary>
/// The persistent map from text keys to 32-bit integers. Reads come from memory; a changed value is
/// written through to the backend at once, an unchanged one costs nothing. A missing key reads 0.
/// </summary>
public static class PrefStore
{
    private static readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private static IPrefBackend backend = new MemoryPrefBackend();

    public static IPrefBackend Backend => backend;

    /// <summary>Switches to a backend and loads what it holds.</summary>
    public static void Use(IPrefBackend newBackend)
    {
        backend = newBackend;
        values.Clear();
        foreach (var kv in newBackend.LoadAll()) values[kv.Key] = kv.Value;
    }

    public static int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        backend.Write(key, value);
    }

    public static bool HasKey(string key) => values.ContainsKey(key);

    public static IReadOnlyDictionary<string, int> All => values;
}
