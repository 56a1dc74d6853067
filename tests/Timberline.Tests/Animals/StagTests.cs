/*
 * Drives stag controllers frame by frame through a headless host and checks patrol, flight and hit
 * handling. Each test builds a small scene with PreyFixture, whose callback hands the controller
 * out through a captured variable, then steps the host and reads the controller's public state.
 * Shots and hits are fed in directly, through the static FPSInputController.firestatus or
 * ZoneRecords, and a controller reacts on a following step. DragonCounter is static too and is
 * compared with absolute counts, so it has to stand at zero when a test begins.
 */
using System.Numerics;
using Timberline.Core.Diagnostics;
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Game.Animals;
using Timberline.Game.Controls;
using Timberline.Game.Level;
using Timberline.Tests.Support;
using Xunit.Abstractions;

namespace Timberline.Tests.Animals;

public class StagTests
{
    /// <summary>Runs frames and returns the stretches in which the animal stood still: (clip, seconds).</summary>
    private static List<(string clip, float seconds)> Dwells(HeadlessHost host, AnimalController a, float seconds)
    {
        var list = new List<(string, float)>();
        var last = a.Model!.Position;
        int still = 0;
        string clip = "";
        for (int i = 0; i < seconds * 60; i++)
        {
            host.Step();
            var p = a.Model.Position;
            // Positions are compared exactly, so the slightest movement ends a stretch. The clip
            // is read on the first still frame and the stretch is stored only when movement
            // resumes; one still open when the time runs out is left out. For example, 180 still
            // frames become 180 / 60 = 3 seconds.
            if (p == last) { if (still++ == 0) clip = a.LastClip; }
            else if (still > 0) { list.Add((clip, still / 60f)); still = 0; }
            last = p;
        }
        return list;
    }

    [Fact]
    public void WithoutAShotAStagWalksItsFourPointsAndDwellsAtEach()
    {
        Stag_Controller? stag = null;
        using var host = PreyFixture.Host((s, hunter, label) => stag = PreyFixture.Stag<Stag_Controller>(s, hunter, label));
        var dwells = Dwells(host, stag!, 75);
        // The dwells add up to 19.4 seconds and the rest of the 75 goes on walking. Only this
        // leading part of the list is compared, and 0.05 seconds allows three frames of drift.
        var expected = new[] { ("idle1", 3f), ("idle2", 2.8f), ("idle1", 3f), ("idle2", 2.8f), ("idle1", 2f), ("idle2", 2.8f), ("idle1", 3f) };
        Assert.True(dwells.Count >= expected.Length, string.Join(", ", dwells));
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item1, dwells[i].clip);
            Assert.InRange(dwells[i].seconds, expected[i].Item2 - 0.05f, expected[i].Item2 + 0.05f);
        }
        Assert.False(stag!.bulletfire);
    }

    [Fact]
    public void TheCirclingStagStartsWithTheLegToItsSecondPointAndHasItsOwnDwells()
    {
        StagHeadShoot_Controller? stag = null;
        using var host = PreyFixture.Host((s, hunter, label) =>
        {
            var m = PreyFixture.Model(s, "Stag5", Timberline.Game.Content.Species.Stag, 0, 0, head: true);
            stag = m.AddComponent<StagHeadShoot_Controller>(c =>
            {
                c.target1 = PreyFixture.Point(s, "p1", 0, 0);
                c.target2 = PreyFixture.Point(s, "p2", 0, 20);
                c.target3 = PreyFixture.Point(s, "p3", 20, 20);
                c.target4 = PreyFixture.Point(s, "p4", 20, 0);
                c.labelobject = label;
            });
            // Has to follow AddComponent, because the zones are written into fields of the stag
            // that call returns.
            Timberline.Game.Scenes.LevelSceneKit.Zones(m, out stag!.bodyhit, out stag.headhit);
        });
        // Set off its normal value so that the check after one step proves the scene puts it back
        // to 1. Dwells turns frames into seconds at a fixed 60 per second.
        Timberline.Core.Time.GameTime.TimeScale = 0.5f;
        host.Step();
        Assert.Equal(1f, Timberline.Core.Time.GameTime.TimeScale);
        Assert.Same(stag!.Node, stag.myTransform);
        var dwells = Dwells(host, stag, 50);
        var expected = new[] { ("idle2", 3.8f), ("idle1", 4f), ("idle2", 3.8f), ("idle1", 3f), ("idle2", 3.8f) };
        Assert.True(dwells.Count >= expected.Length, string.Join(", ", dwells));
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item1, dwells[i].clip);
            Assert.InRange(dwells[i].seconds, expected[i].Item2 - 0.05f, expected[i].Item2 + 0.05f);
        }
        // The hit is recorded only after the dwells are measured, since it ends the patrol. This
        // label has a space before the line break, unlike the one Stag_Controller shows.
        ZoneRecords.RecordHeadHit(stag.headhit!, "Stag5");
        host.Step();
        Assert.Equal("Head Shoot \n$50", host.Scene!.FindObjectsOfType<RewardLabel>().Single().GetComponent<ScreenText>()!.Text);
    }

    [Fact]
    public void TheFirstShotStopsAStagOnItsWayToTarget3AndThreeSecondsLaterItFleesAndStays()
    {
        Stag_Controller? stag = null;
        using var host = PreyFixture.Host((s, hunter, label) => stag = PreyFixture.Stag<Stag_Controller>(s, hunter, label));
        // Waits for the middle of a leg, so that standing still after the shot cannot be mistaken
        // for an ordinary dwell.
        Assert.True(host.RunUntil(() => stag!.number == 2 && stag.distance > 10));
        var model = stag!.myTransform!;
        FPSInputController.firestatus = true;
        host.Step();
        var stoppedAt = model.Position;
        Assert.Equal("idle2", stag.LastClip);
        Assert.True(stag.bulletfire);
        // With the step that noticed the shot this makes just under 3 seconds, so the stag must
        // still stand; the 0.2 seconds that follow carry it past the limit.
        host.RunSeconds(2.9f);
        Assert.Equal(stoppedAt, model.Position);
        Assert.False(stag.runmode);
        host.RunSeconds(0.2f);
        Assert.True(stag.runmode);
        Assert.Equal("run", stag.LastClip);

        // The flight passes the three escape points at the run speed and ends at the last one.
        float before = PreyFixture.Flat(model.Position, stag.runpoint1!.Position);
        host.RunSeconds(1f);
        // The distance closed in one second gives the speed, about 3 units per second. A path not
        // aimed straight at the point closes less than it covers, so the room is below that
        // figure.
        Assert.InRange(before - PreyFixture.Flat(model.Position, stag.runpoint1.Position), 2.5f, 3.05f);
        Assert.True(host.RunUntil(() => stag.runnumber == 3, 60 * 60));
        Assert.True(host.RunUntil(() => stag.LastClip == "idle2", 60 * 60));
        var rest = model.Position;
        // The stag settles near the last escape point, not exactly on it, so 3 units are allowed;
        // after that its position must not change at all.
        Assert.True(PreyFixture.Flat(rest, stag.runpoint3!.Position) < 3f);
        host.RunSeconds(5);
        Assert.Equal(rest, model.Position);
        Assert.Equal("idle2", stag.LastClip);
        Assert.Equal(2f, model.Position.Y, 3);
    }

    [Fact]
    public void ASnowStagIsAlertedOnlyWithinTwentyFiveUnitsAndKeepsWalkingForFourSeconds()
    {
        Stag_Controller_Snow? stag = null;
        using var host = PreyFixture.Host((s, hunter, label) => stag = PreyFixture.Stag<Stag_Controller_Snow>(s, hunter, label));
        var hunter = host.Scene!.FindWithTag("Player")!;
        host.Step();
        // The hunter is placed relative to the stag, which walks on during the second that
        // follows; 30 units leave 5 to spare above the limit of 25.
        hunter.Position = stag!.Node.Position + new Vector3(30, 0, 0);
        FPSInputController.firestatus = true;
        host.RunSeconds(1);
        Assert.False(stag.bulletfire);

        // The fire flag is not raised again: the earlier shot still counts, and coming within 25
        // units is enough to set off the alert.
        hunter.Position = stag.Node.Position + new Vector3(24, 0, 0);
        host.Step();
        Assert.True(stag.bulletfire);
        Assert.False(stag.runmode);
        // Still on patrol while alerted.
        var p = stag.Node.Position;
        // Just under the 4 second delay, then 0.2 seconds to pass it. The run clip is checked one
        // step after runmode turns true, as it may start a step later.
        host.RunSeconds(3.9f);
        Assert.NotEqual(p, stag.Node.Position);
        Assert.False(stag.runmode);
        host.RunSeconds(0.2f);
        Assert.True(stag.runmode);
        host.Step();
        Assert.Equal("run", stag.LastClip);
    }

    [Fact]
    public void AHeadHitLogsAndLabelsAndCountsOnceAndTagsTheBody()
    {
        Stag_Controller? stag = null;
        using var host = PreyFixture.Host((s, hunter, label) => stag = PreyFixture.Stag<Stag_Controller>(s, hunter, label));
        PrefStore.SetInt("FX", 1);
        host.Run(30);
        // Emptied so that the "head shoot" line can only come from the hit below. FX is switched
        // on above because the death sound is looked for among those played.
        Log.Clear();
        ZoneRecords.RecordHeadHit(stag!.headhit!, "Stag1");
        host.Step();
        Assert.Contains("head shoot", Log.Lines);
        Assert.Equal(1, DragonCounter.headshoots);
        Assert.Equal(0, DragonCounter.bodyshoots);
        Assert.Equal("deadbody", stag.Node.Tag);
        Assert.Equal("death", stag.LastClip);
        var label = host.Scene!.FindObjectsOfType<RewardLabel>().Single();
        Assert.Equal("Head Shoot\n$50", label.GetComponent<ScreenText>()!.Text);
        Assert.Contains("death_stag", host.Audio.Played);
        // The collider stays on; further hits change nothing.
        Assert.True(stag.headhit!.GetComponent<Timberline.Core.Physics.Collider>()!.Enabled);
        // A body hit on an animal already dead must neither count nor pay, so the totals stay at
        // one head and no body.
        ZoneRecords.RecordBodyHit(stag.bodyhit!, "Stag1");
        host.Run(10);
        Assert.Equal(1, DragonCounter.headshoots);
        Assert.Equal(0, DragonCounter.bodyshoots);
        // The label fades and goes.
        host.RunSeconds(4);
        Assert.Empty(host.Scene.FindObjectsOfType<RewardLabel>());
    }

    [Fact]
    public void ABodyHitPaysTheBodyLabelAndAHeadZoneWithAnotherNameBlocksTheBody()
    {
        StagController_Walking? a = null, b = null;
        using var host = PreyFixture.Host((s, hunter, label) =>
        {
            a = PreyFixture.Stag<StagController_Walking>(s, hunter, label, "Stag1");
            b = PreyFixture.Stag<StagController_Walking>(s, hunter, label, "Stag2");
        });
        host.Step();
        ZoneRecords.RecordBodyHit(a!.bodyhit!, "Stag1");
        // The recorded name does not match the stag's own, so this neither kills it nor pays:
        // Single below finds only the first stag's label. The record still stays on the head zone,
        // and the later body hit with the right name is ignored because of it.
        ZoneRecords.RecordHeadHit(b!.headhit!, "Antler");
        host.Step();
        Assert.True(a.death);
        Assert.Equal(1, DragonCounter.bodyshoots);
        Assert.Equal("Body Shoot\n$25", host.Scene!.FindObjectsOfType<RewardLabel>().Single().GetComponent<ScreenText>()!.Text);
        ZoneRecords.RecordBodyHit(b.bodyhit!, "Stag2");
        host.Run(5);
        Assert.False(b.death);
        Assert.Equal(1, DragonCounter.bodyshoots);
    }

    [Fact]
    public void WhileTheGameIsOverAStagOnlyKeepsToTheGround()
    {
        Stag_Controller? stag = null;
        using var host = PreyFixture.Host((s, hunter, label) => stag = PreyFixture.Stag<Stag_Controller>(s, hunter, label));
        host.Run(30);
        GUI_Controller.gameover = true;
        var model = stag!.myTransform!;
        // Lifted 5 units above the ground height of 2, to show that grounding still works while X
        // and Z stay put and the shot goes unnoticed.
        model.Position = new Vector3(model.Position.X, 7, model.Position.Z);
        var p = model.Position;
        FPSInputController.firestatus = true;
        host.RunSeconds(2);
        Assert.Equal(new Vector3(p.X, 2, p.Z), model.Position);
        Assert.False(stag.bulletfire);
    }
}
