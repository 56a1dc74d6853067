using Timberline.Game;
using Timberline.Game.Autoplay;
using Xunit.Abstractions;

namespace Timberline.Tests.Autoplay;

public class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void MonkeyNeverBreaksTheGameAndAlwaysGetsHome()
    {
        // The monkey's walk depends on the game's statics: start it as a fresh process would, whatever ran before.
        GameSetup.ResetStatics();
        var result = SoakRun.Run(passes: 3, secondsPerScene: 8f, seed: 7, rethrow: true, log: output.WriteLine);
        Assert.True(result.StuckIn is null, "the monkey could not get back to a main menu from " + result.StuckIn);
        output.WriteLine("memory after each pass: " + string.Join(", ", result.MemoryAfterPass.Select(m => $"{m / 1048576.0:0.0} MB")));
        // After the first pass has built every cache, later passes must not keep growing.
        Assert.True(result.MemoryAfterPass[2] - result.MemoryAfterPass[1] < 24L * 1024 * 1024, "managed memory grew between passes");
    }
}
