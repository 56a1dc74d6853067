using Timberline.Desktop.Audio;

namespace Timberline.Tests.Audio;

public class DeviceQueueTests
{
    /// <summary>Frame i of the stream: left i, right -i, so order and channel are both visible.</summary>
    private static float[] Frames(int from, int count)
    {
        var f = new float[2 * count];
        for (int i = 0; i < count; i++) { f[2 * i] = from + i; f[2 * i + 1] = -(from + i); }
        return f;
    }

    [Fact]
    public void GameFramesComeOutInDeviceBlocksInOrderAndTheDeviceWaitsInSilenceForAFullBlock()
    {
        var q = new MixQueue(blockFrames: 1024, maxQueuedFrames: 4096);
        var block = new float[2 * 1024];
        int next = 1, expected = 1, silentBlocks = 0, deviceClock = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            q.Write(Frames(next, 800));
            next += 800;
            // The device plays at the mix's own rate: a 1024-frame block about every 21 ms against 16.7 ms frames.
            deviceClock += 800;
            if (deviceClock < 1024) continue;
            deviceClock -= 1024;
            q.Take(block);
            if (block[0] == 0f)
            {
                Assert.All(block, s => Assert.Equal(0f, s));
                silentBlocks++;
                continue;
            }
            for (int i = 0; i < 1024; i++, expected++)
            {
                Assert.Equal(expected, block[2 * i]);
                Assert.Equal(-expected, block[2 * i + 1]);
            }
        }
        Assert.Equal(0, silentBlocks);

        // Less than a block left: silence, and the rest is still there for the next one.
        int left = q.QueuedFrames;
        q.Take(new float[2 * (left / 1024 * 1024)]);
        int rest = q.QueuedFrames;
        Assert.InRange(rest, 1, 1023);
        q.Take(block);
        Assert.All(block, s => Assert.Equal(0f, s));
        Assert.Equal(rest, q.QueuedFrames);
        q.Write(Frames(next, 1024));
        q.Take(block);
        Assert.Equal(next - rest, block[0]);
    }

    [Fact]
    public void AQueueThatRunsLongKeepsTheNewestSoundAndItsChannels()
    {
        var q = new MixQueue(blockFrames: 1024, maxQueuedFrames: 4096);
        q.Write(Frames(0, 16000)); // a long stall: a third of a second at once
        Assert.Equal(2048, q.QueuedFrames);
        var block = new float[2 * 1024];
        q.Take(block);
        Assert.Equal(16000 - 2048, block[0]);
        Assert.Equal(-(16000 - 2048), block[1]);
    }
}
