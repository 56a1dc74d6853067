/*
 * Runs birds in a headless scene, step by step, and checks how they fly, are hit, fall and are
 * counted. Field builds the ground and loads the scene, and LoopBird adds a bird on a circuit. Hit
 * only records a hit, so a test must step the host before the bird can react. Kill counts, the
 * game-over flag and DuckFly.fire are static and outlive a scene, so Field resets statics before
 * each load.
 */
using Timberline.Tests.Shots;
using Timberline.Game.ActionCam;
using Timberline.Game.Scenes;
using Timberline.Core.Render;
using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using Timberline.Game.Level;
using Timberline.Game.Shots;
using Timberline.Tests.Animals;
using Timberline.Tests.Runtime;
using Timberline.Tests.Support;

namespace Timberline.Tests.Environments;

public class BirdTests
{
    private const float GroundY = 2f;
    /// <summary>
    /// The viewpoint for the shot, 1.7 above the ground, which puts it at height 3.7.
    /// </summary>
    private static readonly Vector3 Eye = new(0, GroundY + 1.7f, 0);

    /// <summary>Flat ground at height 2 (with its collider), and whatever birds the test adds.</summary>
    private static HeadlessHost Field(Action<Scene> add)
    {
        var host = new HeadlessHost(Fixtures.Catalog(("Sky", s =>
        {
            var ground = s.CreateNode("Terrain");
            // Terrain extends from its corner, so -200 with a size of 400 centres it on the
            // origin. The 3 by 3 height samples are all zero, which puts the surface exactly at
            // GroundY.
            ground.Position = new Vector3(-200, GroundY, -200);
            ground.AddComponent<Terrain>(t => { t.Size = 400; t.Resolution = 3; t.Heights = new float[9]; });
            add(s);
        })));
        // Done before the load, so that what the scene starts with is not a count or flag left by
        // an earlier test.
        PreyFixture.ResetStatics();
        host.Load("Sky");
        return host;
    }

    private static T LoopBird<T>(Scene s, string name, Species species, float height) where T : LoopBird, new()
    {
        var points = s.CreateNode("Points");
        var loop = Birds.Circuit(new Vector3(0, GroundY + height, 40), 15f, 0f, 0f);
        // The bird starts at the fourth point of its circuit, loop[3], at the given height above
        // the ground.
        var model = Birds.Create(s, null, name, species, loop[3], 0f);
        return Birds.Loop<T>(s, model, points, loop, 6f);
    }

    [Fact]
    public void ALoopBirdFliesItsFourPointsInOrderForeverWithItsFlyClip()
    {
        Duck_ControllerNew? duck = null;
        Eagle_controllerNew? eagle = null;
        using var host = Field(s => { duck = LoopBird<Duck_ControllerNew>(s, "Duck1", Species.Duck, 20f); eagle = LoopBird<Eagle_controllerNew>(s, "Eagle1", Species.Eagle, 30f); });
        var seen = new List<float>();
        for (int f = 0; f < 60 * 40; f++)
        {
            host.Step();
            // Only changes of the target number are kept, so 2400 steps shrink to the order of the
            // points. 0 comes once at the start; after that the numbers run from 1 to 4 and begin
            // again at 1.
            if (seen.Count == 0 || seen[^1] != duck!.number) seen.Add(duck!.number);
        }
        // starttarget, target2, target3, target4, starttarget ... without stopping.
        Assert.True(seen.Count >= 8, string.Join(",", seen));
        Assert.Equal(new float[] { 0, 1, 2, 3, 4, 1, 2, 3 }, seen.Take(8));
        Assert.Equal("fly", duck!.LastClip);
        Assert.Equal("flyNormal", eagle!.LastClip);
        // The last argument is a tolerance here, so the bird may be up to 1 above or below its
        // circuit.
        Assert.Equal(GroundY + 20f, duck.Model!.Position.Y, 1f);
        Assert.False(duck.IsDead);
    }

    /// <summary>The bullet camera on a bird: the bird stays in its picture, near enough to be seen, whichever preset the seed picks.</summary>
    [Theory]
    [InlineData(Species.Duck, 1)]
    [InlineData(Species.Eagle, 2)]
    [InlineData(Species.Eagle, 3)]
    [InlineData(Species.Duck, 6)]
    public void TheBulletCameraKeepsAHitBirdInView(Species species, int seed)
    {
        LoopBird? bird = null;
        AS_ActionCamera? cam = null;
        using var host = Field(s =>
        {
            var main = s.CreateNode("Main Camera");
            main.Tag = "MainCamera";
            main.Position = Eye;
            main.AddComponent<ViewCamera>();
            bird = species == Species.Duck ? LoopBird<Duck_ControllerNew>(s, "Duck1", species, 25f) : LoopBird<Eagle_controllerNew>(s, "Eagle1", species, 25f);
            cam = ActionCameraRig.Build(s);
        });
        // Seeded after the scene is built, so random draws made while loading do not shift the
        // sequence that picks the camera's preset.
        Core.Diagnostics.Rng.Seed(seed);
        host.Run(30);
        // The direction is the bird's position minus the eye, so the shot is aimed at where the
        // bird is at this moment.
        ShotFixture.Fire(host.Scene!, 7, Eye, bird!.Model!.Position - Eye);
        int shown = 0, framed = 0;
        for (int f = 0; f < 600; f++)
        {
            host.Step();
            var view = cam!.Node.GetComponent<ViewCamera>()!;
            // Only frames in which the bullet camera is switched on are judged; the rest count
            // neither for nor against it.
            if (!view.Enabled) continue;
            shown++;
            var to = bird.Model!.Position - cam.Node.Position;
            // The angle in degrees between the camera's forward direction and the bird: a dot
            // product of 1 gives 0 and 0.5 gives 60. Rounding can push the product just past 1,
            // where Acos returns NaN and a centred bird would count as out of view, hence the
            // clamp.
            float off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), cam.Node.Forward), -1f, 1f)) * 180f / MathF.PI;
            // The angle is measured from the centre of the picture, so half the field of view is
            // the limit: a view of 60 allows less than 30.
            if (off < view.FieldOfView / 2 && to.Length() < 30f) framed++;
        }
        Assert.True(bird.death);
        // Needed before the ratio below, which 0 of 0 frames would also satisfy.
        Assert.True(shown > 30, $"the bullet camera ran {shown} frames");
        Assert.True(framed >= shown * 0.9f, $"the bird was in the picture {framed} of {shown} frames");
    }

    /// <summary>A loop bird counts at the hit, falls under gravity and lands frozen with its landing clip; a second hit counts nothing.</summary>
    [Theory]
    [InlineData(Species.Duck, "FallingToHitTheFloor")]
    [InlineData(Species.Eagle, "hitTheGround")]
    public void AHitLoopBirdIsCountedAtOnceFallsAndLands(Species species, string landing)
    {
        LoopBird? bird = null;
        using var host = Field(s => bird = species == Species.Duck ? LoopBird<Duck_ControllerNew>(s, "Duck1", species, 20f) : LoopBird<Eagle_controllerNew>(s, "Eagle1", species, 20f));
        host.Run(30);
        Hit(bird!.Model!);
        // One step is enough for a loop bird to die, be counted and start falling; a wandering
        // bird is counted only on landing.
        host.Step();
        Assert.True(bird.death);
        Assert.Equal(1, DragonCounter.killedanimals);
        Assert.Equal("falling", bird.LastClip);
        var body = bird.Model!.GetComponent<PhysicsBody>();
        Assert.NotNull(body);
        Assert.Equal(5000f, body!.Mass);
        // Kept from just after the hit. The sideways check below compares only X and Z, because
        // the height is meant to change.
        var at = bird.Model.Position;

        Assert.True(host.RunUntil(() => bird.grounded, 60 * 6), $"never landed, at {bird.Model.Position}");
        Assert.True(bird.Model.Position.Y - GroundY < BirdController.LandHeight);
        Assert.True(body.IsKinematic);
        host.Run(3);
        Assert.True(bird.fallen);
        Assert.Equal(landing, bird.LastClip);
        // It fell, it did not fly on.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(bird.Model.Position.X, bird.Model.Position.Z)) < 1f);

        // The resting place is compared exactly: the landed body is kinematic, so neither gravity
        // nor a second hit may move it.
        var rest = bird.Model.Position;
        Hit(bird.Model);
        host.Run(30);
        Assert.Equal(1, DragonCounter.killedanimals);
        Assert.Equal(rest, bird.Model.Position);
    }

    [Fact]
    public void AWanderingBirdIsCountedOnlyWhenItLands()
    {
        Duck_Controller? duck = null;
        using var host = Field(s =>
        {
            for (int i = 1; i <= 3; i++)
            {
                var p = s.CreateNode("Wander" + i);
                p.Position = new Vector3(i * 20f, GroundY, 30f);
                // These tags are the only link between the points and the bird, since Birds.Wander
                // is given no nodes.
                p.Tag = "target" + i;
            }
            var model = Birds.Create(s, null, "Duck7", Species.Duck, new Vector3(0, GroundY + 20f, 0), 0f);
            duck = Birds.Wander<Duck_Controller>(model, 4f);
        });
        host.Run(30);
        // Here the last argument is a number of decimal places, so the height must hold far more
        // closely than on a circuit.
        Assert.Equal(GroundY + 20f, duck!.Model!.Position.Y, 3);
        Assert.Equal("fly", duck.LastClip);
        Hit(duck.Model);
        host.Step();
        Assert.True(duck.death);
        // The bird is already dead at this point but still in the air, and the count must wait.
        Assert.Equal(0, DragonCounter.killedanimals);
        Assert.True(host.RunUntil(() => duck.grounded, 60 * 6));
        Assert.Equal(1, DragonCounter.killedanimals);
        // Further steps on the ground make sure that the landing is not counted again on every
        // frame.
        host.Run(30);
        Assert.Equal(1, DragonCounter.killedanimals);
        Assert.Equal("FallingToHitTheFloor", duck.LastClip);
    }

    [Fact]
    public void WhileTheGameIsOverABirdDoesNothing()
    {
        Duck_ControllerNew? duck = null;
        using var host = Field(s => duck = LoopBird<Duck_ControllerNew>(s, "Duck1", Species.Duck, 20f));
        host.Run(10);
        // Set only after the bird has flown for ten steps, so standing still afterwards is the
        // flag's doing and not a bird that never started.
        GUI_Controller.gameover = true;
        var at = duck!.Model!.Position;
        Hit(duck.Model);
        host.Run(30);
        Assert.Equal(at, duck.Model.Position);
        Assert.False(duck.death);
        Assert.Equal(0, DragonCounter.killedanimals);
    }

    [Fact]
    public void AResterNeverTakesOffSinceNothingRaisesItsFlag()
    {
        DuckFly? fly = null;
        using var host = Field(s =>
        {
            var duck = s.Instantiate(AnimalModels.Create(Species.Duck), new Vector3(0, GroundY, 0), Quaternion.Identity);
            fly = duck.AddComponent<DuckFly>();
            fly.one = s.CreateNode("one"); fly.one.Position = new Vector3(0, 12, 20);
            fly.two = s.CreateNode("two"); fly.two.Position = new Vector3(20, 12, 20);
            fly.three = s.CreateNode("three"); fly.three.Position = new Vector3(20, 12, 0);
            fly.four = s.CreateNode("four"); fly.four.Position = new Vector3(0, 12, 0);
        });
        // Raised before the first step and found lowered below: the start clears it, so the duck
        // stays on the ground for all 120 steps.
        DuckFly.fire = true;
        host.Run(120);
        Assert.False(DuckFly.fire);
        Assert.False(fly!.flystate);
        Assert.Equal(new Vector3(0, GroundY, 0), fly.Node.Position);
        // Raised after the start, it takes off a second later and heads for its first point.
        DuckFly.fire = true;
        host.Run(90);
        Assert.True(fly.flystate);
        Assert.NotEqual(new Vector3(0, GroundY, 0), fly.Node.Position);
        // The flag is static, so it is lowered again to keep it from reaching another scene's
        // ducks.
        DuckFly.fire = false;
    }

    /// <summary>The eagles "Level4" places get zones named after them and loops to fly.</summary>
    [Fact]
    public void TheHillEaglesAreFilledIn()
    {
        using var host = new HeadlessHost(Timberline.Game.GameSetup.Install());
        host.Load("Level4");
        // The loops and zones are filled in on the loaded scene, so the checks below have to come
        // after this call.
        Birds.FillEagleNodes(host.Scene!);
        for (int i = 1; i <= 12; i++)
        {
            // Inactive nodes are searched too, since an eagle may be switched off when the level
            // loads.
            var eagle = host.Scene!.FindIncludingInactive("eagle" + i)!;
            var c = eagle.GetComponent<Eagle_controllerNew>();
            Assert.NotNull(c);
            Assert.Equal("eagle" + i, c!.IdentityName);
            // The zone must carry the eagle's own name, because a body hit is recorded by zone and
            // name.
            Assert.Equal("eagle" + i, eagle.GetComponentInChildren<Hit_Body>(true)!.Node.Name);
            Assert.NotNull(c.starttarget);
            Assert.NotNull(c.falltogroud);
        }
        Assert.Empty(Timberline.Tests.Levels.LevelDesignTests.WiringProblems(host.Scene!));
    }

    /// <summary>
    /// Records a hit on the model's body zone under the model's name, without firing a shot.
    /// Nothing happens to the bird until the host steps.
    /// </summary>
    private static void Hit(SceneNode model) => ZoneRecords.RecordBodyHit(model.GetComponentInChildren<Hit_Body>(true)!, model.Name);
}
