/*
 * Draws a scene through raylib, camera by camera, from the components it gathers anew at the start
 * of each Draw. For each camera it culls and sorts the plain meshes, then draws opaque meshes,
 * instanced copies, the sky and transparent meshes in that order, because each step relies on the
 * depth buffer and blend state the former left. Uploads come from the shared GpuCache, and
 * SetMaterial picks the shader program that suits the upload. The fields for sun, frustum, time,
 * detail scale and night vision are set on the way down and read by the drawing methods, so those
 * methods work only inside Draw. A post filter, if one works, is multiplied over the picture after
 * its camera.
 */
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
        /// <summary>
        /// A uniform that a program lacks gets location -1, which OpenGL ignores when it is set, so
        /// one list of names serves each lit program.
        /// </summary>
        public int LightDir, LightColor, Ambient, Fog, CamPos, Emission, Mat, Sway, Night;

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
            Night = Raylib.GetShaderLocation(s, "uNight"),
        };
    }

    private struct SkyLocs
    {
        public int Right, Up, Fwd, View, Zenith, Horizon, Ground, Tint, SunDir, SunColor, Sky, Fog, Night;
    }

    private struct Queued
    {
        /// <summary>
        /// Squared distance to the camera, which sorts the same as the true distance and saves a
        /// root.
        /// </summary>
        public float Distance;
        public MeshRenderer Renderer;
    }

    /// <summary>The copies of an instanced renderer in view this frame, by level of detail (0: the mesh itself).</summary>
    private sealed class InstanceSet
    {
        /// <summary>
        /// One array per level of detail. Arrays only grow while the number of levels stays the
        /// same, so just the first Counts[level] matrices belong to this frame; the rest are left
        /// over from earlier ones.
        /// </summary>
        public Matrix4x4[][] Visible = [];
        public int[] Counts = [];

        // Each copy's bounds and matrix in GL's layout, worked out once (the copies stand still
        // unless the renderer's Version moves): the per-frame loop only culls and sorts them.
        public List<Matrix4x4>? Source;
        public int Version = -1;
        public Vector3[] Centers = [];
        public float[] Radii = [], Scales = [];
        public Matrix4x4[] Gl = [];

        public void Refresh(InstancedRenderer ir)
        {
            var list = ir.Instances;
            // Three cheap checks stand in for comparing matrices. A matrix edited in place, or a
            // mesh swapped on the renderer, is noticed only when Version moves.
            if (ReferenceEquals(Source, list) && Version == ir.Version && Centers.Length == list.Count) return;
            Source = list; Version = ir.Version;
            int n = list.Count;
            Centers = new Vector3[n]; Radii = new float[n]; Scales = new float[n]; Gl = new Matrix4x4[n];
            // Collect admits only renderers that have a mesh, so this is not null here.
            var mesh = ir.Mesh!;
            for (int i = 0; i < n; i++)
            {
                var w = list[i];
                Centers[i] = Vector3.Transform(mesh.BoundsCenter, w);
                Scales[i] = MaxScale(w);
                // The largest axis scale makes the sphere enclose a copy stretched unevenly: a
                // mesh radius of 2 under scales 1, 3, 1 gives 6.
                Radii[i] = mesh.BoundsRadius * Scales[i];
                Gl[i] = GlConvention.ToRaylib(w);
            }
        }
    }

    /// <summary>
    /// A stand-in is drawn where what it leaves out would cover at most this many pixels. The
    /// distance it takes over at follows the camera's field of view, so a zoomed scope gets the detail back.
    /// </summary>
    private const float DetailPixels = 6f;

    private readonly GpuCache cache;
    /// <summary>A lit program with its uniform locations and the raylib material that carries it.</summary>
    private sealed class Program
    {
        public Shader Shader;
        public LitLocs Locs;
        public RlMaterial Material;
        public readonly string VertexSource, FragmentSource;
        public readonly bool Instanced;

        public Program(string vertex, string fragment, bool instancedDraw)
        {
            VertexSource = vertex; FragmentSource = fragment; Instanced = instancedDraw;
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            // raylib's instanced draw reads this slot as the vertex attribute that receives the
            // per-copy matrix, while the ordinary draw reads it as a uniform. The same slot
            // therefore has to be filled differently for the two kinds.
            if (instancedDraw) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            else
            {
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
                Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            }
            Locs = LitLocs.Of(Shader);
            Material = Raylib.LoadMaterialDefault();
            // The material carries the shader into raylib's draw calls. Its maps are rewritten by
            // SetMaterial before each use, so one material per program is enough.
            Material.Shader = Shader;
        }
    }

    private readonly Program plain, plainTextured, instanced, instancedTextured, plainFlat, instancedFlat;
    /// <summary>
    /// The same programs in one array, for the steps that treat them alike: frame uniforms, capture
    /// and unloading.
    /// </summary>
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
    /// <summary>
    /// Keeps culling buffers and prepared bounds from frame to frame. Draw empties it when the
    /// scene changes, so renderers of an old scene are not held in memory.
    /// </summary>
    private readonly Dictionary<InstancedRenderer, InstanceSet> instanceSets = new(ReferenceEqualityComparer.Instance);
    private readonly Comparison<ViewCamera> byDepth = (a, b) => a.Depth.CompareTo(b.Depth);
    private readonly Comparison<Queued> farFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly Comparison<Queued> nearFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>
    /// A null value records a name that has no working shader, so it is looked up and logged once
    /// and not again in each frame.
    /// </summary>
    private readonly Dictionary<string, Shader?> postShaders = new();
    /// <summary>
    /// Keyed by shader id as well as name, since the same uniform can sit at different locations in
    /// different shaders.
    /// </summary>
    private readonly Dictionary<(uint, string), int> postLocs = new();
    /// <summary>x: night-vision gain, y: 1 while the camera being drawn sees through night vision.</summary>
    private Vector2 night;

    /// <summary>
    /// The first active directional light Collect meets, or null when the scene has none.
    /// </summary>
    private Light? sun;
    private Scene? lastScene;
    private Frustum frustum;
    private float time;
    /// <summary>See <see cref="StandIns.Scale"/>.</summary>
    private float lodScale;

    /// <summary>Objects drawn in the last frame (for the benchmarks).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles handed to the rasteriser since the renderer was made (for the benchmarks).</summary>
    public long Triangles { get; private set; }

    public SceneRenderer(GpuCache cache)
    {
        // The cache is borrowed: Dispose here does not release it.
        this.cache = cache;
        plain = new Program(LitShaders.Vertex, LitShaders.PlainFragment, false);
        plainTextured = new Program(LitShaders.Vertex, LitShaders.TexturedFragment, false);
        instanced = new Program(LitShaders.InstancedVertex, LitShaders.PlainFragment, true);
        instancedTextured = new Program(LitShaders.InstancedVertex, LitShaders.TexturedFragment, true);
        plainFlat = new Program(LitShaders.FlatVertex, LitShaders.FlatFragment, false);
        instancedFlat = new Program(LitShaders.FlatInstancedVertex, LitShaders.FlatFragment, true);
        programs = new[] { plain, plainTextured, instanced, instancedTextured, plainFlat, instancedFlat };

        sky = Raylib.LoadShaderFromMemory(LitShaders.SkyVertex, LitShaders.SkyFragment);
        skyLocs = new SkyLocs
        {
            Right = Raylib.GetShaderLocation(sky, "uRight"), Up = Raylib.GetShaderLocation(sky, "uUp"),
            Fwd = Raylib.GetShaderLocation(sky, "uFwd"), View = Raylib.GetShaderLocation(sky, "uView"),
            Zenith = Raylib.GetShaderLocation(sky, "uZenith"), Horizon = Raylib.GetShaderLocation(sky, "uHorizon"),
            Ground = Raylib.GetShaderLocation(sky, "uGround"), Tint = Raylib.GetShaderLocation(sky, "uTint"),
            SunDir = Raylib.GetShaderLocation(sky, "uSunDir"), SunColor = Raylib.GetShaderLocation(sky, "uSunColor"),
            Sky = Raylib.GetShaderLocation(sky, "uSky"), Fog = Raylib.GetShaderLocation(sky, "uFog"),
            Night = Raylib.GetShaderLocation(sky, "uNight"),
        };

        // Wraps raylib's built-in white texture, used for materials without one so that colour
        // alone decides. raylib owns it, so it is not unloaded here.
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void Draw(Scene scene, int width, int height)
    {
        // Read once so that sway and sky use one time for the whole frame, whichever camera is
        // being drawn.
        time = GameTime.Time;
        if (DrawCapture.Active && DrawCapture.Current is { } capture)
        {
            foreach (var prog in programs) capture.Program(prog.Shader, prog.VertexSource, prog.FragmentSource, prog.Instanced);
            capture.Program(sky, LitShaders.SkyVertex, LitShaders.SkyFragment, false);
        }
        bool newScene = scene != lastScene;
        if (newScene) { instanceSets.Clear(); lastScene = scene; }
        Collect(scene);
        // Must follow Collect, because it reads the renderer lists of the new scene.
        if (newScene) PreloadStandIns();
        Timberline.Core.Diagnostics.FrameSections.Mark("r-collect");
        DrawCalls = 0;
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(RlColor.Black);
            return;
        }

        // Everything up to the last camera with a working filter goes through it: the world's
        // programs colour it, and one multiplying pass after that camera adds the screen's texture.
        int filtered = -1;
        PostFilter? filter = null;
        Shader filterShader = default;
        // Searches from the last camera back, and a filter whose shader does not work is passed
        // over in favour of an earlier one. With three cameras and a working filter on the second
        // only, cameras 0 and 1 are drawn with the night values, the filter pass follows, and
        // camera 2 is drawn over it unfiltered.
        for (int i = cameras.Count - 1; i >= 0 && filtered < 0; i--)
        {
            var f = cameras[i].Node.GetComponent<PostFilter>();
            if (f is { IsActiveAndEnabled: true } && PostShader(f.ShaderName) is { } s) { filtered = i; filter = f; filterShader = s; }
        }
        night = filter is null ? Vector2.Zero : new Vector2(filter.GetFloat("lum"), 1f);
        for (int i = 0; i < cameras.Count; i++)
        {
            DrawCamera(cameras[i], width, height);
            if (i == filtered)
            {
                ApplyFilter(filter!, filterShader, width, height);
                // Cameras after the filtered one are drawn with their ordinary colours.
                night = Vector2.Zero;
            }
        }
    }

    private void Collect(Scene scene)
    {
        // The lists are emptied but keep their capacity, so a scene of steady size allocates
        // nothing here.
        cameras.Clear(); renderers.Clear(); instancedRenderers.Clear();
        sun = null;
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            switch (c)
            {
                // The null checks here are what allow the drawing code to use Mesh and Material
                // with the ! operator.
                case MeshRenderer mr when mr.Visible && mr.Mesh is not null && mr.Material is not null && mr.IsActiveAndEnabled: renderers.Add(mr); break;
                case InstancedRenderer ir when ir.Visible && ir.Mesh is not null && ir.Material is not null && ir.IsActiveAndEnabled: instancedRenderers.Add(ir); break;
                case ViewCamera vc when vc.IsActiveAndEnabled: cameras.Add(vc); break;
                // Further directional lights are ignored: the lit programs and the sky take a
                // single sun.
                case Light l when l.Kind == LightKind.Directional && sun is null && l.IsActiveAndEnabled: sun = l; break;
            }
        }
        // A stable sort keeps scene order among cameras of equal depth.
        if (cameras.Count > 1) InsertionSort(cameras, byDepth);
    }

    /// <summary>Stand-ins are uploaded ahead, a few a frame, so no frame of a hunt pays for the first zoom or the first far look.</summary>
    private void PreloadStandIns()
    {
        foreach (var r in renderers) foreach (var l in r.Lods) RenderPreload.Add(l.Mesh);
        foreach (var r in instancedRenderers) foreach (var l in r.Lods) RenderPreload.Add(l.Mesh);
        // WeldAhead walks this sequence before it returns, so the worker thread does not touch the
        // renderer lists, which the next Collect clears.
        cache.WeldAhead(SceneMeshes());
    }

    /// <summary>
    /// May yield the same mesh several times when renderers share it; WeldAhead drops the repeats.
    /// </summary>
    private IEnumerable<CoreMesh> SceneMeshes()
    {
        foreach (var r in renderers) { yield return r.Mesh!; foreach (var l in r.Lods) yield return l.Mesh; }
        foreach (var r in instancedRenderers) { yield return r.Mesh!; foreach (var l in r.Lods) yield return l.Mesh; }
    }

    private static void InsertionSort<T>(List<T> list, Comparison<T> cmp)
    {
        // Elements move only past strictly greater ones, which keeps equals in order; List.Sort
        // gives no such promise. The quadratic cost is acceptable for the handful of cameras a
        // scene has.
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
        // These limits keep the projection finite. Far stays at least 0.1 beyond near, so the
        // division by their difference cannot be by zero (near 0.3 and far 0 become 0.3 and 0.4),
        // and the field of view stays clear of 0 and 180 degrees, where the tangent breaks down.
        float near = Math.Max(0.01f, cam.NearClip);
        float far = Math.Max(near + 0.1f, cam.FarClip);
        float fov = Math.Clamp(cam.FieldOfView, 0.5f, 170f);
        var view = GlConvention.View(camWorld);
        var proj = GlConvention.Perspective(fov, aspect, near, far);
        // Behind a scope picture only the lens square is seen: cull to it and draw nothing beside it.
        bool lens = cam.LensOnly && width > height;
        // The field of view is vertical, so the centred square of the picture matches a projection
        // of aspect 1. Only culling uses it; drawing keeps the full projection. At 1600 by 900 the
        // square starts at x = 350 and is 900 wide.
        frustum.Set(view * (lens ? GlConvention.Perspective(fov, 1f, near, far) : proj));
        if (lens) Raylib.BeginScissorMode((width - height) / 2, 0, height, height);
        DrawCapture? capture = DrawCapture.Active ? DrawCapture.Current : null;
        capture?.Camera((int)cam.Clear, ToRl(cam.BackgroundColor), GlConvention.ToRaylib(proj), GlConvention.ToRaylib(view), lens ? new Rectangle((width - height) / 2, 0, height, height) : null);
        // Uses the clamped field of view, so detail follows what is really drawn. Detailed and
        // DrawInstanced read it for this camera.
        lodScale = StandIns.Scale(fov, height, DetailPixels);

        switch (cam.Clear)
        {
            case CameraClear.Sky:
                // Clears colour and depth together; the sky itself is painted later, after the
                // opaque world.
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

        // The camera passed here is only a placeholder: BeginMode3D sets up depth testing and the
        // matrix stack, and the two calls after it replace its matrices. Setting them earlier
        // would have no effect, as BeginMode3D would overwrite them.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GlConvention.ToRaylib(proj));
        Rlgl.SetMatrixModelView(GlConvention.ToRaylib(view));
        // Repeated for each camera because the camera position and the night values can differ
        // between them.
        foreach (var prog in programs) SetFrameUniforms(prog.Shader, prog.Locs, camPos);

        uint mask = cam.CullingMask;
        transparent.Clear();
        opaque.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Each bit of the mask admits one layer: layer 3 is tested with the value 8. C# uses
            // only the low five bits of the shift, so layers must stay within 0 to 31.
            if ((mask & (1u << r.Node.Layer)) == 0) continue;
            var mesh = r.Mesh!;
            var w = r.Node.WorldMatrix;
            var center = Vector3.Transform(mesh.BoundsCenter, w);
            float radius = mesh.BoundsRadius * MaxScale(w);
            // Zero or less means no limit. Adding the radius keeps an object until its whole
            // sphere is out of range: with a limit of 100 and a radius of 5 it goes beyond 105.
            if (r.DrawDistance > 0 && Vector3.Distance(center, camPos) > r.DrawDistance + radius) continue;
            if (!frustum.Sphere(center, radius)) continue;
            var q = new Queued { Distance = Vector3.DistanceSquared(center, camPos), Renderer = r };
            (r.Material!.Transparent ? transparent : opaque).Add(q);
        }
        // Opaque surfaces near to far, without blending: hidden pixels fail the depth test before
        // they are shaded, and no pixel is read back.
        if (opaque.Count > 1) opaque.Sort(nearFirst);
        Timberline.Core.Diagnostics.FrameSections.Mark("r-cull");
        // Stays off through the opaque and instanced passes and the sky; DrawInstanced turns it on
        // for its own transparent copies and off again.
        Rlgl.DisableColorBlend();
        for (int i = 0; i < opaque.Count; i++)
        {
            var r = opaque[i].Renderer;
            DrawMesh(Detailed(r, camPos), r.Material!, r.Node.WorldMatrix);
        }
        Timberline.Core.Diagnostics.FrameSections.Mark("r-opaque");
        for (int i = 0; i < instancedRenderers.Count; i++)
        {
            var ir = instancedRenderers[i];
            if ((mask & (1u << ir.Node.Layer)) == 0) continue;
            DrawInstanced(ir, camPos);
        }
        Timberline.Core.Diagnostics.FrameSections.Mark("r-instanced");
        // The sky goes behind the opaque world, before anything transparent.
        if (cam.Clear == CameraClear.Sky) DrawSky(cam, fov, aspect, width, height);
        // Back on for the transparent surfaces, and left on for whatever is drawn after this
        // camera.
        Rlgl.EnableColorBlend();
        if (transparent.Count > 0)
        {
            // Blending depends on order, so the farthest surface is drawn first and nearer ones
            // are mixed over it.
            if (transparent.Count > 1) transparent.Sort(farFirst);
            // Transparent surfaces are still tested against the opaque depth but do not write
            // their own, so one of them cannot cut away another drawn after it.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++)
            {
                var r = transparent[i].Renderer;
                DrawMesh(r.Mesh!, r.Material!, r.Node.WorldMatrix);
            }
            Rlgl.EnableDepthMask();
        }
        // Ends by flushing raylib's batch, so the scissor is lifted only after this, while the
        // lens limit still applies to what was waiting.
        Raylib.EndMode3D();
        if (lens) Raylib.EndScissorMode();
        capture?.EndCamera();
        Timberline.Core.Diagnostics.FrameSections.Mark("r-sky+transparent");
    }

    /// <summary>The mesh or the coarsest stand-in whose lost detail stays under the pixel limit at the nearest point of the bounds.</summary>
    private CoreMesh Detailed(MeshRenderer r, Vector3 camPos)
    {
        var lods = r.Lods;
        if (lods.Length == 0) return r.Mesh!;
        var w = r.Node.WorldMatrix;
        var mesh = r.Mesh!;
        float scale = MaxScale(w);
        var center = Vector3.Transform(mesh.BoundsCenter, w);
        // Half the size of the bounding box, enlarged by the largest axis scale.
        var half = (mesh.BoundsMax - mesh.BoundsMin) * (0.5f * scale);
        // The distance from the camera to the box on each axis, zero where the camera lies within
        // its extent. With a half size of 2 and the camera 5 away along X only, the result is 3;
        // inside the box it is 0, which is the closest case.
        var outside = Vector3.Max(Vector3.Abs(camPos - center) - half, Vector3.Zero);
        // Dividing by the scale turns the distance into mesh units: 3 units from an object at
        // scale 2 counts as 1.5. Level 0 is the mesh itself and level n is lods[n - 1].
        int level = StandIns.Level(lods, outside.Length() / scale, lodScale);
        return level == 0 ? mesh : lods[level - 1].Mesh;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        // In row-vector form the first three rows are the images of the axes, so their lengths are
        // the axis scales. Squares are compared and one root is taken at the end: scales 1, 3 and
        // 2 give 3. Mirroring does not matter, because squares drop the sign.
        float a = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float b = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float c = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(a, MathF.Max(b, c)));
    }

    private void SetFrameUniforms(Shader s, in LitLocs l, Vector3 camPos)
    {
        // Without a sun the light is black, and the direction is only a valid filler for the
        // uniform.
        Vector3 dir = new(0.3f, -0.8f, 0.5f), color = Vector3.Zero;
        if (sun is not null)
        {
            dir = sun.Node.Forward;
            color = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        // Normalizing a zero vector would give NaN and spoil the shading, so straight down is used
        // instead.
        dir = dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : -Vector3.UnitY;
        var amb = RenderSettings.AmbientLight;
        var fc = RenderSettings.FogColor;
        // Switched-off fog is sent as density 0, so the programs need no separate flag; a negative
        // density is treated the same way.
        float density = RenderSettings.Fog ? Math.Max(0f, RenderSettings.FogDensity) : 0f;
        Raylib.SetShaderValue(s, l.LightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.LightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Ambient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Fog, new Vector4(fc.R, fc.G, fc.B, density), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, l.CamPos, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Night, night, ShaderUniformDataType.Vec2);
        // The capture receives the same values widened to four components, with the count of those
        // that matter as the last item. A uniform added above has to be added here too, or
        // captures will differ from the screen.
        if (DrawCapture.Active)
            DrawCapture.Current!.Uniforms(s, [("uLightDir", new(dir, 0), 3), ("uLightColor", new(color, 0), 3), ("uAmbient", new(amb.R, amb.G, amb.B, 0), 3),
                ("uFog", new(fc.R, fc.G, fc.B, density), 4), ("uCamPos", new(camPos, 0), 3), ("uNight", new(night, 0, 0), 2)]);
    }

    private Program SetMaterial(bool instancedDraw, CoreMaterial m, CoreMesh mesh, bool flat)
    {
        // A texture decides first, then whether the upload shares corners. Both choices exist in a
        // plain and an instanced form, and the caller must draw with the returned program.
        var prog = m.Texture is not null ? (instancedDraw ? instancedTextured : plainTextured)
            : flat ? (instancedDraw ? instancedFlat : plainFlat) : (instancedDraw ? instanced : plain);
        var s = prog.Shader;
        ref readonly var l = ref prog.Locs;
        // The map slots belong to the program and not to the material, so they are rewritten on
        // each call; otherwise the previous material's texture would remain.
        prog.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture is null ? white : cache.Get(m.Texture);
        prog.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        var e = m.Emission;
        Raylib.SetShaderValue(s, l.Emission, new Vector3(e.R, e.G, e.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Mat, new Vector2(m.Unlit ? 1 : 0, m.IgnoreFog ? 1 : 0), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, l.Sway, new Vector4(m.WindSway, mesh.BoundsMax.Y, time, 0), ShaderUniformDataType.Vec4);
        // Culling is left off for the caller's draw. The caller must turn it on again afterwards
        // for a double-sided material, as DrawMesh and DrawInstanced do.
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (DrawCapture.Active)
            DrawCapture.Current!.Uniforms(s, [("uEmission", new(e.R, e.G, e.B, 0), 3), ("uMat", new(m.Unlit ? 1 : 0, m.IgnoreFog ? 1 : 0, 0, 0), 2),
                ("uSway", new(m.WindSway, mesh.BoundsMax.Y, time, 0), 4)]);
        return prog;
    }

    private static DrawCapture.DrawFlags CaptureFlags(CoreMaterial m, bool blend, bool noDepthWrite) =>
        (m.DoubleSided ? DrawCapture.DrawFlags.DoubleSided : 0) | (blend ? DrawCapture.DrawFlags.Blend : 0) | (noDepthWrite ? DrawCapture.DrawFlags.NoDepthWrite : 0);

    private void DrawMesh(CoreMesh mesh, CoreMaterial m, in Matrix4x4 world)
    {
        // The upload comes first because its flat result decides the program. A mesh without
        // vertices returns here, before any render state has been changed.
        var parts = cache.Get(mesh, out bool flat);
        if (parts.Length == 0) return;
        var prog = SetMaterial(false, m, mesh, flat);
        var w = GlConvention.ToRaylib(world);
        foreach (var p in parts) Raylib.DrawMesh(p, prog.Material, w);
        if (DrawCapture.Active)
            foreach (var p in parts)
                DrawCapture.Current!.Draw(prog.Shader, p, m.Texture is null ? null : prog.Material.Maps[(int)MaterialMapIndex.Albedo].Texture,
                    prog.Material.Maps[(int)MaterialMapIndex.Albedo].Color, CaptureFlags(m, m.Transparent, m.Transparent), w);
        // Counted from the core mesh, so a mesh cut into several parts is still counted once, and
        // as one draw call.
        Triangles += mesh.TriangleCount;
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private void DrawInstanced(InstancedRenderer ir, Vector3 camPos)
    {
        var list = ir.Instances;
        if (list.Count == 0) return;
        var mesh = ir.Mesh!;
        var lods = ir.Lods;
        int levels = lods.Length + 1;
        if (!instanceSets.TryGetValue(ir, out var set)) instanceSets[ir] = set = new InstanceSet();
        if (set.Visible.Length != levels) { set.Visible = new Matrix4x4[levels][]; set.Counts = new int[levels]; for (int k = 0; k < levels; k++) set.Visible[k] = []; }
        var counts = set.Counts;
        // Resets how many copies are valid for this camera; the old matrices are simply
        // overwritten.
        Array.Clear(counts);
        // Per-copy culling: cheap on the CPU, and the software rasteriser never sees what is off screen.
        float dd = ir.DrawDistance * RenderSettings.DrawDistanceScale;
        bool thinned = RenderSettings.VegetationDensity < 1f;
        set.Refresh(ir);
        var centers = set.Centers; var radii = set.Radii; var scales = set.Scales; var gl = set.Gl;
        for (int i = 0; i < centers.Length; i++)
        {
            // The copy's index in the list decides whether it is thinned out, so reordering the
            // list can change which ones remain.
            if (thinned && !RenderSettings.DrawsCopy(i)) continue;
            var c = centers[i];
            float scale = scales[i];
            float r = radii[i];
            float dist2 = Vector3.DistanceSquared(c, camPos);
            // Both sides are squared to avoid a root per copy: with a distance of 100 and a radius
            // of 2 the limit is 102 squared, or 10404. A dd of zero or less means no limit.
            if (dd > 0 && dist2 > (dd + r) * (dd + r)) continue;
            if (!frustum.Sphere(c, r)) continue;
            int level = 0;
            // Detail is at scale 1: a copy twice the size keeps its detail twice as far.
            if (levels > 1) level = StandIns.Level(lods, MathF.Max(MathF.Sqrt(dist2) - r, 0f) / scale, lodScale);
            // Taken by reference so that Array.Resize replaces the array stored in the set, not
            // just a local copy. Capacity goes 0, 64, 128 and so on, and stays for later frames.
            ref var visible = ref set.Visible[level];
            if (counts[level] == visible.Length) Array.Resize(ref visible, Math.Max(64, visible.Length * 2));
            visible[counts[level]++] = gl[i];
        }
        var material = ir.Material!;
        bool blend = material.Transparent;
        bool drew = false;
        for (int level = 0; level < levels; level++)
        {
            int n = counts[level];
            if (n == 0) continue;
            var m = level == 0 ? mesh : lods[level - 1].Mesh;
            var parts = cache.Get(m, out bool flat);
            var prog = SetMaterial(true, material, mesh, flat);
            // The surrounding pass runs without blending, so transparent copies switch it on for
            // this draw and restore it below. Copies are not sorted by distance; depth writes are
            // off so they do not cut one another away.
            if (blend) { Rlgl.EnableColorBlend(); Rlgl.DisableDepthMask(); }
            // The pin gives raylib a stable pointer for the length of the draw; only the first n
            // matrices are read.
            fixed (Matrix4x4* p = set.Visible[level])
            {
                foreach (var part in parts) Raylib.DrawMeshInstanced(part, prog.Material, p, n);
                if (DrawCapture.Active)
                    foreach (var part in parts)
                        DrawCapture.Current!.Instanced(prog.Shader, part, prog.Material.Maps[(int)MaterialMapIndex.Albedo].Color, CaptureFlags(material, blend, blend), p, n);
            }
            // The cast comes before the multiplication, so a large mesh with many copies does not
            // overflow an int.
            Triangles += (long)m.TriangleCount * n;
            if (blend) { Rlgl.DisableColorBlend(); Rlgl.EnableDepthMask(); }
            if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
            drew = true;
        }
        // Counts the renderer once, however many levels and parts were drawn.
        if (drew) DrawCalls++;
    }


    private void DrawSky(ViewCamera cam, float fov, float aspect, int width, int height)
    {
        var s = RenderSettings.Skybox ?? defaultSky;
        // Half the vertical angle, as in GlConvention.Perspective, so the sky's view rays match
        // the world's projection. A field of view of 90 degrees gives t = 1, and with an aspect of
        // 1.6 the extents are 1.6 and 1.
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
        // Used when the scene has no directional light, so the sky still has a sun to show.
        Vector3 sunDir = new(-0.3f, 0.6f, -0.5f), sunColor = new(1f, 0.95f, 0.85f);
        if (sun is not null)
        {
            // The light's forward is the way its rays travel, so the sun itself lies the opposite
            // way.
            sunDir = -sun.Node.Forward;
            // The sky limits the intensity to 1.5, while the lit programs receive the light's full
            // value.
            sunColor = Rgb(sun.Color) * Math.Clamp(sun.Intensity, 0f, 1.5f);
        }
        sunDir = sunDir.LengthSquared() > 0 ? Vector3.Normalize(sunDir) : Vector3.UnitY;
        Raylib.SetShaderValue(sky, skyLocs.SunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLocs.SunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLocs.Sky, new Vector4(s.Stars, s.Moon ? 1 : 0, s.Clouds, time), ShaderUniformDataType.Vec4);
        var fc = RenderSettings.FogColor;
        Raylib.SetShaderValue(sky, skyLocs.Fog, new Vector4(fc.R, fc.G, fc.B, RenderSettings.Fog ? RenderSettings.FogDensity : 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sky, skyLocs.Night, night, ShaderUniformDataType.Vec2);
        if (DrawCapture.Active)
            DrawCapture.Current!.Sky(sky, [("uRight", new(node.Right, 0), 3), ("uUp", new(node.Up, 0), 3), ("uFwd", new(node.Forward, 0), 3),
                ("uView", new(t * aspect, t, width, height), 4), ("uZenith", new(Rgb(s.Zenith), 0), 3), ("uHorizon", new(Rgb(s.Horizon), 0), 3),
                ("uGround", new(Rgb(s.Ground), 0), 3), ("uTint", new(tint, 0), 3), ("uSunDir", new(sunDir, 0), 3), ("uSunColor", new(sunColor, 0), 3),
                ("uSky", new(s.Stars, s.Moon ? 1 : 0, s.Clouds, time), 4), ("uFog", new(fc.R, fc.G, fc.B, RenderSettings.Fog ? RenderSettings.FogDensity : 0f), 4), ("uNight", new(night, 0, 0), 2)]);
        // The sky must not write depth, or transparent surfaces drawn after it could fail against
        // it. Culling is off so the rectangles' winding does not matter.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(sky);
        // Cells are computed as floats so the grid covers the picture exactly: 1920 by 1080 gives
        // cells of 80 by 67.5.
        float cw = width / (float)SkyCellsX, ch = height / (float)SkyCellsY;
        for (int y = 0; y < SkyCellsY; y++)
            for (int x = 0; x < SkyCellsX; x++)
                Raylib.DrawRectangleRec(new Rectangle(x * cw, y * ch, cw, ch), RlColor.White);
        // Flushes the rectangles with the sky shader still bound, so culling and depth writes may
        // be restored only after it.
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
            var sh = Raylib.LoadShaderFromMemory(null, src);
            // raylib answers a failed compile with its default shader, which has a valid id, so
            // both cases must be checked.
            if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault()) Log.Line($"Post filter '{name}' did not compile; the view is drawn without it.");
            else s = sh;
        }
        // Failures are stored too, which keeps the lookup, the compile and the log line from
        // repeating in each frame.
        postShaders[name] = s;
        return s;
    }

    private int PostLoc(Shader s, string name)
    {
        if (postLocs.TryGetValue((s.Id, name), out int loc)) return loc;
        loc = Raylib.GetShaderLocation(s, name);
        // A missing uniform's -1 is stored like any other location, so callers test for zero or
        // more before setting a value.
        postLocs[(s.Id, name)] = loc;
        return loc;
    }

    /// <summary>The filter's screen pass: one rectangle over the frame, multiplying what is drawn.</summary>
    private void ApplyFilter(PostFilter f, Shader s, int width, int height)
    {
        // Anything still batched is drawn before the shader changes, so the filter does not apply
        // to it as a source.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(s);
        // The filter's values are matched to uniforms by name; a value the shader does not declare
        // is skipped.
        foreach (var kv in f.Floats) { int loc = PostLoc(s, kv.Key); if (loc >= 0) Raylib.SetShaderValue(s, loc, kv.Value, ShaderUniformDataType.Float); }
        foreach (var kv in f.Vectors) { int loc = PostLoc(s, kv.Key); if (loc >= 0) Raylib.SetShaderValue(s, loc, kv.Value, ShaderUniformDataType.Vec4); }
        // A filter that keeps its own clock (the night vision follows game time) is given that one.
        int tl = PostLoc(s, "time");
        if (tl >= 0) Raylib.SetShaderValue(s, tl, FilterTime(f), ShaderUniformDataType.Float);
        int sl = PostLoc(s, "size");
        if (sl >= 0) Raylib.SetShaderValue(s, sl, new Vector2(width, height), ShaderUniformDataType.Vec2);
        if (DrawCapture.Active && DrawCapture.Current is { } capture)
        {
            // Post shaders are loaded on demand and so are not among the programs announced at the
            // start of Draw; this one is registered just before its use. The empty vertex text
            // stands for raylib's default vertex shader.
            capture.Program(s, "", PostShaders.Get(f.ShaderName) ?? "", false);
            capture.Filter(s, [("noiseFactor", new(f.GetFloat("noiseFactor"), 0, 0, 0), 1), ("time", new(FilterTime(f), 0, 0, 0), 1), ("size", new(width, height, 0, 0), 2)], width, height);
        }
        // Multiplying the shader's output with the frame needs no copy of the picture: output of 1
        // leaves a pixel as it is and 0 makes it black.
        Raylib.BeginBlendMode(BlendMode.Multiplied);
        Raylib.DrawRectangle(0, 0, width, height, RlColor.White);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
    }

    /// <summary>The "time" a filter's shader gets: its own value when it sets one, else the real clock.</summary>
    internal static float FilterTime(PostFilter f) => f.Floats.TryGetValue("time", out var t) ? t : GameTime.UnscaledTime;

    private static Vector3 Rgb(Timberline.Core.Render.Color c) => new(c.R, c.G, c.B);

    internal static RlColor ToRl(Timberline.Core.Render.Color c)
    {
        // The packed value holds red in its lowest byte and alpha in its highest, the same order
        // in which GpuCache unpacks vertex colours.
        uint p = c.ToRgba32();
        return new RlColor((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
    }

    public void Dispose()
    {
        // Names that had no working shader are stored as null and skipped. These calls need the
        // OpenGL context, so dispose of the renderer before the window closes.
        foreach (var s in postShaders.Values) if (s is { } sh) Raylib.UnloadShader(sh);
        foreach (var prog in programs) Raylib.UnloadShader(prog.Shader);
        Raylib.UnloadShader(sky);
    }
}
