using System.Numerics;
using NAudio.Wave;
using NAudio.Wave.SampleProviders;
using Timberline.Core.Time;

namespace Timberline.Core.Audio;

/// <summary>Receives the mixed sound: 48 kHz stereo floats, interleaved, in the order it was mixed.</summary>
public interface IMixSink
{
    void Write(ReadOnlySpan<float> interleaved);
}

/// <summary>
/// The game's one mixer: every voice (one-shots, loops, music) is mixed here into one 48 kHz stereo
/// stream, a frame's worth per game frame, and handed to the sinks (the sound device, a WAV file, a
/// test's capture). With no sink the mix still runs, so voices end exactly when they would be heard
/// ending. Voices go through a music or an effects bus, then the master level and a peak limiter.
/// </summary>
public sealed class AudioMixer : IAudioBackend
{
    public const int SampleRate = 48000;
    public const int Channels = 2;
    public static readonly WaveFormat Format = WaveFormat.CreateIeeeFloatWaveFormat(SampleRate, Channels);

    /// <summary>How much of a voice's pan reaches the far ear: a source fully to one side is still faintly heard on the other.</summary>
    private const float PanWidth = 0.8f;

    /// <summary>The limiter keeps peaks under this.</summary>
    private const float Ceiling = 0.95f;

    private readonly Dictionary<int, MixVoice> voices = new();
    private readonly List<int> ended = new();
    private readonly MixingSampleProvider musicBus = new(Format) { ReadFully = true };
    private readonly MixingSampleProvider effectsBus = new(Format) { ReadFully = true };
    private readonly VolumeSampleProvider musicLevel;
    private readonly VolumeSampleProvider effectsLevel;
    private readonly MixingSampleProvider master;
    private readonly List<IMixSink> sinks = new();
    private float[] block = new float[2 * 2048];
    private double carry;
    private float masterGain = 1f;
    private float limiterGain = 1f;
    private int next = 1;

    public AudioMixer()
    {
        musicLevel = new VolumeSampleProvider(musicBus);
        effectsLevel = new VolumeSampleProvider(effectsBus);
        master = new MixingSampleProvider(new ISampleProvider[] { musicLevel, effectsLevel }) { ReadFully = true };
    }

    /// <summary>Voices that may sound at once; a new one beyond it takes the place of the quietest of equal or lower priority.</summary>
    public int MaxVoices { get; set; } = 32;

    /// <summary>Sample frames mixed since the mixer was made (one frame = one left and one right sample).</summary>
    public long FramesMixed { get; private set; }

    public int ActiveVoices => voices.Count;

    /// <summary>Names of the clips started lately, oldest first (a log for tools and tests, kept short).</summary>
    public List<string> Played { get; } = new();

    /// <summary>The levels used by the last mix.</summary>
    public MixSettings Settings { get; private set; } = MixSettings.Full;

    public void AddSink(IMixSink sink) { if (!sinks.Contains(sink)) sinks.Add(sink); }
    public void RemoveSink(IMixSink sink) => sinks.Remove(sink);

    public int Play(SoundClip clip, float volume, float pitch, bool loop) => Play(clip, new VoiceStart(volume, pitch, loop));

    public int Play(SoundClip clip, in VoiceStart start)
    {
        if (clip.Samples.Length == 0) return 0;
        var voice = new MixVoice(clip, start);
        PlaceInWorld(voice, AudioListener.Current);
        if (voices.Count >= MaxVoices && !StealFor(voice)) return 0;
        int id = next++;
        voices[id] = voice;
        (start.Bus == AudioBus.Music ? musicBus : effectsBus).AddMixerInput(voice.Output);
        if (Played.Count > 500) Played.RemoveAt(0);
        Played.Add(clip.Name);
        return id;
    }

    /// <summary>Frees a voice for <paramref name="newcomer"/>: the quietest of the lowest priority, if that priority is not above the newcomer's.</summary>
    private bool StealFor(MixVoice newcomer)
    {
        int victim = 0;
        MixVoice? worst = null;
        foreach (var (id, v) in voices)
        {
            if (v.Priority > newcomer.Priority) continue;
            if (worst is null || v.Priority < worst.Priority || (v.Priority == worst.Priority && Loudness(v) < Loudness(worst)))
            {
                worst = v; victim = id;
            }
        }
        if (worst is null) return false;
        Stop(victim);
        return true;
    }

    /// <summary>How loud a voice is heard now (its level, distance and bus).</summary>
    private float Loudness(MixVoice v) => v.Volume * v.Attenuation * (v.Bus == AudioBus.Music ? Settings.Music : Settings.Effects);

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        (v.Bus == AudioBus.Music ? musicBus : effectsBus).RemoveMixerInput(v.Output);
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Ended;

    public void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var v)) v.Volume = Math.Clamp(volume, 0f, 1f); }
    public void SetPitch(int voice, float pitch) { if (voices.TryGetValue(voice, out var v)) v.Pitch = pitch; }

    public void StopAll()
    {
        voices.Clear();
        musicBus.RemoveAllMixerInputs();
        effectsBus.RemoveAllMixerInputs();
    }

    /// <summary>Mixes the sound of the frame that just ran (its real length), then releases the voices that ended.</summary>
    public void Update() => Mix(FramesFor(GameTime.UnscaledDeltaTime));

    /// <summary>Sample frames for a frame of <paramref name="seconds"/>; a 1/60 s frame is exactly 800, with no drift.</summary>
    private int FramesFor(float seconds)
    {
        double exact = seconds * (double)SampleRate + carry;
        double whole = Math.Round(exact);
        if (Math.Abs(exact - whole) < 0.01) carry = 0;
        else { whole = Math.Floor(exact); carry = exact - whole; }
        return (int)Math.Max(0, whole);
    }

    /// <summary>Mixes <paramref name="frames"/> sample frames with the voices as they stand and hands them to the sinks.</summary>
    public void Mix(int frames)
    {
        Settings = AudioSystem.ReadSettings?.Invoke() ?? MixSettings.Full;
        musicLevel.Volume = Math.Clamp(Settings.Music, 0f, 1f);
        effectsLevel.Volume = Math.Clamp(Settings.Effects, 0f, 1f);
        bool muted = Settings.MuteOnFocusLoss && !AudioSystem.WindowFocused;
        float targetMaster = muted ? 0f : Math.Clamp(Settings.Master, 0f, 1f);

        var listener = AudioListener.Current;
        foreach (var v in voices.Values) { PlaceInWorld(v, listener); v.Apply(); }

        while (frames > 0)
        {
            int n = Math.Min(frames, block.Length / Channels);
            var span = block.AsSpan(0, n * Channels);
            master.Read(span);
            Finish(span, targetMaster);
            foreach (var sink in sinks) sink.Write(span);
            FramesMixed += n;
            frames -= n;
        }

        ended.Clear();
        foreach (var (id, v) in voices) if (v.Ended) ended.Add(id);
        foreach (var id in ended) Stop(id);
    }

    /// <summary>Distance level and pan from the listener; a voice without an emitter or listener is heard flat.</summary>
    private static void PlaceInWorld(MixVoice v, AudioListener? listener)
    {
        var e = v.Emitter;
        if (e is null || listener?.Node is null) { v.Attenuation = 1f; v.Pan = 0f; return; }
        if (e.Node is not null) v.LastPosition = e.Position;
        var ear = listener.Node;
        var rel = v.LastPosition - ear.Position;
        float d = rel.Length();
        float near = MathF.Max(0.01f, e.MinDistance);
        v.Attenuation = near / Math.Clamp(d, near, MathF.Max(near, e.MaxDistance));
        v.Pan = d > 1e-3f ? Math.Clamp(Vector3.Dot(rel / d, ear.Right), -1f, 1f) * PanWidth : 0f;
    }

    /// <summary>Master level (ramped across the block, so changes never click), then a peak limiter and a hard clamp.</summary>
    private void Finish(Span<float> s, float targetMaster)
    {
        float from = masterGain, step = (targetMaster - from) / (s.Length / Channels);
        float peak = 0f;
        for (int i = 0, f = 0; i < s.Length; i += Channels, f++)
        {
            float g = from + step * f;
            s[i] *= g; s[i + 1] *= g;
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(s[i]), MathF.Abs(s[i + 1])));
        }
        masterGain = targetMaster;

        // Fast attack to the level that keeps this block's peak under the ceiling, slow release back to 1.
        float cap = peak > Ceiling ? Ceiling / peak : 1f;
        float lg0 = limiterGain;
        limiterGain = MathF.Min(cap, lg0 + (1f - lg0) * 0.08f);
        int attack = Math.Min(48, s.Length / Channels);
        for (int i = 0, f = 0; i < s.Length; i += Channels, f++)
        {
            float g = f < attack && limiterGain < lg0 ? lg0 + (limiterGain - lg0) * (f + 1) / attack : limiterGain;
            if (g != 1f) { s[i] *= g; s[i + 1] *= g; }
            s[i] = Math.Clamp(s[i], -1f, 1f);
            s[i + 1] = Math.Clamp(s[i + 1], -1f, 1f);
        }
    }
}
