using Timberline.Core.Audio;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;

namespace Timberline.Game.Frontend;

/// <summary>An ambient water sound, on only while the effects switch "FX" is 1.</summary>
public sealed class waterSound : Component
{
    public SoundSource? source;

    protected override void Start()
    {
        source ??= GetComponent<SoundSource>();
        if (source is null) return;
        source.Enabled = PrefStore.GetInt("FX") == 1;
    }
}
