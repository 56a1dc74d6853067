/*
 * Checks that the terrain's sampled height and the rays cast at it agree on one surface, made of
 * two triangles per grid cell. The tests build the same 33-point hill at a raised, off-centre
 * origin, so mixing up local and world coordinates shows. Heights are compared either with the
 * Hill function at grid points or with SampleHeight between them.
 */
using System.Numerics;
using Timberline.Core.Physics;
using static Timberline.Tests.Physics.PhysicsFixture;

namespace Timberline.Tests.Physics;

public class TerrainTests
{
    private static readonly Vector3 Origin = new(-32, 2, -32);
    /// <summary>
    /// Takes coordinates local to the terrain corner. The x * z term twists each cell so that its
    /// four corners are not in one plane and its two triangles differ.
    /// </summary>
    private static float Hill(float x, float z) => 3f * MathF.Sin(x * 0.15f) + 0.05f * z + 0.002f * x * z;

    [Fact]
    public void SampleHeightMatchesGridPointsAndTheCellTriangles()
    {
        using var host = Host(s => MakeTerrain(s, Origin, 64f, 33, Hill));
        var t = Terrain.Active!;
        // 64 units over 32 cells gives 2.
        float cs = t.CellSize;
        for (int z = 0; z < 33; z += 4)
            for (int x = 0; x < 32; x += 5)
                Assert.Equal(Origin.Y + Hill(x * cs, z * cs), t.SampleHeight(Origin.X + x * cs, Origin.Z + z * cs), 3);

        // Inside cell (3, 7): the triangle below the diagonal at (0.75, 0.25), the one above at (0.25, 0.75).
        float H(int gx, int gz) => Hill(gx * cs, gz * cs);
        // The twist of a 2 by 2 cell is 0.002 * 4 = 0.008, so reading the wrong triangle at these
        // two points would be off by half of that, 0.004, which three decimals still catch.
        float h00 = H(3, 7), h10 = H(4, 7), h01 = H(3, 8), h11 = H(4, 8);
        float below = h00 + (h10 - h00) * 0.75f + (h11 - h10) * 0.25f;
        float above = h00 + (h11 - h01) * 0.25f + (h01 - h00) * 0.75f;
        Assert.Equal(Origin.Y + below, t.SampleHeight(Origin.X + 3.75f * cs, Origin.Z + 7.25f * cs), 3);
        Assert.Equal(Origin.Y + above, t.SampleHeight(Origin.X + 3.25f * cs, Origin.Z + 7.75f * cs), 3);
    }

    [Fact]
    public void NearestRayHitsTheInterpolatedSurface()
    {
        using var host = Host(s => MakeTerrain(s, Origin, 64f, 33, Hill));
        var t = Terrain.Active!;
        for (int i = 0; i < 40; i++)
        {
            // The 40 points run from corner toward corner inside the terrain, with steps that do
            // not match the cell size, so they fall at varied places within cells.
            float x = Origin.X + 0.5f + i * 1.537f, z = Origin.Z + 63.4f - i * 1.291f;
            float ground = t.SampleHeight(x, z);
            // Straight down, and a slanted ray aimed at the same surface point from above.
            Assert.True(PhysicsQuery.Raycast(new Vector3(x, 50, z), -Vector3.UnitY, out var down, 200f));
            Assert.Equal(ground, down.Point.Y, 3);
            Assert.Same(t.Collider, down.Collider);
            Assert.Same(t.Node, down.Node);
            Assert.Equal("Ground", down.Collider!.MaterialName);
            Assert.True(down.Normal.Y > 0.5f);

            var target = new Vector3(x, ground, z);
            // The slant climbs about 1.5 units per unit sideways, steeper than the hill anywhere,
            // so no other ground can come before the target.
            var from = target + Vector3.Normalize(new Vector3(0.6f, 1f, -0.3f)) * 30f;
            Assert.True(PhysicsQuery.Raycast(from, target - from, out var slant, 200f));
            Assert.True(Vector3.Distance(target, slant.Point) < 2e-3f, $"{target} vs {slant.Point}");
        }
    }

    [Fact]
    public void RaysAboveTheTerrainOrTooShortMissIt()
    {
        using var host = Host(s => MakeTerrain(s, Origin, 64f, 33, Hill));
        // The hill stays below y 17, so a level ray at 30 passes over it, and a 10-unit drop from
        // 30 ends at 20, still in the air.
        Assert.False(PhysicsQuery.Raycast(new Vector3(-100, 30, 0), Vector3.UnitX, out _, 2000f));
        Assert.False(PhysicsQuery.Raycast(new Vector3(0, 30, 0), -Vector3.UnitY, out _, 10f));
        // A shallow ray from outside the terrain comes down onto it.
        Assert.True(PhysicsQuery.Raycast(new Vector3(-100, 20, 0.3f), new Vector3(1, -0.1f, 0), out var hit, 2000f));
        Assert.Equal(Terrain.Active!.SampleHeight(hit.Point.X, hit.Point.Z), hit.Point.Y, 3);
    }
}
