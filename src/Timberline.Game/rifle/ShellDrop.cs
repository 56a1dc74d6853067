using Timberline.Core.Audio;
using Timberline.Core.Diagnostics;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Game.Rifle;

/// <summary>An empty case: a landing clink (pitched with the time scale) and a small burst where it lands.</summary>
public sealed class ShellDrop : Component
{
    public SoundSource? audiosource;
    public SceneNode? ParticleHit;
    public SoundClip[] Sounds = Array.Empty<SoundClip>();

    protected override void Awake()
    {
        if (Sounds.Length > 0) audiosource = GetComponent<SoundSource>();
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
