using System.Numerics;
using Timberline.Core.Scenes;

namespace Timberline.Core.Physics;

/// <summary>
/// A height field: heights on a (Resolution x Resolution) grid spread over Size x Size world units,
/// starting at the node's position. Sampled with bilinear interpolation; ray casts are exact.
/// </summary>
public sealed class Terrain : Component
{
    public float Size = 512f;
    public int Resolution = 129;

    /// <summary>Row-major heights: index z * Resolution + x, in world units above the node.</summary>
    public float[] Heights = Array.Empty<float>();

    public string MaterialName = "Ground";

    /// <summary>The scene's active terrain (the last one created in it).</summary>
    public static Terrain? Active { get; internal set; }

    public float CellSize => Resolution > 1 ? Size / (Resolution - 1) : Size;

    protected override void Awake() => Active = this;

    protected override void OnDestroy() { if (Active == this) Active = null; }

    /// <summary>World height at x, z (clamped to the terrain's edges).</summary>
    public float SampleHeight(Vector3 world) => SampleHeight(world.X, world.Z);

    public float SampleHeight(float x, float z)
    {
        if (Heights.Length < Resolution * Resolution || Resolution < 2) return Node.Position.Y;
        var o = Node.Position;
        float gx = Math.Clamp((x - o.X) / CellSize, 0f, Resolution - 1.0001f);
        float gz = Math.Clamp((z - o.Z) / CellSize, 0f, Resolution - 1.0001f);
        int ix = (int)gx, iz = (int)gz;
        float fx = gx - ix, fz = gz - iz;
        float h00 = Heights[iz * Resolution + ix], h10 = Heights[iz * Resolution + ix + 1];
        float h01 = Heights[(iz + 1) * Resolution + ix], h11 = Heights[(iz + 1) * Resolution + ix + 1];
        // Two triangles per cell, split along the diagonal from (0,0) to (1,1), so rays and samples agree.
        float h = fx >= fz ? h00 + (h10 - h00) * fx + (h11 - h10) * fz : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
        return o.Y + h;
    }

    /// <summary>Surface normal at x, z.</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        float e = CellSize * 0.5f;
        float hl = SampleHeight(x - e, z), hr = SampleHeight(x + e, z), hd = SampleHeight(x, z - e), hu = SampleHeight(x, z + e);
        return Vector3.Normalize(new Vector3(hl - hr, 2 * e, hd - hu));
    }
}
