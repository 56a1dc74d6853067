/*
 * Builds the rifle range as one scene: sky and light, a generated valley, the hunter, wooden
 * props, distance boards, targets and the hit display. A single height array, computed from a
 * formula over world position, feeds both the terrain that is sampled for heights and the mesh
 * that is drawn. Whatever this class stands on the ground takes its height from that terrain, so
 * the terrain is made before the hunter and the props. Boxes and boards share one unit cube, which
 * each node scales to its own size.
 */
using System.Numerics;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Level;
using Timberline.Game.Progress;
using Timberline.Game.Rifle;

namespace Timberline.Game.Scenes;

/// <summary>
/// A shooting range outside the game's flow for trying the rifles: the hunter on a low rise over a
/// gentle valley, posts and crates at 25 to 200 m, and the practice targets.
/// </summary>
public static class RangeScene
{
    public const float TerrainSize = 480f;
    /// <summary>
    /// Vertices along one side, so 96 cells of 5 units. With the terrain's offset this puts a
    /// vertex exactly on the world origin, the top of the hunter's rise.
    /// </summary>
    public const int TerrainResolution = 97;

    /// <summary>Where the hunter stands (feet) and the direction he faces.</summary>
    public static readonly Vector3 HunterFeet = new(0, 0, 0);

    /// <summary>
    /// Order matters: RangeTargets looks up the scene's Terrain and the node tagged MainCamera, so
    /// it comes after the terrain and the hunter. The GUI_Controller flags are static and would
    /// otherwise carry over from a mission played earlier.
    /// </summary>
    public static void Build(Scene scene)
    {
        // No mission runs here: nothing is over and nothing is paused.
        GUI_Controller.gameover = false;
        GUI_Controller.pause = false;
        GUI_Controller.missionfailed = false;
        GUI_Controller.missionsuccess = false;
        // As the menu and the shop do on a fresh store: effects on, the first rifle in hand.
        if (PrefStore.GetInt(ProgressKeys.FX) == 0) PrefStore.SetInt(ProgressKeys.FX, 1);
        if (PrefStore.GetInt(ProgressKeys.Gun) == 0) PrefStore.SetInt(ProgressKeys.Gun, 1);

        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.72f, 0.8f, 0.86f);
        RenderSettings.FogDensity = 0.0025f;
        RenderSettings.AmbientLight = new Color(0.42f, 0.45f, 0.5f);

        var sun = scene.CreateNode("Sun");
        sun.Rotation = MathX.Euler(45, -35, 0);
        sun.AddComponent<Light>(l => { l.Color = new Color(1f, 0.96f, 0.88f); l.Intensity = 1.1f; });

        var terrain = BuildTerrain(scene);
        // HunterFeet.Y is not used; the ground decides. At the origin the rise gives 2.5, so the
        // feet stand at 2.5.
        float y0 = terrain.SampleHeight(HunterFeet.X, HunterFeet.Z);
        HunterRig.Build(scene, new Vector3(HunterFeet.X, y0, HunterFeet.Z), 0f);

        // Posts and crates along the lanes, nearest first.
        float[] distances = [25f, 50f, 100f, 150f, 200f];
        for (int i = 0; i < distances.Length; i++)
        {
            float d = distances[i];
            foreach (float side in new[] { -1f, 1f })
            {
                // The lane widens with distance, from 6 units either side at 25 m to 20 at 200 m,
                // which stays inside the flat strip of 25.
                float x = side * (4f + d * 0.08f);
                Place(scene, terrain, $"Post{d}{(side < 0 ? "L" : "R")}", new Vector3(x, 0, d), new Vector3(0.25f, 1.6f, 0.25f), Wood, "Wood");
            }
            // Crates alternate right and left of the centre line, 3 units behind their pair of
            // posts.
            Place(scene, terrain, $"Crate{d}", new Vector3((i % 2 == 0 ? 1 : -1) * 2.5f, 0, d + 3f), new Vector3(1f, 1f, 1f), Crate, "Wood");
        }
        Place(scene, terrain, "Berm", new Vector3(0, 0, 235f), new Vector3(60f, 6f, 4f), Earth, "Ground");
        foreach (float d in distances) DistanceBoard(scene, terrain, d);

        RangeTargets.Build(scene);
        scene.CreateNode("RangeHud").AddComponent<RangeHud>();
    }

    /// <summary>Segments of each digit: top, upper right, lower right, bottom, lower left, upper left, middle.</summary>
    private static readonly string[] Digits = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];

    /// <summary>A dark board left of the lane with its distance in large light digits, turned to the hunter.</summary>
    private static void DistanceBoard(Scene scene, Terrain terrain, float d)
    {
        string text = ((int)d).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float scale = 0.6f + d / 120f;                    // far boards larger, so they read through the scope
        float digitW = 0.42f * scale, digitH = 0.7f * scale, bar = 0.09f * scale, gap = 0.16f * scale;
        // Digits, the gaps between them and a margin of 0.2 on each side, all times scale. "100"
        // takes 3 * 0.42 + 2 * 0.16 + 0.4 = 1.98, about 2.84 units wide at its scale of 1.43.
        float width = text.Length * digitW + (text.Length - 1) * gap + 0.4f * scale, height = digitH + 0.4f * scale;
        // Outside the left post at each distance: x is -10.5 at 25 m, where the post is at -6, and
        // -35 at 200 m, where it is at -20.
        var at = new Vector3(-(7f + d * 0.14f), 0, d);
        at.Y = terrain.SampleHeight(at.X, at.Z);
        var board = scene.CreateNode($"Distance{text}");
        board.Position = at;
        // The yaw points local +Z away from the origin, about -23 degrees for the 25 m board, so
        // the local -Z side with the digits looks back at the hunter.
        board.Rotation = MathX.Euler(0, MathF.Atan2(at.X, at.Z) * 180f / MathF.PI, 0);   // its back to the hunter's eye line
        float legH = 1.2f * scale;
        Part(board, "Leg", new Vector3(-width * 0.35f, legH / 2, 0), new Vector3(0.1f * scale, legH, 0.1f * scale), Wood);
        Part(board, "Leg", new Vector3(width * 0.35f, legH / 2, 0), new Vector3(0.1f * scale, legH, 0.1f * scale), Wood);
        // Of the board's parts only the face gets a collider; legs and digits are just drawn.
        var face = Part(board, "Face", new Vector3(0, legH + height / 2, 0), new Vector3(width, height, 0.08f * scale), BoardFace);
        face.AddComponent<BoxCollider>(b => b.MaterialName = "Wood");
        // The face reaches to -0.04 * scale and a digit bar is 0.04 * scale thick, so centring the
        // bars at -0.06 rests them on the front of the face without sinking in.
        float x0 = -width / 2 + 0.2f * scale, y0 = legH + 0.2f * scale, z = -0.06f * scale;
        for (int i = 0; i < text.Length; i++)
        {
            float left = x0 + i * (digitW + gap), right = left + digitW, mid = y0 + digitH / 2, top = y0 + digitH;
            // Subtracting '0' turns the character into an index from 0 to 9, which holds as long
            // as the distance is not negative.
            foreach (char seg in Digits[text[i] - '0'])
            {
                // Outer bars are pulled in by half their thickness so a digit stays within its
                // cell. The default case is 'f', the one letter left over; a "1" uses only b and c
                // and so sits at the right edge of its cell.
                var (centre, size) = seg switch
                {
                    'a' => (new Vector2((left + right) / 2, top - bar / 2), new Vector2(digitW, bar)),
                    'g' => (new Vector2((left + right) / 2, mid), new Vector2(digitW, bar)),
                    'd' => (new Vector2((left + right) / 2, y0 + bar / 2), new Vector2(digitW, bar)),
                    'b' => (new Vector2(right - bar / 2, (mid + top) / 2), new Vector2(bar, digitH / 2)),
                    'c' => (new Vector2(right - bar / 2, (y0 + mid) / 2), new Vector2(bar, digitH / 2)),
                    'e' => (new Vector2(left + bar / 2, (y0 + mid) / 2), new Vector2(bar, digitH / 2)),
                    _ => (new Vector2(left + bar / 2, (mid + top) / 2), new Vector2(bar, digitH / 2)),
                };
                Part(board, "Digit", new Vector3(centre.X, centre.Y, z), new Vector3(size.X, size.Y, 0.04f * scale), Paint);
            }
        }
    }

    /// <summary>
    /// Adds a scaled cube under an unscaled parent. Hanging parts on another part would stretch
    /// them by its size, so digits are children of the board and not of its face.
    /// </summary>
    private static SceneNode Part(SceneNode parent, string name, Vector3 local, Vector3 size, Material material)
    {
        var n = parent.CreateChild(name);
        n.LocalPosition = local;
        n.LocalScale = size;
        n.AddComponent<MeshRenderer>(r => { r.Mesh = Cube; r.Material = material; });
        return n;
    }

    private static readonly Material BoardFace = new("range_board") { Color = new Color(0.16f, 0.2f, 0.17f) };
    private static readonly Material Paint = new("range_paint") { Color = new Color(0.96f, 0.93f, 0.84f), Emission = new Color(0.25f, 0.24f, 0.2f) };

    private static readonly Material Wood = new("range_post") { Color = new Color(0.45f, 0.32f, 0.2f) };
    private static readonly Material Crate = new("range_crate") { Color = new Color(0.62f, 0.48f, 0.28f) };
    private static readonly Material Earth = new("range_berm") { Color = new Color(0.42f, 0.36f, 0.26f) };

    /// <summary>
    /// Stands a solid box on the ground; the Y passed in is replaced.
    /// </summary>
    private static void Place(Scene scene, Terrain terrain, string name, Vector3 at, Vector3 size, Material material, string surface)
    {
        var n = scene.CreateNode(name);
        // The cube is centred on its node, so it is lifted by half its height: a 1.6 post has its
        // centre 0.8 above the ground.
        at.Y = terrain.SampleHeight(at.X, at.Z) + size.Y * 0.5f;
        n.Position = at;
        n.LocalScale = size;
        n.AddComponent<MeshRenderer>(r => { r.Mesh = Cube; r.Material = material; });
        n.AddComponent<BoxCollider>(b => b.MaterialName = surface);
    }

    private static Terrain BuildTerrain(Scene scene)
    {
        var node = scene.CreateNode("Terrain");
        // The ground runs from -240 to 240 across and from -120 to 360 along Z, so three quarters
        // of it lie down range.
        node.Position = new Vector3(-TerrainSize / 2, 0, -TerrainSize / 4);
        int res = TerrainResolution;
        var heights = new float[res * res];
        float cell = TerrainSize / (res - 1);
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                // Heights are worked out in world units. The rise drops from 2.5 at the origin to
                // about 0.5 at 10 units and practically nothing at the first posts.
                float wx = node.Position.X + x * cell, wz = node.Position.Z + z * cell;
                // A low rise under the hunter, a flat lane ahead (practice targets stand at height 0),
                // hills closing the far end and the sides.
                float rise = 2.5f * MathF.Exp(-(wx * wx + wz * wz) / 60f);
                // Zero within 25 units of the centre line, which keeps both the side hills and the
                // roll out of the lane.
                float outside = MathF.Max(0f, MathF.Abs(wx) - 25f);
                float sides = 0.0006f * outside * outside;
                // Starts just behind the berm and climbs 1 in 4, reaching 30 at the far edge.
                float far = wz > 240f ? (wz - 240f) * 0.25f : 0f;
                // The clamp fades the waves in between 25 and 45 units from the centre line, so
                // there is no step at the lane's edge.
                float roll = 0.8f * MathF.Sin(wx * 0.05f) * MathF.Cos(wz * 0.04f) * Math.Clamp(outside / 20f, 0f, 1f);
                heights[z * res + x] = rise + sides + far + roll;
            }
        var terrain = node.AddComponent<Terrain>(t => { t.Size = TerrainSize; t.Resolution = res; t.Heights = heights; t.MaterialName = "Ground"; });
        node.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = TerrainMesh(heights, res, cell);
            r.Material = new Material("range_ground") { Color = Color.White };
        });
        return terrain;
    }

    private static Mesh TerrainMesh(float[] heights, int res, float cell)
    {
        var pos = new Vector3[res * res];
        var nrm = new Vector3[res * res];
        var col = new uint[res * res];
        var low = new Color(0.36f, 0.48f, 0.25f);
        var high = new Color(0.5f, 0.52f, 0.33f);
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                int i = z * res + x;
                float h = heights[i];
                pos[i] = new Vector3(x * cell, h, z * cell);
                // The normal comes from the height difference of the neighbours on both sides;
                // clamping keeps border vertices inside the array. On the far slope hd - hu is
                // -2.5 against 2 * cell = 10, so the normal leans back towards the hunter.
                float hl = heights[z * res + Math.Max(0, x - 1)], hr = heights[z * res + Math.Min(res - 1, x + 1)];
                float hd = heights[Math.Max(0, z - 1) * res + x], hu = heights[Math.Min(res - 1, z + 1) * res + x];
                nrm[i] = Vector3.Normalize(new Vector3(hl - hr, 2 * cell, hd - hu));
                // Blends from low to high green over heights 0 to 12; hollows below 0 keep the low
                // colour.
                float k = Math.Clamp(h / 12f, 0f, 1f);
                col[i] = new Color(low.R + (high.R - low.R) * k, low.G + (high.G - low.G) * k, low.B + (high.B - low.B) * k).ToRgba32();
            }
        var idx = new List<int>((res - 1) * (res - 1) * 6);
        for (int z = 0; z < res - 1; z++)
            for (int x = 0; x < res - 1; x++)
            {
                // a is the near left corner, b its right neighbour, c the one a row further and d
                // the opposite corner. The first cell gives 0, 1, 97 and 98, hence triangles 0,
                // 97, 98 and 0, 98, 1.
                int a = z * res + x, b = a + 1, c = a + res, d = c + 1;
                // Split along (0,0)-(1,1) as the height sampling does; clockwise seen from above in our left-handed frame.
                idx.AddRange([a, c, d, a, d, b]);
            }
        return new Mesh("range_terrain") { Positions = pos, Normals = nrm, Colors = col, Indices = idx.ToArray() }.Finish();
    }

    /// <summary>
    /// One unit across and centred on its origin, so a node's scale is directly the box's size.
    /// </summary>
    private static readonly Mesh Cube = MakeCube();

    private static Mesh MakeCube()
    {
        // Corners are not shared between faces: 6 faces of 6 vertices, each with its face's own
        // normal, keep the edges sharp.
        var pos = new List<Vector3>(); var nrm = new List<Vector3>();
        Vector3[] faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var f in faces)
        {
            // u must not be parallel to f, or the cross product would be zero and the face would
            // collapse.
            var u = MathF.Abs(f.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(f, u);
            var c = f * 0.5f;
            // Going a, b, cc turns the same way round f as the terrain triangles do round up, so
            // the faces look outwards.
            Vector3 a = c - u * 0.5f - v * 0.5f, b = c + u * 0.5f - v * 0.5f, cc = c + u * 0.5f + v * 0.5f, d = c - u * 0.5f + v * 0.5f;
            pos.AddRange([a, b, cc, a, cc, d]);
            for (int i = 0; i < 6; i++) nrm.Add(f);
        }
        return new Mesh("range_cube") { Positions = pos.ToArray(), Normals = nrm.ToArray() }.Finish();
    }
}
