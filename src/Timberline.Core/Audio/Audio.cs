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

/// <summary>Plays clips on the machine's audio device; a machine without one plays silently.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice and returns its handle.</summary>
    int Play(SoundClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);

    /// <summary>Called once a frame (streams refill, finished voices are released).</summary>
    void Update();

    void StopAll();
}

/// <summary>Silent backend that still tracks how long each voice would play (tests, headless runs, no device).</summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly Dictionary<int, (double end, bool loop)> voices = new();
    private int next = 1;

    public List<string> Played { get; } = new();

    public int Play(SoundClip clip, float volume, float pitch, bool loop)
    {
        int id = next++;
        float p = Math.Max(0.01f, pitch);
        voices[id] = (Time.GameTime.UnscaledTime + clip.Length / p, loop);
        if (Played.Count > 500) Played.RemoveAt(0);
        Played.Add(clip.Name);
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.loop || Time.GameTime.UnscaledTime < v.end);
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void Update()
    {
        if (voices.Count > 64)
            foreach (var k in voices.Where(v => !v.Value.loop && Time.GameTime.UnscaledTime >= v.Value.end).Select(v => v.Key).ToList()) voices.Remove(k);
    }
    public void StopAll() => voices.Clear();
}

/// <summary>The machine's audio, as the host set it up.</summary>
public static class AudioSystem
{
    public static IAudioBackend Backend { get; set; } = new SilentAudio();

    /// <summary>Master volume 0..1.</summary>
    public static float MasterVolume { get; set; } = 1f;
}

/// <summary>A node's audio emitter.</summary>
public sealed class SoundSource : Component
{
    private int voice;
    private float volume = 1f;
    private float pitch = 1f;

    public SoundClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); if (voice != 0) AudioSystem.Backend.SetVolume(voice, volume * AudioSystem.MasterVolume); }
    }

    public float Pitch
    {
        get => pitch;
        set { pitch = Math.Clamp(value, 0.05f, 3f); if (voice != 0) AudioSystem.Backend.SetPitch(voice, pitch); }
    }

    public bool IsPlaying => voice != 0 && AudioSystem.Backend.IsPlaying(voice);

    protected override void Awake() { if (PlayOnAwake) Play(); }

    public void Play()
    {
        if (Clip is null) return;
        Stop();
        voice = AudioSystem.Backend.Play(Clip, volume * AudioSystem.MasterVolume, pitch, Loop);
    }

    /// <summary>Plays a clip once beside whatever this source is playing.</summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        AudioSystem.Backend.Play(clip, Math.Clamp(volume * volumeScale, 0f, 1f) * AudioSystem.MasterVolume, pitch, false);
    }

    public void Stop()
    {
        if (voice != 0) AudioSystem.Backend.Stop(voice);
        voice = 0;
    }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();
    protected override void OnCloned(Component original) => voice = 0;
}

/// <summary>Marks the node that hears (the main camera).</summary>
public sealed class AudioListener : Component
{
}
