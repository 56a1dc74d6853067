/*
 * Checks a bullet from its creation to its end: the ray cast when it is made, the look-ahead rays
 * in flight, misses, passing through props, and each rifle's figures. ShotFixture.Fire puts the
 * bullet into a small scene, the host steps frames until a condition holds or a frame limit runs
 * out, and the test reads the zone, the bullet and the static counters. The order matters: the
 * scene needs a first step and any time scale must be set before firing, because the ray at
 * creation depends on it. FPSInputController.firecount rises for hits on the ground or props and
 * stays at 0 for a hit on a zone.
 */
using System.Numerics;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.ActionCam;
using Timberline.Game.Controls;
using Timberline.Game.Scenes;
using Timberline.Game.Shots;
using Xunit.Abstractions;

namespace Timberline.Tests.Shots;

public class BulletTests(ITestOutputHelper output)
{
    /// <summary>
    /// Only 0.1 deep along the line of fire, so the distance at which a zone is met is sharply
    /// defined.
    /// </summary>
    private static readonly Vector3 Thin = new(2, 2, 0.1f);

    // Zone at a distance ahead at a fixed time scale: hit by the creation ray (no TargetHited) or in flight.
    [Theory]
    [InlineData(1f, 19.5f, true)]
    [InlineData(1f, 20.5f, false)]
    [InlineData(0.2f, 3.9f, true)]
    [InlineData(0.2f, 4.2f, false)]
    [InlineData(0.01f, 0.45f, true)]
    [InlineData(0.01f, 0.6f, false)]
    public void ZoneWithinTheLookAheadIsHitAtCreationWithoutTellingThePreset(float timeScale, float distance, bool atCreation)
    {
        RecordingPreset preset = null!;
        Hit_Body zone = null!;
        AS_ActionCamera cam = null!;
        using var host = ShotFixture.Host(s =>
        {
            ShotFixture.MainView(s);
            // The extra 0.05 is half the zone's depth and puts its near face at the given
            // distance. The cases straddle the reach of the creation ray, which shrinks with the
            // clock: between 19.5 and 20.5 at full speed, between 3.9 and 4.2 at a fifth.
            zone = ShotFixture.Zone<Hit_Body>(s, "Deer", ShotFixture.Eye + new Vector3(0, 0, distance + 0.05f), Thin);
            cam = ShotFixture.ActionCamera(s, preset = new RecordingPreset());
            cam.PresetIndex = 0;
            cam.TimeChangeSpeed = 0f; // hold the clock where the test puts it
        });
        host.Step();
        GameTime.TimeScale = timeScale;
        var bullet = ShotFixture.Fire(host.Scene!, 3, ShotFixture.Eye, Vector3.UnitZ);
        host.Step();
        if (atCreation)
        {
            Assert.True(zone.bodyshoot);
            Assert.True(bullet.cameraLook);
            Assert.Equal(0, bullet.targetcount); // the long first ray did not run
            // A hit at creation skips the preset's target calls, so a preset must not count on
            // TargetHited for every hit. In flight the call does arrive, as the other branch
            // shows.
            Assert.DoesNotContain(preset.Calls, c => c.StartsWith("TargetHited") || c.StartsWith("FirstDetected"));
            Assert.Equal("Shoot", preset.Calls[0]);
        }
        else
        {
            Assert.True(host.RunUntil(() => zone.bodyshoot, 2000), "the bullet never reached the zone");
            Assert.Contains("TargetHited Deer", preset.Calls);
        }
        Assert.Equal(0, FPSInputController.firecount);
    }

    [Fact]
    public void TwoZonesOnOneLookAheadRayAreBothHitAndTheSecondNameStays()
    {
        Hit_Body near = null!, far = null!;
        using var host = ShotFixture.Host(s =>
        {
            ShotFixture.MainView(s);
            // Both zones lie beyond the reach of the creation ray at full speed, so they are met
            // in flight. Their centres are 0.3 apart, close enough for one look-ahead ray to cross
            // both.
            near = ShotFixture.Zone<Hit_Body>(s, "Boar1", ShotFixture.Eye + new Vector3(0, 0, 30f), Thin);
            far = ShotFixture.Zone<Hit_Body>(s, "Boar2", ShotFixture.Eye + new Vector3(0, 0, 30.3f), Thin);
        });
        host.Step();
        var bullet = ShotFixture.Fire(host.Scene!, 3, ShotFixture.Eye, Vector3.UnitZ);
        int frameOfFirst = -1;
        Assert.True(host.RunUntil(() => { if (near.bodyshoot && frameOfFirst < 0) frameOfFirst = host.Frame; return near.bodyshoot; }, 600));
        // RunUntil stopped in the frame that hit the near zone, so no later frame can have hit the
        // far one.
        Assert.True(far.bodyshoot, "both zones must be hit in the same frame");
        // The name is static and each body hit overwrites it, so the farther zone, handled last,
        // is the one that remains.
        Assert.Equal("Boar2", Hit_Body.name);
        Assert.Equal(2, bullet.hitcount);
        // The bullet's node goes only as the next frame runs, so its hit count could still be read
        // above.
        host.Step();
        Assert.True(bullet.Node.IsDestroyed);
    }

    [Fact]
    public void MissOnTheGroundCountsOnceAndLeavesAPuffFacingUp()
    {
        using var host = ShotFixture.Host(s => { ShotFixture.Ground(s); ShotFixture.MainView(s); });
        host.Step();
        var bullet = ShotFixture.Fire(host.Scene!, 1, ShotFixture.Eye, new Vector3(0, -1, 1));
        host.Run(30);
        Assert.Equal(1, FPSInputController.firecount);
        Assert.True(bullet.Node.IsDestroyed);
        var puff = host.Scene!.Find("ImpactGround");
        Assert.NotNull(puff);
        // The dot product of two unit vectors is 1 when they point the same way; above 0.99 the
        // puff is within about 8 degrees of straight up.
        Assert.True(Vector3.Dot(puff!.Forward, Vector3.UnitY) > 0.99f, $"puff faces {puff.Forward}");
        Assert.Equal(0, puff.Position.Y, 2);
    }

    [Fact]
    public void PassThroughBulletFliesThroughPropsAndStopsAtTheGround()
    {
        Hit_Body buried = null!;
        SceneNode tree = null!;
        using var host = ShotFixture.Host(s =>
        {
            ShotFixture.Ground(s);
            ShotFixture.MainView(s);
            tree = ShotFixture.Prop(s, "Pine", new Vector3(0, 2.5f, 25), new Vector3(1, 5, 1));
            // On the shot's line but under the ground: the ground is in the way.
            buried = ShotFixture.Zone<Hit_Body>(s, "Mole", new Vector3(0, -0.5f, 55), new Vector3(1, 1, 1));
        });
        host.Step();
        // The shot drops 0.1 for each unit forward from height 5: it passes the pine's centre at
        // (2.5, 25), meets the ground at z = 50 and would reach the buried zone at z = 55.
        var bullet = ShotFixture.Fire(host.Scene!, 3, new Vector3(0, 5, 0), new Vector3(0, -0.1f, 1), b => b.DestroyWhenHit = false);
        Assert.True(host.RunUntil(() => bullet.Node.IsDestroyed, 600));
        Assert.Contains(tree, bullet.objectHittedList);
        Assert.Equal(2, FPSInputController.firecount); // the tree and the ground
        Assert.False(buried.bodyshoot);
        Assert.True(bullet.hited);
    }

    [Fact]
    public void PassThroughLimitStopsTheBulletAfterItsHits()
    {
        var posts = new List<SceneNode>();
        using var host = ShotFixture.Host(s =>
        {
            ShotFixture.MainView(s);
            // Posts stand 30, 40, 50 and 60 ahead, all on the line of fire. With a limit of 2 the
            // bullet must end at the second, leaving the last two out of its list.
            for (int i = 0; i < 4; i++) posts.Add(ShotFixture.Prop(s, "Post" + i, ShotFixture.Eye + new Vector3(0, 0, 30 + 10 * i), new Vector3(1, 1, 0.2f)));
        });
        host.Step();
        var bullet = ShotFixture.Fire(host.Scene!, 3, ShotFixture.Eye, Vector3.UnitZ, b => { b.DestroyWhenHit = false; b.HitCountMax = 2; });
        Assert.True(host.RunUntil(() => bullet.Node.IsDestroyed, 600));
        Assert.Equal(2, bullet.hitcount);
        Assert.Equal(new[] { posts[0], posts[1] }, bullet.objectHittedList);
    }

    // Every rifle at a thin body zone far off, alone and with the slow-motion camera easing the clock.
    public static IEnumerable<object[]> Rifles() =>
        Enumerable.Range(1, 7).SelectMany(r => new[] { new object[] { r, false }, new object[] { r, true } });

    [Theory]
    [MemberData(nameof(Rifles))]
    public void NoRifleTunnelsThroughAThinZone(int rifle, bool actionCamera)
    {
        Hit_Body zone = null!;
        using var host = ShotFixture.Host(s =>
        {
            ShotFixture.MainView(s);
            // 0.3 deep and 250 away: a bullet covers several units in one frame, so a test of its
            // position alone could step right over the zone.
            zone = ShotFixture.Zone<Hit_Body>(s, "Stag", ShotFixture.Eye + new Vector3(0, 0, 250f), new Vector3(1, 1, 0.3f));
            if (actionCamera) ActionCameraRig.Build(s);
        });
        host.Step();
        var bullet = ShotFixture.Fire(host.Scene!, rifle, ShotFixture.Eye, Vector3.UnitZ);
        var last = ShotFixture.Eye;
        float worst = 0f;
        bool hit = host.RunUntil(() =>
        {
            if (!bullet.Node.IsDestroyed)
            {
                // Distance flown in the frame divided by the ray's length. Up to 1, each ray
                // reaches at least to where the next begins, so no gap is left; the small floor
                // prevents division by zero.
                worst = MathF.Max(worst, (bullet.Node.Position - last).Length() / MathF.Max(bullet.LookAheadLength, 1e-6f));
                last = bullet.Node.Position;
            }
            return zone.bodyshoot || bullet.Node.IsDestroyed;
        }, 400);
        output.WriteLine($"rifle {rifle}, action camera {actionCamera}: at most {worst:0.00} look-ahead rays in one frame");
        Assert.True(zone.bodyshoot, $"rifle {rifle} missed the zone");
        // With the action camera the clock changes between frames and the ray's length with it, so
        // there the ratio is only reported and the hit itself is what counts.
        if (!actionCamera) Assert.True(worst <= 1f, $"rifle {rifle} flew {worst:0.00} look-ahead rays in one frame");
    }

    // Each rifle's bullet: the push it gives what it hits, its push at the muzzle, the reach of its
    // first ray and its flight speed in units a second.
    [Theory]
    [InlineData(1, 200, 300f, 1000f, 350f)]
    [InlineData(2, 250, 400f, 1200f, 400f)]
    [InlineData(3, 300, 500f, 1400f, 450f)]
    [InlineData(4, 350, 800f, 1500f, 525f)]
    [InlineData(5, 400, 1200f, 1700f, 600f)]
    [InlineData(6, 500, 1500f, 2000f, 700f)]
    [InlineData(7, 650, 2000f, 2500f, 800f)]
    public void EachRiflesBulletPushesReachesAndFliesAsSet(int rifle, int hitForce, float push, float firstRay, float speed)
    {
        var template = BulletTemplates.Create(rifle);
        var b = template.GetComponent<AS_Bullet>()!;
        Assert.Equal((hitForce, push, firstRay), (b.HitForce, b.ForceShoot, b.FirstRaylength));
        // The mass turns the one-step push into the speed: v = push x 0.02 / mass.
        Assert.Equal(speed, push * 0.02f / template.GetComponent<PhysicsBody>()!.Mass, 2);

        // Measured on the headless host at 60 frames a second; the report quotes them.
        using var host = ShotFixture.Host(s => ShotFixture.MainView(s));
        host.Step();
        var bullet = ShotFixture.Fire(host.Scene!, rifle, Vector3.Zero, Vector3.UnitZ);
        float t0 = GameTime.Time, t100 = -1, t300 = -1;
        host.RunUntil(() =>
        {
            float z = bullet.Node.Position.Z;
            // Times are read once a frame, so a crossing is noticed up to 1/60 s late; the
            // negative start value marks a distance not reached yet.
            if (t100 < 0 && z >= 100) t100 = GameTime.Time - t0;
            if (t300 < 0 && z >= 300) t300 = GameTime.Time - t0;
            return t300 >= 0 || bullet.Node.IsDestroyed;
        }, 400);
        output.WriteLine($"rifle {rifle}: {speed:0} u/s, 100 m {t100:0.000} s, 300 m {t300:0.000} s");
        Assert.True(t100 > 0, $"rifle {rifle} never reached 100 m");
        // Rifle 1 should need 100 / 350 = 0.286 s and may take 0.266 to 0.346 s. The wider upper
        // side leaves room for late sampling and the start of the flight. The 300 m time is only
        // written out.
        Assert.InRange(t100, 100 / speed - 0.02f, 100 / speed + 0.06f);
    }
}
