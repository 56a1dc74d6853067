using System.Numerics;
using Timberline.Core.Render;
using Timberline.Desktop.Render;
using Timberline.Game.Content.Scenery;

namespace Timberline.Tests.Desktop;

/// <summary>Shared corners on upload and the choice of stand-in: the same faces, fewer vertices, detail by size on screen.</summary>
public class FlatWeldTests
{
    [Theory]
    [InlineData(PlantKind.Pine)]
    [InlineData(PlantKind.Broadleaf)]
    [InlineData(PlantKind.Rock)]
    public void Shared_corners_keep_every_triangle_its_place_winding_and_look(PlantKind kind)
    {
        var m = Vegetation.Get(kind, 0, PaletteKind.MeadowForest);
        var shared = FlatWeld.Shared(m);
        Assert.NotNull(shared);
        Assert.Equal(m.TriangleCount, shared!.TriangleCount);
        Assert.True(shared.VertexCount <= m.VertexCount / 2, $"{shared.VertexCount} vertices for {m.VertexCount}");
        var idx = shared.Indices;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var (a, b, c) = (m.Positions[t * 3], m.Positions[t * 3 + 1], m.Positions[t * 3 + 2]);
            var (p, q, r) = (shared.Positions[idx[t * 3]], shared.Positions[idx[t * 3 + 1]], shared.Positions[idx[t * 3 + 2]]);
            // The same corners in the same turning order: one of the three rotations.
            Assert.True((p, q, r) == (a, b, c) || (p, q, r) == (b, c, a) || (p, q, r) == (c, a, b), $"triangle {t} moved or turned over");
            // The second corner carries the face (the upload's winding flip makes it the last one).
            int carrier = idx[t * 3 + 1];
            Assert.Equal(m.Normals[t * 3], shared.Normals[carrier]);
            Assert.Equal(m.Colors[t * 3], shared.Colors[carrier]);
        }
    }

    [Fact]
    public void Corners_keep_their_own_colours_where_a_triangle_blends_them()
    {
        // Grass blades are darker at the root: the shared form keeps every corner's colour.
        var m = Vegetation.Get(PlantKind.Grass, 0, PaletteKind.MeadowForest);
        var shared = FlatWeld.Shared(m)!;
        for (int i = 0; i < m.Positions.Length; i++)
        {
            int t = i / 3;
            var corners = Enumerable.Range(0, 3).Select(k => shared.Indices[t * 3 + k]).ToArray();
            int v = corners.Single(c => shared.Positions[c] == m.Positions[i]);
            Assert.Equal(m.Colors[i], shared.Colors[v]);
        }
    }

    [Fact]
    public void Meshes_with_a_picture_or_normals_that_differ_across_a_triangle_stay_as_they_are()
    {
        var card = new Mesh("card")
        {
            Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            UVs = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
        }.Finish();
        Assert.Null(FlatWeld.Shared(card));
        var smooth = new Mesh("smooth") { Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Normals = [Vector3.UnitZ, Vector3.UnitY, Vector3.UnitZ] }.Finish();
        Assert.Null(FlatWeld.Shared(smooth));
    }

    [Fact]
    public void A_stand_in_takes_over_by_size_on_screen_and_a_scope_gives_the_detail_back()
    {
        var tree = Vegetation.Lods(PlantKind.Pine, 0, PaletteKind.MeadowForest);
        float eye = StandIns.Scale(60f, 800, 6f), scope = StandIns.Scale(60f / 12f, 800, 6f);
        Assert.Equal(0, StandIns.Level(tree, 20f, eye));
        Assert.Equal(1, StandIns.Level(tree, 250f, eye));
        Assert.Equal(2, StandIns.Level(tree, 600f, eye));
        Assert.Equal(0, StandIns.Level(tree, 600f, scope));
        // A screen twice as tall shows twice the pixels: the same tree keeps its detail twice as far.
        Assert.Equal(0, StandIns.Level(tree, 120f, StandIns.Scale(60f, 1600, 6f)));
        Assert.Equal(0, StandIns.Level([], 10000f, eye));
    }

    [Fact]
    public void A_lens_only_view_holds_for_the_frame_it_is_asked_in_only()
    {
        var cam = new Timberline.Core.Scenes.Scene("t", 0).CreateNode("cam").AddComponent<ViewCamera>();
        var loop = new Timberline.Core.Hosting.GameLoop();
        loop.Frame(1f / 60f, new Timberline.Core.Input.InputFrame());
        Assert.False(cam.LensOnly);
        cam.ShowLensOnly();
        Assert.True(cam.LensOnly);
        // A scope that stops asking (its owner disabled mid-zoom) leaves the next frame whole.
        loop.Frame(1f / 60f, new Timberline.Core.Input.InputFrame());
        Assert.False(cam.LensOnly);
    }
}
