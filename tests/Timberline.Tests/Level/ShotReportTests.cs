/*
 * Compares the text ShotReport makes from a hunt's shots with exact strings: the shot list, the
 * best shot and the accuracy. Each test builds its input through Hunt.
 */
using Timberline.Game.Level;
using Timberline.Game.Progress;

namespace Timberline.Tests.Level;

public class ShotReportTests
{
    /// <summary>
    /// Shot 2 misses at nothing; any other shot n strikes a stag's head at 100 + n metres and n *
    /// 1.5 seconds, and kills if it is the last. Hunt(0) has an empty shot array, and Hunt(2) has
    /// no kill, because its last shot is the miss.
    /// </summary>
    private static HuntEntry Hunt(int shots) => new("Level5", "Staglevel3", HuntEntry.Won, 0, 0, 30f, 1,
        Enumerable.Range(1, shots).Select(n => n == 2
            ? new ShotEntry(n, n, 1, 1f, null, ShotTargets.Nothing, "", null, ShotResults.Miss)
            : new ShotEntry(n, n * 1.5f, 1, 4f, 100f + n, "stag", "head", 0.3f, n == shots ? ShotResults.Kill : ShotResults.Hit)).ToArray());

    [Theory]
    [InlineData(0, new[] { "No shots fired" })]
    [InlineData(2, new[] { "1.  101 m  stag head  at 1.5 s  hit", "2.  --  nothing  at 2.0 s  miss" })]
    // A long hunt keeps to the panel: its last shots, after a mark that some were left out.
    [InlineData(8, new[] { "\u2026", "4.  104 m  stag head  at 6.0 s  hit", "5.  105 m  stag head  at 7.5 s  hit", "6.  106 m  stag head  at 9.0 s  hit",
        "7.  107 m  stag head  at 10.5 s  hit", "8.  108 m  stag head  at 12.0 s  kill" })]
    public void TheResultScreenListsTheShots(int shots, string[] expected)
    {
        Assert.Equal(expected, ShotReport.Lines(Hunt(shots)));
        Assert.True(ShotReport.Lines(Hunt(shots)).Count <= ShotReport.MaxLines);
    }

    [Fact]
    public void BestShotIsTheLongestKillAndAccuracyCountsShotsOnAnimals()
    {
        var hunt = Hunt(3);
        Assert.Equal("Best shot: 103 m stag head", ShotReport.Best(hunt));
        Assert.Equal("Accuracy: 2/3 (67%)", ShotReport.Accuracy(hunt));
        Assert.Equal("Best shot: none", ShotReport.Best(Hunt(0)));
    }
}
