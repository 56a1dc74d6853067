using System.Numerics;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Atmosphere;
using Timberline.Game.Rifle;

namespace Timberline.Game.Scenes;

/// <summary>
/// The shade of a stand under the trees: a trigger zone around it whose atmosphere fade dims the
/// scene's own sky, sun and haze while the hunter stands there, and restores them when he leaves.
/// </summary>
public static class CoverZone
{
    /// <summary>Half-width of the zone around the stand, in metres.</summary>
    public const float Reach = 15f;

    /// <summary>
    /// Places the zone over (x, z) at ground height <paramref name="groundY"/>. Call once the scene's
    /// light, sky and fog are set: the bright setting is the scene as it is, the dark one a canopy's shade of it.
    /// </summary>
    public static AtmoXfade Place(Scene scene, string name, float x, float groundY, float z)
    {
        var node = scene.CreateNode(name);
        node.Layer = HunterRig.CaseLayer;
        node.Position = new Vector3(x, groundY + 4f, z);
        node.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(Reach * 2f, 12f, Reach * 2f); });
        var sky = RenderSettings.Skybox;
        var sun = scene.FindObjectOfType<Light>();
        var tint = sky is not null && sky.HasColor("_Tint") ? sky.GetColor("_Tint") : new Color(0.5f, 0.5f, 0.5f, 1f);
        var light = sun?.Color ?? Color.White;
        float intensity = sun?.Intensity ?? 1f;
        var fog = RenderSettings.FogColor;
        float density = RenderSettings.FogDensity;
        return node.AddComponent<AtmoXfade>(a =>
        {
            a.skyMat = sky;
            a.skyBright = tint;
            a.skyDark = Shade(tint, 0.62f);
            a.dirLight = sun;
            a.lightBright = light;
            a.lightDark = Shade(light, 0.75f);
            a.maxLightIntensity = intensity;
            a.minLightIntensity = intensity * 0.55f;
            a.useRenderFog = RenderSettings.Fog;
            a.fogBright = fog;
            a.fogDark = Shade(fog, 0.6f);
            a.minFog = density;
            a.maxFog = density * 2.5f;
        });
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
