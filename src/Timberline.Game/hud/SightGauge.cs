using System.Numerics;
using System.Reflection;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Progress;
using Timberline.Game.Rifle;

namespace Timberline.Game.Hud;

/// <summary>
/// How large an animal looks through the scope: its height on screen in pixels for a field of view
/// and a window height. Levels are laid out and rifles tuned so that what a level asks for is never
/// a speck through the step the scope opens on.
/// </summary>
public static class SightGauge
{
    /// <summary>The window height the sizes are judged at.</summary>
    public const float ReferenceHeight = 800f;

    /// <summary>The least height in pixels (at <see cref="ReferenceHeight"/>) a hunted animal may show through the opening step.</summary>
    public const float MinimumPixels = 48f;

    /// <summary>Height on screen of something <paramref name="height"/> tall at <paramref name="distance"/>, seen with a vertical field of view.</summary>
    public static float Pixels(float height, float distance, float fovDegrees, float windowHeight = ReferenceHeight)
    {
        float focal = windowHeight * 0.5f / MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        return focal * height / MathF.Max(distance, 0.01f);
    }

    /// <summary>The zoom step the first press of the zoom control opens the scope on (the rifle starts at step 2 and the press raises it).</summary>
    public static int OpeningStep(int steps) => Math.Clamp(3, 0, Math.Max(0, steps - 1));

    /// <summary>Field of view of the opening step of a rifle's zoom list.</summary>
    public static float OpeningFov(IReadOnlyList<float> zoomFovs) => zoomFovs.Count == 0 ? HunterView.FieldOfView : zoomFovs[OpeningStep(zoomFovs.Count)];

    /// <summary>The model's height, from its meshes as they stand now.</summary>
    public static float HeightOf(SceneNode model)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var n in model.SelfAndDescendants())
        {
            var mesh = n.GetComponent<MeshRenderer>()?.Mesh;
            if (mesh is null) continue;
            var m = n.WorldMatrix;
            for (int c = 0; c < 8; c++)
            {
                var local = new Vector3((c & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (c & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (c & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                float y = Vector3.Transform(local, m).Y;
                min = MathF.Min(min, y);
                max = MathF.Max(max, y);
            }
        }
        return max > min ? max - min : 1f;
    }

    // Fields that point at something other than where the animal goes.
    private static readonly HashSet<string> NotPlaces = ["player", "labelobject", "myTransform", "Myself", "myobject", "current", "target"];

    /// <summary>
    /// Every place the animal is known to go: where it stands now, the points of its patrol, escape
    /// and charge, and the tagged points a wanderer picks from (at its own height).
    /// </summary>
    public static List<Vector3> Places(AnimalController animal)
    {
        var places = new List<Vector3>();
        var model = animal.Model;
        if (model is null) return places;
        places.Add(model.Position);
        for (var t = animal.GetType(); t is not null && t != typeof(AnimalController); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType != typeof(SceneNode) || NotPlaces.Contains(f.Name)) continue;
                if (f.GetValue(animal) is SceneNode p && p != model && !p.IsChildOf(model)) places.Add(p.Position);
            }
        if (animal is Rabbit_Controller or WanderBird)
            for (int way = 1; way <= 3; way++)
                if (animal.Node.Scene?.FindWithTag("target" + way) is { } p) places.Add(new Vector3(p.Position.X, model.Position.Y, p.Position.Z));
        return places;
    }

    /// <summary>The smallest the animal looks from <paramref name="eye"/> at any of its places.</summary>
    public static (float pixels, float distance) Smallest(AnimalController animal, Vector3 eye, float fovDegrees, float windowHeight = ReferenceHeight)
    {
        float height = animal.Model is { } m ? HeightOf(m) : 1f;
        float far = 0f;
        foreach (var p in Places(animal)) far = MathF.Max(far, Vector3.Distance(eye, p + Vector3.UnitY * height * 0.5f));
        return (Pixels(height, far, fovDegrees, windowHeight), far);
    }

    /// <summary>
    /// The animals the level asks for, by the start of their controller's class name: the career flag
    /// that is set, else the mission board's flag that is set. Null when no level is chosen.
    /// </summary>
    public static string[]? WantedPrefixes()
    {
        foreach (var row in LevelTable.Rows)
            if (PrefStore.GetInt(row.Flag) == 1) return [PrefixOfFlag(row.Flag)];
        foreach (var row in MissionTable.Rows)
            if (PrefStore.GetInt(row.Flag) == 1) return [MissionAnimal(row)];
        return null;
    }

    private static readonly string[] Animals = ["Rabbit", "Duck", "Eagle", "Bear", "Wolf", "Stag", "Lion", "Boar"];

    /// <summary>The animal a mission's objective names.</summary>
    public static string MissionAnimal(MissionRow row) => Animals.First(a => row.Objective.Contains(a, StringComparison.Ordinal));

    private static string PrefixOfFlag(string flag) => Animals.First(a => flag.StartsWith(a, StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether the animal is one the level asks for.</summary>
    public static bool IsWanted(AnimalController a, string[]? prefixes) =>
        prefixes is null || prefixes.Any(p => a.GetType().Name.StartsWith(p, StringComparison.Ordinal));
}
