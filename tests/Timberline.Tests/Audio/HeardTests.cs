using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Core.Time;
using Timberline.Game;
using Timberline.Game.ActionCam;
using Timberline.Game.Ads;
using Timberline.Game.Autoplay;
using Timberline.Game.Content;
using Timberline.Game.Frontend;
using Timberline.Game.Level;
using Timberline.Game.Rifle;
using Timberline.Game.Scenes;
using Timberline.Game.Shots;
using Timberline.Tests.Frontend;
using Timberline.Tests.Shots;
using Xunit.Abstractions;

namespace Timberline.Tests.Audio;

/// <summary>What a player hears, measured on the mix the game produced, from a fresh store to a won level.</summary>
public class HeardTests(ITestOutputHelper output)
{
    private const int FrameSamples = 800;

    /// <summary>Moments of a hunt, each as the first sample frame of the game frame it happened in, and the pitch then.</summary>
    private sealed class Hunt
    {
        public int Fire = -1, Bolt = -1, Impact = -1, Kill = -1, Won = -1;
        public float BoltPitch = 1f;
        public Gun Gun = null!;
        public string Status = "";
    }

    /// <summary>Plays the loaded level with the autoplay hunter, noting when things happen.</summary>
    private static Hunt PlayLevel(HeadlessHost host, long origin, int maxFrames = 60 * 90)
    {
        var hunt = new Hunt();
        var auto = new AutoHunter();
        host.InputSource = auto;
        static int Kills() => DragonCounter.killedanimals + DragonCounter.headshoots + DragonCounter.bodyshoots;
        int kills = Kills();
        for (int i = 0; i < maxFrames && !auto.Done; i++)
        {
            int at = (int)(host.Audio.FramesMixed - origin);
            int shots = auto.ShotsFired;
            // The player skips any advert card that comes up between screens.
            if (HouseAds.Showing) HouseAds.Close(ShowResult.Skipped);
            host.Step();
            hunt.Gun ??= host.Scene!.FindObjectOfType<GunHanddle>()?.CurrentGun!;
            if (hunt.Fire < 0 && auto.ShotsFired > shots) hunt.Fire = at;
            if (hunt.Fire >= 0 && hunt.Bolt < 0 && hunt.Gun?.gunState == 2) { hunt.Bolt = at; hunt.BoltPitch = hunt.Gun.audiosource!.Pitch; }
            if (hunt.Fire >= 0 && hunt.Impact < 0 && host.Scene!.Find("SoundHit") is not null) hunt.Impact = at;
            if (hunt.Kill < 0 && Kills() > kills) hunt.Kill = at;
            if (hunt.Won < 0 && GUI_Controller.missionsuccess) hunt.Won = at;
        }
        host.InputSource = null;
        hunt.Status = $"{host.Frame} frames, {auto.Status}";
        return hunt;
    }

    /// <summary>A clip as played at <paramref name="pitch"/>: its first <paramref name="seconds"/> at 48 kHz.</summary>
    private static float[] Template(string name, double seconds, float pitch = 1f) => Listening.Template(GameSounds.Get(name), seconds, pitch);

    private static float[] Template(SoundClip clip, double seconds, float pitch = 1f) => Listening.Template(clip, seconds, pitch);

    [Fact]
    public void ANewPlayerHearsTheMenuTheShotTheKillAndTheWin()
    {
        var host = new HeadlessHost(GameSetup.Install(), 1280, 800, prefs: new MemoryPrefBackend());
        var heard = new MixCapture();
        host.Audio.AddSink(heard);

        host.Load(GameScenes.Startup);
        host.Run(2);
        host.TapRef(StartupScene.AgreeRect, 1280, 800);
        Assert.True(host.RunUntilScene("Newmenu", 7 * 60 + 10));

        // A new player's sound switch is off, so the menu's music plays at level 0 until it is turned on.
        int menu = heard.Frames;
        host.RunSeconds(1);
        Assert.Equal(0, Listening.Rms(heard.Samples, menu, Listening.Frames(1)));

        // The player turns sound on in the settings, and the music is heard at once.
        host.TapRef(NewmenuScene.SettingRect, 1280, 800);
        host.Run(2);
        host.TapSetting(SettingsScreen.More(0, 3));
        Assert.Equal(1, PrefStore.GetInt("soundfx"));
        host.TapSetting(SettingsScreen.CloseRect);
        menu = heard.Frames;
        host.RunSeconds(1.5f);
        double menuLevel = Listening.Rms(heard.Samples, menu, Listening.Frames(1));
        output.WriteLine($"menu music rms {menuLevel:0.0000}");
        Assert.True(menuLevel > 0.02, $"the menu is silent (rms {menuLevel:0.0000})");
        // The main menu gives a new player the effects switch on; until this menu does, play as one who has it.
        if (PrefStore.GetInt("FX") == 0) PrefStore.SetInt("FX", 1);

        host.TapRef(NewmenuScene.PlayRect, 1280, 800);
        Assert.True(host.RunUntilScene("AnimalSelection", 60));
        host.TapRef(AnimalSelectionScene.HuntRect, 1280, 800);
        Assert.True(host.RunUntilScene("LevelSelection", 120));
        var corner = LevelBoard.LevelCorner(1);
        host.TapRef(new ScreenRect(corner.X, corner.Y, 100, 100), 1024, 600);
        Assert.True(host.RunUntilScene("Level6", 10));

        // Stag level 1 is on the snow: the wind is heard under the briefing.
        int level = heard.Frames;
        host.RunSeconds(1.5f);
        double wind = Listening.Rms(heard.Samples, level + Listening.Frames(0.5), Listening.Frames(1));
        output.WriteLine($"level ambience rms {wind:0.0000}");
        Assert.True(wind > 0.01, $"the level is silent (rms {wind:0.0000})");
        var store = new Dictionary<string, int>(PrefStore.All);
        host.Dispose();

        // The hunt, with the store this player now has: stag level 3, started as the command line starts it.
        store["Staglevel1"] = 0;
        store["Staglevel3"] = 1;
        using var hunting = new HeadlessHost(GameSetup.Install(), 1280, 800, prefs: new MemoryPrefBackend(store));
        var heardHunt = new MixCapture();
        hunting.Audio.AddSink(heardHunt);
        DirectStart.Apply("Level5", new Dictionary<string, int> { ["Staglevel3"] = 1 });
        hunting.Load("Level5");
        var hunt = PlayLevel(hunting, hunting.Audio.FramesMixed);
        hunting.RunSeconds(3);
        output.WriteLine(hunt.Status);
        output.WriteLine($"fire {hunt.Fire / FrameSamples}, bolt {hunt.Bolt / FrameSamples} at pitch {hunt.BoltPitch}, impact {hunt.Impact / FrameSamples}, kill {hunt.Kill / FrameSamples}, won {hunt.Won / FrameSamples}");
        Assert.True(hunt.Fire > 0 && hunt.Bolt > hunt.Fire && hunt.Impact > 0 && hunt.Kill > 0 && hunt.Won > 0, "the hunt did not run its course");
        var mix = heardHunt.Samples.ToArray();

        void Heard(string what, float[] template, int from, int to, double least)
        {
            var (at, match) = Listening.Find(mix, template, from, to);
            var (_, before) = Listening.Find(mix, template, from - Listening.Frames(1.5), from - Listening.Frames(1));
            output.WriteLine($"{what}: match {match:0.000} at frame {at / (double)FrameSamples:0.00} (a second earlier {before:0.000})");
            Assert.True(match > least && match > before + 0.25, $"{what} not heard: match {match:0.000}, a second earlier {before:0.000}");
        }

        // The shot starts within one frame of the fire input, and it is the loudest moment of the run.
        Heard("shot", Template(hunt.Gun.SoundGunFire!, 0.05), hunt.Fire - FrameSamples, hunt.Fire + 2 * FrameSamples, 0.8);
        int loudest = Listening.LoudestWindow(mix, Listening.Frames(0.05));
        output.WriteLine($"loudest 50 ms at frame {loudest / (double)FrameSamples:0.00}, rms {Listening.Rms(mix, loudest, Listening.Frames(0.05)):0.000}; shot rms {Listening.Rms(mix, hunt.Fire, Listening.Frames(0.05)):0.000}");
        Assert.InRange(loudest, hunt.Fire - Listening.Frames(0.1), hunt.Fire + Listening.Frames(0.1));

        Heard("bolt", Template(hunt.Gun.SoundBoltStart!, 0.1, hunt.BoltPitch), hunt.Bolt - FrameSamples, hunt.Bolt + 2 * FrameSamples, 0.3);
        // The hit sounds at the stag, 80 m off, under its death call that starts in the same frame: here it is
        // enough that it came between the shot and the kill; on its own it is heard in the test of hits below.
        Assert.InRange(hunt.Impact, hunt.Fire, hunt.Kill);
        Heard("death", Template("death_stag", 0.5), hunt.Kill - FrameSamples, hunt.Kill + 2 * FrameSamples, 0.2);
        Heard("success stinger", Template("complete", 0.5), hunt.Won - FrameSamples, hunt.Won + 3 * FrameSamples, 0.5);
    }

    [Fact]
    public void TheBulletCamerasSlowMotionLowersTheRiflesPitch()
    {
        double ShotCentroid(bool slowMotion)
        {
            using var range = new Timberline.Tests.Rifle.RangeHost();
            var host = range.Host;
            var heard = new MixCapture();
            host.Audio.AddSink(heard);
            GUI_Controller.gameover = false;
            if (slowMotion)
            {
                // The range's own bullet camera slows the clock as it does for a shot it follows.
                var cam = host.Scene!.FindObjectOfType<AS_ActionCamera>() ?? Timberline.Tests.Shots.ShotFixture.ActionCamera(host.Scene!);
                host.Step();
                cam.timeScaleTarget = 0.2f;
                cam.SlowTimeDuration = 1000f;
                cam.slowtimeTemp = GameTime.Time;
                Assert.True(host.RunUntil(() => GameTime.TimeScale < 0.3f, 600), "the clock did not slow");
            }
            int from = Fire(range, heard);
            Assert.True(Listening.Rms(heard.Samples, from, Listening.Frames(0.2)) > 0.05, "no shot heard");
            return Listening.Centroid(heard.Samples, from);
        }
        double normal = ShotCentroid(false), slowed = ShotCentroid(true);
        output.WriteLine($"shot centroid {normal:0} Hz, in slow motion {slowed:0} Hz");
        Assert.InRange(slowed / normal, 0.35, 0.65);
    }

    /// <summary>Holds the range's fire button until the rifle fires, lets the shot ring out, and returns where in the mix its frame began.</summary>
    private static int Fire(Timberline.Tests.Rifle.RangeHost range, MixCapture heard)
    {
        float lastShot = range.Gun.timefire;
        range.Host.Down(0, Timberline.Tests.Rifle.RangeHost.FireButton.X, Timberline.Tests.Rifle.RangeHost.FireButton.Y);
        Assert.True(range.Host.RunUntil(() => range.Gun.timefire != lastShot, 120), "the rifle did not fire");
        int from = heard.Frames - FrameSamples;
        range.Host.Up(0);
        range.Host.Run(30);
        return from;
    }

    /// <summary>A rifle shot on the range, or a second of the main menu, heard with the given settings.</summary>
    private static double HeardLevel(string what, (string key, int value)[] settings)
    {
        if (what == "shot")
        {
            using var range = new Timberline.Tests.Rifle.RangeHost();
            foreach (var (k, v) in settings) PrefStore.SetInt(k, v);
            var heard = new MixCapture();
            range.Host.Audio.AddSink(heard);
            GUI_Controller.gameover = false;
            int from = Fire(range, heard);
            return Listening.Rms(heard.Samples, from, Listening.Frames(0.5));
        }
        var store = new MemoryPrefBackend(settings.Select(kv => new KeyValuePair<string, int>(kv.key, kv.value)));
        using var host = new HeadlessHost(GameSetup.Install(), 1280, 800, prefs: store);
        var menu = new MixCapture();
        host.Audio.AddSink(menu);
        host.Load("Newmenu");
        host.RunSeconds(1.5f);
        return Listening.Rms(menu.Samples, Listening.Frames(0.5), Listening.Frames(1));
    }

    [Theory]
    [InlineData("shot", "", true)]
    [InlineData("shot", "FxVolume=0", false)]
    [InlineData("shot", "FxVolume=0 MasterVolume=100", false)]
    [InlineData("shot", "MusicVolume=0 Music=2", true)]
    [InlineData("menu", "soundfx=1 Music=1", true)]
    [InlineData("menu", "soundfx=1 Music=1 MusicVolume=0", false)]
    [InlineData("menu", "soundfx=1 Music=2", false)]
    [InlineData("menu", "soundfx=1 Music=1 FxVolume=0", true)]
    [InlineData("menu", "soundfx=1 Music=1 MasterVolume=0", false)]
    public void EffectsOffSilenceTheRifleAndMusicOffSilencesTheMenu(string what, string keys, bool heard)
    {
        var settings = keys.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=')).Select(p => (p[0], int.Parse(p[1]))).ToArray();
        double level = HeardLevel(what, settings);
        if (heard) Assert.True(level > 0.02, $"{what} with {keys}: silent (rms {level:0.0000})");
        else Assert.True(level < 1e-4, $"{what} with {keys}: heard (rms {level:0.0000})");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void AHitIsHeardOnTheFrameAfterItLandsAndFromItsSide(int side)
    {
        Hit_Body zone = null!;
        var target = ShotFixture.Eye + new System.Numerics.Vector3(side * 12f, 0, 16f);
        using var host = ShotFixture.Host(s =>
        {
            ShotFixture.MainView(s);
            zone = ShotFixture.Zone<Hit_Body>(s, "Deer", target, new System.Numerics.Vector3(2f, 2f, 2f));
        });
        var heard = new MixCapture();
        host.Audio.AddSink(heard);
        host.Step();
        ShotFixture.Fire(host.Scene!, 3, ShotFixture.Eye, target - ShotFixture.Eye);
        Assert.True(host.RunUntil(() => zone.bodyshoot, 300), "the bullet never hit");
        // The emitter made at the hit point starts on the next frame.
        int next = heard.Frames;
        host.Run(30);
        var mix = heard.Samples.ToArray();
        var (at, match) = Listening.Find(mix, Template("impact_flesh", 0.1), next - FrameSamples, next + 2 * FrameSamples);
        Assert.True(match > 0.8, $"impact match {match:0.000}");
        Assert.InRange(at, next, next + 8);
        double left = Listening.Energy(mix, next, Listening.Frames(0.3), 0), right = Listening.Energy(mix, next, Listening.Frames(0.3), 1);
        Assert.True(side < 0 ? left > 3 * right : right > 3 * left, $"left {left:0.00000}, right {right:0.00000}");
    }
}
