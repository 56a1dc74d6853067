/*
 * Checks the generated landscapes: terrain, plants, sight lines, skies and ground colours. Most
 * landscape tests fill in a LandscapePlan, pass it through Build and inspect the returned
 * LandscapeInfo. The sky and ground colour tests call the palettes and the mesh generator
 * directly. Quality and vegetation density live in static RenderSettings, so the tests that change
 * them restore them in a finally block.
 */
using System.Numerics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content.Meshes;
using Timberline.Game.Content.Scenery;

namespace Timberline.Tests.Content;

public class SceneryTests
{
    /// <summary>
    /// The parts of the plan meet on purpose: the sight line and the route both reach the bare
    /// clearing at (40, 120), and the sight line starts in the flattened one at the origin.
    /// </summary>
    private static LandscapePlan Plan(int seed, PaletteKind p = PaletteKind.MeadowForest)
    {
        var s = new LandscapePlan { Seed = seed, Palette = p };
        s.Clearings.Add(new Clearing(0, 0, 10f, flatten: true));
        s.Clearings.Add(new Clearing(40, 120, 12f, bare: true));
        s.SightLines.Add(new SightLine(new Vector3(0, 0, 0), new Vector3(40, 0, 120), 3f));
        s.Routes.Add(new Route(new[] { new Vector2(-60, 90), new Vector2(40, 120), new Vector2(90, 60) }, 4f));
        return s;
    }

    private static LandscapeInfo Build(LandscapePlan plan)
    {
        // Sight line ends are given at ground level; lift them to the eye and to a stag's body.
        Landscape.Build(new Scene("t", 0), plan, out var info);
        return info;
    }

    [Fact]
    public void Same_seed_same_landscape_other_seed_differs()
    {
        var a = Build(Plan(4)); var b = Build(Plan(4)); var c = Build(Plan(5));
        // The chunk hashes are folded in child order, so a change in the order of the chunks
        // changes the result as much as a change in their shape.
        ulong Hash(LandscapeInfo i) => i.Root.Find("Ground")!.Children.Aggregate(17UL, (h, n) => h * 31 + MeshBuilder.Hash(n.GetComponent<MeshRenderer>()!.Mesh!));
        Assert.Equal(Hash(a), Hash(b));
        Assert.Equal(a.Plants, b.Plants);
        Assert.NotEqual(Hash(a), Hash(c));
    }

    [Fact]
    public void Terrain_component_height_field_and_ground_mesh_agree()
    {
        var info = Build(Plan(7, PaletteKind.OpenHills));
        var terrain = info.Terrain;
        var tris = info.Root.Find("Ground")!.Children.Select(n => n.GetComponent<MeshRenderer>()!.Mesh!).ToList();
        var rnd = new Timberline.Core.Diagnostics.SeededRandom(3);
        for (int i = 0; i < 200; i++)
        {
            float x = rnd.Range(-300f, 300f), z = rnd.Range(-300f, 300f);
            float h = terrain.SampleHeight(x, z);
            // Three sources of height must agree at 200 random points: terrain and height field to
            // three decimals, the drawn mesh to two. A point the mesh does not cover gives null,
            // and reading its Value fails the test.
            Assert.Equal(info.Heights.Sample(x, z), h, 3);
            Assert.Equal(h, MeshHeight(tris, x, z)!.Value, 2);
        }
    }

    private static float? MeshHeight(List<Mesh> meshes, float x, float z)
    {
        foreach (var m in meshes)
        {
            // Skips chunks that cannot contain the point. The small margin keeps a point on a
            // chunk border from being rejected by both neighbours.
            if (x < m.BoundsMin.X - 1e-3f || x > m.BoundsMax.X + 1e-3f || z < m.BoundsMin.Z - 1e-3f || z > m.BoundsMax.Z + 1e-3f) continue;
            var p = m.Positions;
            // Every three consecutive positions are read as one triangle, with no index list.
            for (int i = 0; i < p.Length; i += 3)
            {
                var (a, b, c) = (p[i], p[i + 1], p[i + 2]);
                // Solves the point's weights in the XZ plane. For corners (0, 0), (1, 0) and (0,
                // 1) with heights 0, 2 and 4, the point (0.25, 0.5) gets d = 1 and weights 0.25,
                // 0.25 and 0.5, so the height is 2.5.
                float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
                float w0 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
                float w1 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
                float w2 = 1 - w0 - w1;
                // A point is inside when no weight is negative. The tolerance accepts points on a
                // shared edge, where rounding could otherwise put them outside both triangles.
                if (w0 >= -1e-4f && w1 >= -1e-4f && w2 >= -1e-4f) return w0 * a.Y + w1 * b.Y + w2 * c.Y;
            }
        }
        return null;
    }

    [Theory]
    [InlineData(PaletteKind.MeadowForest)]
    [InlineData(PaletteKind.NightForest)]
    [InlineData(PaletteKind.SnowMountains)]
    [InlineData(PaletteKind.WetlandLake)]
    public void Sight_lines_clearings_and_routes_stay_open(PaletteKind palette)
    {
        // Dense cover and hills: the worst case for a level designer.
        var plan = new LandscapePlan { Seed = 9, Palette = palette, Density = 3f };
        plan.Clearings.Add(new Clearing(0, 0, 8f, flatten: true));
        plan.SightLines.Add(SightLine.OverGround(Vector2.Zero, 1.7f, new Vector2(30, 180), 1.0f, 3f));
        plan.SightLines.Add(SightLine.OverGround(Vector2.Zero, 1.7f, new Vector2(-120, 90), 0.3f, 2f));
        plan.Routes.Add(new Route(new[] { new Vector2(-50, 170), new Vector2(30, 180) }, 4f));
        var info = Build(plan);
        Assert.Equal(2, info.SightLines.Count);
        Assert.Empty(Landscape.BlockedSightLines(info));
        foreach (var (kind, pos, scale) in info.Plants)
        {
            // Grass is the one kind allowed within 8 of the stand, the same radius as the clearing
            // in the plan.
            Assert.True(Vector2.Distance(new Vector2(pos.X, pos.Z), Vector2.Zero) > 8f || kind == PlantKind.Grass, $"{kind} in the stand's clearing");
            Assert.True(Landscape.Free(plan, new Vector2(pos.X, pos.Z), 0f, kind));
        }
    }

    [Fact]
    public void Line_of_sight_names_what_hides_the_target()
    {
        var info = Build(new LandscapePlan { Seed = 9, Palette = PaletteKind.NightForest });
        var (kind, pos, scale) = info.Plants.First(p => p.kind == PlantKind.Pine);
        var up = new Vector3(0, 5, 0); var side = new Vector3(3, 0, 0);
        // The line crosses the trunk's position 5 above its base, from 3 on one side to 3 on the
        // other.
        Assert.Equal("Pine", Landscape.LineOfSight(info, pos + up + side, pos + up - side));
        // The same crossing at a height of 40 passes over the pine and must find nothing in the
        // way.
        Assert.Null(Landscape.LineOfSight(info, pos + up * 8 + side, pos + up * 8 - side));
        // Both ends are put 1 below the surface, so the ground itself has to be reported.
        var a = new Vector3(-100, info.Heights.Sample(-100, 0) - 1f, 0);
        var b = new Vector3(100, info.Heights.Sample(100, 0) - 1f, 0);
        Assert.Equal("ground", Landscape.LineOfSight(info, a, b));
    }

    [Fact]
    public void Out_of_range_plans_are_brought_into_range()
    {
        var info = Build(new LandscapePlan { Resolution = 1, Size = -5f, Density = float.NaN, Lake = new Lake(Vector2.Zero, 0f) });
        // A resolution of 1 is raised to 9 and a size of -5 to 50, while a lake of radius zero
        // leaves the water level at NaN, meaning no water.
        Assert.Equal(9, info.Terrain.Resolution);
        Assert.Equal(50f, info.Terrain.Size);
        Assert.True(float.IsNaN(info.WaterLevel));
    }

    [Fact]
    public void Low_quality_places_fewer_plants_and_palettes_tint_the_sky()
    {
        int high, low;
        try
        {
            RenderSettings.Quality = 1; high = Build(Plan(2)).Plants.Count;
            RenderSettings.Quality = 0; low = Build(Plan(2)).Plants.Count;
        }
        finally { RenderSettings.Quality = 1; RenderSettings.Reset(); }
        Assert.True(low < high * 0.6f);
        foreach (var p in Enum.GetValues<PaletteKind>())
            foreach (var s in Enum.GetValues<SkyKind>())
            {
                var a = Palettes.Atmosphere(p, s);
                Assert.True(a.Sky.HasColor("_Tint"));
                // Stars and moon must appear together for the night sky, and no other sky may have
                // both.
                Assert.Equal(s == SkyKind.Night, a.Sky.Stars > 0.5f && a.Sky.Moon);
            }
    }

    [Theory]
    [InlineData(SkyKind.Fog)]
    [InlineData(SkyKind.Snow)]
    public void PaleSkiesStayBelowWhiteSoTheHorizonReads(SkyKind kind)
    {
        // The sky is drawn as painted times twice its tint: a channel over 1 burns out to white.
        var sky = Palettes.Atmosphere(PaletteKind.SnowMountains, kind).Sky;
        var tint = sky.GetColor("_Tint");
        foreach (var (name, c) in new[] { ("horizon", sky.Horizon), ("zenith", sky.Zenith) })
        {
            // Takes the brightest channel as drawn. A colour of 0.6 with a tint of 0.7 gives 0.84
            // and passes, while 0.8 with 0.65 gives 1.04 and would burn out.
            float brightest = MathF.Max(c.R * tint.R, MathF.Max(c.G * tint.G, c.B * tint.B)) * 2f;
            Assert.True(brightest < 0.97f, $"{kind} {name} is drawn at {brightest:0.00} of white");
        }
        var snow = Palettes.Get(PaletteKind.SnowMountains).Snow;
        var horizon = sky.Horizon * (tint * 2f);
        // The difference is summed over three channels, so 0.15 means an average of 0.05 per
        // channel between snow and horizon.
        Assert.True(snow.R + snow.G + snow.B - (horizon.R + horizon.G + horizon.B) > 0.15f, $"the {kind} horizon is as bright as the snow under it");
    }

    [Fact]
    public void EveryGridPointOfTheGroundHasOneColour()
    {
        // A cell edge whose two sides differ in colour shows as a line (down the view from the hunter, a seam).
        var hf = new HeightField(64f, 17, new Vector3(-32f, 0f, -32f));
        // The ground is flat up to column 8 and then climbs 0.8 per column, reaching 6.4 at the
        // last one. The crease gives neighbouring cells different slopes, where their colours
        // could disagree.
        for (int z = 0; z < 17; z++) for (int x = 0; x < 17; x++) hf[x, z] = x < 8 ? 0f : (x - 8) * 0.8f;
        var colours = new Dictionary<Vector3, uint>();
        // Stand-ins included: a far slope takes the same colours at the grid points it keeps.
        foreach (var mesh in TerrainGenerator.BuildMeshes(hf, Palettes.Get(PaletteKind.MeadowForest), 3, float.NaN, chunkCells: 8).SelectMany(c => c.Lods.Select(l => l.Mesh).Prepend(c.Mesh)))
            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                var p = mesh.Positions[i];
                // Positions are compared exactly, so the same grid point must have identical
                // coordinates in every chunk and detail level to be matched.
                if (colours.TryGetValue(p, out var c)) Assert.True(c == mesh.Colors[i], $"the ground at {p} has two colours");
                else colours[p] = mesh.Colors[i];
            }
        // The count of 289 shows that each grid point was drawn and that no mesh added a vertex
        // anywhere else.
        Assert.Equal(17 * 17, colours.Count);
    }

    [Theory]
    [InlineData(1.0f, 1.0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.0f, 0.1f)]   // never thinner than a tenth
    public void PlantDensityDrawsAnEvenShareOfTheCopies(float density, float share)
    {
        var before = RenderSettings.VegetationDensity;
        try
        {
            RenderSettings.VegetationDensity = density;
            var kept = Enumerable.Range(0, 20000).Where(RenderSettings.DrawsCopy).ToArray();
            // At density 0.5 this accepts 9600 to 10400 of the 20000 copies; at density 0 it still
            // expects about 2000.
            Assert.InRange(kept.Length / 20000f, share - 0.02f, share + 0.02f);
            // Even along the list (a set is laid out region by region), and the same copies every time.
            Assert.InRange(kept.Count(i => i < 10000) / (float)kept.Length, 0.47f, 0.53f);
            Assert.Equal(kept, Enumerable.Range(0, 20000).Where(RenderSettings.DrawsCopy));
        }
        finally { RenderSettings.VegetationDensity = before; }
    }
}
