using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Core.Hosting;

/// <summary>Marks a game class whose public static fields appear in the state dump's "statics".</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DumpStaticsAttribute : Attribute
{
}

/// <summary>
/// The JSON state dump that lets a run be checked from outside: scene, frame, time, time scale,
/// prefs, the game's statics (keyed "Class.field") and the sections the game registers.
/// </summary>
public static class StateDump
{
    private static readonly List<Type> staticTypes = new();
    private static readonly List<(string name, Func<JsonNode?> build)> sections = new();

    /// <summary>Adds a class whose public static fields and properties appear under "statics".</summary>
    public static void AddStatics(Type type) { if (!staticTypes.Contains(type)) staticTypes.Add(type); }

    /// <summary>Adds every class of an assembly marked with <see cref="DumpStaticsAttribute"/>.</summary>
    public static void AddStatics(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes().OrderBy(t => t.Name, StringComparer.Ordinal))
            if (t.GetCustomAttribute<DumpStaticsAttribute>() is not null) AddStatics(t);
    }

    /// <summary>Adds a section (it is left out while its builder returns null).</summary>
    public static void AddSection(string name, Func<JsonNode?> build)
    {
        sections.RemoveAll(s => s.name == name);
        sections.Add((name, build));
    }

    public static JsonObject Build()
    {
        var root = new JsonObject
        {
            ["scene"] = SceneManager.ActiveSceneName,
            ["frame"] = GameTime.FrameCount,
            ["time"] = Math.Round(GameTime.Time, 4),
            ["timeScale"] = Math.Round(GameTime.TimeScale, 4),
        };
        var prefs = new JsonObject();
        foreach (var kv in PrefStore.All.OrderBy(k => k.Key, StringComparer.Ordinal)) prefs[kv.Key] = kv.Value;
        root["prefs"] = prefs;
        var statics = new JsonObject();
        foreach (var t in staticTypes)
        {
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (f.IsLiteral) continue;
                statics[$"{t.Name}.{f.Name}"] = ToJson(f.GetValue(null));
            }
        }
        root["statics"] = statics;
        foreach (var (name, build) in sections)
        {
            var node = build();
            if (node is not null) root[name] = node;
        }
        return root;
    }

    public static string ToJsonText() => Build().ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>Plain values as JSON; nodes and components by name; anything else by its text.</summary>
    public static JsonNode? ToJson(object? v) => v switch
    {
        null => null,
        bool b => b,
        int i => i,
        long l => l,
        float f => float.IsFinite(f) ? Math.Round(f, 4) : f.ToString(),
        double d => double.IsFinite(d) ? Math.Round(d, 4) : d.ToString(),
        string s => s,
        Enum e => e.ToString(),
        System.Numerics.Vector3 p => new JsonArray(Math.Round(p.X, 3), Math.Round(p.Y, 3), Math.Round(p.Z, 3)),
        SceneNode n => n.Name,
        Component c => $"{c.GetType().Name}:{c.Node?.Name}",
        _ => v.ToString(),
    };

    internal static void Reset() { staticTypes.Clear(); sections.Clear(); }
}
