/*
 * Reports the active scene's GUI_Controller as JSON, reading its fields by reflection and adding
 * two values by hand; without a scene or controller Build returns null.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Level;

/// <summary>The "mission" section of the state dump: the loaded level's controller, field by field.</summary>
public sealed class MissionDump : IDumpSection
{
    /// <summary>
    /// Collected once per process; a new public instance int, bool or float field joins the dump by
    /// itself, other types don't.
    /// </summary>
    private static readonly FieldInfo[] fields = typeof(GUI_Controller)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(int) || f.FieldType == typeof(bool) || f.FieldType == typeof(float))
        .ToArray();

    public string Name => "mission";

    public JsonNode? Build()
    {
        var controller = SceneManager.ActiveScene?.FindObjectOfType<GUI_Controller>();
        if (controller is null) return null;
        var o = new JsonObject();
        foreach (var f in fields) o[f.Name] = StateDump.ToJson(f.GetValue(controller));
        o["booked"] = controller.Booked.ToString();
        o["pauseOffered"] = controller.PauseOffered;
        return o;
    }
}
