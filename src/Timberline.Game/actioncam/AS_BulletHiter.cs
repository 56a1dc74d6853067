using Timberline.Game.Content.Sound;
using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;

namespace Timberline.Game.ActionCam;

/// <summary>
/// Base of every hit zone: sits on a collider's node; the bullet moves the focus point, shows
/// <see cref="ParticleHit"/> and then calls <see cref="OnHit"/>.
/// </summary>
public class AS_BulletHiter : Component
{
    /// <summary>Last hit point minus this node's position (the action camera aims there).</summary>
    public Vector3 PositionFocusOffset;

    /// <summary>Impact effect the bullet copies at the hit point.</summary>
    public SceneNode? ParticleHit;

    /// <summary>The whole target this zone belongs to; its own node when left empty.</summary>
    public SceneNode? RootObject;

    /// <summary>Impact sounds; one is picked at random per hit.</summary>
    public SoundClip[]? Sounds;

    protected override void Awake()
    {
        RootObject ??= Node;
    }

    /// <summary>Called by the bullet once per zone and bullet.</summary>
    public virtual void OnHit(RaycastHit hit, AS_Bullet bullet) { }

    /// <summary>Starts an impact sound at the point; the emitter removes itself after 3 seconds.</summary>
    public void AddAudio(Vector3 point)
    {
        var scene = Node?.Scene;
        if (scene is null) return;
        var n = scene.CreateNode("SoundHit");
        n.Position = point;
        n.Rotation = Quaternion.Identity;
        var source = n.AddComponent<SoundSource>(s => { s.Spatial = true; s.Priority = SoundPriority.Impact; });
        n.AddComponent<AS_SoundOnHit>(s => { s.audiosource = source; s.Sounds = Sounds; });
        scene.Destroy(n, 3f);
    }
}
