/*
 * Supplies the fixed looks a level's landscape is built from, and switches the renderer to the
 * chosen one. Landscape.Build first asks Get for a Palette, whose lake flag, vegetation mix and
 * default sky steer the build. It then passes the palette kind and the plan's sky, or the
 * palette's default, to Palettes.Atmosphere, and hands the result to Apply. Get and Atmosphere
 * build new objects from constants on each call, while Apply writes to the static RenderSettings,
 * so the atmosphere applied last is the one in force.
 */
using System.Numerics;
using Timberline.Core.Render;

namespace Timberline.Game.Content.Scenery;

/// <summary>The six landscapes the levels are set in.</summary>
public enum PaletteKind { MeadowForest, NightForest, WetlandLake, OpenHills, SnowMountains, Savanna }

/// <summary>Sky looks: clear day, foggy day, night with stars and moon, snowy overcast.</summary>
public enum SkyKind { Day, Fog, Night, Snow }

/// <summary>Trees and ground cover per hectare at full quality.</summary>
public sealed record VegetationMix(float Pines, float Broadleaf, float Bushes, float Grass, float Reeds, float Rocks, float DeadTrees);

/// <summary>A landscape's look: ground colours, terrain character, vegetation and its default sky.</summary>
public sealed class Palette
{
    /// <summary>
    /// The number behind the kind also feeds the random seed in PlaceVegetation, so reordering
    /// PaletteKind moves the plants of existing levels.
    /// </summary>
    public required PaletteKind Kind;
    public required Color Grass, GrassDry, Dirt, Rock, Sand, Snow;
    /// <summary>
    /// The default is a height no ground reaches, so a palette has no snow line unless it sets one;
    /// SnowMountains uses -1000 to put the line far beneath its hills.
    /// </summary>
    public float SnowLine = float.MaxValue;     // height above which the ground is snow
    public bool SnowCover;                     // snow on flat ground everywhere, trees with snow
    /// <summary>
    /// A palette that leaves one of these out keeps the value given here, so changing a default
    /// reshapes it: Savanna sets its own hills, valley depth and edge rise but takes Roughness 0.5
    /// from this line.
    /// </summary>
    public float HillHeight = 25f, HillScale = 180f, Roughness = 0.5f, ValleyDepth = 8f, EdgeRise = 40f, MeadowShare = 0.4f;
    /// <summary>
    /// Asks for a lake only when the plan has none and AutoLake is set; a plan's own lake is dug
    /// under any palette.
    /// </summary>
    public bool Lake;
    /// <summary>
    /// Scatter turns these into target counts. Nine pines per hectare on a 640 m square (40.96 ha)
    /// at density 1 give 368, or 129 at the lowest quality, where the factor is 0.35. Fewer may
    /// stand, as tries stop at three times the target. Grass is multiplied by 4 and sown only
    /// around the focus, and reeds only around a lake.
    /// </summary>
    public required VegetationMix Mix;
    public Color LeafTint = Color.White, GrassTint = Color.White;
    public SkyKind DefaultSky = SkyKind.Day;
}

/// <summary>Sky, fog, ambient and sun for a palette under a sky kind.</summary>
public sealed class Atmosphere
{
    /// <summary>
    /// Only the sky is enforced by the compiler. A sky kind that leaves out the other fields gets
    /// no fog and a sun of zero intensity, so each branch below sets them all.
    /// </summary>
    public required SkyMaterial Sky;
    public bool Fog;
    public Color FogColor;
    public float FogDensity;
    public Color Ambient;
    public Color SunColor;
    public float SunIntensity;
    public float SunPitch, SunYaw;            // the light shines along Euler(pitch, yaw, 0)
}

public static class Palettes
{
    private static Color H(string h) => Color.Hex(h);

    /// <summary>
    /// The last arm serves Savanna and also catches values outside the enum, so Get never throws
    /// for an unknown kind; the palette then reports Savanna as its Kind. The caller owns the
    /// returned object and can change it without touching later calls.
    /// </summary>
    public static Palette Get(PaletteKind kind) => kind switch
    {
        PaletteKind.MeadowForest => new Palette
        {
            Kind = kind, Grass = H("#557f34"), GrassDry = H("#7a8a42"), Dirt = H("#6e5a3c"), Rock = H("#7a7670"), Sand = H("#b8a478"), Snow = H("#f0f2f5"),
            HillHeight = 22f, HillScale = 170f, MeadowShare = 0.45f,
            Mix = new VegetationMix(Pines: 9f, Broadleaf: 7f, Bushes: 10f, Grass: 220f, Reeds: 0f, Rocks: 2.5f, DeadTrees: 0.4f),
        },
        PaletteKind.NightForest => new Palette
        {
            Kind = kind, Grass = H("#45683a"), GrassDry = H("#5f7040"), Dirt = H("#574a36"), Rock = H("#6a6864"), Sand = H("#9a8c6a"), Snow = H("#e8ecf0"),
            HillHeight = 18f, HillScale = 150f, MeadowShare = 0.3f, DefaultSky = SkyKind.Night,
            Mix = new VegetationMix(Pines: 16f, Broadleaf: 5f, Bushes: 12f, Grass: 160f, Reeds: 0f, Rocks: 3f, DeadTrees: 1.2f),
        },
        PaletteKind.WetlandLake => new Palette
        {
            Kind = kind, Grass = H("#5a8a44"), GrassDry = H("#7f9650"), Dirt = H("#5e5238"), Rock = H("#73716a"), Sand = H("#c2b088"), Snow = H("#eef0f2"),
            HillHeight = 12f, HillScale = 200f, ValleyDepth = 4f, MeadowShare = 0.55f, Lake = true,
            Mix = new VegetationMix(Pines: 3f, Broadleaf: 8f, Bushes: 12f, Grass: 240f, Reeds: 60f, Rocks: 1.5f, DeadTrees: 0.8f),
        },
        PaletteKind.OpenHills => new Palette
        {
            Kind = kind, Grass = H("#6e8c40"), GrassDry = H("#949650"), Dirt = H("#7c6646"), Rock = H("#8a857a"), Sand = H("#c6b58a"), Snow = H("#f2f3f5"),
            HillHeight = 34f, HillScale = 220f, ValleyDepth = 12f, MeadowShare = 0.6f,
            Mix = new VegetationMix(Pines: 1.5f, Broadleaf: 2f, Bushes: 6f, Grass: 260f, Reeds: 0f, Rocks: 4f, DeadTrees: 0.3f),
        },
        PaletteKind.SnowMountains => new Palette
        {
            Kind = kind, Grass = H("#d2dae4"), GrassDry = H("#bfc9d6"), Dirt = H("#8f969f"), Rock = H("#66696e"), Sand = H("#c0c9d4"), Snow = H("#d8e0ea"),
            SnowCover = true, SnowLine = -1000f, HillHeight = 45f, HillScale = 200f, Roughness = 0.6f, ValleyDepth = 14f, EdgeRise = 80f, MeadowShare = 0.35f,
            DefaultSky = SkyKind.Snow, LeafTint = new Color(0.85f, 0.9f, 0.9f),
            Mix = new VegetationMix(Pines: 10f, Broadleaf: 0f, Bushes: 3f, Grass: 40f, Reeds: 0f, Rocks: 4f, DeadTrees: 1f),
        },
        _ => new Palette
        {
            Kind = PaletteKind.Savanna, Grass = H("#9c8646"), GrassDry = H("#b09858"), Dirt = H("#8a6238"), Rock = H("#8c7660"), Sand = H("#d6bc86"), Snow = H("#f0f0f0"),
            HillHeight = 10f, HillScale = 260f, ValleyDepth = 3f, EdgeRise = 30f, MeadowShare = 0.7f,
            LeafTint = new Color(0.95f, 1f, 0.8f), GrassTint = new Color(1.15f, 1.05f, 0.75f),
            Mix = new VegetationMix(Pines: 0f, Broadleaf: 2.5f, Bushes: 5f, Grass: 300f, Reeds: 0f, Rocks: 1.5f, DeadTrees: 0.6f),
        },
    };

    /// <summary>The sky, fog, ambient and sun of a palette under a sky kind; the sky carries "_Tint".</summary>
    public static Atmosphere Atmosphere(PaletteKind kind, SkyKind sky)
    {
        // The palette kind matters only in the default branch; night, fog and snow look the same
        // over every landscape.
        bool savanna = kind == PaletteKind.Savanna;
        switch (sky)
        {
            // The one directional light stays on at night, dimmer and blue, and so serves as
            // moonlight; ambient falls to about a ninth of the day's.
            case SkyKind.Night:
            {
                var m = new SkyMaterial("sky_night") { Zenith = H("#050a18"), Horizon = H("#18223a"), Ground = H("#0a0e14"), Stars = 1f, Moon = true, Clouds = 0.15f };
                m.SetColor("_Tint", H("#2a3450"));
                return new Atmosphere
                {
                    Sky = m, Fog = true, FogColor = H("#0c1220"), FogDensity = 0.006f, Ambient = new Color(0.074f, 0.073f, 0.073f),
                    SunColor = H("#8fa2d0"), SunIntensity = 0.45f, SunPitch = 35f, SunYaw = 150f,
                };
            }
            case SkyKind.Fog:
            {
                // Tints near mid grey keep the pale skies below white, so the horizon reads against the land.
                var m = new SkyMaterial("sky_fog") { Zenith = H("#8e9aa4"), Horizon = H("#b4bcc2"), Ground = H("#8a9088"), Clouds = 0.9f };
                // The tint is a named material property, set apart from the sky's own colour
                // fields, so a new sky needs both.
                m.SetColor("_Tint", H("#7a8084"));
                return new Atmosphere
                {
                    Sky = m, Fog = true, FogColor = H("#b7bec2"), FogDensity = 0.012f, Ambient = new Color(0.55f, 0.58f, 0.6f),
                    SunColor = H("#d8d8d0"), SunIntensity = 0.45f, SunPitch = 40f, SunYaw = -30f,
                };
            }
            case SkyKind.Snow:
            {
                var m = new SkyMaterial("sky_snow") { Zenith = H("#7088a4"), Horizon = H("#b8c6d6"), Ground = H("#c8d0da"), Clouds = 0.6f };
                m.SetColor("_Tint", H("#767e8a"));
                return new Atmosphere
                {
                    Sky = m, Fog = true, FogColor = H("#d6dde6"), FogDensity = 0.006f, Ambient = new Color(0.5f, 0.53f, 0.58f),
                    SunColor = H("#f2f0ea"), SunIntensity = 0.62f, SunPitch = 30f, SunYaw = -40f,
                };
            }
            // Day lands here, as does any value outside the enum. Fog stays on in clear weather
            // too, at 0.0022 against 0.012 for the foggy sky, and thinner still over the savanna.
            default:
            {
                var m = new SkyMaterial("sky_day")
                {
                    Zenith = savanna ? H("#4a86c8") : H("#3d75c4"), Horizon = savanna ? H("#e8d8b0") : H("#bcd6ec"), Ground = H("#5a6850"), Clouds = savanna ? 0.15f : 0.35f,
                };
                m.SetColor("_Tint", savanna ? H("#d8c8a0") : H("#8098b8"));
                return new Atmosphere
                {
                    Sky = m, Fog = true, FogColor = savanna ? H("#e0d2b0") : H("#bcd0e0"), FogDensity = savanna ? 0.0018f : 0.0022f,
                    Ambient = new Color(0.64f, 0.665f, 0.687f), SunColor = savanna ? H("#fff0d0") : H("#fff6e6"), SunIntensity = 0.62f, SunPitch = 48f, SunYaw = -35f,
                };
            }
        }
    }

    /// <summary>Applies an atmosphere to the render settings and returns the sun's rotation.</summary>
    public static Quaternion Apply(Atmosphere a)
    {
        // These settings are shared by the whole renderer and are not put back afterwards; a scene
        // that needs another look must apply its own.
        RenderSettings.Skybox = a.Sky;
        RenderSettings.Fog = a.Fog;
        RenderSettings.FogColor = a.FogColor;
        RenderSettings.FogDensity = a.FogDensity;
        RenderSettings.AmbientLight = a.Ambient;
        // The sun's colour and intensity are not applied here: the caller must copy them to a
        // directional light and give its node this rotation, as Landscape.Build does.
        return Core.Mathematics.MathX.Euler(a.SunPitch, a.SunYaw, 0);
    }
}
