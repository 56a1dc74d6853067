using Timberline.Core.Audio;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Content.Scenery;
using Timberline.Game.Content.Sound;
using Timberline.Game.Progress;

namespace Timberline.Game.Atmosphere;

/// <summary>
/// The level's background sound, chosen to fit what the player sees: wind over snow, water and
/// reeds at the lake, birds by day and insects by night. It starts on the first frame, once the
/// level's set-up has chosen day or night, and plays only while the effects switch "FX" is 1.
/// </summary>
public sealed class LevelAmbience : Component
{
    public PaletteKind Look = PaletteKind.MeadowForest;
    private bool chosen;

    /// <summary>The clip for a landscape by day or by night.</summary>
    public static string ClipFor(PaletteKind look, bool night) => look switch
    {
        PaletteKind.SnowMountains => "ambience_snow",
        PaletteKind.WetlandLake => night ? "ambience_wetland_night" : "ambience_wetland",
        PaletteKind.Savanna => night ? "ambience_night" : "ambience_savanna",
        _ => night ? "ambience_night" : "ambience_day",
    };

    /// <summary>A night sky is one with its stars out.</summary>
    public static bool NightSky => RenderSettings.Skybox is { Stars: > 0.5f };

    protected override void Update()
    {
        if (chosen) return;
        chosen = true;
        if (PrefStore.GetInt(ProgressKeys.FX) != 1) return;
        var source = GetComponent<SoundSource>() ?? Node.AddComponent<SoundSource>();
        source.Clip = GameSounds.Get(ClipFor(Look, NightSky));
        source.Loop = true;
        source.Priority = SoundPriority.Ambience;
        source.Volume = 0.8f;
        source.Play();
    }
}
