using Timberline.Core.Audio;
using Timberline.Core.Prefs;

namespace Timberline.Game.Progress;

/// <summary>The player's sound levels as the mixer uses them, read from the store every frame.</summary>
public static class SoundLevels
{
    public const int Full = 100;

#pragma warning disable CA2255 // the mixer must hear the player's levels in every host, tests included
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => AudioSystem.ReadSettings = Read;

    public static MixSettings Read()
    {
        // "Music" = 2 is the music switch in its off position: no music whatever the level says.
        float music = PrefStore.GetInt(ProgressKeys.Music) == 2 ? 0f : Level(ProgressKeys.MusicVolume);
        return new MixSettings(
            Level(ProgressKeys.MasterVolume),
            music,
            Level(ProgressKeys.FxVolume),
            !PrefStore.HasKey(ProgressKeys.MuteOnFocusLoss) || PrefStore.GetInt(ProgressKeys.MuteOnFocusLoss) != 0);
    }

    private static float Level(string key) =>
        PrefStore.HasKey(key) ? Math.Clamp(PrefStore.GetInt(key), 0, Full) / (float)Full : 1f;
}
