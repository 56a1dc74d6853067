using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Game;
using Timberline.Game.Animals;
using Timberline.Game.Frontend;
using Timberline.Game.Hud;
using Timberline.Game.Level;
using Timberline.Game.Progress;
using Timberline.Game.Rifle;
using Timberline.Tests.Support;
using Xunit.Abstractions;

namespace Timberline.Tests.Levels;

/// <summary>
/// What a level asks you to hunt is readable through the first rifle: at every place of its patrol,
/// escape or charge, each such animal is at least 48 px tall in an 800-px window through the step the
/// scope opens on.
/// </summary>
public class ReadableTargetTests(ITestOutputHelper output)
{
    /// <summary>Loads a level as its board hands it over and returns the smallest hunted animal (pixels, metres, name).</summary>
    internal static (float pixels, float metres, string name, int count) Smallest(string scene, Action handOver)
    {
        PrefStore.Use(new MemoryPrefBackend());
        using var host = new HeadlessHost(GameSetup.Install(), seed: 1, rethrow: true);
        PrefStore.SetInt("Gun", 1);
        handOver();
        host.Load(scene);
        host.Run(3);
        var hunter = host.Scene!.FindObjectOfType<GunHanddle>()!;
        var gun = hunter.CurrentGun!;
        var eye = gun.NormalCamera!.Position;
        float fov = SightGauge.OpeningFov(gun.ZoomFOVLists);
        var wanted = SightGauge.WantedPrefixes();
        (float px, float m, string name) worst = (float.MaxValue, 0, "none");
        int count = 0;
        foreach (var a in host.Scene.FindObjectsOfType<AnimalController>())
        {
            if (!a.IsActiveAndEnabled || !SightGauge.IsWanted(a, wanted)) continue;
            count++;
            var (px, m) = SightGauge.Smallest(a, eye, fov);
            if (px < worst.px) worst = (px, m, a.IdentityName);
        }
        return (worst.px, worst.m, worst.name, count);
    }

    [Fact]
    public void EveryCareerLevelAndMissionShowsItsAnimalsLargeEnough()
    {
        var catalog = GameSetup.Install();
        var small = new List<string>();
        output.WriteLine("| level | scene | hunted animals | smallest | at |");
        void Check(string label, string scene, Action handOver)
        {
            if (!catalog.IsBuilt(scene)) return;
            var (px, m, name, count) = Smallest(scene, handOver);
            output.WriteLine($"| {label} | {scene} | {count} | {px:0} px ({name}) | {m:0} m |");
            if (count == 0 || px < SightGauge.MinimumPixels) small.Add($"{label} {name} {px:0} px at {m:0} m");
        }
        foreach (var row in LevelTable.Rows) Check(row.Flag, row.Scene, () => { PrefStore.SetInt(row.Flag, 1); CareerBrief.HandOver(row); });
        foreach (var row in MissionTable.Rows)
            Check($"mission {row.Number} {row.Flag}", row.Scene, () => SelectLevelScript.HandOver(row, MissionTable.LevelTime[row.Number - 1]));
        Assert.True(small.Count == 0, "too small or none: " + string.Join("; ", small));
    }
}
