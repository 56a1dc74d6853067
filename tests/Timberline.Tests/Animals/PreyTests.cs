/*
 * Checks how the prey animals die, patrol and wander. An animal dies when the static Hit_Body.name
 * equals its node name, so the tests write that record directly instead of firing a bullet, then
 * step the host and read the controller's flags, clips and kill count. PreyFixture builds the
 * scene and the models. The record stays set after a death, which is why several tests run on to
 * see that nothing is counted twice.
 */
using System.Numerics;
using Timberline.Core.Physics;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using Timberline.Game.Level;
using Timberline.Game.Shots;
using Timberline.Tests.Support;

namespace Timberline.Tests.Animals;

public class PreyTests
{
    [Fact]
    public void TwoAnimalsWithOneNameDieTogetherAndEachCountsOnce()
    {
        SceneNode? a = null, b = null;
        using var host = PreyFixture.Host((s, _, _) =>
        {
            a = PreyFixture.Model(s, "Twin", Species.Rabbit, 5, 5, head: false);
            a.AddComponent<Rabbit_Idle>(c => c.Myself = a);
            b = PreyFixture.Model(s, "Twin", Species.Boar, -5, 5, head: false);
            b.AddComponent<BoarController_Idle>();
        });
        host.Run(3);
        Assert.Equal("idle1", b!.GetComponent<BoarController_Idle>()!.LastClip);
        // The name goes in after the scene has run a few frames, because Hit_Body.Start clears the
        // record and would wipe an earlier one.
        Hit_Body.name = "Twin";
        host.Step();
        Assert.True(a!.GetComponent<Rabbit_Idle>()!.death);
        Assert.True(b.GetComponent<BoarController_Idle>()!.death);
        // Both share the name "Twin", so one record kills both, and each adds its own kill.
        Assert.Equal(2, DragonCounter.killedanimals);
        Assert.Equal("deadbody", a.Tag);
        Assert.Equal("death", b.GetComponent<BoarController_Idle>()!.LastClip);
        // Their colliders are off, and the name still standing in the record counts nothing more.
        Assert.All(a.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
        // The record still reads "Twin" for ten more frames, so only the animals' own death state
        // can keep the count at 2.
        host.Run(10);
        Assert.Equal(2, DragonCounter.killedanimals);
    }

    [Fact]
    public void EveryNamedPatrolAnimalDiesByItsNameWithItsOwnClips()
    {
        var made = new List<(NamedPatrolAnimal c, string move, string a)>();
        using var host = PreyFixture.Host((s, hunter, _) =>
        {
            // Builds one patrol animal with four waypoints of its own and notes the clips expected
            // while it moves and when it first rests. Waypoint names start with the animal's name,
            // so the three routes stay apart.
            void Add<T>(string name, Species sp, float x, string move, string a) where T : NamedPatrolAnimal, new()
            {
                var m = PreyFixture.Model(s, name, sp, x, 0, head: false);
                var c = m.AddComponent<T>();
                // The boar alone is left without a transform, to check further down that the
                // controller falls back to its own node.
                c.myTransform = typeof(T) == typeof(BoarController_Walk) ? null : m;
                // For the boar at x 20 the route is (20, 10), (25, 10), (25, 15), (20, 15), a
                // square with sides of 5.
                c.starttarget = PreyFixture.Point(s, name + "_1", x, 10);
                c.target2 = PreyFixture.Point(s, name + "_2", x + 5, 10);
                c.target3 = PreyFixture.Point(s, name + "_3", x + 5, 15);
                c.target4 = PreyFixture.Point(s, name + "_4", x, 15);
                made.Add((c, move, a));
            }
            Add<Rabbit_ControllerNew>("Rabbit1", Species.Rabbit, 0, "run", "idle1");
            Add<BoarController_Walk>("boar1", Species.Boar, 20, "walk", "idle1");
            Add<Wolf_Controller_New>("wolf1", Species.Wolf, 40, "walk", "idleNormal");
        });
        host.Step();
        foreach (var (c, move, _) in made) Assert.Equal(move, c.LastClip);
        // Waits until all three have left the starting leg, since their speeds may differ, and
        // only then compares the resting clips.
        Assert.True(host.RunUntil(() => made.All(m => !m.c.starttar), 600));
        foreach (var (c, _, a) in made) Assert.Equal(a, c.LastClip);
        Assert.Same(made[1].c.Node, made[1].c.myTransform);
        Hit_Body.name = "boar1";
        host.Step();
        // Only the boar, second in the list, matches the record; the rabbit and the wolf must be
        // untouched by another animal's name.
        Assert.Equal(new[] { false, true, false }, made.Select(m => m.c.death));
        Assert.Equal(1, DragonCounter.killedanimals);
    }

    [Fact]
    public void AWandererWhoseThreePicksAreEqualRunsToThatPointAndStays()
    {
        Rabbit_Controller? rabbit = null;
        SceneNode? two = null;
        using var host = PreyFixture.Host((s, _, _) =>
        {
            // The waypoints carry the tags "target1" to "target3", matching the range 1 to 3 that
            // the picks are checked against.
            for (int i = 1; i <= 3; i++) PreyFixture.Point(s, "w" + i, i * 10, 20).Tag = "target" + i;
            two = s.FindIncludingInactive("w2");
            var m = PreyFixture.Model(s, "Rabbit5", Species.Rabbit, 0, 0, head: false);
            rabbit = m.AddComponent<Rabbit_Controller>(c => c.Myself = m);
        });
        host.Step();
        Assert.InRange(rabbit!.way1, 1, 3);
        Assert.InRange(rabbit.way3, 1, 3);
        // The picks made by the controller are overwritten to force the case where all three are
        // equal, which could otherwise turn up only now and then.
        rabbit.way1 = rabbit.way2 = rabbit.way3 = 2;
        rabbit.player = two;
        // The goal node and the stored position are changed together, so the rabbit does not head
        // for the point it picked first.
        rabbit.targetPosition = two!.Position;
        host.RunSeconds(12);
        var rest = rabbit.Node.Position;
        // Arrival is checked to three decimals, but the rest position three seconds later must be
        // exactly the same, so even a slight drift fails.
        Assert.Equal(two.Position.X, rest.X, 3);
        Assert.Equal(two.Position.Z, rest.Z, 3);
        host.RunSeconds(3);
        Assert.Equal(rest, rabbit.Node.Position);
        // The clip stays "run" even at rest, since no further leg begins to change it.
        Assert.Equal("run", rabbit.LastClip);
        Assert.Same(two, rabbit.player);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void TheDeathSoundFollowsTheEffectsSwitch(int fx, bool heard)
    {
        Wolf_Idle? wolf = null;
        using var host = PreyFixture.Host((s, _, _) =>
        {
            var m = PreyFixture.Model(s, "wolf3", Species.Wolf, 0, 30, head: false);
            wolf = m.AddComponent<Wolf_Idle>(c => { c.myTransform = m; c.deathsound = GameSounds.Get("death_wolf"); });
        });
        // The switch is set before the first step, so the wolf has it in force from its first
        // frame.
        PrefStore.SetInt("FX", fx);
        host.Step();
        Hit_Body.name = "wolf3";
        host.Step();
        Assert.True(wolf!.death);
        // The kill counts with the sound off too; the switch affects only what is heard.
        Assert.Equal(1, DragonCounter.killedanimals);
        Assert.Equal("deadbody", wolf.Node.Tag);
        Assert.Equal(heard, host.Audio.Played.Contains("death_wolf"));
    }

    [Fact]
    public void WhileTheGameIsOverNoAnimalDiesAndTheIdleRabbitDoesNothing()
    {
        Rabbit_Idle? rabbit = null;
        using var host = PreyFixture.Host((s, _, _) =>
        {
            var m = PreyFixture.Model(s, "Rabbit0", Species.Rabbit, 0, 30, head: false);
            rabbit = m.AddComponent<Rabbit_Idle>(c => c.Myself = m);
        });
        GUI_Controller.gameover = true;
        host.Step();
        // Raised to height 9 so that any movement or settling by the controller would show up in
        // the check below.
        rabbit!.Node.Position = new Vector3(0, 9, 30);
        Hit_Body.name = "Rabbit0";
        host.Run(5);
        Assert.False(rabbit.death);
        Assert.Equal("", rabbit.LastClip);
        Assert.Equal(9f, rabbit.Node.Position.Y);
        // The name has stood in the record all along, so the rabbit dies on the first step after
        // play resumes; a hit during the pause is held back, not lost.
        GUI_Controller.gameover = false;
        host.Step();
        Assert.True(rabbit.death);
    }

    [Fact]
    public void AnAnimalWithoutAModelIsNotKilledByTheClearedRecord()
    {
        Wolf_Idle? wolf = null;
        // The wolf sits on a bare node with no model and no transform assigned, so its controller
        // has to cope with both missing.
        using var host = PreyFixture.Host((s, _, _) => wolf = s.CreateNode("wolf9").AddComponent<Wolf_Idle>());
        // This is the state Hit_Body.Start leaves behind, and it must read as no hit at all, or
        // animals would die as a scene begins.
        Hit_Body.name = "";
        host.Run(3);
        Assert.False(wolf!.death);
        Assert.Equal(0, DragonCounter.killedanimals);
    }
}
