using System.Numerics;
using Timberline.Core.Scenes;

namespace Timberline.Core.Render;

/// <summary>
/// A coarser stand-in for a mesh, drawn where <see cref="Detail"/> (the size in world units of the
/// finest thing it leaves out) would cover only a few pixels: far away, or wide of a zoomed view.
/// </summary>
public readonly record struct MeshLod(Mesh Mesh, float Detail);

/// <summary>Draws a mesh with a material at its node's world transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;

    /// <summary>Stand-ins from fine to coarse (each Detail larger than the one before); empty for none.</summary>
    public MeshLod[] Lods = [];

    /// <summary>Hidden renderers are skipped (the bullet hides its renderer until it has left the muzzle).</summary>
    public bool Visible = true;

    /// <summary>Drawn beyond this distance from the camera only if 0 (no limit).</summary>
    public float DrawDistance;
}

/// <summary>Many copies of one mesh, drawn in one call where the backend can (trees, grass, rocks).</summary>
public sealed class InstancedRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;
    public bool Visible = true;

    /// <summary>Stand-ins from fine to coarse, chosen per copy (Detail is at scale 1); empty for none.</summary>
    public MeshLod[] Lods = [];

    /// <summary>World matrices of the copies (the node's own transform is not applied).</summary>
    public List<Matrix4x4> Instances = new();

    /// <summary>Copies farther than this from the camera are not drawn; 0 draws all.</summary>
    public float DrawDistance;

    /// <summary>Bumped when <see cref="Instances"/> change, so the backend re-uploads them.</summary>
    public int Version;
}

public enum LightKind { Directional, Point }

/// <summary>A light; directional lights shine along their node's forward axis.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
}

public enum CameraClear { Sky, SolidColor, DepthOnly, Nothing }

/// <summary>A camera. Enabled cameras draw in order of depth; each draws the layers in its culling mask.</summary>
public sealed class ViewCamera : Component
{
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1500f;
    public float Depth;
    public uint CullingMask = 0xFFFFFFFF;
    public CameraClear Clear = CameraClear.Sky;
    public Color BackgroundColor = Color.Black;

    private int lensOnlyFrame = -1;

    /// <summary>
    /// Says, for this frame only, that a scope picture covers all of the screen but the centred
    /// square of its height: the backend then draws and culls for that square only. Called every
    /// frame it holds, so a scope whose owner stops updating never leaves the view cut.
    /// </summary>
    public void ShowLensOnly() => lensOnlyFrame = Time.GameTime.FrameCount;

    public bool LensOnly => lensOnlyFrame == Time.GameTime.FrameCount;

    /// <summary>The enabled camera tagged "MainCamera", or the first enabled camera.</summary>
    public static ViewCamera? Main
    {
        get
        {
            var scene = SceneManager.ActiveScene;
            if (scene is null) return null;
            ViewCamera? first = null;
            foreach (var c in scene.FindObjectsOfType<ViewCamera>())
            {
                if (!c.Enabled) continue;
                if (c.Node.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1.6f;

    /// <summary>View matrix in our left-handed frame (row vectors).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position), out var v);
            return v;
        }
    }

    /// <summary>Ray from the camera through a screen point (pixels, origin lower left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        float ny = screen.Y / Math.Max(1, Screen.Height) * 2f - 1f;
        float nx = screen.X / Math.Max(1, Screen.Width) * 2f - 1f;
        float t = MathF.Tan(FieldOfView * 0.5f * Mathematics.MathX.Deg2Rad);
        var local = new Vector3(nx * t * Aspect, ny * t, 1f);
        var dir = Vector3.Normalize(Node.TransformDirection(local));
        return (Node.Position + dir * NearClip, dir);
    }

    /// <summary>World point to screen pixels (origin lower left) and depth along the view; depth &lt; 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Node.InverseTransformDirection(world - Node.Position);
        float t = MathF.Tan(FieldOfView * 0.5f * Mathematics.MathX.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(0, 0, local.Z);
        float nx = local.X / (local.Z * t * Aspect);
        float ny = local.Y / (local.Z * t);
        return new Vector3((nx + 1f) * 0.5f * Screen.Width, (ny + 1f) * 0.5f * Screen.Height, local.Z);
    }
}

/// <summary>A full-screen filter applied after a camera draws, with a shader looked up by name.</summary>
public sealed class PostFilter : Component
{
    public string ShaderName = "";
    public readonly Dictionary<string, float> Floats = new();
    public readonly Dictionary<string, Vector4> Vectors = new();

    public void SetFloat(string name, float value) => Floats[name] = value;
    public void SetVector(string name, Vector4 value) => Vectors[name] = value;
    public float GetFloat(string name) => Floats.TryGetValue(name, out var v) ? v : 0f;

    protected override void OnCloned(Component original)
    {
        var o = (PostFilter)original;
        var self = this;
        // The dictionaries are readonly fields copied by reference; give the copy its own.
        typeof(PostFilter).GetField(nameof(Floats))!.SetValue(self, new Dictionary<string, float>(o.Floats));
        typeof(PostFilter).GetField(nameof(Vectors))!.SetValue(self, new Dictionary<string, Vector4>(o.Vectors));
    }
}

/// <summary>The window's size in pixels.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 800;

    /// <summary>How the game is shown; set by the settings screen, the desktop backend switches the window.</summary>
    public static DisplayMode Mode { get; set; }

    /// <summary>Anything but a plain window (F11 and the older switch use this).</summary>
    public static bool FullScreen
    {
        get => Mode != DisplayMode.Window;
        set => Mode = value ? (Mode == DisplayMode.Window ? DisplayMode.Borderless : Mode) : DisplayMode.Window;
    }

    /// <summary>A window size asked for (the backend applies it, then clears it).</summary>
    public static (int Width, int Height)? SizeRequest { get; set; }

    /// <summary>The size of the monitor the window is on (the backend keeps it current).</summary>
    public static int MonitorWidth { get; set; } = 1920;
    public static int MonitorHeight { get; set; } = 1080;
}

public enum DisplayMode { Window = 0, Borderless = 1, FullScreen = 2 }
