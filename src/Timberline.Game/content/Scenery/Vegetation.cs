/*
 * Builds low-poly plant and rock meshes from seeds and hands out shared instances. Get is the way
 * in: it resolves the palette, looks in the cache and, on a miss, runs the builder for the kind
 * and stores the result. Lods calls Get for the full mesh and its coarser levels and keeps those
 * that save triangles. The cache is the one piece of mutable shared state and is used under a lock
 * on itself. Builders draw from a SeededRandom, so the order of draws is part of a plant's shape:
 * adding or moving one changes what follows it.
 */
using System.Numerics;
using Timberline.Core.Diagnostics;
using Timberline.Core.Render;
using Timberline.Game.Content.Meshes;

namespace Timberline.Game.Content.Scenery;

/// <summary>
/// The numeric value of a kind goes into its mesh seed in Get, so reordering or inserting members
/// reshapes the existing plants.
/// </summary>
public enum PlantKind { Pine, Broadleaf, Bush, Grass, Reeds, Rock, DeadTree }

/// <summary>Vegetation and rock meshes, a few seeded variants of each, built once and shared by every scene.</summary>
public static class Vegetation
{
    /// <summary>
    /// Get does not check a variant against this count. Grass puts flowers on variant 2 alone, so
    /// indices 0 to 2 give one flowering tuft in three.
    /// </summary>
    public const int Variants = 3;
    /// <summary>
    /// Keyed by kind, variant, snow cover, palette and level of detail. The dictionary is its own
    /// lock object.
    /// </summary>
    private static readonly Dictionary<(PlantKind, int, bool, PaletteKind, int), Mesh> cache = new();

    /// <summary>Levels of detail below the full mesh: 1 has fewer facets, 2 is little more than the silhouette.</summary>
    public const int CoarseLevels = 2;

    /// <summary>Radius (m) of a plant at scale 1 for keeping it off clearings and sight lines.</summary>
    public static float Radius(PlantKind k) => k switch
    {
        PlantKind.Pine => 2.6f, PlantKind.Broadleaf => 3.5f, PlantKind.Bush => 1.2f, PlantKind.Grass => 0.3f,
        PlantKind.Reeds => 0.5f, PlantKind.Rock => 1.2f, _ => 1.5f,
    };

    /// <summary>Height (m) of a plant at scale 1.</summary>
    public static float Height(PlantKind k) => k switch
    {
        PlantKind.Pine => 13f, PlantKind.Broadleaf => 10f, PlantKind.Bush => 1.4f, PlantKind.Grass => 0.35f,
        PlantKind.Reeds => 1.6f, PlantKind.Rock => 1.1f, _ => 8f,
    };

    /// <summary>Forgets the built meshes (benchmarks time a cold start with it).</summary>
    public static void ClearCache() { lock (cache) cache.Clear(); }

    /// <summary>
    /// The stand-ins of a plant: one where it is under about 90 pixels tall on screen, one under about 30
    /// (grass and reeds, near the hunter and thin already, have none).
    /// </summary>
    public static MeshLod[] Lods(PlantKind kind, int variant, PaletteKind palette)
    {
        if (kind is PlantKind.Grass or PlantKind.Reeds) return [];
        float h = Height(kind);
        var lods = new List<MeshLod>(CoarseLevels);
        int last = Get(kind, variant, palette).TriangleCount;
        for (int detail = 1; detail <= CoarseLevels; detail++)
        {
            var m = Get(kind, variant, palette, detail);
            // A level no lighter than the one before it is no stand-in.
            if (m.TriangleCount >= last) continue;
            // The threshold grows with the plant's height: for a 13 m pine it is about 0.87 at
            // level 1 and 2.6 at level 2. It depends on the level and not on the place in the
            // list, so a skipped level does not shift the next one.
            lods.Add(new MeshLod(m, detail == 1 ? h / 15f : h / 5f));
            // Reached only for a level that was kept, so the next one is compared with the last
            // accepted mesh.
            last = m.TriangleCount;
        }
        return lods.ToArray();
    }

    /// <param name="detail">0 for the full mesh, up to <see cref="CoarseLevels"/> for the stand-ins.</param>
    public static Mesh Get(PlantKind kind, int variant, PaletteKind palette, int detail = 0)
    {
        var pal = Palettes.Get(palette);
        // Clamped before the key is made, so a detail of 5 shares the entry of level 2 instead of
        // adding another.
        detail = Math.Clamp(detail, 0, CoarseLevels);
        // Only snow, leaf and grass tints make meshes differ between palettes.
        var key = (kind, variant, pal.SnowCover, kind is PlantKind.Grass or PlantKind.Broadleaf or PlantKind.Bush ? palette : PaletteKind.MeadowForest, detail);
        // Held over lookup, build and store, so two threads asking for the same plant cannot both
        // build it and they get the same instance. Other callers wait while a mesh is built.
        lock (cache)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            // Pine variant 1 without snow gives 7919 + 131 = 8050. Detail is left out so that the
            // levels of one plant start from the same random sequence.
            int seed = 7919 * ((int)kind + 1) + variant * 131 + (pal.SnowCover ? 17 : 0);
            var b = new MeshBuilder();
            switch (kind)
            {
                case PlantKind.Pine: Pine(b, seed, pal, detail); break;
                case PlantKind.Broadleaf: Broadleaf(b, seed, pal, detail); break;
                case PlantKind.Bush: Bush(b, seed, pal, detail); break;
                // Grass and Reeds take no detail: a coarser level would be the same shape under
                // another key, which Lods avoids by returning early for them.
                case PlantKind.Grass: Grass(b, seed, pal, variant); break;
                case PlantKind.Reeds: Reeds(b, seed); break;
                case PlantKind.Rock: Rock(b, seed, pal, detail); break;
                default: DeadTree(b, seed, detail); break;
            }
            // Gives names such as Pine1_snow_lod2. The palette is not in the name, so two
            // broadleaf meshes can share one; the cache key tells them apart.
            m = b.Build($"{kind}{variant}{(pal.SnowCover ? "_snow" : "")}{(detail > 0 ? $"_lod{detail}" : "")}");
            cache[key] = m;
            return m;
        }
    }

    /// <summary>
    /// Multiplies channel by channel and keeps the alpha of the first colour; the tint's own alpha
    /// is ignored.
    /// </summary>
    private static Color Tint(Color c, Color t) => new(c.R * t.R, c.G * t.G, c.B * t.B, c.A);

    private static void Pine(MeshBuilder b, int seed, Palette pal, int detail)
    {
        var r = new SeededRandom(seed);
        float h = 13f * r.Range(0.85f, 1.1f);
        var bark = Color.Hex("#4a3526");
        b.Frustum(new Vector3(0, -0.3f, 0), new Vector3(0, h * 0.5f, 0), 0.28f, 0.12f, bark, detail == 0 ? 6 : detail == 1 ? 4 : 3, caps: detail == 0);
        int tiers = 5;
        var needles = Tint(Color.Hex("#2c4a2a"), pal.LeafTint);
        var light = Tint(Color.Hex("#3b5e34"), pal.LeafTint);
        var snow = Color.Hex("#eef2f5");
        for (int i = 0; i < tiers; i++)
        {
            float t = i / (float)tiers;
            // Tiers overlap: the first spans 0.18 to 0.48 of the height and the second starts at
            // about 0.31. The trunk ends at 0.5, inside the crown, so its top stays hidden.
            float baseY = h * (0.18f + t * 0.64f);
            float top = baseY + h * (0.3f - t * 0.04f);
            float rad = 2.6f * (1f - t * 0.72f) * r.Range(0.9f, 1.1f);
            // Far away the rim has fewer points; the tiers, their sizes and colours stay.
            int seg = detail == 0 ? 7 : detail == 1 ? 5 : 4;
            var apex = new Vector3(r.Range(-0.1f, 0.1f), top, r.Range(-0.1f, 0.1f));
            // A cone with a ragged rim: each rim point droops a little differently.
            var rim = new Vector3[seg];
            for (int j = 0; j < seg; j++)
            {
                // The jitter is at most a fifth of a step either way, so neighbouring rim points
                // stay at least 0.6 of a step apart and keep their order. The 0.7 radians per tier
                // keep the ridges from lining up.
                float a = (j + r.Range(-0.2f, 0.2f)) * MathF.PI * 2f / seg + i * 0.7f;
                rim[j] = new Vector3(MathF.Cos(a) * rad, baseY - r.Range(0f, 0.5f), MathF.Sin(a) * rad);
            }
            var inside = new Vector3(0, (baseY + top) * 0.5f, 0);
            for (int j = 0; j < seg; j++)
            {
                // The modulo joins the last rim point to the first and closes the ring.
                var p = rim[j]; var q = rim[(j + 1) % seg];
                var n = Vector3.Cross(q - p, apex - p);
                var col = (j + i) % 2 == 0 ? needles : light;
                if (pal.SnowCover) col = Color.Lerp(col, snow, (j + i) % 2 == 0 ? 0.35f : 0.7f);
                b.TriOut(p, q, apex, inside, col);
                // Closes the cone from below, with the reference point raised 5 m so that the face
                // counts as turned downwards. Dropping it at level 2 leaves 5 tiers of 4
                // triangles, against 50 crown triangles at level 1 and 70 in the full mesh.
                if (detail < 2) b.TriOut(p, q, new Vector3(0, baseY + 0.3f, 0), inside + new Vector3(0, 5, 0), needles * 0.7f);
                _ = n;
            }
        }
    }

    private static void Broadleaf(MeshBuilder b, int seed, Palette pal, int detail)
    {
        // Leaves before any random number is drawn; Acacia starts its own sequence from the same
        // seed. The key holds the palette for broadleaf trees, so the two shapes never share an
        // entry.
        if (pal.Kind == PaletteKind.Savanna) { Acacia(b, seed, pal, detail); return; }
        var r = new SeededRandom(seed);
        var bark = Color.Hex("#5a4632");
        float h = 10f * r.Range(0.85f, 1.15f);
        b.Tube(new[] { new Vector3(0, -0.3f, 0), new Vector3(0.1f, h * 0.3f, 0), new Vector3(-0.1f, h * 0.55f, 0.1f) }, new[] { 0.35f, 0.26f, 0.16f }, bark, detail == 0 ? 6 : 4);
        for (int i = 0; i < 3; i++)
        {
            // Steps of 2.1 radians are about 120 degrees. The draw stays outside the detail test
            // below, so skipping a branch does not shift the sequence.
            float a = i * 2.1f + r.Range(0, 0.5f);
            var p0 = new Vector3(0, h * 0.42f, 0);
            var p1 = p0 + new Vector3(MathF.Cos(a) * 1.6f, 1.8f, MathF.Sin(a) * 1.6f);
            // Branches mostly hide in the crown; far away they are not seen at all.
            if (detail < 2) b.Tube(new[] { p0, p1 }, new[] { 0.14f, 0.06f }, bark, detail == 0 ? 5 : 3);
        }
        var leafA = Tint(Color.Hex("#4d7a32"), pal.LeafTint);
        var leafB = Tint(Color.Hex("#3a6228"), pal.LeafTint);
        var leafC = Tint(Color.Hex("#5f8c3a"), pal.LeafTint);
        if (detail >= 2)
        {
            // Under thirty pixels tall the five blobs read as one crown of the same size and colours.
            b.Blob(new Vector3(0, h * 0.72f, 0), new Vector3(4.4f, 3.0f, 4.4f), seed, 0.25f, v => v.Y > 0.35f ? leafC : v.Y < -0.3f ? leafB * 0.8f : leafA, 0);
            return;
        }
        int blobs = 5;
        for (int i = 0; i < blobs; i++)
        {
            // The first blob is the centre and ignores the angle; the other four divide the circle
            // by blobs - 1, which puts them a quarter turn apart.
            float a = i * MathF.PI * 2f / (blobs - 1);
            var c = i == 0 ? new Vector3(0, h * 0.8f, 0) : new Vector3(MathF.Cos(a) * 2.1f, h * (0.6f + r.Range(0f, 0.12f)), MathF.Sin(a) * 2.1f);
            float rad = i == 0 ? 3.2f : r.Range(2.0f, 2.6f);
            // Each blob gets its own seed so the lumps differ, and the same one at levels 0 and 1
            // so they match.
            int s = seed + i * 13;
            b.Blob(c, new Vector3(rad, rad * 0.8f, rad), s, 0.28f, v => v.Y > 0.35f ? leafC : v.Y < -0.3f ? leafB * 0.8f : leafA, BlobSubdivisions(detail));
        }
    }

    /// <summary>The savanna's tree: a bare forked trunk under a wide flat crown.</summary>
    /// <summary>Leaf and rock blobs: once subdivided up close, the bare twenty faces as stand-ins.</summary>
    private static int BlobSubdivisions(int detail) => detail == 0 ? 1 : 0;

    /// <summary>
    /// Levels 1 and 2 come out identical here, as nothing tests for detail 2, so Lods drops the
    /// second one for this tree.
    /// </summary>
    private static void Acacia(MeshBuilder b, int seed, Palette pal, int detail)
    {
        var r = new SeededRandom(seed);
        var bark = Color.Hex("#5e4a38");
        float h = 7f * r.Range(0.85f, 1.15f);
        b.Tube(new[] { new Vector3(0, -0.3f, 0), new Vector3(0.2f, h * 0.35f, 0), new Vector3(0, h * 0.5f, 0.1f) }, new[] { 0.3f, 0.22f, 0.16f }, bark, detail == 0 ? 6 : 4);
        var leaf = Tint(Color.Hex("#5d7a30"), pal.LeafTint);
        var leafTop = Tint(Color.Hex("#728f3a"), pal.LeafTint);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f + r.Range(-0.3f, 0.3f);
            var p0 = new Vector3(0, h * 0.48f, 0);
            var p1 = new Vector3(MathF.Cos(a) * 2.2f, h * 0.88f, MathF.Sin(a) * 2.2f);
            b.Tube(new[] { p0, Vector3.Lerp(p0, p1, 0.5f) + new Vector3(0, 0.3f, 0), p1 }, new[] { 0.13f, 0.09f, 0.05f }, bark, detail == 0 ? 5 : 3);
            // The pad's centre is 0.35 above the branch tip and its half-height is 0.6, so the tip
            // ends inside the leaves.
            b.Blob(p1 + new Vector3(0, 0.35f, 0), new Vector3(2.4f, 0.6f, 2.4f), seed + i * 7, 0.25f, v => v.Y > 0.2f ? leafTop : leaf, BlobSubdivisions(detail));
        }
        b.Blob(new Vector3(0, h * 0.95f, 0), new Vector3(3.2f, 0.7f, 3.2f), seed + 99, 0.2f, v => v.Y > 0.2f ? leafTop : leaf * 0.85f, BlobSubdivisions(detail));
    }

    private static void Bush(MeshBuilder b, int seed, Palette pal, int detail)
    {
        var r = new SeededRandom(seed);
        var leafA = Tint(Color.Hex("#46702e"), pal.LeafTint);
        var leafB = Tint(Color.Hex("#365a24"), pal.LeafTint);
        // Whitens only the colour used for the upper faces; the lower ones stay green, so the snow
        // lies on top.
        if (pal.SnowCover) { leafA = Color.Lerp(leafA, Color.Hex("#eef2f5"), 0.6f); }
        var blobs = new (Vector3 c, float rad)[3];
        // The three blobs are drawn before detail is looked at, so the merged crown below is
        // fitted to the same bush the finer levels show.
        for (int i = 0; i < blobs.Length; i++)
            blobs[i] = (new Vector3(r.Range(-0.5f, 0.5f), 0.55f + r.Range(0f, 0.2f), r.Range(-0.5f, 0.5f)), r.Range(0.55f, 0.8f));
        if (detail >= 2)
        {
            // Under thirty pixels tall: one blob over the three, the same size and colours.
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var (c, rad) in blobs) { var e = new Vector3(rad, rad * 0.8f, rad); min = Vector3.Min(min, c - e); max = Vector3.Max(max, c + e); }
            // Half the box would be a factor of 0.5; 0.56 makes the blob 12 percent larger, so a
            // box 2 m wide gives a radius of 1.12.
            b.Blob((min + max) * 0.5f, (max - min) * 0.56f, seed, 0.15f, v => v.Y > 0.2f ? leafA : leafB, 0);
            return;
        }
        for (int i = 0; i < blobs.Length; i++)
        {
            var (c, rad) = blobs[i];
            b.Blob(c, new Vector3(rad, rad * 0.8f, rad), seed + i, 0.3f, v => v.Y > 0.2f ? leafA : leafB, BlobSubdivisions(detail));
        }
    }

    private static void Grass(MeshBuilder b, int seed, Palette pal, int variant)
    {
        var r = new SeededRandom(seed);
        var root = Tint(Color.Hex("#3e6428"), pal.GrassTint);
        var tip = Tint(Color.Hex("#9ab854"), pal.GrassTint);
        if (pal.SnowCover) { root = Color.Hex("#8a8f70"); tip = Color.Hex("#c8c6a0"); }
        int blades = 7;
        for (int i = 0; i < blades; i++)
        {
            float a = r.Range(0f, MathF.PI * 2f);
            float h = r.Range(0.22f, 0.42f);
            var basePt = new Vector3(r.Range(-0.15f, 0.15f), -0.02f, r.Range(-0.15f, 0.15f));
            var side = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.035f;
            // At right angles to side, so a blade bends across its flat face and not along its
            // edge.
            var lean = new Vector3(MathF.Sin(a), 0, -MathF.Cos(a)) * r.Range(0.05f, 0.15f);
            var top = basePt + new Vector3(0, h, 0) + lean;
            b.Tri(basePt - side, basePt + side, top, root, root, tip);
        }
        // One tuft in three flowers on green meadows: specks of colour that make the ground read as alive.
        if (variant == 2 && !pal.SnowCover && pal.Kind != PaletteKind.Savanna)
        {
            Color[] petals = { Color.Hex("#f2efe4"), Color.Hex("#e8c83a"), Color.Hex("#9a7ad0") };
            // For variant 2 without snow the seed is 7919 * 4 + 262 = 31938; divided by 7 that is
            // 4562, and the remainder by 3 is 2, the third colour. The seed must not be negative,
            // or the index would be too.
            var petal = petals[(seed / 7) % petals.Length];
            for (int i = 0; i < 3; i++)
            {
                var stem = new Vector3(r.Range(-0.12f, 0.12f), 0f, r.Range(-0.12f, 0.12f));
                var head = stem + new Vector3(0, r.Range(0.3f, 0.45f), 0);
                b.Tri(stem - new Vector3(0.008f, 0, 0), stem + new Vector3(0.008f, 0, 0), head, root, root, root);
                b.Box(head, new Vector3(0.05f, 0.025f, 0.05f), petal);
            }
        }
    }

    /// <summary>
    /// Takes no palette, so the colours are fixed and snow cover only changes the seed and with it
    /// the shape.
    /// </summary>
    private static void Reeds(MeshBuilder b, int seed)
    {
        var r = new SeededRandom(seed);
        var stalk = Color.Hex("#6f8a3e"); var tipC = Color.Hex("#a8b060"); var head = Color.Hex("#5a3a22");
        for (int i = 0; i < 9; i++)
        {
            var p = new Vector3(r.Range(-0.35f, 0.35f), -0.05f, r.Range(-0.35f, 0.35f));
            float h = r.Range(1.1f, 1.8f);
            float a = r.Range(0, 6.28f);
            var side = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.03f;
            var top = p + new Vector3(r.Range(-0.15f, 0.15f), h, r.Range(-0.15f, 0.15f));
            b.Tri(p - side, p + side, top, stalk, stalk, tipC);
            // Stalks 0, 3 and 6 carry a head, set between 72 and 86 percent of the way up so that
            // the tip shows above it.
            if (i % 3 == 0) b.Frustum(Vector3.Lerp(p, top, 0.72f), Vector3.Lerp(p, top, 0.86f), 0.035f, 0.03f, head, 5);
        }
    }

    private static void Rock(MeshBuilder b, int seed, Palette pal, int detail)
    {
        var r = new SeededRandom(seed);
        var baseC = pal.Rock;
        var dark = baseC * 0.75f;
        var moss = pal.SnowCover ? Color.Hex("#eef2f5") : Color.Lerp(baseC, Color.Hex("#52703a"), 0.6f);
        var rad = new Vector3(r.Range(0.9f, 1.4f), r.Range(0.6f, 0.9f), r.Range(0.8f, 1.2f));
        // The centre sits at 0.45 of the half-height, so the rock is sunk in the ground: a
        // half-height of 0.8 reaches from about -0.44 to 1.16. Levels 1 and 2 are the same mesh,
        // so Lods keeps only the first.
        b.Blob(new Vector3(0, rad.Y * 0.45f, 0), rad, seed, 0.35f, v => v.Y > 0.55f ? moss : v.Y < 0f ? dark : baseC, BlobSubdivisions(detail));
    }

    private static void DeadTree(MeshBuilder b, int seed, int detail)
    {
        var r = new SeededRandom(seed);
        var wood = Color.Hex("#7a6e62");
        var pts = new List<Vector3>(); var rad = new List<float>();
        var p = new Vector3(0, -0.3f, 0);
        for (int i = 0; i < 6; i++)
        {
            // Dividing by 6.5 keeps the last of the six radii above zero, at about 0.07. The
            // points rise from -0.3 to 7.2 m.
            pts.Add(p); rad.Add(0.3f * (1f - i / 6.5f));
            p += new Vector3(r.Range(-0.35f, 0.35f), 1.5f, r.Range(-0.35f, 0.35f));
        }
        b.Tube(pts, rad, wood, detail == 0 ? 6 : detail == 1 ? 4 : 3);
        for (int i = 0; i < 5; i++)
        {
            // Branches start at points 1 to 5, never at the buried root. Their draws do not depend
            // on detail, so all levels share one skeleton and differ only in the number of sides.
            var s = pts[1 + i % 5];
            float a = r.Range(0, 6.28f);
            var e = s + new Vector3(MathF.Cos(a) * r.Range(1f, 2.2f), r.Range(0.5f, 1.8f), MathF.Sin(a) * r.Range(1f, 2.2f));
            var m = Vector3.Lerp(s, e, 0.5f) + new Vector3(0, 0.3f, 0);
            b.Tube(new[] { s, m, e }, new[] { rad[1 + i % 5] * 0.45f, 0.06f, 0.02f }, wood * 0.9f, detail == 0 ? 4 : 3);
        }
    }
}
