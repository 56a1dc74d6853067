/*
 * Plays clips through the mixer in a small headless scene and checks the captured samples for
 * timing, balance, loudness, pitch, voice limits and the WAV copy. Field builds the scene, loads
 * it and attaches a capture, then hands the host to the caller, who must dispose it. Heard starts
 * the source, lets it settle and returns its loudness over one second. Where a test compares
 * levels, it builds a fresh host for each measurement, so no voice carries over from one to the
 * next.
 */
using System.Numerics;
using NAudio.Wave;
using Timberline.Core.Audio;
using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Game.Content;
using Timberline.Tests.Runtime;

namespace Timberline.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Stereo sample frames mixed per game step: 48000 / 60 = 800, which is 1600 floats in the
    /// interleaved capture.
    /// </summary>
    private const int FrameSamples = 800;

    /// <summary>A listener at the origin looking along +Z (its right is +X) and one looping source where the case puts it.</summary>
    private static (HeadlessHost host, MixCapture heard, SoundSource source) Field(Vector3 at, bool spatial, string clip = "howl", AudioBus bus = AudioBus.Effects, params (string key, int value)[] store)
    {
        // Filled in by the scene's build callback, so it holds the component only once the scene
        // has been loaded below.
        SoundSource source = null!;
        var host = new HeadlessHost(Fixtures.Catalog(("Field", s =>
        {
            s.CreateNode("Main Camera").AddComponent<AudioListener>();
            var n = s.CreateNode("Caller");
            n.Position = at;
            var c = GameSounds.Get(clip);
            source = n.AddComponent<SoundSource>(src => { src.Clip = c; src.Loop = true; src.Spatial = spatial; src.Bus = bus; });
        })), prefs: new MemoryPrefBackend(store.Select(kv => new KeyValuePair<string, int>(kv.key, kv.value))));
        host.Load("Field");
        // The capture is attached after the load, so its frame 0 is the first step the caller
        // runs.
        var heard = new MixCapture();
        host.Audio.AddSink(heard);
        return (host, heard, source);
    }

    /// <summary>RMS of a second of the source's loop, after a few frames to settle.</summary>
    private static double Heard(HeadlessHost host, MixCapture heard, SoundSource source)
    {
        source.Play();
        // Five steps (4000 sample frames) pass before the measured second, which keeps the start
        // of the voice out of the RMS.
        host.Run(5);
        int from = heard.Frames;
        host.Run(60);
        return Listening.Rms(heard.Samples, from, 60 * FrameSamples);
    }

    [Fact]
    public void EachFrameIsExactlyItsShareOfTheMixAndAVoiceStartsAtItsFrame()
    {
        var (host, heard, source) = Field(Vector3.Zero, spatial: false, clip: "click");
        using var _ = host;
        host.Run(10);
        Assert.Equal(10 * FrameSamples, heard.Frames);
        Assert.Equal(0, Listening.Rms(heard.Samples, 0, heard.Frames));

        // Field makes a looping source; here the click should sound once.
        source.Loop = false;
        source.Play();
        host.Step();
        var s = heard.Samples;
        int first = 0;
        while (first < heard.Frames && s[2 * first] == 0f) first++;
        // Play was called after ten steps, so the voice belongs at the start of the eleventh:
        // sample frame 8000, with four frames allowed for a clip that opens on zeros.
        Assert.InRange(first, 10 * FrameSamples, 10 * FrameSamples + 4);
        host.Run(49);
        Assert.Equal(60 * FrameSamples, heard.Frames);
    }

    /// <summary>
    /// The bounds are ratios of mean squares, not of amplitudes: 10 means the left ear is about 3.2
    /// times as strong. The side cases put the source 20 across and 20 ahead, 45 degrees off the
    /// line of sight.
    /// </summary>
    [Theory]
    [InlineData(-20f, true, 10.0, 1e9)]   // on the left: the left ear hears far more
    [InlineData(20f, true, 0.0, 0.1)]     // on the right: the other way round
    [InlineData(0f, true, 0.95, 1.05)]    // straight ahead: even
    [InlineData(-20f, false, 0.95, 1.05)] // a flat voice (music, buttons) is even wherever its node is
    public void TheSideOfTheSourceDecidesTheLouderEar(float x, bool spatial, double minLeftOverRight, double maxLeftOverRight)
    {
        var (host, heard, source) = Field(new Vector3(x, 0, 20), spatial);
        using var _ = host;
        Heard(host, heard, source);
        // Heard ends with exactly 60 steps, so the last 48000 frames are the second it measured.
        int from = heard.Frames - 60 * FrameSamples;
        double ratio = Listening.Energy(heard.Samples, from, 60 * FrameSamples, 0) / Listening.Energy(heard.Samples, from, 60 * FrameSamples, 1);
        Assert.InRange(ratio, minLeftOverRight, maxLeftOverRight);
    }

    [Fact]
    public void AFarCallIsQuieterThanANearOne()
    {
        double At(float z, bool spatial)
        {
            var (host, heard, source) = Field(new Vector3(0, 0, z), spatial);
            using var _ = host;
            return Heard(host, heard, source);
        }
        double near = At(20, true), far = At(200, true), flatFar = At(200, false);
        // The distance grows tenfold and the RMS must fall by more than five times; the flat voice
        // at 200 shows that the loss comes from spatial placement.
        Assert.True(near > 5 * far, $"20 m: {near:0.0000}, 200 m: {far:0.0000}");
        Assert.True(far > 0, "the far call is still heard");
        Assert.True(flatFar > near, "a flat voice does not fall with distance");
    }

    /// <summary>
    /// Out-of-range values are held to 0..100: 250 counts as full level and -3 as silence. Music=2
    /// silences music even at volume 100, and with no MuteOnFocusLoss key an unfocused window is
    /// silent.
    /// </summary>
    public static TheoryData<string, bool, double, double> Levels => new()
    {
        // store keys, window focused, music heard, effects heard (as parts of full level)
        { "", true, 1, 1 },
        { "MasterVolume=50", true, 0.5, 0.5 },
        { "MusicVolume=0", true, 0, 1 },
        { "FxVolume=25", true, 1, 0.25 },
        { "Music=2 MusicVolume=100", true, 0, 1 },
        { "MasterVolume=250 FxVolume=-3", true, 1, 0 },
        { "", false, 0, 0 },
        { "MuteOnFocusLoss=1", false, 0, 0 },
        { "MuteOnFocusLoss=0", false, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void BusesFollowTheStoredLevelsAndTheWindowFocus(string keys, bool focused, double music, double effects)
    {
        // "MasterVolume=250 FxVolume=-3" becomes two key and value pairs; the empty string gives
        // no pairs, so the store stays empty.
        var store = keys.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=')).Select(p => (p[0], int.Parse(p[1]))).ToArray();
        double Level(AudioBus bus, (string, int)[] s, bool focus)
        {
            var (host, heard, source) = Field(Vector3.Zero, false, "menu_music", bus, s);
            using var _ = host;
            // The focus flag is static and outlives the host, so it is put back in the finally
            // block even if measuring throws; otherwise later tests would run as unfocused.
            AudioSystem.WindowFocused = focus;
            try { return Heard(host, heard, source); }
            finally { AudioSystem.WindowFocused = true; }
        }
        // Dividing by the same clip's level with an empty store cancels the clip's own loudness,
        // leaving only the bus gain, compared to two decimals.
        double fullMusic = Level(AudioBus.Music, [], true), fullFx = Level(AudioBus.Effects, [], true);
        Assert.Equal(music, Level(AudioBus.Music, store, focused) / fullMusic, 2);
        Assert.Equal(effects, Level(AudioBus.Effects, store, focused) / fullFx, 2);
    }

    [Fact]
    public void HalfPitchPlaysAnOctaveLower()
    {
        double Centroid(float pitch)
        {
            var (host, heard, source) = Field(Vector3.Zero, false, "ambience_night");
            using var _ = host;
            source.Pitch = pitch;
            Heard(host, heard, source);
            // Centroid reads 8192 frames from its start, so going back 9000 keeps the whole window
            // inside the recording, with 808 to spare.
            return Listening.Centroid(heard.Samples, heard.Frames - 9000);
        }
        double ratio = Centroid(0.5f) / Centroid(1f);
        Assert.InRange(ratio, 0.4, 0.6);
    }

    [Fact]
    public void AFullMixTakesTheQuietestVoiceOfNoHigherPriority()
    {
        var (host, _, _) = Field(Vector3.Zero, false);
        using var __ = host;
        var mixer = host.Audio;
        // Field never starts its own source, so the three voices below fill the mixer exactly.
        mixer.MaxVoices = 3;
        var clip = GameSounds.Get("ambience_day");
        VoiceStart Voice(float volume, int priority) => new(volume, 1f, true) { Priority = priority };
        int loud = mixer.Play(clip, Voice(1f, 128));
        int quiet = mixer.Play(clip, Voice(0.1f, 128));
        int music = mixer.Play(clip, Voice(0.05f, 255));
        host.Step();

        // The music voice is the quietest at 0.05, but its priority 255 is above the newcomer's
        // 128, so it is passed over. Of the two voices at 128, the one at 0.1 gives way to the
        // newcomer.
        int newcomer = mixer.Play(clip, Voice(0.5f, 128));
        Assert.NotEqual(0, newcomer);
        Assert.False(mixer.IsPlaying(quiet));
        Assert.True(mixer.IsPlaying(loud) && mixer.IsPlaying(music) && mixer.IsPlaying(newcomer));

        // Nothing of equal or lower priority is left to take: a minor voice does not start.
        Assert.Equal(0, mixer.Play(clip, Voice(1f, 10)));
        Assert.Equal(3, mixer.ActiveVoices);
    }

    [Fact]
    public void AWavFileHoldsTheMixAt48kHzStereo()
    {
        using var tmp = new Timberline.Tests.Support.TempFolder();
        string path = tmp.File("mix.wav");
        var (host, heard, source) = Field(new Vector3(-10, 0, 10), true);
        // Both the sink and the host are disposed at the end of this block, so the file is
        // finished and closed before the reader opens it.
        using (host)
        using (var wav = new WavFileSink(path))
        {
            host.Audio.AddSink(wav);
            Heard(host, heard, source);
        }
        using var reader = new WaveFileReader(path);
        Assert.Equal((48000, 2, 16), (reader.WaveFormat.SampleRate, reader.WaveFormat.Channels, reader.WaveFormat.BitsPerSample));
        Assert.Equal(heard.Frames, reader.SampleCount);
        // One second of interleaved stereo, taken from a recording of 65 steps, or 52000 frames.
        var back = new float[2 * 48000];
        Assert.Equal(back.Length, reader.ToSampleProvider().Read(back));
        var s = heard.Samples;
        double worst = 0;
        for (int i = 0; i < back.Length; i++) worst = Math.Max(worst, Math.Abs(s[i] - back[i]));
        // 1/16384 is two steps of a 16-bit sample, which leaves room for rounding but not for a
        // shifted or swapped channel.
        Assert.True(worst < 1.0 / 16384, $"16-bit copy off by {worst}");
    }
}
