/*
 * Checks how game time drives frames, physics steps and routines on a headless host running at 60
 * frames a second. Most tests put a Probe on a node, change the static GameTime settings or start
 * a routine, run frames, and then read the probe's counters and journal. Where a test steps once
 * after Load, that frame gets the first update over before anything is counted.
 */
using System.Collections;
using Timberline.Core.Hosting;
using Timberline.Core.Routines;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Tests.Runtime;

public class TimeTests
{
    [Fact]
    public void TimeScaleZeroStopsWaitsAndPhysicsStepsButNotFrames()
    {
        Probe? p = null;
        using var host = new HeadlessHost(Fixtures.Catalog(("A", s => p = s.CreateNode("n").AddComponent<Probe>())));
        host.Load("A");
        host.Step();
        p!.StartRoutine(p.WaitThenLog(0.5f));
        GameTime.TimeScale = 0f;
        int fixedBefore = p.FixedUpdates, updatesBefore = p.Updates;
        // RunSeconds counts frames, not scaled time: 2 s gives 120 updates even at scale zero,
        // while the 0.5 s wait makes no progress.
        host.RunSeconds(2f);
        Assert.Equal(fixedBefore, p.FixedUpdates);
        Assert.Equal(updatesBefore + 120, p.Updates);
        Assert.DoesNotContain("n.Waited", p.Journal);

        GameTime.TimeScale = 1f;
        host.RunSeconds(0.6f);
        Assert.Contains("n.Waited", p.Journal);
    }

    /// <summary>
    /// The expected count is frames / 60 / step: 120 frames are 2 s, which at a step of 0.05 gives
    /// 40. One step either way is allowed for time left over at the ends of the run.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 60, 50)]
    [InlineData(0.01f, 60, 100)]
    [InlineData(0.05f, 120, 40)]
    public void PhysicsStepsFollowTheStepLength(float step, int frames, int expected)
    {
        Probe? p = null;
        using var host = new HeadlessHost(Fixtures.Catalog(("A", s => p = s.CreateNode("n").AddComponent<Probe>())));
        host.Load("A");
        host.Step();
        GameTime.FixedDeltaTime = step;
        int before = p!.FixedUpdates;
        host.Run(frames);
        Assert.InRange(p.FixedUpdates - before, expected - 1, expected + 1);
    }

    [Fact]
    public void HalfTimeScaleHalvesScaledTime()
    {
        using var host = new HeadlessHost(Fixtures.Catalog(("A", _ => { })));
        host.Load("A");
        GameTime.TimeScale = 0.5f;
        // 60 frames are 1 s unscaled and, at scale 0.5, 0.5 s of game time.
        host.Run(60);
        Assert.Equal(0.5f, GameTime.Time, 3);
        Assert.Equal(1f, GameTime.UnscaledTime, 3);
    }

    [Fact]
    public void RoutineEndsWithItsComponent()
    {
        Probe? p = null;
        using var host = new HeadlessHost(Fixtures.Catalog(("A", s => p = s.CreateNode("n").AddComponent<Probe>())));
        host.Load("A");
        host.Step();
        p!.StartRoutine(p.WaitThenLog(0.5f));
        Component.Destroy(p.Node);
        // Twice the length of the wait, so a routine that outlived its node would have logged by
        // now.
        host.RunSeconds(1f);
        Assert.DoesNotContain("n.Waited", p.Journal);
    }

    [Fact]
    public void NestedRoutinesRunInOrder()
    {
        var log = new List<string>();
        Probe? p = null;
        using var host = new HeadlessHost(Fixtures.Catalog(("A", s => p = s.CreateNode("n").AddComponent<Probe>())));
        host.Load("A");
        IEnumerator Inner() { log.Add("inner start"); yield return new WaitSeconds(0.2f); log.Add("inner end"); }
        IEnumerator Outer() { log.Add("outer start"); yield return Inner(); log.Add("outer end"); }
        p!.StartRoutine(Outer());
        // No frame has run since StartRoutine, so the outer routine and the one it yields both
        // reach their first wait inside that call.
        Assert.Equal(new[] { "outer start", "inner start" }, log);
        host.RunSeconds(0.3f);
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "outer end" }, log);
    }
}
