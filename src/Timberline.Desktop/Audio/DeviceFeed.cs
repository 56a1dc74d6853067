using Raylib_cs;
using Timberline.Core.Audio;

namespace Timberline.Desktop.Audio;

/// <summary>
/// Feeds the game's mix to the sound device through one raylib audio stream. The mixer writes each
/// frame's sound into a short queue; the device takes it a block at a time. A queue that runs
/// long (the game ran ahead) is trimmed so the sound stays close to the picture; one that runs dry
/// is padded with silence. Only made when the device is ready.
/// </summary>
internal sealed unsafe class DeviceFeed : IMixSink, IDisposable
{
    /// <summary>Sample frames per device block (about 21 ms).</summary>
    private const int BlockFrames = 1024;

    /// <summary>More queued than this and the oldest sound is dropped.</summary>
    private const int MaxQueuedFrames = 4 * BlockFrames;

    private const int Channels = AudioMixer.Channels;
    private readonly float[] ring = new float[32 * BlockFrames * Channels];
    private readonly float[] block = new float[BlockFrames * Channels];
    private int head, count;
    private readonly AudioStream stream;

    public DeviceFeed()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, Channels);
        Raylib.PlayAudioStream(stream);
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        // Every length here is a whole number of frames, so left and right keep their places.
        if (interleaved.Length > ring.Length) interleaved = interleaved[^ring.Length..];
        int free = ring.Length - count;
        if (interleaved.Length > free) Drop(interleaved.Length - free);
        int tail = (head + count) % ring.Length;
        int first = Math.Min(interleaved.Length, ring.Length - tail);
        interleaved[..first].CopyTo(ring.AsSpan(tail));
        interleaved[first..].CopyTo(ring);
        count += interleaved.Length;
        if (count > MaxQueuedFrames * Channels) Drop(count - 2 * BlockFrames * Channels);
    }

    private void Drop(int samples)
    {
        head = (head + samples) % ring.Length;
        count -= samples;
    }

    /// <summary>Hands the device every block it has finished with (call once a frame).</summary>
    public void Pump()
    {
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            int take = Math.Min(count, block.Length);
            for (int i = 0; i < take; i++) block[i] = ring[(head + i) % ring.Length];
            Array.Clear(block, take, block.Length - take);
            head = (head + take) % ring.Length;
            count -= take;
            fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BlockFrames);
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
