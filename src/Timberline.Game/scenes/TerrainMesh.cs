/*
 * Turns a terrain's height grid into meshes with normals and vertex colours. Build makes the
 * entire surface as one mesh, and BuildTiles calls it first and then copies blocks of its vertices
 * into smaller meshes. Both store vertices row by row along x, the layout GridIndices assumes when
 * it joins them into triangles.
 */
using System.Numerics;
using Timberline.Core.Physics;
using Timberline.Core.Render;

namespace Timberline.Game.Scenes;

/// <summary>Builds the drawable surface of a height field, coloured by height and slope.</summary>
public static class TerrainMesh
{
    /// <summary>
    /// The surface cut into square tiles of <paramref name="cellsPerTile"/> cells, each its own mesh
    /// in the terrain node's space, so the renderer can skip the tiles out of view.
    /// </summary>
    public static List<Mesh> BuildTiles(Terrain t, Color low, Color high, Color rock, int cellsPerTile = 16)
    {
        // Normals and colours are worked out on the whole grid before cutting, so vertices
        // repeated along tile borders match and no lighting seam shows.
        var whole = Build(t, low, high, rock);
        int res = t.Resolution, cells = res - 1;
        var tiles = new List<Mesh>();
        for (int tz = 0; tz < cells; tz += cellsPerTile)
            for (int tx = 0; tx < cells; tx += cellsPerTile)
            {
                // The last tile in a row or column may be smaller: 99 cells in tiles of 16 leave
                // 3, so that tile has 4 vertices across. cellsPerTile must be above zero, or the
                // loops would not advance.
                int w = Math.Min(cellsPerTile, cells - tx), h = Math.Min(cellsPerTile, cells - tz);
                int vw = w + 1, vh = h + 1;
                var pos = new Vector3[vw * vh]; var nor = new Vector3[vw * vh]; var col = new uint[vw * vh];
                for (int z = 0; z < vh; z++)
                    for (int x = 0; x < vw; x++)
                    {
                        // Maps a tile vertex to the full grid: with res 129 and 17 vertices
                        // across, tile (1, 0) at x = 0, z = 1 reads 145 and writes 17.
                        int src = (tz + z) * res + tx + x, dst = z * vw + x;
                        pos[dst] = whole.Positions[src]; nor[dst] = whole.Normals[src]; col[dst] = whole.Colors[src];
                    }
                tiles.Add(new Mesh($"terrain {tx / cellsPerTile},{tz / cellsPerTile}") { Positions = pos, Normals = nor, Colors = col, Indices = GridIndices(vw, vh) }.Finish());
            }
        return tiles;
    }

    public static Mesh Build(Terrain t, Color low, Color high, Color rock)
    {
        int res = t.Resolution;
        float cell = t.CellSize;
        float minH = float.MaxValue, maxH = float.MinValue;
        foreach (var h in t.Heights) { minH = MathF.Min(minH, h); maxH = MathF.Max(maxH, h); }
        // The floor avoids dividing by zero when the ground is perfectly flat.
        float span = MathF.Max(0.001f, maxH - minH);
        var pos = new Vector3[res * res];
        var nor = new Vector3[res * res];
        var col = new uint[res * res];
        for (int z = 0; z < res; z++)
        {
            for (int x = 0; x < res; x++)
            {
                int i = z * res + x;
                float h = t.Heights[i];
                pos[i] = new Vector3(x * cell, h, z * cell);
                // At the grid's edge the missing neighbour is replaced by the vertex itself, which
                // keeps the index in range.
                float hl = t.Heights[z * res + Math.Max(0, x - 1)], hr = t.Heights[z * res + Math.Min(res - 1, x + 1)];
                float hd = t.Heights[Math.Max(0, z - 1) * res + x], hu = t.Heights[Math.Min(res - 1, z + 1) * res + x];
                // The normal leans away from rising ground. With 2.5 cells and a rise of 2.5 per
                // cell along x it is (-5, 5, 0) normalised, so n.Y is 0.71 and the rock blend
                // below is about 0.57; rock starts under 0.85 and is full at 0.6.
                var n = Vector3.Normalize(new Vector3(hl - hr, 2 * cell, hd - hu));
                nor[i] = n;
                var c = Color.Lerp(low, high, (h - minH) / span);
                // Steep ground shows rock.
                c = Color.Lerp(c, rock, Math.Clamp((0.85f - n.Y) * 4f, 0f, 1f));
                // A little deterministic variation breaks up the flat colour.
                float v = 0.94f + 0.06f * MathF.Sin(x * 1.7f + z * 2.3f) * MathF.Cos(x * 0.61f - z * 0.93f);
                // Alpha is set after the brightness factor, so the ground stays opaque.
                col[i] = (c * v).WithAlpha(1).ToRgba32();
            }
        }
        return new Mesh("terrain") { Positions = pos, Normals = nor, Colors = col, Indices = GridIndices(res, res) }.Finish();
    }

    /// <summary>
    /// Makes two triangles per cell, six indices each. For 17 vertices across, the first cell gives
    /// 0, 17, 18 and 0, 18, 1. Splitting along the other diagonal would part the drawn ground from
    /// the sampled heights that the trees stand on.
    /// </summary>
    private static int[] GridIndices(int vw, int vh)
    {
        var idx = new int[(vw - 1) * (vh - 1) * 6];
        int k = 0;
        for (int z = 0; z < vh - 1; z++)
        {
            for (int x = 0; x < vw - 1; x++)
            {
                int i00 = z * vw + x, i10 = i00 + 1, i01 = i00 + vw, i11 = i01 + 1;
                // Clockwise seen from above, split along the same diagonal as Terrain.SampleHeight.
                idx[k++] = i00; idx[k++] = i01; idx[k++] = i11;
                idx[k++] = i00; idx[k++] = i11; idx[k++] = i10;
            }
        }
        return idx;
    }
}
