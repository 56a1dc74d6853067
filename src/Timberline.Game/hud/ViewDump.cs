using System.Numerics;
using System.Text.Json.Nodes;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Rifle;

namespace Timberline.Game.Hud;

/// <summary>
/// The state dump's "view": what the hunter's view shows of the nearest animal the level asks for,
/// its height in pixels at the field of view the view is settling to (the zoom step while scoped).
/// </summary>
public sealed class ViewDump : IDumpSection
{
    public string Name => "view";

    public JsonNode? Build()
    {
        var scene = SceneManager.ActiveScene;
        var holder = scene?.FindObjectOfType<GunHanddle>();
        var gun = holder?.CurrentGun;
        var camera = gun?.NormalCamera?.GetComponent<ViewCamera>();
        if (scene is null || gun is null || camera is null) return null;
        float fov = gun.Zooming && gun.ZoomFOVLists.Length > 0 ? gun.ZoomFOVLists[Math.Clamp(gun.IndexZoom, 0, gun.ZoomFOVLists.Length - 1)] : camera.FieldOfView;
        var eye = camera.Node.Position;
        var o = new JsonObject
        {
            ["zooming"] = gun.Zooming,
            ["magnification"] = Math.Round(Magnification(fov), 2),
            ["fov"] = Math.Round(fov, 3),
            ["windowHeight"] = Screen.Height,
        };
        var wanted = SightGauge.WantedPrefixes();
        AnimalController? nearest = null;
        float best = float.MaxValue;
        foreach (var a in scene.FindObjectsOfType<AnimalController>())
        {
            if (a.IsDead || !a.IsActiveAndEnabled || a.Model is null || !SightGauge.IsWanted(a, wanted)) continue;
            float d = Vector3.Distance(a.Model.Position, eye);
            if (d < best) { best = d; nearest = a; }
        }
        if (nearest?.Model is { } model)
        {
            float height = SightGauge.HeightOf(model);
            float distance = Vector3.Distance(model.Position + Vector3.UnitY * height * 0.5f, eye);
            o["nearest"] = new JsonObject
            {
                ["name"] = nearest.IdentityName,
                ["distance"] = Math.Round(distance, 1),
                ["heightMetres"] = Math.Round(height, 2),
                ["heightPixels"] = Math.Round(SightGauge.Pixels(height, distance, fov, Screen.Height), 1),
            };
        }
        return o;
    }

    /// <summary>Magnification of a field of view over the unzoomed view.</summary>
    public static float Magnification(float fov) =>
        MathF.Tan(HunterView.FieldOfView * 0.5f * MathF.PI / 180f) / MathF.Tan(fov * 0.5f * MathF.PI / 180f);
}
