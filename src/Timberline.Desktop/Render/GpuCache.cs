/*
 * Turns core meshes and textures into raylib GPU objects and hands the same handles back for as
 * long as the source object's Version stays put. A mesh lookup that misses takes the shared-corner
 * form prepared by the worker thread, or computes it on the spot, then cuts the result to fit
 * 16-bit indices and copies it into native buffers. Lookups stamp entries with the current frame
 * number, which EndFrame advances and compares when it releases old uploads. WeldAhead is
 * optional: it only moves work earlier, and a lookup without it gives the same result more slowly.
 */
using System.Numerics;
using Raylib_cs;
using CoreMesh = Timberline.Core.Render.Mesh;
using CoreTexture = Timberline.Core.Render.Texture2D;

namespace Timberline.Desktop.Render;

/// <summary>Meshes and textures uploaded once, keyed by the object and re-uploaded when its Version moves.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>raylib draws with 16-bit indices, so large meshes are cut into parts.</summary>
    private const int MaxPartVertices = 65535;

    /// <summary>Uploads unused for this many frames are released (old scenes' meshes and pictures).</summary>
    private const int KeepUnusedFrames = 1800;

    /// <summary>
    /// Advanced by EndFrame and stamped into entries by both Get methods; the difference between
    /// the two is an entry's age.
    /// </summary>
    private int frame;
    /// <summary>
    /// Keys to release, gathered first and removed after the enumeration. One list serves meshes
    /// and textures in turn, hence the object type.
    /// </summary>
    private readonly List<object> stale = new();

    private sealed class MeshEntry
    {
        public int Version;
        public int LastUsed;
        public Mesh[] Parts = Array.Empty<Mesh>();
        /// <summary>
        /// Kept with the parts so that a cache hit can still tell the caller which kind of program
        /// the upload needs.
        /// </summary>
        public bool Flat;
    }

    private sealed class TextureEntry
    {
        public int Version;
        public int LastUsed;
        public Texture2D Texture;
    }

    /// <summary>
    /// Keys compare by reference, so two meshes with equal contents get separate uploads.
    /// </summary>
    private readonly Dictionary<CoreMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);

    /// <summary>Shared-corner forms worked out off the main thread, waiting for their upload.</summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<CoreMesh, (int Version, CoreMesh? Shared)> welded = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Meshes already put in the current batch; it filters duplicates and is touched by the calling
    /// thread, not by the worker.
    /// </summary>
    private readonly HashSet<CoreMesh> welding = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Raised by each WeldAhead call; a worker that finds a newer number than its own stops.
    /// </summary>
    private int weldGeneration;

    /// <summary>
    /// Works out the shared-corner forms of meshes a scene will upload, on a worker thread, so their
    /// upload in a frame is only the copy to the driver. Meshes are never changed in place without
    /// moving their version, and a form found for an older version is not used.
    /// </summary>
    public void WeldAhead(IEnumerable<CoreMesh> wanted)
    {
        // A new scene's list replaces the last one's: what that scene never drew is let go.
        int generation = Interlocked.Increment(ref weldGeneration);
        welded.Clear();
        welding.Clear();
        var batch = new List<(CoreMesh Mesh, int Version)>();
        // The version is read here, before the worker starts. If the mesh moves on while its form
        // is being computed, the stored number no longer matches and Get discards the form.
        foreach (var m in wanted)
            if (!meshes.ContainsKey(m) && welding.Add(m)) batch.Add((m, m.Version));
        if (batch.Count == 0) return;
        var worker = new Thread(() =>
        {
            LowerThreadPriority();
            foreach (var (m, version) in batch)
            {
                // Checked before each mesh, so a superseded worker finishes at most the one it is
                // busy with.
                if (Volatile.Read(ref weldGeneration) != generation) return;
                // A mesh that fails here simply gets no entry, and Get then works its form out
                // itself on the calling thread. Letting the exception escape would end the
                // process, because this is a plain thread.
                try { welded[m] = (version, FlatWeld.Shared(m)); }
                catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException) { }
            }
        }) { IsBackground = true, Name = "mesh welding" };
        worker.Start();
    }

    /// <summary>Lets the renderer's own threads go first (Linux applies niceness per thread).</summary>
    internal static void LowerThreadPriority()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A first argument of 0 selects by process id, which Linux also accepts as a thread id;
        // niceness 10 yields to threads at the default 0. A libc without these functions leaves
        // the priority unchanged.
        try { _ = setpriority(0, gettid(), 10); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc")] private static extern int gettid();
    [System.Runtime.InteropServices.DllImport("libc")] private static extern int setpriority(int which, int who, int prio);
    private readonly Dictionary<CoreTexture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);

    public Mesh[] Get(CoreMesh mesh) => Get(mesh, out _);

    /// <param name="flat">True when the upload shares corners between triangles and must be drawn with a flat program.</param>
    public Mesh[] Get(CoreMesh mesh, out bool flat)
    {
        if (meshes.TryGetValue(mesh, out var e) && e.Version == mesh.Version) { e.LastUsed = frame; flat = e.Flat; return e.Parts; }
        // The entry object survives a version change but its GPU parts do not, so arrays handed
        // out for the older version must not be drawn after this.
        if (e is not null) foreach (var p in e.Parts) Raylib.UnloadMesh(p);
        Timberline.Core.Diagnostics.FrameSections.Count(e is null ? "mesh uploads" : "mesh re-uploads");
        e ??= new MeshEntry();
        e.Version = mesh.Version;
        e.LastUsed = frame;
        welding.Remove(mesh);
        // The prepared form is taken out whether or not it fits: a matching version is used once,
        // an outdated one is dropped.
        bool readyAhead = welded.TryRemove(mesh, out var ahead) && ahead.Version == mesh.Version;
        if (readyAhead) Timberline.Core.Diagnostics.FrameSections.Count("welded ahead");
        // A null form means the mesh has no shared-corner version. It is then uploaded as it
        // stands and reported as not flat.
        var shared = readyAhead ? ahead.Shared : FlatWeld.Shared(mesh);
        e.Flat = shared is not null;
        e.Parts = Upload(shared ?? mesh);
        meshes[mesh] = e;
        flat = e.Flat;
        return e.Parts;
    }

    public Texture2D Get(CoreTexture tex)
    {
        if (textures.TryGetValue(tex, out var e) && e.Version == tex.Version) { e.LastUsed = frame; return e.Texture; }
        // Same-sized pixels are overwritten in place, keeping the texture id and filter. Mipmapped
        // textures take the full reload below, because an update writes the base level and would
        // leave the smaller levels old.
        if (e is not null && e.Texture.Width == tex.Width && e.Texture.Height == tex.Height && !tex.Mipmaps)
        {
            fixed (byte* p = tex.Pixels) Raylib.UpdateTexture(e.Texture, p);
            Timberline.Core.Diagnostics.FrameSections.Count("texture updates");
            e.Version = tex.Version;
            e.LastUsed = frame;
            return e.Texture;
        }
        if (e is not null) Raylib.UnloadTexture(e.Texture);
        Timberline.Core.Diagnostics.FrameSections.Count("texture uploads");
        e ??= new TextureEntry();
        Texture2D t;
        fixed (byte* p = tex.Pixels)
        {
            // The image borrows the pinned managed pixels, so it is valid only inside this block
            // and must not be passed to UnloadImage, which would free memory raylib does not own.
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        if (tex.Mipmaps) { Raylib.GenTextureMipmaps(ref t); Raylib.SetTextureFilter(t, TextureFilter.Trilinear); }
        else Raylib.SetTextureFilter(t, tex.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        e.Texture = t;
        e.Version = tex.Version;
        e.LastUsed = frame;
        textures[tex] = e;
        return t;
    }

    /// <summary>Counts a frame; now and then releases what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        // Sweeping each 300th frame means an upload goes between 1801 and 2100 frames after its
        // last use: one last used at frame 299 is released at 2100, and so is one last used at
        // frame 0.
        if (frame % 300 != 0) return;
        stale.Clear();
        foreach (var (k, e) in meshes) if (frame - e.LastUsed > KeepUnusedFrames) stale.Add(k);
        foreach (var k in stale) { var m = (CoreMesh)k; foreach (var p in meshes[m].Parts) Raylib.UnloadMesh(p); meshes.Remove(m); }
        stale.Clear();
        foreach (var (k, e) in textures) if (frame - e.LastUsed > KeepUnusedFrames) stale.Add(k);
        foreach (var k in stale) { var t = (CoreTexture)k; Raylib.UnloadTexture(textures[t].Texture); textures.Remove(t); }
        stale.Clear();
    }

    private static Mesh[] Upload(CoreMesh m)
    {
        int vc = m.VertexCount;
        if (vc == 0) return Array.Empty<Mesh>();
        int[] idx = m.Indices;
        // A mesh without indices is read as consecutive triples of vertices, so it gets the
        // identity list 0, 1, 2 and so on.
        if (idx.Length == 0)
        {
            idx = new int[vc];
            for (int i = 0; i < vc; i++) idx[i] = i;
        }
        // With 65535 vertices the highest index is 65534, which still fits a ushort, so the
        // original numbering can be kept.
        if (vc <= MaxPartVertices) return new[] { Build(m, idx, 0, idx.Length, null) };
        // Cut into parts of whole triangles, each with its own vertex list.
        var parts = new List<Mesh>();
        // The two are inverses for the part being filled: map goes from mesh vertex to part
        // vertex, order from part vertex back to mesh vertex.
        var map = new Dictionary<int, int>();
        var order = new List<int>();
        int start = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int need = 0;
            for (int k = 0; k < 3; k++) if (!map.ContainsKey(idx[t + k])) need++;
            // The cut falls before a triangle that would not fit. With 65533 vertices held and 3
            // new corners the sum is 65536, so the part closes and this triangle opens the next
            // one. Corners shared by two parts are copied into both.
            if (order.Count + need > MaxPartVertices)
            {
                parts.Add(Build(m, idx, start, t - start, (map, order)));
                map = new Dictionary<int, int>(); order = new List<int>(); start = t;
            }
            for (int k = 0; k < 3; k++)
                if (!map.ContainsKey(idx[t + k])) { map[idx[t + k]] = order.Count; order.Add(idx[t + k]); }
        }
        parts.Add(Build(m, idx, start, idx.Length - start, (map, order)));
        return parts.ToArray();
    }

    private static Mesh Build(CoreMesh m, int[] idx, int first, int count, (Dictionary<int, int> map, List<int> order)? remap)
    {
        // Without a remap the whole mesh is copied one to one; with one, only the vertices listed
        // in order are.
        int vc = remap?.order.Count ?? m.VertexCount;
        var mesh = new Mesh { VertexCount = vc, TriangleCount = count / 3 };
        // These buffers come from raylib's allocator because UnloadMesh frees them with it.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
        // UVs and colours count only when there is exactly one per vertex; otherwise the part gets
        // zero UVs and opaque white. Positions and normals have no such fallback and must cover
        // each vertex used.
        bool hasUv = m.UVs.Length == m.VertexCount, hasColor = m.Colors.Length == m.VertexCount;
        for (int i = 0; i < vc; i++)
        {
            int s = remap?.order[i] ?? i;
            Vector3 p = m.Positions[s], n = m.Normals[s];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            Vector2 uv = hasUv ? m.UVs[s] : Vector2.Zero;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
            uint c = hasColor ? m.Colors[s] : 0xFFFFFFFFu;
            // The packed colour is unpacked lowest byte first: 0x80332211 becomes 0x11, 0x22,
            // 0x33, 0x80.
            mesh.Colors[i * 4] = (byte)c; mesh.Colors[i * 4 + 1] = (byte)(c >> 8); mesh.Colors[i * 4 + 2] = (byte)(c >> 16); mesh.Colors[i * 4 + 3] = (byte)(c >> 24);
        }
        for (int t = 0; t < count; t += 3)
        {
            int a = idx[first + t], b = idx[first + t + 1], c = idx[first + t + 2];
            if (remap is { } r) { a = r.map[a]; b = r.map[b]; c = r.map[c]; }
            GlConvention.FlipWinding(ref b, ref c);
            mesh.Indices[t] = (ushort)a; mesh.Indices[t + 1] = (ushort)b; mesh.Indices[t + 2] = (ushort)c;
        }
        // UploadMesh writes the GPU ids into the struct, so the copy returned must be taken after
        // it. False asks for static buffers, as a changed mesh is rebuilt and not edited.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        // Unloading makes OpenGL calls, so this has to run while the window's context still
        // exists.
        foreach (var e in meshes.Values) foreach (var p in e.Parts) Raylib.UnloadMesh(p);
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Texture);
        meshes.Clear(); textures.Clear();
    }
}
