using Timberline.Core.Render;
using Timberline.Core.Scenes;

namespace Timberline.Game.Content.Effects;

/// <summary>What a bullet struck, for the impact effect and sound.</summary>
public enum Surface { Ground, Rock, Wood, Flesh, Snow, Water }

/// <summary>
/// Effect templates: copy them with Instantiate at the hit point, rotated so +Z faces out of the
/// surface (along the hit normal). They remove themselves.
/// </summary>
public static class Effects
{
    private static readonly Dictionary<Surface, SceneNode> impacts = new();

    /// <summary>Physics material names ("Wood", "Rock", ...) to surfaces; anything unknown is ground.</summary>
    public static Surface SurfaceOf(string? materialName) => materialName?.ToLowerInvariant() switch
    {
        "rock" or "stone" => Surface.Rock,
        "wood" or "tree" => Surface.Wood,
        "flesh" or "animal" or "body" or "head" => Surface.Flesh,
        "snow" or "ice" => Surface.Snow,
        "water" => Surface.Water,
        _ => Surface.Ground,
    };

    public static SceneNode Impact(Surface surface)
    {
        if (impacts.TryGetValue(surface, out var t)) return t;
        t = new SceneNode($"Impact{surface}");
        t.AddComponent<ParticleBurst>(p =>
        {
            switch (surface)
            {
                case Surface.Rock: p.ColorA = Color.Hex("#8d8d88"); p.ColorB = Color.Hex("#c2c0b8"); p.Count = 12; p.Speed = 5f; p.Size = 0.07f; p.Growth = 0.4f; p.Gravity = -9f; p.Life = 0.8f; break;
                case Surface.Wood: p.ColorA = Color.Hex("#8b5e34"); p.ColorB = Color.Hex("#d9b27c"); p.Count = 10; p.Speed = 4f; p.Size = 0.06f; p.Growth = 0.1f; p.Gravity = -9f; p.Life = 1.0f; break;
                case Surface.Flesh: p.ColorA = Color.Hex("#7a1c14"); p.ColorB = Color.Hex("#a33a2a"); p.Count = 8; p.Speed = 2f; p.Size = 0.08f; p.Growth = 1.8f; p.Gravity = -2f; p.Life = 0.6f; break;
                case Surface.Snow: p.ColorA = Color.Hex("#e8eef5"); p.ColorB = Color.White; p.Count = 14; p.Speed = 3f; p.Size = 0.14f; p.Growth = 2f; p.Gravity = -1.5f; p.Life = 1.4f; break;
                case Surface.Water: p.ColorA = Color.Hex("#b9d4e0").WithAlpha(0.8f); p.ColorB = Color.White.WithAlpha(0.8f); p.Count = 12; p.Speed = 5f; p.Spread = 0.3f; p.Size = 0.08f; p.Growth = 0.5f; p.Gravity = -9f; p.Life = 0.9f; break;
                default: p.ColorA = Color.Hex("#6f5f45"); p.ColorB = Color.Hex("#a8946c"); p.Count = 12; p.Speed = 3f; p.Size = 0.15f; p.Growth = 2.2f; p.Gravity = -2f; p.Life = 1.3f; break;
            }
        });
        impacts[surface] = t;
        return t;
    }

    /// <summary>The impact sound name of a surface.</summary>
    public static string ImpactSound(Surface surface) => surface switch
    {
        Surface.Rock => "impact_rock",
        Surface.Wood => "impact_wood",
        Surface.Flesh => "impact_flesh",
        Surface.Water => "impact_water",
        _ => "impact_ground",
    };
}
