using System.Reflection;
using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game;

/// <summary>A section of the state dump a subsystem adds (found by reflection, so no list to edit).</summary>
public interface IDumpSection
{
    string Name { get; }
    System.Text.Json.Nodes.JsonNode? Build();
}

/// <summary>What every host does once before the first frame: the catalog, the state dump, the game's defaults.</summary>
public static class GameSetup
{
    private static List<(FieldInfo field, object? value)>? firstValues;

    /// <summary>Notes the statics' first values as soon as the game's code is loaded, before anything changes them.</summary>
#pragma warning disable CA2255 // The game library is loaded by its own host: noting first values on load is the point.
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void NoteFirstValues() =>
        firstValues ??= typeof(GameSetup).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<DumpStaticsAttribute>() is not null)
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .Select(f => (f, f.GetValue(null)))
            .ToList();

    /// <summary>
    /// Puts every shared static of the game's classes back to the value it had when the game first
    /// started, as a fresh process would have it (replays and tests compare runs in one process).
    /// </summary>
    public static void ResetStatics()
    {
        if (firstValues is null) return;
        foreach (var (f, v) in firstValues) f.SetValue(null, v);
    }

    public static SceneCatalog Install()
    {
        var catalog = Scenes.GameScenes.CreateCatalog();
        SceneManager.Catalog = catalog;
        var asm = typeof(GameSetup).Assembly;
        StateDump.AddStatics(asm);
        foreach (var t in asm.GetTypes().Where(t => typeof(IDumpSection).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface).OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            if (Activator.CreateInstance(t) is IDumpSection s) StateDump.AddSection(s.Name, s.Build);
        }
        return catalog;
    }
}
