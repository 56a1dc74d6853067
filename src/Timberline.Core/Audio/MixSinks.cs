using NAudio.Wave;

namespace Timberline.Core.Audio;

/// <summary>Writes the mix to a 48 kHz stereo 16-bit WAV file as it is mixed.</summary>
public sealed class WavFileSink : IMixSink, IDisposable
{
    private readonly WaveFileWriter writer;
    private float[] buffer = new float[4096];

    public WavFileSink(string path) => writer = new WaveFileWriter(path, new WaveFormat(AudioMixer.SampleRate, 16, AudioMixer.Channels));

    public WavFileSink(Stream stream) => writer = new WaveFileWriter(stream, new WaveFormat(AudioMixer.SampleRate, 16, AudioMixer.Channels));

    /// <summary>Sample frames written so far.</summary>
    public long Frames { get; private set; }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (buffer.Length < interleaved.Length) buffer = new float[interleaved.Length];
        interleaved.CopyTo(buffer);
        writer.WriteSamples(buffer, 0, interleaved.Length);
        long before = Frames;
        Frames += interleaved.Length / AudioMixer.Channels;
        // Once a second the header is brought up to date, so a run that is killed still leaves a readable file.
        if (Frames / AudioMixer.SampleRate != before / AudioMixer.SampleRate) writer.Flush();
    }

    public void Dispose() => writer.Dispose();

    /// <summary>Writes mono 16-bit samples of one clip as a WAV file at the clip's rate.</summary>
    public static void WriteClip(string path, SoundClip clip)
    {
        using var w = new WaveFileWriter(path, new WaveFormat(clip.SampleRate, 16, 1));
        w.WriteSamples(clip.Samples, 0, clip.Samples.Length);
    }
}

/// <summary>Keeps the whole mix in memory, so what was heard can be measured afterwards.</summary>
public sealed class MixCapture : IMixSink
{
    private float[] samples = new float[AudioMixer.SampleRate * AudioMixer.Channels];
    private int count;

    /// <summary>Interleaved left/right samples, as mixed.</summary>
    public ReadOnlySpan<float> Samples => samples.AsSpan(0, count);

    /// <summary>Sample frames captured.</summary>
    public int Frames => count / AudioMixer.Channels;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (count + interleaved.Length > samples.Length)
            Array.Resize(ref samples, Math.Max(samples.Length * 2, count + interleaved.Length));
        interleaved.CopyTo(samples.AsSpan(count));
        count += interleaved.Length;
    }

    public void Clear() => count = 0;
}
