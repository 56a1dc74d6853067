using Timberline.Core.Render;
using Timberline.Core.Scenes;

namespace Timberline.Game.ActionCam;

/// <summary>
/// Keeps the bullet camera's picture readable: it shows the world through the same screen filter as
/// the hunter's view (night vision when he has it on), and on a dark night without one it brings
/// its own night vision, so a shot followed in the dark is still seen.
/// </summary>
public sealed class ActionCameraView : Component
{
    /// <summary>Below this ambient brightness a scene counts as night.</summary>
    public const float NightAmbient = 0.2f;
    public const float OwnGain = 1.6f;

    private PostFilter? own;

    protected override void LateUpdate()
    {
        var cam = GetComponent<ViewCamera>();
        if (cam is null || !cam.Enabled) return;
        own ??= GetComponent<PostFilter>() ?? Node.AddComponent<PostFilter>();
        var hunter = HunterFilter();
        if (hunter is not null)
        {
            own.ShaderName = hunter.ShaderName;
            foreach (var (k, v) in hunter.Floats) own.Floats[k] = v;
            foreach (var (k, v) in hunter.Vectors) own.Vectors[k] = v;
            own.Enabled = true;
        }
        else if (IsNight())
        {
            own.ShaderName = "NightVision";
            own.SetFloat("lum", OwnGain);
            own.SetVector("lumVector", new System.Numerics.Vector4(OwnGain));
            own.SetFloat("noiseFactor", 0.004f);
            own.Enabled = true;
        }
        else own.Enabled = false;
    }

    /// <summary>The hunter's view filter when it is on.</summary>
    private PostFilter? HunterFilter()
    {
        var main = Scene?.FindWithTag("MainCamera");
        if (main is null || main == Node) return null;
        var f = main.GetComponent<PostFilter>();
        return f is { IsActiveAndEnabled: true } && !string.IsNullOrEmpty(f.ShaderName) ? f : null;
    }

    public static bool IsNight()
    {
        var a = RenderSettings.AmbientLight;
        return 0.2126f * a.R + 0.7152f * a.G + 0.0722f * a.B < NightAmbient;
    }
}
