/*
 * Fires bullets at the shooting range's targets in a headless host, then checks the log, target
 * state, score, HUD and time scale. The first three tests build a bare scene through Range and
 * shoot with ShootAt; the last two load the full Range scene from the game's catalog. Nothing
 * moves unless frames are stepped, so a test runs the host between a shot and its checks.
 */
using System.Numerics;
using Timberline.Core.Diagnostics;
using Timberline.Core.Hosting;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.ActionCam;
using Timberline.Game.Level;
using Timberline.Game.Scenes;
using Timberline.Game.Shots;

namespace Timberline.Tests.Shots;

public class RangeTargetsTests
{
    private static HeadlessHost Range() => ShotFixture.Host(s =>
    {
        ShotFixture.Ground(s);
        ShotFixture.MainView(s);
        RangeTargets.Build(s);
    });

    /// <summary>
    /// The direction is the aimed point minus the fixture's eye, so shots start where the main view
    /// stands. The wait ends when the bullet's node is destroyed or the frame limit is reached;
    /// whether anything was hit is left to the caller's asserts.
    /// </summary>
    private static void ShootAt(HeadlessHost host, Vector3 point, int frames = 400)
    {
        var bullet = ShotFixture.Fire(host.Scene!, 7, ShotFixture.Eye, point - ShotFixture.Eye);
        host.RunUntil(() => bullet.Node.IsDestroyed, frames);
        host.Run(5);
    }

    [Fact]
    public void StagBoardLogsHeadAndBodyHits()
    {
        using var host = Range();
        host.Step();
        Assert.NotNull(host.Scene!.FindObjectOfType<AS_ActionCamera>());
        ShootAt(host, host.Scene.Find("RangeStagHead")!.Position);
        Assert.Contains("Range: head hit on RangeStag (RangeStagHead)", Log.Lines);
        ShootAt(host, host.Scene.Find("RangeStagBody")!.Position);
        Assert.Contains("Range: body hit on RangeStag (RangeStagBody)", Log.Lines);
        // Hit_Body.name is static and must hold the zone of the latest body hit.
        Assert.Equal("RangeStagBody", Hit_Body.name);
        host.RunSeconds(4f);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void PostFallsOverAndStandsUpAgain()
    {
        using var host = Range();
        host.Run(30); // let the posts settle
        // Picks the post standing at x = -8 with a tolerance of 0.01: -8.005 passes, -7.98 does
        // not. First throws if no post is there.
        var keeper = host.Scene!.FindObjectsOfType<DummyTarget>().First(d => MathF.Abs(d.Target!.Position.X + 8) < 0.01f);
        // Vector3 is a value type, so this keeps the upright position while the post itself moves.
        var stand = keeper.Target!.Position;
        ShootAt(host, stand + new Vector3(0, 0.5f, 0));
        Assert.True(host.RunUntil(() => keeper.hited, 120), "the post did not go over");
        // Up to 480 frames are allowed for the post to rise; the last assert then accepts less
        // than 0.05 of drift.
        Assert.True(host.RunUntil(() => !keeper.hited, 60 * 8));
        Assert.True(Vector3.Distance(stand, keeper.Target.Position) < 0.05f);
    }

    [Fact]
    public void SteelFigureFallsApartAndComesBack()
    {
        using var host = Range();
        host.Step();
        var spot = host.Scene!.FindObjectsOfType<RangeRespawn>().First().Node;
        var aim = spot.Position + new Vector3(0, 1.1f, 0);
        ShootAt(host, aim);
        ShootAt(host, aim);
        // Both shots go to the same point, yet the score must be exactly 1.
        Assert.Equal(1, GUI_Score.score);
        Assert.NotNull(host.Scene.Find("SteelRagdoll"));
        host.RunSeconds(7f);
        Assert.NotNull(spot.Find("SteelFigure"));
    }

    [Fact]
    public void InTheRangeScenePostsStandUntilShot()
    {
        using var host = new HeadlessHost(GameScenes.CreateCatalog());
        host.Load("Range");
        host.RunSeconds(4f);
        var posts = host.Scene!.FindObjectsOfType<DummyTarget>();
        Assert.Equal(4, posts.Count);
        Assert.All(posts, p => Assert.False(p.hited, $"post at {p.positionTemp} fell by itself"));
    }

    [Fact]
    public void TheRangeShowsEachHitWithItsZoneAndDistanceAndLeadsBackToTheMenu()
    {
        var catalog = GameScenes.CreateCatalog();
        // A one-node menu stands in for the real one, so leaving the range needs only the scene
        // name to match.
        catalog.SetBuilder("Newmenu", s => s.CreateNode("menu"));
        using var host = new HeadlessHost(catalog);
        host.Load("Range");
        host.Run(2);
        var hud = host.Scene!.FindObjectOfType<RangeHud>()!;
        foreach (var d in new[] { "25", "50", "100", "150", "200" }) Assert.NotNull(host.Scene.Find("Distance" + d));
        var eye = host.Scene.FindWithTag("MainCamera")!.Position;
        foreach (var zone in new[] { "RangeStagHead", "RangeStagBody" })
        {
            var bullet = ShotFixture.Fire(host.Scene, 7, eye, host.Scene.Find(zone)!.Position - eye);
            host.RunUntil(() => bullet.Node.IsDestroyed, 400);
            host.Run(5);
        }
        // The newest hit comes first: the head was shot before the body, yet BODY leads the list.
        Assert.Equal([("BODY", 60), ("HEAD", 60)], hud.Hits);
        Assert.Equal(2, host.Scene.AllNodes().Count(n => n.Name == "HitMarker" && !n.IsDestroyed));
        // Waits one second past the marker lifetime so that both markers have expired.
        host.RunSeconds(RangeHud.MarkerSeconds + 1f);
        Assert.DoesNotContain(host.Scene.AllNodes(), n => n.Name == "HitMarker" && !n.IsDestroyed);
        host.PressKey(Core.Input.Key.Escape);
        host.Step();
        Assert.Equal("Newmenu", SceneManager.ActiveSceneName);
        Assert.Equal(1f, GameTime.TimeScale);
    }
}
