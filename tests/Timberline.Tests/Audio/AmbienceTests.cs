using Timberline.Core.Audio;
using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Game;
using Timberline.Game.Content;
using Timberline.Game.Content.Sound;
using Xunit.Abstractions;

namespace Timberline.Tests.Audio;

public class AmbienceTests(ITestOutputHelper output)
{
    /// <summary>Shares of the level's sound in the wind's band, the water's and the insects' (after the level has settled).</summary>
    private (double wind, double water, double insects, double rms) Heard(string scene, int fx = 1, string? level = null)
    {
        using var host = new HeadlessHost(GameSetup.Install(), prefs: new MemoryPrefBackend([new("FX", fx)]));
        var heard = new MixCapture();
        host.Audio.AddSink(heard);
        if (level is not null)
        {
            PrefStore.SetInt(level, 1);
            Timberline.Game.Frontend.DirectStart.Apply(scene, new Dictionary<string, int> { [level] = 1 });
        }
        host.Load(scene);
        host.RunSeconds(2.5f);
        int from = Listening.Frames(0.5), count = Listening.Frames(2);
        var s = heard.Samples;
        var r = (Listening.BandShare(s, from, count, 20, 450), Listening.BandShare(s, from, count, 600, 1500), Listening.BandShare(s, from, count, 4000, 4600), Listening.Rms(s, from, count));
        output.WriteLine($"{scene}: wind {r.Item1:0.000}, water {r.Item2:0.000}, insects {r.Item3:0.000}, rms {r.Item4:0.0000}");
        return r;
    }

    [Fact]
    public void EachLandscapeSoundsAsItLooks()
    {
        var snow = Heard("Level6");
        var night = Heard("Level2");
        var lake = Heard("Level3");
        // The misty wood the boar levels turn to night: insects again, chosen once the level has set its sky.
        var boarNight = Heard("Level1", level: "Boarlevel5");
        // Wind over the snow: most of it low, far more than by the lake.
        Assert.True(snow.wind > 0.6 && snow.wind > 3 * lake.wind, $"snow: wind share {snow.wind:0.000}, lake {lake.wind:0.000}");
        // Insects in the night forest, where the snow has none.
        Assert.True(night.insects > 0.05 && night.insects > 5 * snow.insects, $"night insects {night.insects:0.000}, snow {snow.insects:0.000}");
        Assert.True(boarNight.insects > 0.05, $"boar level 5 by night: insects {boarNight.insects:0.000}");
        // Water at the lake, well above the snow's share in that band.
        Assert.True(lake.water > 0.3 && lake.water > 3 * snow.water, $"lake water {lake.water:0.000}, snow {snow.water:0.000}");
    }

    [Fact]
    public void EffectsSwitchOffKeepsTheLevelQuiet()
    {
        Assert.Equal(0, Heard("Level6", fx: 0).rms);
    }

    [Fact]
    public void EverySoundIsCleanAndItsOwn()
    {
        var seen = new Dictionary<string, string>();
        foreach (var name in SoundLibrary.Names)
        {
            var clip = GameSounds.Get(name);
            int peak = clip.Samples.Max(v => Math.Abs((int)v));
            Assert.InRange(peak / 32768.0, 0.2, 0.95);
            string key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.Samples.AsSpan())));
            Assert.False(seen.TryGetValue(key, out var twin), $"{name} is the same sound as {twin}");
            seen[key] = name;
        }
    }
}
