/*
 * Replays a binary stream of tagged records through raylib and reports how long the frames took.
 * Main walks the stream once to upload programs, meshes, textures and fonts into dictionaries
 * keyed by the ids in the records, noting the offset of each frame, then seeks back to those
 * offsets on every pass and issues the draw calls as it reads them. Both walks share one reader
 * over one in-memory array, so a case has to consume exactly the bytes of its record, and Skip has
 * to agree with the cases on every length. The window must be open before the first upload,
 * because opening it creates the graphics context.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Timberline.Baseline;

/// <summary>
/// The bare baseline: draws frames captured from the game (TIMBERLINE_CAPTURE, see the game's
/// DrawCapture) with raylib alone: the same meshes as uploaded, the same programs and uniforms, the
/// same matrices, filter pass and screen pictures and text, and nothing else. Timed the way the
/// game times its frames, so the game's frame time over the same frames divided by this one is
/// what the engine costs on top of the drawing.
///   timberline-baseline CAPTURE [--repeat N] [--times FILE] [--screenshot FILE (the last frame)]
/// </summary>
public static unsafe class Program
{
    /// <summary>
    /// The numbers are the tag bytes in the stream, so renumbering one makes existing captures
    /// unreadable. Values 1 to 4 are loading records; 5 opens a frame, 16 closes it, and the rest
    /// are commands in between.
    /// </summary>
    private enum Tag : byte
    {
        Program = 1, Mesh = 2, Texture = 3, Font = 4, Frame = 5, Camera = 6, Uniforms = 7, Draw = 8, Instanced = 9,
        Sky = 10, Filter = 11, Rect = 12, Picture = 13, Text = 14, EndCamera = 15, EndFrame = 16,
    }

    /// <summary>
    /// Bits that State tests one by one, so they combine: 5 means double sided without depth
    /// writes.
    /// </summary>
    private const byte DoubleSided = 1, Blend = 2, NoDepthWrite = 4;
    private const int SkyCellsX = 24, SkyCellsY = 16;

    /// <summary>
    /// Material already has Shader set in it, so mesh draws use the material, while uniforms and
    /// shader modes use the shader directly.
    /// </summary>
    private sealed record Prog(Shader Shader, Material Material);

    public static int Main(string[] args)
    {
        if (args.Length < 1 || !File.Exists(args[0])) { Console.Error.WriteLine("usage: timberline-baseline CAPTURE [--repeat N] [--times FILE]"); return 2; }
        int repeat = 5;
        string? timesPath = null, shotPath = null;
        // Options are read in pairs. A last option without a value ends the loop and is ignored,
        // and an unknown name is passed over together with its value.
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--repeat") repeat = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--times") timesPath = args[i + 1];
            else if (args[i] == "--screenshot") shotPath = args[i + 1];
        }

        var data = File.ReadAllBytes(args[0]);
        using var r = new BinaryReader(new MemoryStream(data), Encoding.UTF8);
        // ReadBytes returns fewer bytes at the end of the stream instead of throwing, so a file
        // shorter than six bytes ends up at this message too.
        if (Encoding.ASCII.GetString(r.ReadBytes(6)) != "TLCAP1") { Console.Error.WriteLine("baseline: not a capture file"); return 1; }
        int width = r.ReadInt32(), height = r.ReadInt32();

        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Timberline baseline");
        // Zero removes raylib's frame cap; with a cap, EndDrawing would wait, and that wait would
        // be counted in the frame times.
        Raylib.SetTargetFPS(0);

        var programs = new Dictionary<uint, Prog>();
        var meshes = new Dictionary<int, Mesh>();
        var textures = new Dictionary<int, Texture2D>();
        var fonts = new Dictionary<int, Font>();
        // Uniform locations by shader id and name, filled by Apply on first use. A result of -1 is
        // kept as well, so a name the shader lacks is looked up only once.
        var locs = new Dictionary<(uint, string), int>();
        var frames = new List<long>();   // stream offsets where frames start
        // Load everything once; remember where each frame's commands start.
        while (r.BaseStream.Position < r.BaseStream.Length)
        {
            var tag = (Tag)r.ReadByte();
            switch (tag)
            {
                case Tag.Program:
                {
                    uint id = r.ReadUInt32();
                    string vs = r.ReadString(), fs = r.ReadString();
                    bool instanced = r.ReadBoolean();
                    // An empty vertex source becomes null, which tells raylib to use its default
                    // vertex shader.
                    var sh = Raylib.LoadShaderFromMemory(vs.Length == 0 ? null : vs, fs);
                    // DrawMeshInstanced feeds the per-instance matrices to the location in this
                    // slot, so for an instanced program it must hold a vertex attribute's location
                    // and not a uniform's.
                    if (instanced) sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
                    else
                    {
                        sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(sh, "matModel");
                        sh.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(sh, "matNormal");
                    }
                    var mat = Raylib.LoadMaterialDefault();
                    mat.Shader = sh;
                    programs[id] = new Prog(sh, mat);
                    break;
                }
                case Tag.Mesh:
                {
                    // A vertex takes 12 + 12 + 4 + 8 = 36 bytes and a triangle three 16-bit
                    // indices, 6 bytes. Four vertices and two triangles make 156 bytes, stored
                    // array after array in the order of the copies below.
                    int id = r.ReadInt32(), vc = r.ReadInt32(), tc = r.ReadInt32();
                    var m = new Mesh { VertexCount = vc, TriangleCount = tc };
                    m.Vertices = (float*)Copy(r, vc * 12);
                    m.Normals = (float*)Copy(r, vc * 12);
                    m.Colors = (byte*)Copy(r, vc * 4);
                    m.TexCoords = (float*)Copy(r, vc * 8);
                    m.Indices = (ushort*)Copy(r, tc * 6);
                    // The native arrays stay allocated after the upload: raylib's DrawMesh looks
                    // at whether Indices is null to choose between indexed and plain drawing.
                    Raylib.UploadMesh(ref m, false);
                    meshes[id] = m;
                    break;
                }
                case Tag.Texture:
                {
                    int id = r.ReadInt32(), w = r.ReadInt32(), h = r.ReadInt32();
                    var px = Copy(r, w * h * 4);
                    var img = new Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var t = Raylib.LoadTextureFromImage(img);
                    Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                    // The texture now lives on the graphics card, so the pixels can go. They came
                    // from raylib's allocator through Copy and must go back to the same one.
                    Raylib.MemFree(px);
                    textures[id] = t;
                    break;
                }
                case Tag.Font:
                {
                    int id = r.ReadInt32();
                    string path = r.ReadString();
                    int size = r.ReadInt32(), n = r.ReadInt32();
                    var cps = new int[n];
                    for (int i = 0; i < n; i++) cps[i] = r.ReadInt32();
                    // An empty path selects raylib's built-in font. Otherwise the file is
                    // rasterised at this size with just the listed code points, so text using
                    // others has no glyphs of its own.
                    var f = path.Length == 0 ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, size, cps, n);
                    if (path.Length > 0) Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                    fonts[id] = f;
                    break;
                }
                case Tag.Frame:
                    // The tag byte has already been read, hence the minus one: replay seeks here
                    // and reads the Frame tag again.
                    frames.Add(r.BaseStream.Position - 1);
                    r.ReadInt32();
                    break;
                default:
                    Skip(r, tag);
                    break;
            }
        }
        if (frames.Count == 0) { Console.Error.WriteLine("baseline: the capture holds no frame"); Raylib.CloseWindow(); return 1; }

        var times = new List<double>(frames.Count * repeat);
        // Raylib's one-pixel white texture, for draws without a loaded texture, so that the
        // material colour alone tints the mesh.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var values = new List<(string name, float[] v)>();
        // A request to close the window is looked at between passes only, so a pass that has
        // started replays every frame.
        for (int pass = 0; pass < repeat && !Raylib.WindowShouldClose(); pass++)
            foreach (long start in frames)
            {
                // The time runs from here until after EndDrawing, so it covers reading the records
                // and the buffer swap as well as the draw calls.
                long t0 = Stopwatch.GetTimestamp();
                r.BaseStream.Position = start;
                Raylib.BeginDrawing();
                bool scissor = false;
                for (bool done = false; !done;)
                {
                    var tag = (Tag)r.ReadByte();
                    switch (tag)
                    {
                        case Tag.Frame: r.ReadInt32(); break;
                        case Tag.Camera:
                        {
                            int clear = r.ReadInt32();
                            var bg = ReadColour(r);
                            var proj = ReadMatrix(r); var view = ReadMatrix(r);
                            int sx = r.ReadInt32(), sy = r.ReadInt32(), sw = r.ReadInt32(), sh = r.ReadInt32();
                            // A width of zero means no scissor. It is set before the clear because
                            // a clear is confined to the scissor rectangle, and the flag tells
                            // EndCamera to lift it.
                            if (sw > 0) { Raylib.BeginScissorMode(sx, sy, sw, sh); scissor = true; }
                            // 0 clears colour and depth with the clear colour already in force, 1
                            // does so with the recorded colour, 2 clears depth only, and any other
                            // value clears nothing.
                            if (clear == 0) Rlgl.ClearScreenBuffers();
                            else if (clear == 1) Raylib.ClearBackground(bg);
                            else if (clear == 2)
                            {
                                // Shapes still queued are drawn first, or they would land after
                                // the clear. With colour writes masked off, the clear then touches
                                // depth alone and the picture stays.
                                Rlgl.DrawRenderBatchActive();
                                Rlgl.ColorMask(false, false, false, false);
                                Rlgl.ClearScreenBuffers();
                                Rlgl.ColorMask(true, true, true, true);
                            }
                            // BeginMode3D is called for its state, such as the depth test. The
                            // camera given here does not matter, since the recorded matrices
                            // replace its own; they must be set afterwards or BeginMode3D would
                            // overwrite them.
                            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
                            Rlgl.SetMatrixProjection(proj);
                            Rlgl.SetMatrixModelView(view);
                            // Blending is off by default inside a camera; State turns it on for
                            // single draws and EndCamera turns it back on for the 2D drawing.
                            Rlgl.DisableColorBlend();
                            break;
                        }
                        case Tag.Uniforms:
                        {
                            var p = programs[r.ReadUInt32()];
                            ReadValues(r, values);
                            Apply(p.Shader, values, locs);
                            break;
                        }
                        case Tag.Draw:
                        {
                            var p = programs[r.ReadUInt32()];
                            var mesh = meshes[r.ReadInt32()];
                            int tex = r.ReadInt32();
                            var col = ReadColour(r);
                            byte flags = r.ReadByte();
                            var m = ReadMatrix(r);
                            // Copying the struct still shares its native Maps array, so texture
                            // and colour persist from draw to draw and both have to be set each
                            // time.
                            var mat = p.Material;
                            mat.Maps[(int)MaterialMapIndex.Albedo].Texture = tex >= 0 && textures.TryGetValue(tex, out var t) ? t : white;
                            mat.Maps[(int)MaterialMapIndex.Albedo].Color = col;
                            State(flags, true);
                            Raylib.DrawMesh(mesh, mat, m);
                            State(flags, false);
                            break;
                        }
                        case Tag.Instanced:
                        {
                            var p = programs[r.ReadUInt32()];
                            var mesh = meshes[r.ReadInt32()];
                            var col = ReadColour(r);
                            byte flags = r.ReadByte();
                            int n = r.ReadInt32();
                            var mat = p.Material;
                            mat.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
                            mat.Maps[(int)MaterialMapIndex.Albedo].Color = col;
                            // The matrices are used in place, without a copy: the stream wraps
                            // this array from its start, so the position is also the index.
                            // Nothing is read through the reader, so the position is moved on by
                            // hand below, 640 bytes for ten instances.
                            fixed (byte* src = &data[r.BaseStream.Position])
                            {
                                State(flags, true);
                                Raylib.DrawMeshInstanced(mesh, mat, (Matrix4x4*)src, n);
                                State(flags, false);
                            }
                            r.BaseStream.Position += n * 64L;
                            break;
                        }
                        case Tag.Sky:
                        {
                            var p = programs[r.ReadUInt32()];
                            ReadValues(r, values);
                            Apply(p.Shader, values, locs);
                            // Without depth writes the sky cannot hide meshes drawn later. The
                            // rectangles are only queued until EndShaderMode flushes them, so
                            // culling and depth writes must be restored after that call.
                            Rlgl.DisableDepthMask();
                            Rlgl.DisableBackfaceCulling();
                            Raylib.BeginShaderMode(p.Shader);
                            // Cells are fractional so that the grid fills the window exactly: 1280
                            // by 800 gives 384 cells of about 53.3 by 50 pixels.
                            float cw = width / (float)SkyCellsX, ch = height / (float)SkyCellsY;
                            for (int y = 0; y < SkyCellsY; y++)
                                for (int x = 0; x < SkyCellsX; x++)
                                    Raylib.DrawRectangleRec(new Rectangle(x * cw, y * ch, cw, ch), Color.White);
                            Raylib.EndShaderMode();
                            Rlgl.EnableBackfaceCulling();
                            Rlgl.EnableDepthMask();
                            break;
                        }
                        case Tag.EndCamera:
                            Rlgl.EnableColorBlend();
                            Raylib.EndMode3D();
                            if (scissor) { Raylib.EndScissorMode(); scissor = false; }
                            break;
                        case Tag.Filter:
                        {
                            var p = programs[r.ReadUInt32()];
                            ReadValues(r, values);
                            int fw = r.ReadInt32(), fh = r.ReadInt32();
                            // What is queued has to reach the screen first, because the multiplied
                            // rectangle works on the pixels already there.
                            Rlgl.DrawRenderBatchActive();
                            Raylib.BeginShaderMode(p.Shader);
                            Apply(p.Shader, values, locs);
                            Raylib.BeginBlendMode(BlendMode.Multiplied);
                            Raylib.DrawRectangle(0, 0, fw, fh, Color.White);
                            Raylib.EndBlendMode();
                            Raylib.EndShaderMode();
                            break;
                        }
                        case Tag.Rect:
                        {
                            // C# evaluates arguments from left to right, so the reads follow the
                            // record's order; reordering them, here or in the cases below, would
                            // mix up the fields.
                            var rect = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                            Raylib.DrawRectangleRec(rect, ReadColour(r));
                            break;
                        }
                        case Tag.Picture:
                        {
                            int id = r.ReadInt32();
                            var src = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                            var dst = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                            var col = ReadColour(r);
                            // A picture whose texture was not loaded is left out, but its fields
                            // have been read by now, so the next record still lines up.
                            if (textures.TryGetValue(id, out var t)) Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, 0f, col);
                            break;
                        }
                        case Tag.Text:
                        {
                            var font = fonts[r.ReadInt32()];
                            string text = r.ReadString();
                            var pos = new Vector2(r.ReadSingle(), r.ReadSingle());
                            float size = r.ReadSingle(), spacing = r.ReadSingle();
                            Raylib.DrawTextEx(font, text, pos, size, spacing, ReadColour(r));
                            break;
                        }
                        case Tag.EndFrame: done = true; break;
                        // Loading records may sit between a frame's commands; their content was
                        // uploaded in the first walk, so here they are stepped over.
                        default: Skip(r, tag); break;
                    }
                }
                // Queued drawing is flushed and the screen read before EndDrawing swaps the
                // buffers, while the finished picture is still in the one being drawn to.
                if (shotPath is not null && pass == repeat - 1 && start == frames[^1])
                {
                    Rlgl.DrawRenderBatchActive();
                    var img = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(img, shotPath);
                    Raylib.UnloadImage(img);
                }
                Raylib.EndDrawing();
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        Raylib.CloseWindow();

        if (timesPath is not null) File.WriteAllLines(timesPath, times.Select(t => t.ToString("0.###", CultureInfo.InvariantCulture)));
        var sorted = times.ToArray();
        Array.Sort(sorted);
        // Nearest rank: with 50 frames, 49.5 rounds up to 50 and index 49 is the slowest frame;
        // with 200 it is index 197.
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        // For an even count the median is the upper of the two middle values. The worst time
        // leaves out the first frame, and is 0 when only one was timed.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "baseline: {0} frames ({1} captured), median {2:0.000} ms, p99 {3:0.000} ms, worst after the first {4:0.0} ms",
            sorted.Length, frames.Count, sorted[sorted.Length / 2], p99, times.Skip(1).DefaultIfEmpty(0).Max()));
        return 0;
    }

    /// <summary>The state a draw asks for, set before it (<paramref name="on"/>) and undone after.</summary>
    private static void State(byte flags, bool on)
    {
        // Undoing does not bring back a saved state but returns to the one a camera draws with:
        // culling on, blending off, depth writes on.
        if ((flags & DoubleSided) != 0) { if (on) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling(); }
        if ((flags & Blend) != 0) { if (on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend(); }
        if ((flags & NoDepthWrite) != 0) { if (on) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask(); }
    }

    private static void Apply(Shader s, List<(string name, float[] v)> values, Dictionary<(uint, string), int> locs)
    {
        foreach (var (name, v) in values)
        {
            if (!locs.TryGetValue((s.Id, name), out int loc)) locs[(s.Id, name)] = loc = Raylib.GetShaderLocation(s, name);
            if (loc < 0) continue;
            // The number of floats picks the uniform type, so three are sent as a Vec3.
            var type = v.Length switch { 1 => ShaderUniformDataType.Float, 2 => ShaderUniformDataType.Vec2, 3 => ShaderUniformDataType.Vec3, _ => ShaderUniformDataType.Vec4 };
            fixed (float* p = v) Raylib.SetShaderValue(s, loc, p, type);
        }
    }

    private static void ReadValues(BinaryReader r, List<(string name, float[] v)> values)
    {
        // The caller's list is reused, so its values hold only until the next call and have to be
        // applied before then.
        values.Clear();
        int n = r.ReadInt32();
        for (int i = 0; i < n; i++)
        {
            string name = r.ReadString();
            int c = r.ReadInt32();
            var v = new float[c];
            for (int k = 0; k < c; k++) v[k] = r.ReadSingle();
            values.Add((name, v));
        }
    }

    private static void* Copy(BinaryReader r, int bytes)
    {
        // At least 4 bytes are allocated, so an empty array still gets a real pointer. The caller
        // owns the memory, and ReadExactly throws if the stream ends early.
        var p = Raylib.MemAlloc((uint)Math.Max(bytes, 4));
        r.BaseStream.ReadExactly(new Span<byte>(p, bytes));
        return p;
    }

    private static Color ReadColour(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());

    private static Matrix4x4 ReadMatrix(BinaryReader r)
    {
        Matrix4x4 m;
        // Sixteen floats are taken as they lie in memory, with no transposing, so the capture must
        // use the field order of Matrix4x4.
        r.BaseStream.ReadExactly(new Span<byte>(&m, 64));
        return m;
    }

    /// <summary>Steps over a record during loading (frame records) or replay (loading records).</summary>
    private static void Skip(BinaryReader r, Tag tag)
    {
        // The lengths here mirror the reads in Main and must change with them. A Draw, for
        // example, is four 4-byte fields, a flag byte and a 64-byte matrix, 81 bytes in all.
        switch (tag)
        {
            case Tag.Program: r.ReadUInt32(); r.ReadString(); r.ReadString(); r.ReadBoolean(); break;
            case Tag.Mesh: { r.ReadInt32(); int vc = r.ReadInt32(), tc = r.ReadInt32(); r.BaseStream.Position += vc * 36L + tc * 6L; break; }
            case Tag.Texture: { r.ReadInt32(); int w = r.ReadInt32(), h = r.ReadInt32(); r.BaseStream.Position += (long)w * h * 4; break; }
            case Tag.Font: { r.ReadInt32(); r.ReadString(); r.ReadInt32(); int n = r.ReadInt32(); r.BaseStream.Position += n * 4L; break; }
            case Tag.Frame: r.ReadInt32(); break;
            case Tag.Camera: r.BaseStream.Position += 4 + 4 + 128 + 16; break;
            case Tag.Uniforms: case Tag.Sky: { r.ReadUInt32(); ReadValues(r, new List<(string, float[])>()); break; }
            case Tag.Draw: r.BaseStream.Position += 4 + 4 + 4 + 4 + 1 + 64; break;
            case Tag.Instanced: { r.BaseStream.Position += 4 + 4 + 4 + 1; int n = r.ReadInt32(); r.BaseStream.Position += n * 64L; break; }
            case Tag.Filter: { r.ReadUInt32(); ReadValues(r, new List<(string, float[])>()); r.BaseStream.Position += 8; break; }
            case Tag.Rect: r.BaseStream.Position += 16 + 4; break;
            case Tag.Picture: r.BaseStream.Position += 4 + 32 + 4; break;
            case Tag.Text: { r.ReadInt32(); r.ReadString(); r.BaseStream.Position += 16 + 4; break; }
            case Tag.EndCamera: case Tag.EndFrame: break;
            // A record of unknown kind has an unknown length, so reading cannot go on. The
            // reported offset is that of the tag byte.
            default: throw new InvalidDataException($"unknown record {(byte)tag} at {r.BaseStream.Position - 1}");
        }
    }
}
