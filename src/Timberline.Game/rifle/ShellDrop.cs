using Timberline.Core.Audio;
using Timberline.Core.Diagnostics;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Game.Rifle;

/// <summary>An empty case: a landing clink (pitched with the time scale) and a small burst where it lands.</summary>
public sealed class ShellDrop : Component
{
    public SoundSource? audiosource;
    public SceneNode? ParticleHit;
    public SoundClip[] Sounds = Array.Empty<SoundClip>();

    /// <summary>
    /// Spin limit in radians a second. The ejection's random torque on so light a body would spin it
    /// without bound, and a contact then throws it off at absurd speed; a tumbling case needs no more.
    /// </summary>
    public float maxSpin = 20f;

    private PhysicsBody? body;

    protected override void Awake()
    {
        if (Sounds.Length > 0) audiosource = GetComponent<SoundSource>();
        body = GetComponent<PhysicsBody>();
    }

    protected override void FixedUpdate()
    {
        if (body is null) return;
        float w = body.AngularVelocity.Length();
        if (w > maxSpin) body.AngularVelocity *= maxSpin / w;
    }

    protected override void Update()
    {
        if (audiosource is not null && Sounds.Length > 0) audiosource.Pitch = GameTime.TimeScale;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (audiosource is not null && Sounds.Length > 0) audiosource.PlayOneShot(Sounds[Rng.Range(0, Sounds.Length)]);
        if (ParticleHit is not null && Node.Scene is { } scene)
        {
            var burst = scene.Instantiate(ParticleHit, Node.Position, Node.Rotation);
            scene.Destroy(burst, 3f);
        }
    }
}
