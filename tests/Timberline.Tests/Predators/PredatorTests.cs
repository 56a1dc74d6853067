/*
 * Drives the lion, wolf and bear controllers through patrol, alert, approach, bite and death in
 * small scenes from PreyFixture. The tests act on the animals through static game state:
 * firestatus reports a shot, Hit_Body.name names the animal that was hit, and playerhealth,
 * gameover and the DragonCounter totals show the outcome. That state belongs to no scene, so a
 * test sets the values it depends on before it measures. Delays are bracketed by one check shortly
 * before the expected moment and another shortly after.
 */
using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using Timberline.Game.Controls;
using Timberline.Game.Level;
using Timberline.Game.Shots;
using Timberline.Tests.Animals;
using Timberline.Tests.Support;

namespace Timberline.Tests.Predators;

public class PredatorTests
{
    /// <summary>A lion at (x, z) with a small patrol around it and its two approach points toward the hunter at (0, 40).</summary>
    private static LionController Lion(Scene s, SceneNode hunter, string name, float x, float z, float attackdistance = 5f, float runSpeed = 10f)
    {
        // The model node serves as both the moving transform and the owner of the controller.
        var m = PreyFixture.Model(s, name, Species.Lion, x, z, head: false);
        var c = m.AddComponent<LionController>();
        c.myTransform = m;
        c.player = hunter;
        c.runSpeed = runSpeed;
        c.attackdistance = attackdistance;
        // The patrol is a 10 by 5 rectangle that ends where the lion starts.
        c.starttarget = PreyFixture.Point(s, name + "_t1", x - 10, z);
        c.target2 = PreyFixture.Point(s, name + "_t2", x - 10, z - 5);
        c.target3 = PreyFixture.Point(s, name + "_t3", x, z - 5);
        c.target4 = PreyFixture.Point(s, name + "_t4", x, z);
        c.attackpoint1 = PreyFixture.Point(s, name + "_a1", x + 10, z + 10);
        // Halfway to the hunter, shifted 10 to the side: a lion at (0, 0) gets (10, 20). The
        // hunter's z of 40 is written in here, so it must match the default of Hunter.
        c.attackpoint2 = PreyFixture.Point(s, name + "_a2", x / 2 + 10, (z + 40) / 2);
        return c;
    }

    /// <summary>
    /// Moves the node it is given and hands the same node back, so it can be used inside an
    /// expression.
    /// </summary>
    private static SceneNode Hunter(SceneNode hunter, float z = 40f)
    {
        hunter.Position = new Vector3(0, 2, z);
        return hunter;
    }

    [Fact]
    public void LionIsAlertedByTheFirstShotStandsTwoSecondsThenRunsItsApproachAndBitesEveryFrame()
    {
        LionController? lion = null, far = null;
        using var host = PreyFixture.Host((s, hunter, _) =>
        {
            Hunter(hunter);
            lion = Lion(s, hunter, "Lion1", 0, 0);
            // More than 500 units from the hunter, to show that distance plays no part in hearing
            // the shot.
            far = Lion(s, hunter, "Lion2", 400, 400);
        });
        host.Run(30);
        Assert.False(lion!.bulletfire);
        Assert.Equal("walk", lion.LastClip);
        // Health is static, so it is put at a known value before the charge.
        PlayerHealth.playerhealth = 100f;

        FPSInputController.firestatus = true;
        host.Step();
        var stood = lion.myTransform!.Position;
        // Stops at 1.9 s, just inside the two-second stand; the later 0.2 s carries the lion past
        // it.
        host.RunSeconds(1.9f);
        Assert.True(lion.bulletfire && !lion.attackmode);
        Assert.Equal("idle", lion.LastClip);
        Assert.True(PreyFixture.Flat(stood, lion.myTransform.Position) < 1e-3f, "the alerted lion stands still");
        // Every lion hears the shot, however far away.
        Assert.True(far!.bulletfire);
        host.RunSeconds(0.2f);
        Assert.True(lion.attackmode);

        Assert.True(host.RunUntil(() => PlayerHealth.playerhealth < 100f, 60 * 20));
        // Two approach points come first, so 3 means the lion has passed both and is after the
        // hunter himself.
        Assert.Equal(3, lion.attacknumber);
        Assert.Equal("clawsAttackCombo", lion.LastClip);
        Assert.True(lion.distance < 5f);
        float h = PlayerHealth.playerhealth;
        // A single step costs another full point, which shows that the bite repeats per frame and
        // not per clip.
        host.Step();
        Assert.Equal(h - 1f, PlayerHealth.playerhealth, 3);

        // Health is taken only while it is not below 0.
        PlayerHealth.playerhealth = 0.5f;
        // The first step still bites, since 0.5 is not below 0, and leaves -0.5. The five steps
        // after it must then change nothing.
        host.Step();
        Assert.Equal(-0.5f, PlayerHealth.playerhealth, 3);
        host.Run(5);
        Assert.Equal(-0.5f, PlayerHealth.playerhealth, 3);
    }

    /// <summary>
    /// Rows come in pairs on either side of a reach: the wolf bites at 3.9 and not at 4.5, and
    /// bear1 bites at exactly 5 but not at 5.1. The two lion rows differ in the attackdistance the
    /// test gives them.
    /// </summary>
    public static IEnumerable<object[]> Reaches() =>
    [
        // predator, distance to the hunter, health taken in one frame, clip of that frame
        ["lion5", 4f, 1f, "clawsAttackCombo"],     // runs and bites in the same frame
        ["lion0", 2.9f, 0f, ""],                   // reach 0: stands by the hunter, never biting
        ["wolf", 3.9f, 1f, "standBite"],
        ["wolf", 4.5f, 0f, "run"],
        ["snowbear", 2.9f, 0.8f, "2LegsBiteAttack"],
        ["snowbear", 3.5f, 0f, "run"],
        ["bear1", 5f, 0.8f, "2LegsBiteAttack"],
        ["bear1", 5.1f, 0f, "run"],
    ];

    /// <summary>Each predator, already charging, at a given distance from the hunter.</summary>
    [Theory]
    [MemberData(nameof(Reaches))]
    public void EachPredatorBitesOnlyWithinItsOwnReachAndForItsOwnDamage(string kind, float d, float damage, string clip)
    {
        AnimalController? c = null;
        using var host = PreyFixture.Host((s, hunter, _) =>
        {
            // The predator stands at the origin, so d is the distance along the ground.
            Hunter(hunter, d);
            // Both bear kinds fall through to the bear model; their controllers are chosen
            // separately below.
            var species = kind.StartsWith("lion") ? Species.Lion : kind == "wolf" ? Species.Wolf : Species.Bear;
            var m = PreyFixture.Model(s, "P", species, 0, 0, head: false);
            switch (kind)
            {
                case "lion5" or "lion0":
                    c = m.AddComponent<LionController>(l => { l.myTransform = m; l.player = hunter; l.attackdistance = kind == "lion5" ? 5f : 0f; });
                    break;
                case "wolf":
                    c = m.AddComponent<Wolf_Controller>(l => { l.myTransform = m; l.player = hunter; });
                    break;
                case "snowbear":
                    c = m.AddComponent<Bear_Controller_Snow>(l => { l.myTransform = m; l.player = hunter; });
                    break;
                default:
                    c = m.AddComponent<BearEnemy1>(l => { l.Myself = m; l.myplayer = hunter; });
                    break;
            }
        });
        // One step runs before the state is forced, so the step that follows is the only one
        // measured.
        host.Step();
        switch (c)
        {
            // An attacknumber one past the last approach point, 6 for the wolf and 3 for the lion,
            // sends the animal straight at the hunter. BearEnemy1 has no case and is left to react
            // to the shot flag alone.
            case Wolf_Controller w: w.attackmode = true; w.bulletfire = true; w.attacknumber = 6; break;
            case LionController l: l.attackmode = true; l.bulletfire = true; l.attacknumber = 3; break;
            case Bear_Controller_Snow b: b.runmode = true; b.bulletfire = true; break;
        }
        FPSInputController.firestatus = true;
        // Set right before the measured step, so the difference is the damage of one frame.
        PlayerHealth.playerhealth = 100f;
        host.Step();
        Assert.Equal(100f - damage, PlayerHealth.playerhealth, 3);
        Assert.Equal(clip, c!.LastClip);
    }

    [Fact]
    public void SnowBearIsAlertedOnlyOnceTheHunterIsWithinFiftyUnits()
    {
        Bear_Controller_Snow? bear = null;
        SceneNode? hunter = null;
        using var host = PreyFixture.Host((s, h, _) =>
        {
            // The patrol stays at z 0 or below, so the bear cannot wander within 50 of a hunter at
            // z 60.
            hunter = Hunter(h, 60);
            var m = PreyFixture.Model(s, "Bear1", Species.Bear, 0, 0, head: false);
            bear = m.AddComponent<Bear_Controller_Snow>(b => { b.myTransform = m; b.player = h; b.runSpeed = 8f; });
            Square(s, bear, "Bear1");
        });
        FPSInputController.firestatus = true;
        host.RunSeconds(1f);
        Assert.False(bear!.bulletfire);
        // The shot flag stays set: coming nearer later is enough.
        hunter!.Position = new Vector3(0, 2, 45);
        host.Step();
        Assert.True(bear.bulletfire);
        Assert.Equal("idle4Legs", bear.LastClip);
        // Outlasts the bear's two-second stand, after which runmode is set.
        host.RunSeconds(2.1f);
        Assert.True(bear.runmode);
        PlayerHealth.playerhealth = 100f;
        Assert.True(host.RunUntil(() => PlayerHealth.playerhealth < 100f, 60 * 15));
        // Agrees with the reach rows above, where this bear bites at 2.9 but not at 3.5.
        Assert.True(PreyFixture.Flat(bear.myTransform!.Position, hunter.Position) < 3f);
    }

    /// <summary>
    /// The corners are fixed around the origin and ignore where the animal stands, so one placed at
    /// x 30 has to walk over to them.
    /// </summary>
    private static void Square(Scene s, PatrolAnimal a, string name)
    {
        a.starttarget = PreyFixture.Point(s, name + "_t1", -10, 0);
        a.target2 = PreyFixture.Point(s, name + "_t2", -10, -10);
        a.target3 = PreyFixture.Point(s, name + "_t3", 0, -10);
        a.target4 = PreyFixture.Point(s, name + "_t4", 0, 0);
    }

    /// <summary>A BearEnemy east of the hunter, its approach points between them and its wander points behind it.</summary>
    private static HeadlessHost BiteFixture(out BearEnemy bear)
    {
        // A lambda cannot capture an out parameter, so the bear is kept in a local and copied out
        // once the host has built the scene.
        BearEnemy? made = null;
        var host = PreyFixture.Host((s, hunter, _) =>
        {
            Hunter(hunter, 30);
            // These points are marked by tag and not assigned to the bear, unlike those of the
            // other predators, so a changed tag breaks the fixture. The wander points lie at x
            // -25, -30 and -35.
            for (int i = 1; i <= 3; i++) PreyFixture.Point(s, "w" + i, -20 - i * 5, 0).Tag = "target" + i;
            for (int i = 1; i <= 3; i++) PreyFixture.Point(s, "a" + i, 4 + i, 10).Tag = "Attack" + i;
            PreyFixture.Point(s, "a5", 0, 20).Tag = "Attack5";
            var m = PreyFixture.Model(s, "BearE", Species.Bear, 0, 0, head: false);
            made = m.AddComponent<BearEnemy>(b => { b.Myself = m; b.myplayer = hunter; });
        });
        // The host is returned undisposed; the calling test owns it.
        bear = made!;
        return host;
    }

    [Fact]
    public void BearEnemyReachingTheHunterFreezesTheLevelTwoSecondsLaterWithoutAFailure()
    {
        using var host = BiteFixture(out var bear);
        // Another test's level may have left its result behind; the bite must not raise one.
        GUI_Controller.missionfailed = false;
        host.Run(20);
        Assert.Equal("walk", bear.LastClip);
        FPSInputController.firestatus = true;
        // The bite clip marks the start of the two-second delay that the next two runs bracket.
        Assert.True(host.RunUntil(() => bear.LastClip == "2LegsBiteAttack", 60 * 20));
        Assert.True(bear.playertarget);
        host.RunSeconds(1.9f);
        Assert.False(GUI_Controller.gameover);
        host.RunSeconds(0.2f);
        Assert.True(GUI_Controller.gameover);
        // The freeze is seen as a time scale of 0, together with gameover.
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.False(GUI_Controller.missionfailed);
    }

    [Fact]
    public void BearEnemyKilledWithinTheTwoSecondsFreezesNothingAndCountsNothing()
    {
        using var host = BiteFixture(out var bear);
        FPSInputController.firestatus = true;
        Assert.True(host.RunUntil(() => bear.LastClip == "2LegsBiteAttack", 60 * 20));
        host.RunSeconds(1f);
        // Writing the node's name here stands in for a bullet hit, so it must equal the name given
        // in BiteFixture. It comes one second after the bite, halfway through the delay.
        Hit_Body.name = "BearE";
        host.Step();
        Assert.True(bear.death);
        Assert.Equal("die", bear.LastClip);
        Assert.Equal("deadbody", bear.Node.Tag);
        // Runs to three seconds after the bite, a full second past the moment the level would have
        // frozen.
        host.RunSeconds(2f);
        Assert.False(GUI_Controller.gameover);
        // The three counters are added so that one check covers a kill recorded in any of them.
        Assert.Equal(0, DragonCounter.killedanimals + DragonCounter.headshoots + DragonCounter.bodyshoots);
    }

    [Fact]
    public void KilledPredatorsCountOnceAndMoveNoMore()
    {
        LionController? lion = null;
        Wolf_Controller? wolf = null;
        Bear_Controller_Snow? bear = null;
        using var host = PreyFixture.Host((s, hunter, _) =>
        {
            Hunter(hunter);
            lion = Lion(s, hunter, "Lion1", 0, 0);
            var wm = PreyFixture.Model(s, "wolf1", Species.Wolf, 30, 0, head: false);
            wolf = wm.AddComponent<Wolf_Controller>(w => { w.myTransform = wm; w.player = hunter; });
            Square(s, wolf, "wolf1");
            var bm = PreyFixture.Model(s, "Bear1", Species.Bear, -30, 0, head: false);
            bear = bm.AddComponent<Bear_Controller_Snow>(b => { b.myTransform = bm; b.player = hunter; });
            Square(s, bear, "Bear1");
        });
        host.Run(10);
        // The names must match the model nodes, because a hit is matched by name.
        foreach (var (name, a) in new (string, AnimalController)[] { ("Lion1", lion!), ("wolf1", wolf!), ("Bear1", bear!) })
        {
            Hit_Body.name = name;
            // Three steps per kill give a dead animal the chance to be counted again; the total
            // below must still be 3.
            host.Run(3);
            Assert.True(a.IsDead, name);
            // The argument true also brings in colliders on inactive children, so none may stay
            // enabled on the body.
            Assert.All(a.Model!.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
        }
        Assert.Equal(3, DragonCounter.killedanimals);
        Assert.Equal("death", lion!.LastClip);
        Assert.Equal("4LegsDeath", bear!.LastClip);
        // Killed before any shot was heard: the dead patrol no further.
        var at = lion.myTransform!.Position;
        // The position must be exactly equal after 60 steps, so even a slight drift fails.
        host.Run(60);
        Assert.Equal(at, lion.myTransform.Position);
        Assert.Equal(3, DragonCounter.killedanimals);
    }

    [Fact]
    public void WolfStandsThreeSecondsThenRunsItsFiveApproachPoints()
    {
        Wolf_Controller? wolf = null;
        using var host = PreyFixture.Host((s, hunter, _) =>
        {
            Hunter(hunter);
            var m = PreyFixture.Model(s, "wolf1", Species.Wolf, 0, 0, head: false);
            wolf = m.AddComponent<Wolf_Controller>(w => { w.myTransform = m; w.player = hunter; w.runSpeed = 10f; });
            Square(s, wolf, "wolf1");
            // The points zigzag between x 10 and -10 while z rises from 5 to 25, so each leg is a
            // clear turn on the way to the hunter at z 40.
            wolf.attackpoint1 = PreyFixture.Point(s, "a1", 10, 5);
            wolf.attackpoint2 = PreyFixture.Point(s, "a2", -10, 10);
            wolf.attackpoint3 = PreyFixture.Point(s, "a3", 10, 15);
            wolf.attackpoint4 = PreyFixture.Point(s, "a4", -10, 20);
            wolf.attackpoint5 = PreyFixture.Point(s, "a5", 10, 25);
        });
        host.Run(5);
        FPSInputController.firestatus = true;
        // Stops 0.1 s before the three-second stand ends; the next 0.2 s crosses it.
        host.RunSeconds(2.9f);
        Assert.False(wolf!.attackmode);
        Assert.Equal("idleLookAround", wolf.LastClip);
        host.RunSeconds(0.2f);
        Assert.True(wolf.attackmode);
        PlayerHealth.playerhealth = 100f;
        Assert.True(host.RunUntil(() => PlayerHealth.playerhealth < 100f, 60 * 20));
        // Five approach points have been passed, so the count stands at 6.
        Assert.Equal(6, wolf.attacknumber);
        // It bites from where it stopped, about four units out.
        Assert.InRange(wolf.distance, 3.5f, 4f);
    }
}
