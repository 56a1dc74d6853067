using System.Numerics;

namespace Timberline.Core.Render;

/// <summary>
/// Triangle geometry held on the CPU: positions, normals, vertex colours and optional texture
/// coordinates, with optional indices (none means every three vertices are a triangle).
/// The backend uploads it once; meshes are shared, never changed after upload unless <see cref="Version"/> moves.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name) => Name = name;

    public string Name { get; }
    public Vector3[] Positions { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    /// <summary>Packed RGBA per vertex (see <see cref="Color.ToRgba32"/>); empty means white.</summary>
    public uint[] Colors { get; set; } = Array.Empty<uint>();

    public Vector2[] UVs { get; set; } = Array.Empty<Vector2>();

    /// <summary>Triangle indices; empty means a plain triangle list.</summary>
    public int[] Indices { get; set; } = Array.Empty<int>();

    public int Version { get; private set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length > 0 ? Indices.Length / 3 : Positions.Length / 3;

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;

    /// <summary>Call after filling the arrays: checks them, computes bounds and bumps the version.</summary>
    public Mesh Finish()
    {
        if (Normals.Length != Positions.Length) throw new InvalidOperationException($"Mesh '{Name}': {Normals.Length} normals for {Positions.Length} positions.");
        if (Colors.Length != 0 && Colors.Length != Positions.Length) throw new InvalidOperationException($"Mesh '{Name}': colour count differs from vertex count.");
        if (UVs.Length != 0 && UVs.Length != Positions.Length) throw new InvalidOperationException($"Mesh '{Name}': uv count differs from vertex count.");
        if (Indices.Length % 3 != 0 || (Indices.Length == 0 && Positions.Length % 3 != 0)) throw new InvalidOperationException($"Mesh '{Name}' is not made of whole triangles.");
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        if (Positions.Length == 0) { min = max = Vector3.Zero; }
        BoundsMin = min; BoundsMax = max;
        Version++;
        return this;
    }

    public override string ToString() => $"{Name} ({TriangleCount} triangles)";
}
