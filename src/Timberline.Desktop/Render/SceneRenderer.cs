using System.Numerics;
using Raylib_cs;
using Timberline.Core.Diagnostics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Desktop.Shaders;
using CoreMaterial = Timberline.Core.Render.Material;
using CoreMesh = Timberline.Core.Render.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

using Texture2D = Raylib_cs.Texture2D;

namespace Timberline.Desktop.Render;

/// <summary>
/// Draws a scene's render descriptions: cameras by depth (clear mode, culling mask, field of view,
/// clip planes), the sky, lit meshes culled by their bounds, instanced vegetation, transparent
/// surfaces back to front, and a post filter. Lists are kept between frames so drawing allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private struct LitLocs
    {
        public int LightDir, LightColor, Ambient, Fog, CamPos, Emission, Mat, Sway;

        public static LitLocs Of(Shader s) => new()
        {
            LightDir = Raylib.GetShaderLocation(s, "uLightDir"),
            LightColor = Raylib.GetShaderLocation(s, "uLightColor"),
            Ambient = Raylib.GetShaderLocation(s, "uAmbient"),
            Fog = Raylib.GetShaderLocation(s, "uFog"),
            CamPos = Raylib.GetShaderLocation(s, "uCamPos"),
            Emission = Raylib.GetShaderLocation(s, "uEmission"),
            Mat = Raylib.GetShaderLocation(s, "uMat"),
            Sway = Raylib.GetShaderLocation(s, "uSway"),
        };
    }

    private struct SkyLocs
    {
        public int Right, Up, Fwd, View, Zenith, Horizon, Ground, Tint, SunDir, SunColor, Sky, Fog;
    }

    private struct Queued
    {
        public float Distance;
        public MeshRenderer Renderer;
    }

    private sealed class InstanceSet
    {
        public Matrix4x4[] Visible = Array.Empty<Matrix4x4>();
    }

    private readonly GpuCache cache;
    /// <summary>A lit program with its uniform locations and the raylib material that carries it.</summary>
    private sealed class Program
    {
        public Shader Shader;
        public LitLocs Locs;
        public RlMaterial Material;

        public Program(string vertex, string fragment, bool instancedDraw)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (instancedDraw) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            else
            {
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
                Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            }
            Locs = LitLocs.Of(Shader);
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }
    }

    private readonly Program plain, plainTextured, instanced, instancedTextured;
    private readonly Program[] programs;
    private readonly Shader sky;

    /// <summary>Grid of the sky, in cells across and down.</summary>
    private const int SkyCellsX = 24, SkyCellsY = 16;
    private readonly SkyLocs skyLocs;
    private readonly Texture2D white;
    private readonly SkyMaterial defaultSky = new("default sky");

    private readonly List<ViewCamera> cameras = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<InstancedRenderer> instancedRenderers = new();
    private readonly List<Queued> opaque = new();
    private readonly List<Queued> transparent = new();
    private readonly Dictionary<InstancedRenderer, InstanceSet> instanceSets = new(ReferenceEqualityComparer.Instance);
    private readonly Comparison<ViewCamera> byDepth = (a, b) => a.Depth.CompareTo(b.Depth);
    private readonly Comparison<Queued> farFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly Comparison<Queued> nearFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly Dictionary<string, Shader?> postShaders = new();
    private readonly Dictionary<(uint, string), int> postLocs = new();
    private RenderTexture2D target;
    private bool hasTarget;

    private Light? sun;
    private Scene? lastScene;
    private Frustum frustum;
    private float time;

    /// <summary>Objects drawn in the last frame (for the benchmarks).</summary>
    public int DrawCalls { get; private set; }

    public SceneRenderer(GpuCache cache)
    {
        this.cache = cache;
        plain = new Program(LitShaders.Vertex, LitShaders.PlainFragment, false);
        plainTextured = new Program(LitShaders.Vertex, LitShaders.TexturedFragment, false);
        instanced = new Program(LitShaders.InstancedVertex, LitShaders.PlainFragment, true);
        instancedTextured = new Program(LitShaders.InstancedVertex, LitShaders.TexturedFragment, true);
        programs = new[] { plain, plainTextured, instanced, instancedTextured };

        sky = Raylib.LoadShaderFromMemory(LitShaders.SkyVertex, LitShaders.SkyFragment);
        skyLocs = new SkyLocs
        {
            Right = Raylib.GetShaderLocation(sky, "uRight"), Up = Raylib.GetShaderLocation(sky, "uUp"),
            Fwd = Raylib.GetShaderLocation(sky, "uFwd"), View = Raylib.GetShaderLocation(sky, "uView"),
            Zenith = Raylib.GetShaderLocation(sky, "uZenith"), Horizon = Raylib.GetShaderLocation(sky, "uHorizon"),
            Ground = Raylib.GetShaderLocation(sky, "uGround"), Tint = Raylib.GetShaderLocation(sky, "uTint"),
            SunDir = Raylib.GetShaderLocation(sky, "uSunDir"), SunColor = Raylib.GetShaderLocation(sky, "uSunColor"),
            Sky = Raylib.GetShaderLocation(sky, "uSky"), Fog = Raylib.GetShaderLocation(sky, "uFog"),
        };

        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void Draw(Scene scene, int width, int height)
    {
        time = GameTime.Time;
        if (scene != lastScene) { instanceSets.Clear(); lastScene = scene; }
        Collect(scene);
        DrawCalls = 0;
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(RlColor.Black);
            return;
        }

        // Everything up to the last camera with a working filter goes through it.
        int filtered = -1;
        PostFilter? filter = null;
        Shader filterShader = default;
        for (int i = cameras.Count - 1; i >= 0 && filtered < 0; i--)
        {
            var f = cameras[i].Node.GetComponent<PostFilter>();
            if (f is { IsActiveAndEnabled: true } && PostShader(f.ShaderName) is { } s) { filtered = i; filter = f; filterShader = s; }
        }
        if (filtered >= 0)
        {
            EnsureTarget(width, height);
            Raylib.BeginTextureMode(target);
        }
        for (int i = 0; i < cameras.Count; i++)
        {
            DrawCamera(cameras[i], width, height);
            if (i == filtered)
            {
                Raylib.EndTextureMode();
                ApplyFilter(filter!, filterShader, width, height);
            }
        }
    }

    private void Collect(Scene scene)
    {
        cameras.Clear(); renderers.Clear(); instancedRenderers.Clear();
        sun = null;
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            switch (c)
            {
                case MeshRenderer mr when mr.Visible && mr.Mesh is not null && mr.Material is not null && mr.IsActiveAndEnabled: renderers.Add(mr); break;
                case InstancedRenderer ir when ir.Visible && ir.Mesh is not null && ir.Material is not null && ir.IsActiveAndEnabled: instancedRenderers.Add(ir); break;
                case ViewCamera vc when vc.IsActiveAndEnabled: cameras.Add(vc); break;
                case Light l when l.Kind == LightKind.Directional && sun is null && l.IsActiveAndEnabled: sun = l; break;
            }
        }
        // A stable sort keeps scene order among cameras of equal depth.
        if (cameras.Count > 1) InsertionSort(cameras, byDepth);
    }

    private static void InsertionSort<T>(List<T> list, Comparison<T> cmp)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && cmp(list[j], x) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    private void DrawCamera(ViewCamera cam, int width, int height)
    {
        var camWorld = cam.Node.WorldMatrix;
        var camPos = cam.Node.Position;
        float aspect = height > 0 ? (float)width / height : 1.6f;
        float near = Math.Max(0.01f, cam.NearClip);
        float far = Math.Max(near + 0.1f, cam.FarClip);
        float fov = Math.Clamp(cam.FieldOfView, 0.5f, 170f);
        var view = GlConvention.View(camWorld);
        var proj = GlConvention.Perspective(fov, aspect, near, far);
        frustum.Set(view * proj);

        switch (cam.Clear)
        {
            case CameraClear.Sky:
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.SolidColor:
                Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                break;
            case CameraClear.DepthOnly:
                // glClear honours the colour mask: this clears depth only.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GlConvention.ToRaylib(proj));
        Rlgl.SetMatrixModelView(GlConvention.ToRaylib(view));
        foreach (var prog in programs) SetFrameUniforms(prog.Shader, prog.Locs, camPos);

        uint mask = cam.CullingMask;
        transparent.Clear();
        opaque.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((mask & (1u << r.Node.Layer)) == 0) continue;
            var mesh = r.Mesh!;
            var w = r.Node.WorldMatrix;
            var center = Vector3.Transform(mesh.BoundsCenter, w);
            float radius = mesh.BoundsRadius * MaxScale(w);
            if (r.DrawDistance > 0 && Vector3.Distance(center, camPos) > r.DrawDistance + radius) continue;
            if (!frustum.Sphere(center, radius)) continue;
            var q = new Queued { Distance = Vector3.DistanceSquared(center, camPos), Renderer = r };
            (r.Material!.Transparent ? transparent : opaque).Add(q);
        }
        // Opaque surfaces near to far, without blending: hidden pixels fail the depth test before
        // they are shaded, and no pixel is read back.
        if (opaque.Count > 1) opaque.Sort(nearFirst);
        Rlgl.DisableColorBlend();
        for (int i = 0; i < opaque.Count; i++)
        {
            var r = opaque[i].Renderer;
            DrawMesh(r.Mesh!, r.Material!, r.Node.WorldMatrix);
        }
        for (int i = 0; i < instancedRenderers.Count; i++)
        {
            var ir = instancedRenderers[i];
            if ((mask & (1u << ir.Node.Layer)) == 0) continue;
            DrawInstanced(ir, camPos);
        }
        // The sky goes behind the opaque world, before anything transparent.
        if (cam.Clear == CameraClear.Sky) DrawSky(cam, fov, aspect, width, height);
        Rlgl.EnableColorBlend();
        if (transparent.Count > 0)
        {
            if (transparent.Count > 1) transparent.Sort(farFirst);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++)
            {
                var r = transparent[i].Renderer;
                DrawMesh(r.Mesh!, r.Material!, r.Node.WorldMatrix);
            }
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float a = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float b = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float c = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(a, MathF.Max(b, c)));
    }

    private void SetFrameUniforms(Shader s, in LitLocs l, Vector3 camPos)
    {
        Vector3 dir = new(0.3f, -0.8f, 0.5f), color = Vector3.Zero;
        if (sun is not null)
        {
            dir = sun.Node.Forward;
            color = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        dir = dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : -Vector3.UnitY;
        var amb = RenderSettings.AmbientLight;
        var fc = RenderSettings.FogColor;
        float density = RenderSettings.Fog ? Math.Max(0f, RenderSettings.FogDensity) : 0f;
        Raylib.SetShaderValue(s, l.LightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.LightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Ambient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Fog, new Vector4(fc.R, fc.G, fc.B, density), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, l.CamPos, camPos, ShaderUniformDataType.Vec3);
    }

    private Program SetMaterial(bool instancedDraw, CoreMaterial m, CoreMesh mesh)
    {
        var prog = m.Texture is null ? (instancedDraw ? instanced : plain) : (instancedDraw ? instancedTextured : plainTextured);
        var s = prog.Shader;
        ref readonly var l = ref prog.Locs;
        prog.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture is null ? white : cache.Get(m.Texture);
        prog.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        var e = m.Emission;
        Raylib.SetShaderValue(s, l.Emission, new Vector3(e.R, e.G, e.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Mat, new Vector2(m.Unlit ? 1 : 0, m.IgnoreFog ? 1 : 0), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, l.Sway, new Vector4(m.WindSway, mesh.BoundsMax.Y, time, 0), ShaderUniformDataType.Vec4);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        return prog;
    }

    private void DrawMesh(CoreMesh mesh, CoreMaterial m, in Matrix4x4 world)
    {
        var parts = cache.Get(mesh);
        if (parts.Length == 0) return;
        var prog = SetMaterial(false, m, mesh);
        var w = GlConvention.ToRaylib(world);
        foreach (var p in parts) Raylib.DrawMesh(p, prog.Material, w);
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private void DrawInstanced(InstancedRenderer ir, Vector3 camPos)
    {
        var list = ir.Instances;
        if (list.Count == 0) return;
        var mesh = ir.Mesh!;
        if (!instanceSets.TryGetValue(ir, out var set)) instanceSets[ir] = set = new InstanceSet();
        if (set.Visible.Length < list.Count) set.Visible = new Matrix4x4[Math.Max(list.Count, set.Visible.Length * 2)];
        // Per-copy culling: cheap on the CPU, and the software rasteriser never sees what is off screen.
        float dd = ir.DrawDistance * RenderSettings.DrawDistanceScale;
        bool thinned = RenderSettings.VegetationDensity < 1f;
        var localCenter = mesh.BoundsCenter;
        float localRadius = mesh.BoundsRadius;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (thinned && !RenderSettings.DrawsCopy(i)) continue;
            var w = list[i];
            var c = Vector3.Transform(localCenter, w);
            float r = localRadius * MaxScale(w);
            if (dd > 0 && Vector3.DistanceSquared(c, camPos) > (dd + r) * (dd + r)) continue;
            if (!frustum.Sphere(c, r)) continue;
            set.Visible[n++] = GlConvention.ToRaylib(w);
        }
        if (n == 0) return;
        var parts = cache.Get(mesh);
        var prog = SetMaterial(true, ir.Material!, mesh);
        bool blend = ir.Material!.Transparent;
        if (blend) { Rlgl.EnableColorBlend(); Rlgl.DisableDepthMask(); }
        fixed (Matrix4x4* p = set.Visible)
            foreach (var part in parts) Raylib.DrawMeshInstanced(part, prog.Material, p, n);
        if (blend) { Rlgl.DisableColorBlend(); Rlgl.EnableDepthMask(); }
        if (ir.Material!.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private void DrawSky(ViewCamera cam, float fov, float aspect, int width, int height)
    {
        var s = RenderSettings.Skybox ?? defaultSky;
        float t = MathF.Tan(fov * MathF.PI / 360f);
        var node = cam.Node;
        Raylib.SetShaderValue(sky, skyLocs.Right, node.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLocs.Up, node.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLocs.Fwd, node.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLocs.View, new Vector4(t * aspect, t, width, height), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sky, skyLocs.Zenith, Rgb(s.Zenith), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLocs.Horizon, Rgb(s.Horizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLocs.Ground, Rgb(s.Ground), ShaderUniformDataType.Vec3);
        // "_Tint" follows the usual sky convention: mid grey (0.5) leaves the sky as painted.
        var tint = s.HasColor("_Tint") ? Rgb(s.GetColor("_Tint")) * 2f : Vector3.One;
        Raylib.SetShaderValue(sky, skyLocs.Tint, tint, ShaderUniformDataType.Vec3);
        Vector3 sunDir = new(-0.3f, 0.6f, -0.5f), sunColor = new(1f, 0.95f, 0.85f);
        if (sun is not null)
        {
            sunDir = -sun.Node.Forward;
            sunColor = Rgb(sun.Color) * Math.Clamp(sun.Intensity, 0f, 1.5f);
        }
        sunDir = sunDir.LengthSquared() > 0 ? Vector3.Normalize(sunDir) : Vector3.UnitY;
        Raylib.SetShaderValue(sky, skyLocs.SunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLocs.SunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLocs.Sky, new Vector4(s.Stars, s.Moon ? 1 : 0, s.Clouds, time), ShaderUniformDataType.Vec4);
        var fc = RenderSettings.FogColor;
        Raylib.SetShaderValue(sky, skyLocs.Fog, new Vector4(fc.R, fc.G, fc.B, RenderSettings.Fog ? RenderSettings.FogDensity : 0f), ShaderUniformDataType.Vec4);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(sky);
        float cw = width / (float)SkyCellsX, ch = height / (float)SkyCellsY;
        for (int y = 0; y < SkyCellsY; y++)
            for (int x = 0; x < SkyCellsX; x++)
                Raylib.DrawRectangleRec(new Rectangle(x * cw, y * ch, cw, ch), RlColor.White);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private Shader? PostShader(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (postShaders.TryGetValue(name, out var s)) return s;
        s = null;
        var src = PostShaders.Get(name);
        if (src is null) Log.Line($"Post filter '{name}' has no shader; the view is drawn without it.");
        else
        {
            var sh = Raylib.LoadShaderFromMemory(LitShaders.PostVertex, src);
            if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault()) Log.Line($"Post filter '{name}' did not compile; the view is drawn without it.");
            else s = sh;
        }
        postShaders[name] = s;
        return s;
    }

    private int PostLoc(Shader s, string name)
    {
        if (postLocs.TryGetValue((s.Id, name), out int loc)) return loc;
        loc = Raylib.GetShaderLocation(s, name);
        postLocs[(s.Id, name)] = loc;
        return loc;
    }

    private void EnsureTarget(int width, int height)
    {
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        hasTarget = true;
    }

    private void ApplyFilter(PostFilter f, Shader s, int width, int height)
    {
        Raylib.BeginShaderMode(s);
        foreach (var kv in f.Floats) { int loc = PostLoc(s, kv.Key); if (loc >= 0) Raylib.SetShaderValue(s, loc, kv.Value, ShaderUniformDataType.Float); }
        foreach (var kv in f.Vectors) { int loc = PostLoc(s, kv.Key); if (loc >= 0) Raylib.SetShaderValue(s, loc, kv.Value, ShaderUniformDataType.Vec4); }
        int tl = PostLoc(s, "time");
        if (tl >= 0) Raylib.SetShaderValue(s, tl, GameTime.UnscaledTime, ShaderUniformDataType.Float);
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height), Vector2.Zero, RlColor.White);
        Raylib.EndShaderMode();
    }

    private static Vector3 Rgb(Timberline.Core.Render.Color c) => new(c.R, c.G, c.B);

    internal static RlColor ToRl(Timberline.Core.Render.Color c)
    {
        uint p = c.ToRgba32();
        return new RlColor((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
    }

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        foreach (var s in postShaders.Values) if (s is { } sh) Raylib.UnloadShader(sh);
        foreach (var prog in programs) Raylib.UnloadShader(prog.Shader);
        Raylib.UnloadShader(sky);
    }
}
