using System.Numerics;
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game;
using Timberline.Game.Animals;
using Timberline.Game.Level;
using Timberline.Game.Rifle;
using Xunit.Abstractions;

namespace Timberline.Tests.Levels;

/// <summary>A stag level played only through the screen: start button, look drags and the fire button.</summary>
public class WholeLevelTests(ITestOutputHelper output)
{
    private const float RefW = 1024f, RefH = 728f;

    private static void TapRef(HeadlessHost host, ScreenRect r) => host.Tap(r.Center.X * Screen.Width / RefW, r.Center.Y * Screen.Height / RefH);

    /// <summary>The view's yaw and pitch error toward a point, degrees (positive: the point is right / above).</summary>
    private static SceneNode? view;

    private static (float yaw, float pitch) Error(Vector3 target)
    {
        // The hunter's own view, also while a kill's replay is showing through the action camera.
        var cam = view!;
        var f = cam.Forward;
        var d = Vector3.Normalize(target - cam.Position);
        float yaw = MathF.Atan2(d.X, d.Z) - MathF.Atan2(f.X, f.Z);
        yaw = MathF.IEEERemainder(yaw, MathF.Tau);
        float pitch = MathF.Asin(Math.Clamp(d.Y, -1, 1)) - MathF.Asin(Math.Clamp(f.Y, -1, 1));
        return (yaw * 180 / MathF.PI, pitch * 180 / MathF.PI);
    }

    /// <summary>
    /// Drags a finger on the look half of the screen until the view points at the target. A drag sets
    /// where the view comes to rest; its gain is learned from each drag's own result.
    /// </summary>
    private static bool LookAt(HeadlessHost host, Func<Vector3> target, float tolerance = 0.08f)
    {
        float x0 = Screen.Width * 0.25f, y0 = Screen.Height * 0.5f;
        float gainX = 0.1f, gainY = -0.1f;
        for (int round = 0; round < 12; round++)
        {
            var e = Error(target());
            if (MathF.Abs(e.yaw) < tolerance && MathF.Abs(e.pitch) < tolerance) return true;
            float dx = Math.Clamp(e.yaw / gainX, -300, 300), dy = Math.Clamp(e.pitch / gainY, -300, 300);
            Drag(host, x0, y0, dx, dy);
            var after = Error(target());
            if (MathF.Abs(dx) > 3) gainX = Learn(gainX, (e.yaw - after.yaw) / dx);
            if (MathF.Abs(dy) > 3) gainY = Learn(gainY, (e.pitch - after.pitch) / dy);
        }
        var last = Error(target());
        return MathF.Abs(last.yaw) < tolerance && MathF.Abs(last.pitch) < tolerance;
    }

    private static float Learn(float old, float seen) => MathF.Sign(seen) == MathF.Sign(old) && MathF.Abs(seen) > 1e-4f ? seen : old;

    private static void Drag(HeadlessHost host, float x0, float y0, float dx, float dy)
    {
        host.Down(1, x0, y0);
        host.Step();
        for (int i = 1; i <= 10; i++) { host.Move(1, x0 + dx * i / 10f, y0 + dy * i / 10f); host.Step(); }
        for (int i = 0; i < 12; i++) host.Step();
        host.Up(1);
        for (int i = 0; i < 5; i++) host.Step();
    }

    private static void Fire(HeadlessHost host, SceneNode hunter)
    {
        var button = hunter.Find("FireButton")!.GetComponent<ScreenPicture>()!;
        var c = button.ScreenRectPixels.Center;
        host.Tap(c.X, c.Y);
    }

    [Fact]
    public void StagLevel3IsWonThroughTheScreenAlone()
    {
        using var host = new HeadlessHost(GameSetup.Install());
        PrefStore.SetInt("Staglevel3", 1);
        PrefStore.SetInt("Earnings", 1000);
        PrefStore.SetInt("FX", 1);
        PrefStore.SetInt("Gun", 1);
        // What the stag board hands over for its level 3.
        DragonCounter.totalanimals = 2;
        GUI_Controller.time_Limit = 15;
        GUI_Controller.hint = "Hunt Two Stag's by sniper gun.";
        host.Load("Level5");
        host.Step();
        var scene = host.Scene!;
        var hunter = scene.FindWithTag("Player")!;
        var mission = scene.FindObjectOfType<GUI_Controller>()!;
        view = hunter.Find("Main Camera");

        TapRef(host, new ScreenRect(150, RefH - 180, 200, 64));
        Assert.True(host.RunUntil(() => !GUI_Controller.gameover, 120), "the briefing did not end");

        var stags = new[] { "Stag1", "Stag2" }.Select(n => scene.Find(n)!.GetComponent<StagBase>()!).ToList();
        float flight = 0.25f;
        foreach (var stag in stags)
        {
            var zone = stag.bodyhit!.Node;
            // A fleeing stag is led by where it will be when the bullet arrives.
            var last = (pos: zone.Position, t: GameTime.Time);
            var velocity = Vector3.Zero;
            Vector3 Aim()
            {
                if (GameTime.Time > last.t) velocity = (zone.Position - last.pos) / (GameTime.Time - last.t);
                last = (zone.Position, GameTime.Time);
                return zone.Position + new Vector3(0, 0.1f, 0) + velocity * flight;
            }
            Assert.True(LookAt(host, Aim), $"could not turn onto {stag.IdentityName}: {Error(Aim())}");
            output.WriteLine($"{stag.IdentityName} at {Vector3.Distance(hunter.Position, zone.Position):0} m, t = {GameTime.Time:0.0}");
            var gun = hunter.GetComponentInChildren<Gun>()!;
            Assert.True(host.RunUntil(() => gun.gunState == Gun.StateReady && gun.AmmoIn >= 1, 400), $"the rifle is not ready: state {gun.gunState}, ammo {gun.AmmoIn}");
            Assert.True(LookAt(host, Aim), $"lost {stag.IdentityName}");
            float firedAt = GameTime.Time;
            Fire(host, hunter);
            bool killed = host.RunUntil(() => stag.death, 240);
            flight = MathF.Max(0.05f, GameTime.Time - firedAt - 1f / 60f);
            Assert.True(killed, $"{stag.IdentityName} was not killed");
        }
        Assert.Equal(2, DragonCounter.headshoots + DragonCounter.bodyshoots);
        host.Step();
        Assert.True(GUI_Controller.timerstop);
        Assert.True(host.RunUntil(() => GUI_Controller.missionsuccess, 60 * 20), $"no success: failed {GUI_Controller.missionfailed}, time scale {GameTime.TimeScale}, t {GameTime.Time}");
        host.Run(3);
        // The success screen shows the bill, and the cash and the stag career moved on.
        Assert.Contains(Gui.Commands, c => c.Text?.StartsWith("Grand Total: ") == true);
        Assert.Equal(50 * DragonCounter.headshoots + 25 * DragonCounter.bodyshoots, mission.headbonus + mission.otherbonus);
        Assert.Equal(1000 + mission.total, PrefStore.GetInt("Earnings"));
        Assert.True(mission.total >= 50);
        Assert.Equal(4, PrefStore.GetInt("StagLevelCompleted"));
    }
}
