namespace Timberline.Game.Rifle;

/// <summary>What a shot's rays see: the bullet, the range finder and the computer hunter all aim with this mask.</summary>
public static class ShotLayers
{
    /// <summary>Every layer but 2, 4, 26, 27 and 29 (triggers, water and the like).</summary>
    public const int IgnoreWalkThru = -738197525;
}
