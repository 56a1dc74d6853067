using System.Numerics;

namespace Timberline.Desktop.Render;

/// <summary>
/// The one place the world's convention (left-handed, Y up, +Z forward, clockwise front faces)
/// meets OpenGL's (right-handed, camera looking down -Z, counter-clockwise front faces).
/// Geometry and lighting stay in world coordinates; the view mirrors Z and uploads flip the winding.
/// </summary>
internal static class GlConvention
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space for a camera with this world matrix (row vectors).</summary>
    public static Matrix4x4 View(Matrix4x4 cameraWorld)
    {
        // Cameras never carry scale into the view.
        Matrix4x4.Decompose(cameraWorld, out _, out var rot, out var pos);
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos), out var view);
        return view * MirrorZ;
    }

    /// <summary>OpenGL perspective (depth -1..1) in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, -(far + near) / (far - near), -1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Triangle (a, b, c) as OpenGL wants it: (a, c, b).</summary>
    public static void FlipWinding(ref int b, ref int c) => (b, c) = (c, b);

    /// <summary>raylib keeps matrices transposed relative to System.Numerics' row-vector form.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}

/// <summary>Six planes of a view volume, for culling spheres.</summary>
internal struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>From a world-to-clip matrix in row-vector form.</summary>
    public void Set(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = Norm(c4 + c1); p1 = Norm(c4 - c1);
        p2 = Norm(c4 + c2); p3 = Norm(c4 - c2);
        p4 = Norm(c4 + c3); p5 = Norm(c4 - c3);
    }

    private static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 0 ? p / l : p;
    }

    public readonly bool Sphere(Vector3 c, float r)
    {
        var v = new Vector4(c, 1f);
        return Vector4.Dot(p0, v) >= -r && Vector4.Dot(p1, v) >= -r && Vector4.Dot(p2, v) >= -r
            && Vector4.Dot(p3, v) >= -r && Vector4.Dot(p4, v) >= -r && Vector4.Dot(p5, v) >= -r;
    }
}
