using System.Numerics;
using NAudio.Dsp;
using NAudio.Wave;
using NAudio.Wave.SampleProviders;

namespace Timberline.Core.Audio;

/// <summary>
/// One playing clip on its way into the mix: the clip's samples, resampled to the mix rate at the
/// voice's pitch, panned to stereo and scaled to its level. The settings are applied once a frame.
/// </summary>
internal sealed class MixVoice
{
    private readonly ClipReader reader;
    private readonly PitchShifter shifter;
    private readonly PanningSampleProvider panner;
    private readonly VolumeSampleProvider level;
    private float appliedPitch = float.NaN;

    public MixVoice(SoundClip clip, in VoiceStart start)
    {
        Clip = clip;
        Volume = Math.Clamp(start.Volume, 0f, 1f);
        Pitch = start.Pitch;
        Bus = start.Bus;
        Priority = start.Priority;
        Emitter = start.Emitter;
        reader = new ClipReader(clip, start.Loop);
        shifter = new PitchShifter(reader, AudioMixer.SampleRate);
        // A balance rather than an equal-power pan: a voice in the middle plays at its full level in both ears.
        panner = new PanningSampleProvider(shifter) { PanStrategy = new StereoBalanceStrategy() };
        level = new VolumeSampleProvider(panner);
        Apply();
    }

    public SoundClip Clip { get; }
    public AudioBus Bus { get; }
    public int Priority { get; }
    public SoundSource? Emitter { get; }
    public float Volume;
    public float Pitch;
    public float Attenuation = 1f;
    public float Pan;
    public Vector3 LastPosition;

    public ISampleProvider Output => level;

    /// <summary>The clip has been played to its end (never for a loop).</summary>
    public bool Ended => shifter.Ended;

    /// <summary>Hands this frame's level, pan and pitch to the sample chain.</summary>
    public void Apply()
    {
        level.Volume = Volume * Attenuation;
        panner.Pan = Math.Clamp(Pan, -1f, 1f);
        float p = Math.Clamp(Pitch, 0.05f, 3f);
        if (p != appliedPitch) { shifter.SetPitch(p); appliedPitch = p; }
    }
}

/// <summary>A clip's 16-bit samples as floats at the clip's own rate, wrapping round for a loop.</summary>
internal sealed class ClipReader(SoundClip clip, bool loop) : ISampleProvider
{
    private const float Scale = 1f / 32768f;
    private int position;

    public WaveFormat WaveFormat { get; } = WaveFormat.CreateIeeeFloatWaveFormat(clip.SampleRate, 1);

    public int Read(Span<float> buffer)
    {
        var samples = clip.Samples;
        int n = 0;
        while (n < buffer.Length)
        {
            if (position >= samples.Length)
            {
                if (!loop) break;
                position = 0;
            }
            int take = Math.Min(buffer.Length - n, samples.Length - position);
            var from = samples.AsSpan(position, take);
            var to = buffer.Slice(n, take);
            for (int i = 0; i < take; i++) to[i] = from[i] * Scale;
            n += take;
            position += take;
        }
        return n;
    }
}

/// <summary>
/// Resamples a mono source to the mix rate at a pitch that may change between reads: the input rate
/// is the source's rate times the pitch, so a lower pitch plays slower and deeper.
/// </summary>
internal sealed class PitchShifter : ISampleProvider
{
    private readonly ISampleProvider source;
    private readonly WdlResampler resampler = new();
    private readonly int outRate;

    public PitchShifter(ISampleProvider source, int outRate)
    {
        this.source = source;
        this.outRate = outRate;
        WaveFormat = WaveFormat.CreateIeeeFloatWaveFormat(outRate, 1);
        // Plain linear interpolation: the filter passes cost more than the rest of the mix together (measured),
        // and the game's clips carry little above 11 kHz to fold back.
        resampler.SetMode(true, 0, false);
        resampler.SetFilterParms();
        resampler.SetFeedMode(false);
        SetPitch(1f);
    }

    public WaveFormat WaveFormat { get; }
    public bool Ended { get; private set; }

    public void SetPitch(float pitch) => resampler.SetRates(source.WaveFormat.SampleRate * (double)pitch, outRate);

    public int Read(Span<float> buffer)
    {
        if (Ended) return 0;
        int wanted = buffer.Length;
        int inNeeded = resampler.ResamplePrepare(wanted, 1, out Span<float> input);
        int inGot = source.Read(input[..inNeeded]);
        int made = resampler.ResampleOut(buffer, inGot, wanted, 1);
        if (made < wanted) Ended = true;
        return made;
    }
}
