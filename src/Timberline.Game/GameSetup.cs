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
