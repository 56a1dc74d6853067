using System.Numerics;

namespace Timberline.Core.Render;

/// <summary>How a surface is shaded. Lit materials use the scene light, ambient and fog.</summary>
public sealed class Material
{
    public Material(string name) => Name = name;

    public string Name { get; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }

    /// <summary>Ignores light (sky domes, muzzle flash, tracer, scope pictures drawn in the world).</summary>
    public bool Unlit { get; set; }

    /// <summary>Drawn after opaque geometry with alpha blending.</summary>
    public bool Transparent { get; set; }

    /// <summary>Added to the lit colour (glows, eyes at night).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Not fogged (effects close to the camera, first-person rifles).</summary>
    public bool IgnoreFog { get; set; }

    /// <summary>Gentle wind sway for vegetation, in world units at the top of the mesh.</summary>
    public float WindSway { get; set; }

    public bool DoubleSided { get; set; }

    public override string ToString() => Name;
}

/// <summary>Named colour parameters of the sky (such as "_Tint") and its kind.</summary>
public sealed class SkyMaterial
{
    private readonly Dictionary<string, Color> colors = new();

    public SkyMaterial(string name) => Name = name;

    public string Name { get; }
    public Color Zenith { get; set; } = Color.Hex("#3f78c8");
    public Color Horizon { get; set; } = Color.Hex("#bcd7ee");
    public Color Ground { get; set; } = Color.Hex("#5a6850");

    /// <summary>0 no stars, 1 a full night sky.</summary>
    public float Stars { get; set; }

    /// <summary>Draws a moon opposite the sun direction when set.</summary>
    public bool Moon { get; set; }

    /// <summary>Soft cloud cover 0..1.</summary>
    public float Clouds { get; set; } = 0.3f;

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetColor(string name, Color value) => colors[name] = value;
    public bool HasColor(string name) => colors.ContainsKey(name);
}

/// <summary>Scene-wide render settings: sky, fog, ambient light.</summary>
public static class RenderSettings
{
    public static SkyMaterial? Skybox { get; set; }
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = Color.Gray;
    public static float FogDensity { get; set; } = 0.01f;
    public static Color AmbientLight { get; set; } = new(0.35f, 0.38f, 0.42f);

    /// <summary>Vegetation density and effects quality: 1 high, 0 low (the settings panel sets it).</summary>
    public static int Quality { get; set; } = 1;

    /// <summary>Share of the copies of instanced scenery (plants, rocks) drawn, 0.1 to 1; the player's setting.</summary>
    public static float VegetationDensity { get; set; } = 1f;

    /// <summary>Scales the draw distance of instanced scenery (the graphics preset).</summary>
    public static float DrawDistanceScale { get; set; } = 1f;

    /// <summary>
    /// Whether copy <paramref name="index"/> of an instanced set is drawn at the current density: the
    /// copy's index decides, so the same copies stay every frame and thinning spreads evenly.
    /// </summary>
    public static bool DrawsCopy(int index)
    {
        uint keep = (uint)(Math.Clamp(VegetationDensity, 0.1f, 1f) * 65536f);
        return keep >= 65536 || (((uint)index * 2654435761u) >> 16) < keep;
    }

    public static void Reset()
    {
        Skybox = null; Fog = false; FogColor = Color.Gray; FogDensity = 0.01f;
        AmbientLight = new(0.35f, 0.38f, 0.42f);
    }
}
