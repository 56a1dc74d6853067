/*
 * Checks the slow-motion bullet camera: which preset it picks, how it eases the clock, and how it
 * hands cameras and listeners back after a shot. Some tests use a bare AS_ActionCamera with
 * recording presets; those that need the real presets, the night filter or the keys build the full
 * ActionCameraRig. The tests set the camera's public fields directly or fire a bullet, then step
 * the host and read the result. GameTime, RenderSettings and BulletCameraSetting are static, so a
 * value set there reaches beyond the object under test.
 */
using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.ActionCam;
using Timberline.Game.Hud;
using Timberline.Game.Scenes;
using Timberline.Game.Shots;

namespace Timberline.Tests.Shots;

public class ActionCameraTests
{
    [Theory]
    [InlineData(-1, new[] { 0, 1, 2, 3 })]
    [InlineData(2, new[] { 2 })]
    [InlineData(7, new[] { 0, 1, 2, 3 })]  // beyond the list: random
    [InlineData(-3, new[] { 0, 1, 2, 3 })] // any other negative: random as well, never an index fault
    public void GetPresetsPicksTheFixedIndexOrAtRandom(int presetIndex, int[] expected)
    {
        // The four presets differ only by reference, so Array.IndexOf tells which one was
        // returned.
        AS_ActionCamera cam = null!;
        using var host = ShotFixture.Host(s => cam = ShotFixture.ActionCamera(s, new RecordingPreset(), new RecordingPreset(), new RecordingPreset(), new RecordingPreset()));
        host.Step();
        cam.PresetIndex = presetIndex;
        var seen = new HashSet<int>();
        // With four equally likely presets, the chance that 200 draws miss a given one is 0.75 to
        // the power 200, practically zero, so the random cases can demand the full set.
        for (int i = 0; i < 200; i++) seen.Add(Array.IndexOf(cam.ActionPresets, cam.GetPresets()));
        Assert.Equal(expected, seen.OrderBy(x => x).ToArray());
    }

    [Theory]
    // Hunter's filter on; scene ambient; what the bullet camera shows through.
    [InlineData(true, 0.07f, "NightVision", 1.0f)]   // his night vision, his gain
    [InlineData(false, 0.07f, "NightVision", 1.6f)]  // a dark night without it: its own
    [InlineData(false, 0.6f, null, 0f)]              // day: no filter
    public void TheBulletCameraIsReadableAtNight(bool hunterFilter, float ambient, string? shader, float gain)
    {
        AS_ActionCamera cam = null!;
        using var host = ShotFixture.Host(s =>
        {
            var main = s.CreateNode("Main Camera");
            main.Tag = "MainCamera";
            main.AddComponent<ViewCamera>();
            // The hunter's gain of 1.0 differs from the 1.6 the bullet camera uses by itself, so
            // the asserted gain shows which of the two filters was taken.
            if (hunterFilter) main.AddComponent<PostFilter>(f => { f.ShaderName = "NightVision"; f.SetFloat("lum", 1.0f); });
            cam = ActionCameraRig.Build(s);
        });
        // The ambient light is static and would leak into other tests; the finally block puts it
        // back even when an assertion fails.
        var before = RenderSettings.AmbientLight;
        try
        {
            RenderSettings.AmbientLight = new Color(ambient, ambient, ambient);
            host.Step();
            cam.setTarget();
            host.Step();
            var filter = cam.Node.GetComponent<PostFilter>();
            // A filter that is present but disabled counts as no filter, so the day case accepts
            // either a missing component or an inactive one.
            if (shader is null) Assert.False(filter is { IsActiveAndEnabled: true });
            else
            {
                Assert.True(filter is { IsActiveAndEnabled: true });
                Assert.Equal((shader, gain), (filter!.ShaderName, filter.GetFloat("lum")));
            }
        }
        finally { RenderSettings.AmbientLight = before; }
    }

    [Fact]
    public void NoPresetWhenTheListIsEmptyOrTheHunterSwitchedTheCameraOff()
    {
        AS_ActionCamera empty = null!, full = null!;
        using var host = ShotFixture.Host(s => { empty = ShotFixture.ActionCamera(s); full = ShotFixture.ActionCamera(s, new RecordingPreset()); });
        host.Step();
        Assert.Null(empty.GetPresets());
        Assert.NotNull(full.GetPresets());
        // The setting overrides the list: the same camera that just returned a preset now returns
        // null, and the choice is stored as 0 under "BulletCamera".
        BulletCameraSetting.Mode = BulletCameraSetting.Off;
        Assert.Null(full.GetPresets());
        Assert.Equal(0, PrefStore.GetInt("BulletCamera"));
    }

    [Fact]
    public void TimeScaleEasesTowardItsTargetAndTheStepFollows()
    {
        AS_ActionCamera cam = null!;
        using var host = ShotFixture.Host(s => cam = ShotFixture.ActionCamera(s));
        host.Step();
        cam.timeScaleTarget = 0.01f;
        // Slow motion lasts SlowTimeDuration from slowtimeTemp, so a start of now and a length of
        // 1000 keep it active for the whole loop.
        cam.SlowTimeDuration = 1000f;
        cam.slowtimeTemp = GameTime.Time;
        double expected = 1.0;
        // The first frame gives 1 + (0.01 - 1) x (1/60) x 10 = 0.835 and the second about 0.720.
        // The test repeats the camera's sum in double and allows for its float rounding through
        // the four-decimal comparison.
        for (int frame = 0; frame < 120; frame++)
        {
            // Each frame moves by (target - scale) x frame time x 10, the frame time itself scaled.
            expected += (0.01 - expected) * (HeadlessHostFrame * expected) * 10.0;
            host.Step();
            Assert.Equal(expected, GameTime.TimeScale, 4);
            Assert.Equal(AS_ActionCamera.initialFixedTimeStep * GameTime.TimeScale, GameTime.FixedDeltaTime, 5);
        }
        Assert.InRange(GameTime.TimeScale, 0.02f, 0.2f); // still creeping: the approach slows as the clock slows

        cam.SlowTimeDuration = 0f; // slow motion over: back to 1, and exactly 1
        // Tests for exact equality, because easing alone would only come ever closer to 1; the
        // physics step must then be exactly 0.02 again.
        Assert.True(host.RunUntil(() => GameTime.TimeScale == 1f, 2000));
        Assert.Equal(0.02f, GameTime.FixedDeltaTime);
    }

    private const double HeadlessHostFrame = 1.0 / 60.0;

    [Fact]
    public void PausedClockIsLeftAlone()
    {
        AS_ActionCamera cam = null!;
        using var host = ShotFixture.Host(s => cam = ShotFixture.ActionCamera(s));
        host.Step();
        cam.timeScaleTarget = 0.1f; cam.SlowTimeDuration = 100f; cam.slowtimeTemp = GameTime.Time;
        host.Run(10);
        // The step normally follows the scale, so a paused clock would drag it to 0. It must keep
        // the value it had before the pause, and the camera must not ease the scale away from 0
        // either.
        float step = GameTime.FixedDeltaTime;
        GameTime.TimeScale = 0f;
        host.Run(30);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(step, GameTime.FixedDeltaTime);
    }

    /// <summary>
    /// With ground at 10 a point at height 7 comes back at 11, one unit above the ground, while one
    /// at 12 is already clear and stays. X and Z are never changed, and with no ground the point is
    /// returned as given.
    /// </summary>
    [Fact]
    public void TerrainFloorLiftsPointsBelowTheGroundOnly()
    {
        RecordingPreset preset = null!;
        using (var host = ShotFixture.Host(s => { ShotFixture.Ground(s, 10f); ShotFixture.ActionCamera(s, preset = new RecordingPreset()); }))
        {
            host.Step();
            Assert.Equal(new Vector3(5, 11, -7), preset.TerrainFloor(new Vector3(5, 7, -7)));
            Assert.Equal(new Vector3(5, 12, -7), preset.TerrainFloor(new Vector3(5, 12, -7)));
        }
        using (var host = ShotFixture.Host(s => ShotFixture.ActionCamera(s, preset = new RecordingPreset())))
        {
            host.Step();
            Assert.Equal(new Vector3(5, -7, 5), preset.TerrainFloor(new Vector3(5, -7, 5)));
        }
    }

    // An action shot with each preset (and with the bullet camera off): afterwards every camera and
    // listener is as before, even though a camera was added and one removed during the shot.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(-1)]
    public void CamerasAreBackAfterAnActionShot(int preset)
    {
        ViewCamera main = null!, gun = null!, spare = null!, doomed = null!;
        AS_ActionCamera cam = null!;
        Hit_Body zone = null!;
        using var host = ShotFixture.Host(s =>
        {
            ShotFixture.Ground(s);
            main = ShotFixture.MainView(s);
            gun = main.Node.CreateChild("GunCamera").AddComponent<ViewCamera>(c => c.Depth = 1);
            // Disabled from the start: handing back must restore each camera's earlier state, not
            // simply enable them all.
            spare = s.CreateNode("Spare").AddComponent<ViewCamera>(c => c.Enabled = false);
            doomed = s.CreateNode("Doomed").AddComponent<ViewCamera>();
            zone = ShotFixture.Zone<Hit_Body>(s, "Stag", ShotFixture.Eye + new Vector3(0, 0, 120), new Vector3(1, 1, 1));
            cam = ActionCameraRig.Build(s);
            // In this test -1 means the bullet camera is off, whereas a PresetIndex of -1 would
            // mean random; Math.Max keeps the two apart.
            cam.PresetIndex = Math.Max(preset, 0);
        });
        if (preset < 0) BulletCameraSetting.Mode = BulletCameraSetting.Off;
        host.Step();
        ShotFixture.Fire(host.Scene!, 5, ShotFixture.Eye, Vector3.UnitZ);
        // Ends at whichever comes first, the action camera taking over or the hit, since with the
        // camera off InAction need not come before the hit.
        bool sawAction = host.RunUntil(() => cam.InAction || zone.bodyshoot, 600);
        if (cam.InAction)
        {
            Assert.False(main.Enabled);
            Assert.True(cam.OwnCamera!.Enabled);
        }
        Assert.True(host.RunUntil(() => zone.bodyshoot, 2000));
        // The camera list changes after the hit and before the hand-back, so restoring has to cope
        // with a camera it did not record and one that no longer exists.
        host.Scene!.CreateNode("Added").AddComponent<ViewCamera>();
        Component.Destroy(doomed.Node);
        host.RunSeconds(6f);
        Assert.False(cam.InAction);
        Assert.True(main.Enabled);
        Assert.True(main.Node.GetComponent<AudioListener>()!.Enabled);
        Assert.True(gun.Enabled);
        Assert.False(spare.Enabled);
        Assert.False(cam.OwnCamera!.Enabled);
        Assert.False(cam.Node.GetComponent<AudioListener>()!.Enabled);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(0.02f, GameTime.FixedDeltaTime, 6);
        // cams still being null shows that the list of cameras to restore was never built, so no
        // switch took place.
        if (preset < 0) Assert.True(sawAction && !cam.cameraTemp && cam.cams is null, "off: no camera switch at all");
    }

    [Fact]
    public void LeavingTheSceneMidShotPutsTheClockBack()
    {
        AS_ActionCamera cam = null!;
        using var host = ShotFixture.Host(s => cam = ShotFixture.ActionCamera(s));
        host.Step();
        cam.timeScaleTarget = 0.05f; cam.SlowTimeDuration = 100f; cam.slowtimeTemp = GameTime.Time;
        host.Run(60);
        Assert.True(GameTime.TimeScale < 0.5f);
        // Destroying the camera in the middle of slow motion leaves nothing to ease the clock
        // back, so its removal has to reset the scale and the physics step at once.
        Component.Destroy(cam.Node);
        host.Step();
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(0.02f, GameTime.FixedDeltaTime, 6);
    }

    [Fact]
    public void FKeyStepsThePresetsAndTheChoiceIsKept()
    {
        AS_ActionCamera cam = null!;
        using var host = ShotFixture.Host(s => cam = ActionCameraRig.Build(s));
        host.Step();
        var howTo = cam.Node.GetComponent<HowTo>()!;
        var seen = new List<(int, string)>();
        // Six presses cover a full round and its wrap: 0, 1, 2, 3, then -1 for random, then 0
        // again.
        for (int i = 0; i < 6; i++)
        {
            host.PressKey(Timberline.Core.Input.Key.F);
            seen.Add((cam.PresetIndex, howTo.presetname));
        }
        Assert.Equal(new[] { (0, "Preset 0"), (1, "Preset 1"), (2, "Preset 2"), (3, "Preset 3"), (-1, "Random Presets"), (0, "Preset 0") }, seen);
        Assert.Equal(BulletCameraSetting.ChosenPreset, BulletCameraSetting.Mode);
        Assert.Equal(0, BulletCameraSetting.Preset);
        // B switches the bullet camera off and, pressed again, returns to the mode chosen before
        // instead of a default.
        host.PressKey(Timberline.Core.Input.Key.B);
        Assert.Equal(BulletCameraSetting.Off, BulletCameraSetting.Mode);
        host.PressKey(Timberline.Core.Input.Key.B);
        Assert.Equal(BulletCameraSetting.ChosenPreset, BulletCameraSetting.Mode);
    }
}
