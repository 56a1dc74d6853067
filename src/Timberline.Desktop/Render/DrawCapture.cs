using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Timberline.Desktop.Render;

/// <summary>
/// Writes what the renderers hand to raylib over a run of frames (meshes as uploaded, programs,
/// uniforms, matrices, the filter pass and the screen's pictures, rectangles and text), so the
/// bare baseline in bench/ can draw exactly those frames with no engine around them. Turned on with
/// TIMBERLINE_CAPTURE=FILE and TIMBERLINE_CAPTURE_FRAMES=FIRST-LAST.
/// The file: "TLCAP1", width, height, then records each led by one byte (see <see cref="Tag"/>);
/// numbers little-endian, strings as .NET's BinaryWriter writes them.
/// </summary>
internal sealed unsafe class DrawCapture : IDisposable
{
    public enum Tag : byte
    {
        Program = 1,   // id, vertex source, fragment source, instanced
        Mesh = 2,      // id, vertex count, triangle count, positions, normals, colours, uvs, indices
        Texture = 3,   // id, width, height, RGBA pixels
        Font = 4,      // id, path, size, codepoint count, codepoints
        Frame = 5,     // frame number
        Camera = 6,    // clear kind, background RGBA, projection, view, scissor x y w h (w 0: none)
        Uniforms = 7,  // program id, count, (location name, float count, floats)
        Draw = 8,      // program, mesh, texture (-1: none), RGBA, flags, matrix
        Instanced = 9, // program, mesh, RGBA, flags, count, matrices
        Sky = 10,      // program, count of uniforms as in Uniforms, then 24 x 16 cell grid over the viewport
        Filter = 11,   // program, uniforms as in Uniforms, width, height
        Rect = 12,     // x y w h, RGBA
        Picture = 13,  // texture, src x y w h, dst x y w h, RGBA
        Text = 14,     // font, text, x, y, size, spacing, RGBA
        EndCamera = 15,
        EndFrame = 16,
    }

    [Flags]
    public enum DrawFlags : byte { DoubleSided = 1, Blend = 2, NoDepthWrite = 4 }

    /// <summary>The capture in progress, or null (the usual case: nothing is written).</summary>
    public static DrawCapture? Current { get; private set; }

    private readonly BinaryWriter w;
    private readonly int first, last;
    private readonly HashSet<uint> programs = new();
    private readonly Dictionary<nint, int> meshes = new();
    private readonly HashSet<uint> textures = new();
    private readonly Dictionary<(string, int), int> fonts = new();
    private bool inFrame;

    private DrawCapture(string path, int first, int last, int width, int height)
    {
        this.first = first; this.last = last;
        w = new BinaryWriter(File.Create(path), Encoding.UTF8);
        w.Write(Encoding.ASCII.GetBytes("TLCAP1"));
        w.Write(width); w.Write(height);
    }

    /// <summary>Starts a capture when the environment asks for one.</summary>
    public static void StartFromEnvironment(int width, int height)
    {
        if (Environment.GetEnvironmentVariable("TIMBERLINE_CAPTURE") is not { Length: > 0 } path) return;
        var range = (Environment.GetEnvironmentVariable("TIMBERLINE_CAPTURE_FRAMES") ?? "300-419").Split('-');
        if (range.Length != 2 || !int.TryParse(range[0], out int a) || !int.TryParse(range[1], out int b) || b < a) return;
        Current = new DrawCapture(path, a, b, width, height);
    }

    /// <summary>Called before frame <paramref name="frame"/> (1 = the first) is drawn.</summary>
    public static void BeginFrame(int frame)
    {
        if (Current is not { } c) return;
        c.inFrame = frame >= c.first && frame <= c.last;
        if (c.inFrame) { c.w.Write((byte)Tag.Frame); c.w.Write(frame); }
    }

    public static void EndFrame(int frame)
    {
        if (Current is not { } c || !c.inFrame) return;
        c.w.Write((byte)Tag.EndFrame);
        c.inFrame = false;
        if (frame >= c.last) { c.Dispose(); Current = null; }
    }

    public static bool Active => Current is { inFrame: true };

    public void Program(Shader s, string vertex, string fragment, bool instanced)
    {
        if (!programs.Add(s.Id)) return;
        w.Write((byte)Tag.Program); w.Write(s.Id); w.Write(vertex ?? ""); w.Write(fragment); w.Write(instanced);
    }

    private int MeshId(in Mesh m)
    {
        if (meshes.TryGetValue((nint)m.Vertices, out int id)) return id;
        id = meshes.Count;
        meshes[(nint)m.Vertices] = id;
        int vc = m.VertexCount, tc = m.TriangleCount;
        w.Write((byte)Tag.Mesh); w.Write(id); w.Write(vc); w.Write(tc);
        w.Write(new ReadOnlySpan<byte>(m.Vertices, vc * 12));
        w.Write(new ReadOnlySpan<byte>(m.Normals, vc * 12));
        w.Write(new ReadOnlySpan<byte>(m.Colors, vc * 4));
        w.Write(new ReadOnlySpan<byte>(m.TexCoords, vc * 8));
        w.Write(new ReadOnlySpan<byte>(m.Indices, tc * 6));
        return id;
    }

    private int TextureId(Texture2D t)
    {
        if (t.Id == 0) return -1;
        if (textures.Add(t.Id))
        {
            var img = Raylib.LoadImageFromTexture(t);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            w.Write((byte)Tag.Texture); w.Write((int)t.Id); w.Write(img.Width); w.Write(img.Height);
            w.Write(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4));
            Raylib.UnloadImage(img);
        }
        return (int)t.Id;
    }

    private void Colour(Color c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }

    private void Matrix(in Matrix4x4 m)
    {
        fixed (Matrix4x4* p = &m) w.Write(new ReadOnlySpan<byte>(p, 64));
    }

    public void Camera(int clear, Color background, in Matrix4x4 projection, in Matrix4x4 view, Rectangle? scissor)
    {
        w.Write((byte)Tag.Camera); w.Write(clear); Colour(background); Matrix(projection); Matrix(view);
        var r = scissor ?? default;
        w.Write((int)r.X); w.Write((int)r.Y); w.Write((int)r.Width); w.Write((int)r.Height);
    }

    public void EndCamera() => w.Write((byte)Tag.EndCamera);

    /// <summary>Uniform values as (name, floats); written as they were set.</summary>
    public void Uniforms(Shader s, ReadOnlySpan<(string name, Vector4 value, int count)> values)
    {
        w.Write((byte)Tag.Uniforms); w.Write(s.Id);
        WriteValues(values);
    }

    private void WriteValues(ReadOnlySpan<(string name, Vector4 value, int count)> values)
    {
        w.Write(values.Length);
        foreach (var (name, v, n) in values)
        {
            w.Write(name); w.Write(n);
            for (int i = 0; i < n; i++) w.Write(v[i]);
        }
    }

    public void Draw(Shader s, in Mesh m, Texture2D? texture, Color color, DrawFlags flags, in Matrix4x4 matrix)
    {
        int mesh = MeshId(m);
        int tex = texture is { } t ? TextureId(t) : -1;
        w.Write((byte)Tag.Draw); w.Write(s.Id); w.Write(mesh); w.Write(tex); Colour(color); w.Write((byte)flags); Matrix(matrix);
    }

    public void Instanced(Shader s, in Mesh m, Color color, DrawFlags flags, Matrix4x4* matrices, int count)
    {
        int mesh = MeshId(m);
        w.Write((byte)Tag.Instanced); w.Write(s.Id); w.Write(mesh); Colour(color); w.Write((byte)flags); w.Write(count);
        w.Write(new ReadOnlySpan<byte>(matrices, count * 64));
    }

    public void Sky(Shader s, ReadOnlySpan<(string name, Vector4 value, int count)> values)
    {
        w.Write((byte)Tag.Sky); w.Write(s.Id);
        WriteValues(values);
    }

    public void Filter(Shader s, ReadOnlySpan<(string name, Vector4 value, int count)> values, int width, int height)
    {
        w.Write((byte)Tag.Filter); w.Write(s.Id);
        WriteValues(values);
        w.Write(width); w.Write(height);
    }

    public void Rect(Rectangle r, Color c)
    {
        w.Write((byte)Tag.Rect); w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height); Colour(c);
    }

    public void Picture(Texture2D t, Rectangle src, Rectangle dst, Color c)
    {
        int id = TextureId(t);
        w.Write((byte)Tag.Picture); w.Write(id);
        w.Write(src.X); w.Write(src.Y); w.Write(src.Width); w.Write(src.Height);
        w.Write(dst.X); w.Write(dst.Y); w.Write(dst.Width); w.Write(dst.Height);
        Colour(c);
    }

    public void Text(string? fontPath, int fontSize, int[] codepoints, string text, Vector2 pos, float size, float spacing, Color c)
    {
        var key = (fontPath ?? "", fontSize);
        if (!fonts.TryGetValue(key, out int id))
        {
            id = fonts.Count;
            fonts[key] = id;
            w.Write((byte)Tag.Font); w.Write(id); w.Write(key.Item1); w.Write(fontSize); w.Write(codepoints.Length);
            foreach (int cp in codepoints) w.Write(cp);
        }
        w.Write((byte)Tag.Text); w.Write(id); w.Write(text); w.Write(pos.X); w.Write(pos.Y); w.Write(size); w.Write(spacing); Colour(c);
    }

    public void Dispose() => w.Dispose();
}
