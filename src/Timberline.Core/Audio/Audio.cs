using Timberline.Core.Scenes;

namespace Timberline.Core.Audio;

/// <summary>A sound synthesized at start-up: mono 16-bit PCM.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, short[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name; SampleRate = sampleRate; Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public short[] Samples { get; }
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}

/// <summary>Which volume setting a voice answers to.</summary>
public enum AudioBus { Effects, Music }

/// <summary>How a voice starts: level, pitch, looping, bus, importance and where it sounds from.</summary>
public struct VoiceStart
{
    public VoiceStart(float volume, float pitch, bool loop) { Volume = volume; Pitch = pitch; Loop = loop; }

    public float Volume;
    public float Pitch;
    public bool Loop;
    public AudioBus Bus;

    /// <summary>Higher is more important: when every voice is taken, a new voice takes the quietest of equal or lower priority.</summary>
    public int Priority;

    /// <summary>The emitter whose node places the voice in the world; null or not spatial: heard flat, in the middle.</summary>
    public SoundSource? Emitter;
}

/// <summary>Plays clips; the game's mixer is the one real implementation.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice and returns its handle (0 when it could not start).</summary>
    int Play(SoundClip clip, float volume, float pitch, bool loop);

    /// <summary>Starts a voice with its bus, priority and emitter.</summary>
    int Play(SoundClip clip, in VoiceStart start) => Play(clip, start.Volume, start.Pitch, start.Loop);

    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);

    /// <summary>Called once a frame: the frame's share of sound is mixed, finished voices are released.</summary>
    void Update();

    void StopAll();
}

/// <summary>Levels of the three buses and the focus rule, read from the player's settings once a frame.</summary>
public readonly record struct MixSettings(float Master, float Music, float Effects, bool MuteOnFocusLoss)
{
    public static readonly MixSettings Full = new(1f, 1f, 1f, true);
}

/// <summary>The machine's audio, as the host set it up.</summary>
public static class AudioSystem
{
    public static IAudioBackend Backend { get; set; } = new AudioMixer();

    /// <summary>The player's volume settings; the game installs the reader (full volume until it does).</summary>
    public static Func<MixSettings>? ReadSettings { get; set; }

    /// <summary>False while the game's window is in the background (the desktop host keeps it up to date).</summary>
    public static bool WindowFocused { get; set; } = true;
}

/// <summary>A node's audio emitter.</summary>
public sealed class SoundSource : Component
{
    private int voice;
    private readonly List<(int id, float scale)> oneShots = new();
    private float volume = 1f;
    private float pitch = 1f;

    public SoundClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;

    /// <summary>Music or effects: which volume setting applies.</summary>
    public AudioBus Bus = AudioBus.Effects;

    /// <summary>Higher is more important when voices run out (music and the rifle stay; a far call gives way).</summary>
    public int Priority = 128;

    /// <summary>Heard from the node's place: quieter with distance, panned to its side of the listener.</summary>
    public bool Spatial;

    /// <summary>Closer than this the voice plays at full level; beyond it the level falls with distance.</summary>
    public float MinDistance = 5f;

    /// <summary>Beyond this the level falls no further.</summary>
    public float MaxDistance = 600f;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice != 0) AudioSystem.Backend.SetVolume(voice, volume);
            foreach (var (v, scale) in oneShots) AudioSystem.Backend.SetVolume(v, Math.Clamp(volume * scale, 0f, 1f));
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(value, 0.05f, 3f);
            if (voice != 0) AudioSystem.Backend.SetPitch(voice, pitch);
            foreach (var (v, _) in oneShots) AudioSystem.Backend.SetPitch(v, pitch);
        }
    }

    public bool IsPlaying => voice != 0 && AudioSystem.Backend.IsPlaying(voice);

    protected override void Awake() { if (PlayOnAwake) Play(); }

    private VoiceStart Start(float level, bool loop) =>
        new(level, pitch, loop) { Bus = Bus, Priority = Priority, Emitter = Spatial ? this : null };

    public void Play()
    {
        if (Clip is null) return;
        if (voice != 0) AudioSystem.Backend.Stop(voice);
        voice = AudioSystem.Backend.Play(Clip, Start(volume, Loop));
    }

    /// <summary>Plays a clip once beside whatever this source is playing; it follows the source's pitch and volume.</summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        oneShots.RemoveAll(v => !AudioSystem.Backend.IsPlaying(v.id));
        int id = AudioSystem.Backend.Play(clip, Start(Math.Clamp(volume * volumeScale, 0f, 1f), false));
        if (id != 0) oneShots.Add((id, volumeScale));
    }

    /// <summary>Stops the source's own clip (one-shots play on).</summary>
    public void Stop()
    {
        if (voice != 0) AudioSystem.Backend.Stop(voice);
        voice = 0;
    }

    private void StopAll()
    {
        Stop();
        foreach (var (v, _) in oneShots) AudioSystem.Backend.Stop(v);
        oneShots.Clear();
    }

    protected override void OnDisable() => StopAll();
    protected override void OnDestroy() => StopAll();
    protected override void OnCloned(Component original) { voice = 0; oneShots.Clear(); }
}

/// <summary>Marks the node that hears (the main camera); the last one switched on hears.</summary>
public sealed class AudioListener : Component
{
    private static readonly List<AudioListener> enabledOnes = new();

    /// <summary>The listener that hears now, or null (then every voice is heard flat).</summary>
    public static AudioListener? Current
    {
        get
        {
            for (int i = enabledOnes.Count - 1; i >= 0; i--)
            {
                var l = enabledOnes[i];
                if (l.IsActiveAndEnabled) return l;
                if (l.Destroyed || l.Node is null) enabledOnes.RemoveAt(i);
            }
            return null;
        }
    }

    protected override void OnEnable() { enabledOnes.Remove(this); enabledOnes.Add(this); }
    protected override void OnDisable() => enabledOnes.Remove(this);
    protected override void OnDestroy() => enabledOnes.Remove(this);

    internal static void Reset() => enabledOnes.Clear();
}
