/*
 * Builds the hunter's JSON afresh from the active scene on each call: Build finds the
 * FPSController, derives the angles from its node's forward vector and adds the rifle held by the
 * GunHanddle on that node.
 */
using System.Text.Json.Nodes;
using Timberline.Core.Hosting;
using Timberline.Core.Mathematics;
using Timberline.Core.Scenes;

namespace Timberline.Game.Rifle;

/// <summary>The state dump's "hunter": where he stands and where he looks, and the rifle in his hands.</summary>
public sealed class HunterDump : IDumpSection
{
    public string Name => "hunter";

    public JsonNode? Build()
    {
        var view = SceneManager.ActiveScene?.FindObjectOfType<FPSController>();
        if (view is null) return null;
        var node = view.Node;
        var f = node.Forward;
        // Measured from +Z towards +X: a forward of (1, 0, 0) gives 90 degrees.
        float yaw = MathX.DeltaAngle(0f, MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg);
        // Rounding can push Y just past 1, where Asin would return NaN; hence the clamp.
        float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathX.Rad2Deg;
        var o = new JsonObject
        {
            ["position"] = StateDump.ToJson(node.Position),
            ["yaw"] = Math.Round(yaw, 3),
            ["pitch"] = Math.Round(pitch, 3),
        };
        var gun = node.GetComponent<GunHanddle>()?.CurrentGun;
        // With no current rifle the "rifle" key is left out, not written as null.
        if (gun is not null)
        {
            o["rifle"] = new JsonObject
            {
                ["index"] = node.GetComponent<GunHanddle>()!.GunIndex,
                ["gunState"] = gun.gunState,
                ["zooming"] = gun.Zooming,
                ["indexZoom"] = gun.IndexZoom,
                ["ammoIn"] = gun.AmmoIn,
                ["clip"] = gun.Clip,
                ["fov"] = StateDump.ToJson(view.FPSCamera?.FieldOfView ?? 0f),
            };
        }
        return o;
    }
}
