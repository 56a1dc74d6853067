/*
 * Writes the animals' state for the state dump: Build takes the active scene's controllers and
 * turns the members they share through AnimalController into one JSON object each, so every
 * species has the same shape.
 */
using System.Text.Json.Nodes;
using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Animals;

/// <summary>The "animals" section of the state dump: every animal controller of the loaded scene.</summary>
public sealed class AnimalsDump : IDumpSection
{
    public string Name => "animals";

    public JsonNode? Build()
    {
        var scene = SceneManager.ActiveScene;
        if (scene is null) return null;
        // Inactive animals are included, which is why "active" is written for each.
        var list = scene.FindObjectsOfType<AnimalController>(includeInactive: true);
        // An empty scene gives null, not an empty array.
        if (list.Count == 0) return null;
        var arr = new JsonArray();
        foreach (var a in list)
        {
            arr.Add(new JsonObject
            {
                ["name"] = a.Node.Name,
                ["class"] = a.GetType().Name,
                ["active"] = a.Node.ActiveInHierarchy,
                ["position"] = StateDump.ToJson((a.Model ?? a.Node).Position),
                ["dead"] = a.IsDead,
                ["clip"] = a.LastClip,
            });
        }
        return arr;
    }
}
