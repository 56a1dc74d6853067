/*
 * Builds the action camera's node bottom up: a switched-off camera and listener, the view, four
 * preset children, then the AS_ActionCamera that takes those presets as a list. The caller gets
 * that component back, not the node.
 */
using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.ActionCam;
using Timberline.Game.Hud;

namespace Timberline.Game.Scenes;

/// <summary>Places a level's action camera with its four presets and the preset shortcuts.</summary>
public static class ActionCameraRig
{
    public static AS_ActionCamera Build(Scene scene)
    {
        var node = scene.CreateNode("ActionCamera");
        node.Position = new Vector3(0, 2, 0);
        // Off until an action shot switches it on.
        node.AddComponent<ViewCamera>(c => { c.Enabled = false; c.FieldOfView = 45f; c.NearClip = 0.05f; c.Depth = 5f; });
        node.AddComponent<AudioListener>(l => l.Enabled = false);
        node.AddComponent<ActionCameraView>();
        var presets = node.CreateChild("Presets");
        // Filled before the camera component is added, because its setup stores this very array;
        // the presets keep the order written here.
        var list = new AS_ActionPreset?[]
        {
            presets.CreateChild("BulletFollow").AddComponent<AP_BulletFollowPreset>(),
            presets.CreateChild("FastHit").AddComponent<AP_FastHit>(),
            presets.CreateChild("HitSlow").AddComponent<AP_HitSlowPreset>(),
            presets.CreateChild("SlowHit").AddComponent<AP_SlowHitPreset>(),
        };
        // The follow offset lifts by 0.15 on Y only.
        var cam = node.AddComponent<AS_ActionCamera>(a => { a.ActionPresets = list; a.PositionFollowOffset = new Vector3(0, 0.15f, 0); });
        node.AddComponent<HowTo>();
        return cam;
    }
}
