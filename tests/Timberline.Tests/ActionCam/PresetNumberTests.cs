/*
 * Pins the camera values each action preset leaves behind once its bullet has reported. The theory
 * builds a scene with a target zone and a bullet, starts the preset chosen by index, replays the
 * row's reports in order and compares five camera fields. Only the state after the last report is
 * checked, so rows with several words show what later reports override. The fact guards the preset
 * order those indexes depend on, and the ray lengths the presets share.
 */
using System.Numerics;
using Timberline.Core.Scenes;
using Timberline.Game.ActionCam;
using Timberline.Game.Scenes;
using Timberline.Game.Shots;
using Timberline.Tests.Shots;

namespace Timberline.Tests.ActionCam;

/// <summary>The numbers each bullet-camera preset sets when its bullet reports: slow motion, how long, how the camera follows.</summary>
public class PresetNumberTests
{
    // preset (ActionCameraRig order), what the bullet reports, then: slowed time scale, seconds slowed,
    // seconds of action, follow speed, follow slow-down. The camera's own values where a preset leaves them.
    [Theory]
    [InlineData(0, "first", 0.3f, 0.5f, 1f, 20f, 30f)]
    [InlineData(0, "first detected", 0.3f, 0.2f, 2f, 100f, 80f)]
    [InlineData(0, "first detected hit", 0.1f, 0.2f, 0.2f, 100f, 80f)]
    [InlineData(0, "detected", 0.1f, 0.05f, 2f, 10f, 20f)]
    [InlineData(0, "hit", 0.01f, 0.034f, 1.2f, 10f, 20f)]
    [InlineData(1, "hit", 1f, 2f, 1f, 10f, 20f)]
    [InlineData(2, "detected", 0.1f, 0.05f, 1f, 10f, 20f)]
    [InlineData(2, "detected hit", 0.01f, 0.034f, 1.2f, 10f, 20f)]
    [InlineData(2, "hit", 0.01f, 0.034f, 1.2f, 10f, 20f)]
    [InlineData(3, "detected", 0.1f, 1f, 1f, 10f, 20f)]
    [InlineData(3, "detected hit", 0.1f, 0.05f, 1f, 10f, 20f)]
    [InlineData(3, "hit", 0.01f, 0.05f, 1.5f, 10f, 20f)]
    public void EachPresetSetsItsNumbers(int preset, string reports, float scale, float slowSeconds, float actionSeconds, float follow, float followSlowDown)
    {
        AS_ActionCamera cam = null!;
        SceneNode bullet = null!, target = null!;
        AS_BulletHiter zone = null!;
        using var host = ShotFixture.Host(s =>
        {
            ShotFixture.Ground(s);
            ShotFixture.MainView(s);
            cam = ActionCameraRig.Build(s);
            zone = ShotFixture.Zone<Hit_Normal>(s, "Target", new Vector3(0, 1, 80), Vector3.One);
            target = zone.Node;
            bullet = s.CreateNode("Bullet");
            bullet.Position = new Vector3(0, 1.7f, 1);
        });
        host.Step();
        var p = cam.ActionPresets[preset]!;
        // The preset is set up and given its bullet before any report, so the numbers read below
        // come from a shot in progress.
        p.Initialize();
        p.Shoot(bullet);
        // "first detected hit" calls FirstDetected, TargetDetected and TargetHited in turn, and
        // preset 0 ends at scale 0.1; stopping at "first detected" leaves it at 0.3. A word
        // outside the three cases calls nothing, so a misspelt report would go unnoticed here.
        foreach (var report in reports.Split(' '))
        {
            switch (report)
            {
                case "first": p.FirstDetected(target, bullet, zone); break;
                case "detected": p.TargetDetected(target, bullet, zone); break;
                case "hit": p.TargetHited(target, bullet, zone); break;
            }
        }
        // The tuples compare without tolerance, so the fields must hold the very floats written in
        // the row.
        Assert.Equal((scale, slowSeconds, actionSeconds, follow, followSlowDown),
            (cam.timeScaleTarget, cam.SlowTimeDuration, cam.TimeDuration, cam.FollowingMult, cam.FollowingReduceMult));
        Assert.True(cam.InAction, "an action shot switches the camera on");
    }

    [Fact]
    public void ThePresetsAreTheFourInTheirOrder()
    {
        using var host = ShotFixture.Host(s => ActionCameraRig.Build(s));
        var cam = host.Scene!.FindObjectOfType<AS_ActionCamera>()!;
        // The rows above pick presets by position, so a reordering changes which preset their
        // numbers describe.
        Assert.Equal(["AP_BulletFollowPreset", "AP_FastHit", "AP_HitSlowPreset", "AP_SlowHitPreset"], cam.ActionPresets.Select(p => p!.GetType().Name));
        // Every preset casts the same rays.
        Assert.All(cam.ActionPresets, p => Assert.Equal((40f, 20f, 40f, 2000f), (p!.CameraRaylength, p.BulletRaylength, p.RunningRaylength, p.FirstRaylength)));
    }
}
