using Timberline.Core.Audio;
using Timberline.Core.Diagnostics;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Game.ActionCam;

/// <summary>Temporary impact-sound emitter; its pitch follows the game clock so slow motion sounds slow.</summary>
public sealed class AS_SoundOnHit : Component
{
    public SoundSource? audiosource;
    public SoundClip[]? Sounds;

    protected override void Start()
    {
        if (audiosource is null || Sounds is null || Sounds.Length == 0) return;
        // Starts no lower than half speed, so a hit deep in slow motion is still heard.
        audiosource.Pitch = MathF.Max(GameTime.TimeScale, 0.5f);
        audiosource.Clip = Sounds[Rng.Range(0, Sounds.Length)];
        audiosource.Volume = 1f;
        audiosource.Play();
    }

    protected override void Update()
    {
        if (audiosource is not null) audiosource.Pitch = GameTime.TimeScale;
    }
}
