using Timberline.Core.Mathematics;

namespace Timberline.Game.Rifle;

/// <summary>The hunter's eye: its height over the ground, the unzoomed field of view and what a magnification makes of it.</summary>
public static class HunterView
{
    public const float EyeHeight = 1.7f;
    public const float FieldOfView = 60f;

    /// <summary>Field of view of a magnification over the unzoomed view.</summary>
    public static float FovFor(float magnification, float baseFov = FieldOfView) =>
        2f * MathF.Atan(MathF.Tan(baseFov * 0.5f * MathX.Deg2Rad) / MathF.Max(1f, magnification)) * MathX.Rad2Deg;
}
