using Raylib_cs;
using Timberline.Core.Audio;

namespace Timberline.Desktop.Audio;

/// <summary>
/// The mix waiting for the sound device: written a game frame at a time, taken a device block at a
/// time. A queue that runs long (the game ran ahead) is cut back so the sound stays close to the
/// picture; while it holds less than a block the device gets silence and the sound waits, so a gap
/// never opens in the middle of a sound. Lengths are whole stereo frames throughout, so left and
/// right never swap.
/// </summary>
internal sealed class MixQueue(int blockFrames, int maxQueuedFrames)
{
    private const int Channels = AudioMixer.Channels;
    private readonly float[] ring = new float[Math.Max(8 * maxQueuedFrames, 32 * blockFrames) * Channels];
    private int head, count;

    /// <summary>Sample frames waiting.</summary>
    public int QueuedFrames => count / Channels;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (interleaved.Length > ring.Length) interleaved = interleaved[^ring.Length..];
        int free = ring.Length - count;
        if (interleaved.Length > free) Drop(interleaved.Length - free);
        int tail = (head + count) % ring.Length;
        int first = Math.Min(interleaved.Length, ring.Length - tail);
        interleaved[..first].CopyTo(ring.AsSpan(tail));
        interleaved[first..].CopyTo(ring);
        count += interleaved.Length;
        if (count > maxQueuedFrames * Channels) Drop(count - 2 * blockFrames * Channels);
    }

    /// <summary>Fills one device block with the oldest sound, or with silence while less than a block waits.</summary>
    public void Take(Span<float> block)
    {
        if (count < block.Length)
        {
            block.Clear();
            return;
        }
        int first = Math.Min(block.Length, ring.Length - head);
        ring.AsSpan(head, first).CopyTo(block);
        ring.AsSpan(0, block.Length - first).CopyTo(block[first..]);
        Drop(block.Length);
    }

    private void Drop(int samples)
    {
        head = (head + samples) % ring.Length;
        count -= samples;
    }
}

/// <summary>Feeds the game's mix to the sound device through one raylib audio stream. Only made when the device is ready.</summary>
internal sealed unsafe class DeviceFeed : IMixSink, IDisposable
{
    /// <summary>Sample frames per device block (about 21 ms).</summary>
    private const int BlockFrames = 1024;

    private readonly MixQueue queue = new(BlockFrames, 4 * BlockFrames);
    private readonly float[] block = new float[BlockFrames * AudioMixer.Channels];
    private readonly AudioStream stream;

    public DeviceFeed()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
        Raylib.PlayAudioStream(stream);
    }

    public void Write(ReadOnlySpan<float> interleaved) => queue.Write(interleaved);

    /// <summary>Hands the device every block it has finished with (call once a frame).</summary>
    public void Pump()
    {
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            queue.Take(block);
            fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BlockFrames);
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
