using System.Numerics;
using Timberline.Core.Render;
using Timberline.Game.Content.Scenery;

namespace Timberline.Tests.Content;

/// <summary>Coarser stand-ins of the ground and the plants: lighter, yet meeting their neighbours and keeping their size.</summary>
public class StandInTests
{
    private static HeightField Hills(int resolution = 65)
    {
        // The field has resolution points a side, so one cell fewer: 65 points make 64 cells.
        // Starting at -160 centres the 320 units on the origin.
        var f = new HeightField(320f, resolution, new Vector3(-160f, 0f, -160f));
        // The waves have no common period with the cells and the x * z term keeps growing, so a
        // corner taken from the wrong grid point shows as a wrong height.
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                f[x, z] = 12f * MathF.Sin(x * 0.37f) * MathF.Cos(z * 0.23f) + 0.05f * x * z;
        return f;
    }

    [Fact]
    public void Ground_stand_ins_keep_every_rim_point_so_chunks_of_any_detail_meet()
    {
        var f = Hills();
        var chunks = GroundChunks.Build(f, "t", (_, _) => Color.White);
        // 64 cells a side in chunks of 32 give 2 x 2.
        Assert.Equal(4, chunks.Count);
        foreach (var chunk in chunks)
        {
            var full = chunk.Mesh;
            var rim = RimPoints(full);
            Assert.Equal(3, chunk.Lods.Length);
            float lastDetail = 0f;
            int lastTriangles = full.TriangleCount;
            foreach (var lod in chunk.Lods)
            {
                Assert.Equal(rim, RimPoints(lod.Mesh));
                // Every corner is a point of the height field: nothing floats or sinks.
                foreach (var p in lod.Mesh.Positions) Assert.True(MathF.Abs(f.Sample(p.X, p.Z) - p.Y) < 0.01f, $"corner {p} off the ground");
                Assert.True(lod.Mesh.Normals.All(n => n.Y > 0f), "stand-in faces point up");
                Assert.True(lod.Detail >= lastDetail && lod.Mesh.TriangleCount < lastTriangles);
                lastDetail = lod.Detail; lastTriangles = lod.Mesh.TriangleCount;
            }
            Assert.True(chunk.Lods[^1].Mesh.TriangleCount * 8 < full.TriangleCount, "the coarsest is far lighter");
        }
    }

    /// <summary>
    /// Takes the corners within 0.001 of a side of the mesh's own bounds. Rounding and the set make
    /// corners shared by several triangles count once, and Y is kept, so a rim point at another
    /// height fails the comparison too.
    /// </summary>
    private static HashSet<(float, float, float)> RimPoints(Mesh m) =>
        m.Positions.Where(p => MathF.Abs(p.X - m.BoundsMin.X) < 1e-3f || MathF.Abs(p.X - m.BoundsMax.X) < 1e-3f
                            || MathF.Abs(p.Z - m.BoundsMin.Z) < 1e-3f || MathF.Abs(p.Z - m.BoundsMax.Z) < 1e-3f)
            .Select(p => (MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3))).ToHashSet();

    [Fact]
    public void A_chunk_that_does_not_divide_gets_only_the_stand_ins_that_fit()
    {
        // 44 cells: a chunk of 32 and one of 12, which halves and quarters but not eighths.
        var chunks = GroundChunks.Build(Hills(45), "t", (_, _) => Color.White);
        Assert.Equal(3, chunks.Single(c => c.Mesh.Name == "t_0_0").Lods.Length);
        Assert.Equal(2, chunks.Single(c => c.Mesh.Name == "t_1_1").Lods.Length);
    }

    [Theory]
    [InlineData(PlantKind.Pine)]
    [InlineData(PlantKind.Broadleaf)]
    [InlineData(PlantKind.Bush)]
    [InlineData(PlantKind.Rock)]
    [InlineData(PlantKind.DeadTree)]
    public void Plant_stand_ins_are_lighter_and_keep_the_plants_size(PlantKind kind)
    {
        foreach (var palette in new[] { PaletteKind.MeadowForest, PaletteKind.SnowMountains, PaletteKind.Savanna })
        {
            var full = Vegetation.Get(kind, 1, palette);
            var lods = Vegetation.Lods(kind, 1, palette);
            Assert.NotEmpty(lods);
            if (lods.Length == 2) Assert.True(lods[0].Detail < lods[1].Detail);
            int last = full.TriangleCount;
            foreach (var lod in lods)
            {
                Assert.True(lod.Mesh.TriangleCount < last, $"{lod.Mesh.Name}: {lod.Mesh.TriangleCount} triangles, not fewer than {last}");
                last = lod.Mesh.TriangleCount;
                var size = full.BoundsMax - full.BoundsMin;
                var lodSize = lod.Mesh.BoundsMax - lod.Mesh.BoundsMin;
                Assert.InRange(lodSize.Y, size.Y * 0.85f, size.Y * 1.1f);
                Assert.InRange(MathF.Max(lodSize.X, lodSize.Z), MathF.Max(size.X, size.Z) * 0.7f, MathF.Max(size.X, size.Z) * 1.15f);
            }
        }
        Assert.Empty(Vegetation.Lods(PlantKind.Grass, 0, PaletteKind.MeadowForest));
    }
}
