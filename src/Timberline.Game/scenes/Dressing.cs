using System.Numerics;
using Timberline.Core.Render;
using Timberline.Game.Content.Scenery;

namespace Timberline.Game.Scenes;

/// <summary>What a level asks of <see cref="LevelGround.Dress"/>.</summary>
public sealed class Dressing
{
    public int Seed = 1;

    /// <summary>Half-size of the dressed square, centred on the origin.</summary>
    public float Extent = 300f;

    /// <summary>The hunter's stands: grass grows around them, and lines run from each to every target.</summary>
    public List<Vector2> Stands = new();

    /// <summary>Every place an animal uses (start, patrol, escape, wander points).</summary>
    public List<Vector2> Targets = new();

    /// <summary>Paths the animals walk: nothing grows on them, grass included.</summary>
    public List<Route> Routes = new();

    /// <summary>Circles kept free of everything but grass (or of grass too when bare).</summary>
    public List<Clearing> Clearings = new();

    /// <summary>How wooded a spot is, 0 (open) to 1 (forest).</summary>
    public Func<float, float, float> Woods = (_, _) => 0f;

    /// <summary>Roughly the share of the square that <see cref="Woods"/> covers: the forest's trees are spread over it.</summary>
    public float WoodsShare = 0.5f;

    /// <summary>Half-width of the strip kept clear along every line from a stand to a target.</summary>
    public float LineWidth = 5f;

    /// <summary>Density of the woods and of what stands in the open (1 = the look's own).</summary>
    public float Trees = 1f, Open = 1f;

    public float GrassRadius = 35f;

    /// <summary>Plants within this distance of a stand are the kit's full ones; farther ones are lighter stand-ins.</summary>
    public float DetailRange = 45f;

    /// <summary>Counts per hectare; null takes the look's own.</summary>
    public VegetationMix? Mix;

    /// <summary>
    /// No grass over the last metres before every target, where a low line of sight skims the ground
    /// (a rabbit is a hand high). Call after filling stands and targets.
    /// </summary>
    public void KeepGrassOffLines(float metres = 22f, float width = 1.5f)
    {
        foreach (var s in Stands)
            foreach (var t in Targets)
            {
                float len = Vector2.Distance(s, t);
                if (len < 1f) continue;
                Routes.Add(new Route(new[] { t + (s - t) * MathF.Min(1f, metres / len), t }, width));
            }
    }

    /// <summary>The kit's plan holding only what keeps plants away: clearings, routes, lines of fire.</summary>
    internal LandscapePlan Filter()
    {
        var plan = new LandscapePlan();
        plan.Clearings.AddRange(Clearings);
        // No grass close to an animal's places: a rabbit in the grass would hide in it.
        foreach (var t in Targets) plan.Clearings.Add(new Clearing(t, 6f, Bare: true));
        foreach (var s in Stands) plan.Clearings.Add(new Clearing(s, 4f));
        plan.Routes.AddRange(Routes);
        foreach (var s in Stands)
            foreach (var t in Targets)
                plan.SightLines.Add(new SightLine(new Vector3(s.X, 0, s.Y), new Vector3(t.X, 0, t.Y), LineWidth));
        return plan;
    }

    internal static readonly Dictionary<PlantKind, Material> Materials = Landscape.PlantMaterials();
}
