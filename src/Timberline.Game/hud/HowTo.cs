
/*
 * Polls two key bindings during the GUI pass and turns them into bullet camera settings. The
 * preset key moves the index on the action camera, then mirrors it into BulletCameraSetting; the
 * on/off key writes only the mode. Neither key does anything until a camera is found.
 */
using Timberline.Core.Diagnostics;
using Timberline.Core.Scenes;
using Timberline.Game.ActionCam;
using Timberline.Game.Controls;

namespace Timberline.Game.Hud;

/// <summary>
/// Keyboard shortcuts of the bullet camera: F steps the preset (0, 1, ... last, then random again)
/// and keeps the choice in the store; B switches the bullet camera off and on.
/// </summary>
public sealed class HowTo : Component
{
    public string presetname = "Random Presets";

    private AS_ActionCamera? cam;

    protected override void OnGUI()
    {
        if (cam is null || cam.Node.IsDestroyed) cam = Node.GetComponent<AS_ActionCamera>() ?? Scene?.FindObjectOfType<AS_ActionCamera>();
        if (cam is null) return;
        if (ControlBindings.Down(ControlAction.BulletCameraPreset))
        {
            cam.PresetIndex += 1;
            presetname = "Preset " + cam.PresetIndex;
            // With three presets the index runs -1, 0, 1, 2; the next press makes 3, which wraps
            // to -1, the random choice.
            if (cam.PresetIndex >= cam.ActionPresets.Length || cam.PresetIndex < 0)
            {
                cam.PresetIndex = -1;
                presetname = "Random Presets";
            }
            if (cam.PresetIndex >= 0)
            {
                BulletCameraSetting.Mode = BulletCameraSetting.ChosenPreset;
                BulletCameraSetting.Preset = cam.PresetIndex;
            }
            else BulletCameraSetting.Mode = BulletCameraSetting.EveryShot;
            Log.Line("Bullet camera: " + presetname);
            HuntHud.Notice("Bullet camera: " + presetname);
        }
        if (ControlBindings.Down(ControlAction.BulletCamera))
        {
            // Switching off leaves PresetIndex alone, so switching on again can return to the
            // chosen preset, or to every shot when the index is -1.
            BulletCameraSetting.Mode = BulletCameraSetting.Enabled
                ? BulletCameraSetting.Off
                : cam.PresetIndex >= 0 ? BulletCameraSetting.ChosenPreset : BulletCameraSetting.EveryShot;
            Log.Line(BulletCameraSetting.Enabled ? "Bullet camera: on" : "Bullet camera: off");
            HuntHud.Notice(BulletCameraSetting.Enabled ? "Bullet camera: on" : "Bullet camera: off");
        }
    }
}
