using Timberline.Core.Audio;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>An ambient water sound, on only while the effects switch "FX" is 1.</summary>
public sealed class waterSound : Component
{
    public SoundSource? source;

    protected override void Start()
    {
        source ??= GetComponent<SoundSource>();
        if (source is null) return;
        bool on = PrefStore.GetInt(ProgressKeys.FX) == 1;
        source.Enabled = on;
        // A source switched on here missed its own start: begin the loop now.
        if (on && !source.IsPlaying) source.Play();
    }
}
