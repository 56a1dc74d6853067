using BenchmarkDotNet.Attributes;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Content.Scenery;

namespace Timberline.Bench;

/// <summary>
/// Content generation: every animal and rifle template from cold (start-up), and one level's
/// landscape per palette with the shared meshes cached (per scene; the target is 300 ms).
/// </summary>
[MemoryDiagnoser]
public class ContentBench
{
    [Params(PaletteKind.MeadowForest, PaletteKind.WetlandLake, PaletteKind.SnowMountains, PaletteKind.Savanna)]
    public PaletteKind Palette;

    [GlobalSetup]
    public void Warm()
    {
        // Vegetation meshes are built once per run; a scene pays only for its own terrain and placement.
        Landscape.Build(new Scene("warm", 0), new LandscapePlan { Palette = Palette });
    }

    [Benchmark(Description = "landscape per scene (cached meshes)")]
    public object LandscapeScene()
    {
        var plan = new LandscapePlan { Seed = 5, Palette = Palette };
        plan.Clearings.Add(new Clearing(0, 0, 10f, flatten: true));
        plan.SightLines.Add(new SightLine(new System.Numerics.Vector3(0, 2, 0), new System.Numerics.Vector3(30, 2, 150)));
        return Landscape.Build(new Scene("bench", 0), plan);
    }
}

[MemoryDiagnoser]
public class StartupContentBench
{
    [Benchmark(Description = "all animals, coats and rifles from cold")]
    public int AllModels()
    {
        AnimalModels.ClearCache();
        RifleModels.ClearCache();
        int parts = 0;
        foreach (var s in Enum.GetValues<Species>())
        {
            parts += AnimalModels.Template(s).Parts.Count;
            parts += AnimalModels.Template(s, Coat.Snow).Parts.Count;
        }
        for (int n = 1; n <= 7; n++) parts += RifleModels.Template(n).Parts.Count;
        return parts;
    }

    [Benchmark(Description = "vegetation meshes from cold, one palette")]
    public int VegetationMeshes()
    {
        Vegetation.ClearCache();
        int tris = 0;
        foreach (var k in Enum.GetValues<PlantKind>())
            for (int v = 0; v < Vegetation.Variants; v++) tris += Vegetation.Get(k, v, PaletteKind.MeadowForest).TriangleCount;
        return tris;
    }

    [Benchmark(Description = "one animal copy from its cached template")]
    public SceneNode AnimalCopy() => AnimalModels.Create(Species.Stag);
}
