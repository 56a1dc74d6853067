using Timberline.Core.Render;
using Timberline.Core.Scenes;

namespace Timberline.Game.Frontend;

/// <summary>
/// Keeps a showcase camera's side-to-side view whatever the window's shape: in a window narrower
/// than the screen was laid out for, the view opens up and down instead of losing its sides, so the
/// model stays clear of the screen's arrows and panels.
/// </summary>
public sealed class ShowcaseFraming : Component
{
    public float ReferenceAspect = 1366f / 768f;
    public float BaseFieldOfView = 40f;

    public static float FieldOfViewFor(float baseFov, float referenceAspect, float aspect)
    {
        if (aspect >= referenceAspect || aspect <= 0) return baseFov;
        float t = MathF.Tan(baseFov * MathF.PI / 360f) * referenceAspect / aspect;
        return MathF.Atan(t) * 360f / MathF.PI;
    }

    protected override void LateUpdate()
    {
        if (GetComponent<ViewCamera>() is { } cam && Screen.Height > 0)
            cam.FieldOfView = FieldOfViewFor(BaseFieldOfView, ReferenceAspect, Screen.Width / (float)Screen.Height);
    }
}
