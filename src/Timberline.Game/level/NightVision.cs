using System.Numerics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Game.Level;

/// <summary>
/// The night-vision screen filter of a camera: drives the camera's "NightVision" post filter with the
/// luminance gain, the grain and a flickering time. Whether it is on is the scene's choice.
/// </summary>
public sealed class NightVision : Component
{
    public const string ShaderName = "NightVision";

    /// <summary>Its green component is the gain the filter brightens the night by.</summary>
    public Color luminence = new(0.2f, 1f, 0.2f, 1f);
    public float noiseFactor = 0.005f;
    /// <summary>The filter this component drives (the camera's PostFilter, made when missing).</summary>
    public PostFilter? mat;

    protected override void Start()
    {
        mat = GetComponent<PostFilter>() ?? Node.AddComponent<PostFilter>();
        mat.ShaderName = ShaderName;
        float g = luminence.G;
        // The desktop program takes the gain as one float; the vector form is kept for other back ends.
        mat.SetFloat("lum", g);
        mat.SetVector("lumVector", new Vector4(g, g, g, g));
        mat.SetFloat("noiseFactor", noiseFactor);
    }

    protected override void LateUpdate()
    {
        if (mat is null) return;
        mat.SetFloat("time", MathF.Sin(GameTime.Time * GameTime.DeltaTime));
    }

    protected override void OnEnable() { if (mat is not null) mat.Enabled = true; }
    protected override void OnDisable() { if (mat is not null) mat.Enabled = false; }
}
