using Timberline.Game.Content.Sound;
using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Content.Effects;

namespace Timberline.Game.ActionCam;

/// <summary>
/// Impact effects the bullets and zones copy at hit points (the content's bursts), and the surface
/// sounds of misses.
/// </summary>
public static class ImpactEffects
{
    /// <summary>The stock miss effect of a bullet: ground dust (a miss shows the struck surface's own burst instead).</summary>
    public static SceneNode Dust => Effects.Impact(Surface.Ground);

    /// <summary>Blood mist for animal zones.</summary>
    public static SceneNode Flesh => Effects.Impact(Surface.Flesh);

    /// <summary>Splinters for wooden props and posts.</summary>
    public static SceneNode Splinters => Effects.Impact(Surface.Wood);

    /// <summary>The effect a miss shows: the bullet's own, or for the stock dust the struck surface's burst.</summary>
    public static SceneNode ForMiss(SceneNode bulletEffect, RaycastHit hit) =>
        ReferenceEquals(bulletEffect, Dust) ? Effects.Impact(Effects.SurfaceOf(hit.Collider?.MaterialName)) : bulletEffect;

    /// <summary>Seconds an effect copy lives.</summary>
    public const float Life = 5f;

    /// <summary>Copies an effect at the hit: facing the surface on terrain, along the shot elsewhere; removed after 5 s.</summary>
    public static SceneNode? Spawn(SceneNode template, RaycastHit hit, bool terrain, Vector3 bulletForward)
    {
        var scene = SceneManager.ActiveScene;
        if (scene is null) return null;
        var facing = terrain ? hit.Normal : bulletForward;
        var rot = facing.LengthSquared() > 1e-8f ? MathX.LookRotation(facing, MathF.Abs(facing.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY) : Quaternion.Identity;
        var copy = scene.Instantiate(template, hit.Point, rot);
        scene.Destroy(copy, Life);
        return copy;
    }

    /// <summary>Sound name for the struck surface, by the collider's material (terrain counts as ground).</summary>
    public static string SurfaceSound(RaycastHit hit) => Effects.ImpactSound(Effects.SurfaceOf(hit.Collider?.MaterialName));

    /// <summary>The miss sound at the hit point (pitch follows the clock, like a zone's impact sound).</summary>
    public static void PlaySurface(RaycastHit hit)
    {
        var scene = SceneManager.ActiveScene;
        if (scene is null) return;
        var n = scene.CreateNode("SoundHit");
        n.Position = hit.Point;
        var source = n.AddComponent<SoundSource>(s => { s.Spatial = true; s.Priority = SoundPriority.Impact; });
        n.AddComponent<AS_SoundOnHit>(s => { s.audiosource = source; s.Sounds = new[] { GameSounds.Get(SurfaceSound(hit)) }; });
        scene.Destroy(n, 3f);
    }

}
