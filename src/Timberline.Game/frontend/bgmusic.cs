using Timberline.Core.Audio;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>Background music driven by "Music": 1 keeps it playing, 2 stops it.</summary>
#pragma warning disable CS8981 // the class keeps its given name
public sealed class bgmusic : Component
{
    public SoundClip? bgmusicaud;

    protected override void Update()
    {
        var src = GetComponent<SoundSource>();
        if (src is null) return;
        int music = PrefStore.GetInt(ProgressKeys.Music);
        if (music == 1 && !src.IsPlaying)
        {
            // The music is the source's own looping clip: a one-shot beside it would never count as
            // playing and would be started again on every frame.
            if (src.Clip is null && bgmusicaud is not null) { src.Clip = bgmusicaud; src.Loop = true; }
            src.Play();
        }
        else if (music == 2) src.Stop();
    }
}
#pragma warning restore CS8981
