/*
 * Turns sound clips into playing voices. Play loads a clip's base sound once, takes an idle alias
 * of it or makes one, and returns a number by which the other methods find the voice. Update has
 * to run regularly, because it restarts loops that ended and returns the aliases of finished
 * one-shot sounds to the idle pool. A number no longer in use is ignored.
 */
using Raylib_cs;
using Timberline.Core.Audio;

namespace Timberline.Desktop.Audio;

/// <summary>
/// Plays PCM clips on the audio device: one sound per clip, voices as aliases of it so several copies
/// play at once. Loops restart when they end. Only created when the device is ready.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int MaxVoices = 48;

    private sealed class Voice
    {
        public Sound Alias;
        public SoundClip Clip = null!;
        public bool Loop;
    }

    private readonly Dictionary<SoundClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Stopped aliases by clip, kept so that the next Play of the same clip need not make a new
    /// one.
    /// </summary>
    private readonly Dictionary<SoundClip, Stack<Sound>> idle = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private int next = 1;

    private Sound SoundOf(SoundClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        var wave = new Wave
        {
            SampleCount = (uint)clip.Samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
        };
        // The array is pinned only for the load call, which copies the samples into raylib's own
        // buffer.
        fixed (short* p = clip.Samples)
        {
            wave.Data = p;
            s = Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = s;
        return s;
    }

    public int Play(SoundClip clip, float volume, float pitch, bool loop)
    {
        // Numbers start at 1, so 0 tells the caller that an empty clip started nothing.
        if (clip.Samples.Length == 0) return 0;
        if (voices.Count >= MaxVoices) StealOldest();
        var baseSound = SoundOf(clip);
        var pool = idle.TryGetValue(clip, out var st) ? st : idle[clip] = new Stack<Sound>();
        var alias = pool.Count > 0 ? pool.Pop() : Raylib.LoadSoundAlias(baseSound);
        // A pooled alias still has the volume and pitch of its last use, so both are set before it
        // plays.
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(alias, Math.Clamp(pitch, 0.05f, 3f));
        Raylib.PlaySound(alias);
        int id = next++;
        voices[id] = new Voice { Alias = alias, Clip = clip, Loop = loop };
        return id;
    }

    /// <summary>
    /// Numbers rise with each Play, so the smallest key is the voice that started first.
    /// </summary>
    private void StealOldest()
    {
        int oldest = int.MaxValue;
        foreach (var k in voices.Keys) if (k < oldest) oldest = k;
        Stop(oldest);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        // Play made this clip's stack before it stored the voice, so the lookup finds it.
        idle[v.Clip].Push(v.Alias);
    }

    /// <summary>
    /// A loop counts as playing even between its end and its restart in Update.
    /// </summary>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Loop || Raylib.IsSoundPlaying(v.Alias));

    public void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f)); }
    public void SetPitch(int voice, float pitch) { if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Alias, Math.Clamp(pitch, 0.05f, 3f)); }

    public void Update()
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else finished.Add(id);
        }
        // Stop removes entries from voices, so it waits until the walk over them is done.
        foreach (var id in finished) Stop(id);
    }

    public void StopAll()
    {
        foreach (var id in voices.Keys.ToList()) Stop(id);
    }

    public void Dispose()
    {
        StopAll();
        // StopAll has put the live aliases into the pools. They share the sample data of their
        // base sound, so they are unloaded before it.
        foreach (var pool in idle.Values) while (pool.Count > 0) Raylib.UnloadSoundAlias(pool.Pop());
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
    }
}
