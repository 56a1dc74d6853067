using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Core.Physics;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game;
using Timberline.Game.Animals;
using Timberline.Game.Frontend;
using Timberline.Game.Progress;
using Timberline.Tests.Support;
using Xunit.Abstractions;

namespace Timberline.Tests.Environments;

public class EnvironmentDesignTests(ITestOutputHelper output)
{
    public static TheoryData<string, string> Levels()
    {
        var data = new TheoryData<string, string>();
        foreach (var row in LevelTable.Rows.Where(r => r.Scene is "Level1" or "Level2" or "Level3" or "Level6" || (r.Scene == "Level4" && r.Flag.StartsWith("Eagle"))))
            data.Add(row.Scene, row.Flag);
        return data;
    }

    /// <summary>
    /// From the hunter's eye every place a level's animals use (start, patrol, escape, flight loop and
    /// wander points) lies 15 to 200 m away (small game sits near enough for the first rifle's scope) on the ground plane with no ground in between, and the level
    /// offers at least as many animals as it asks for.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryAnimalOfALevelIsInViewFromItsStand(string sceneName, string flag)
    {
        using var host = new HeadlessHost(GameSetup.Install());
        PrefStore.SetInt(flag, 1);
        host.Load(sceneName);
        // The hill eagles get their flight from the birds' hook (a no-op once the scene calls it itself).
        if (sceneName == "Level4") Birds.FillEagleNodes(host.Scene!);
        host.Step();
        var scene = host.Scene!;
        var eye = scene.FindWithTag("MainCamera")!.Position;
        var terrain = Terrain.Active!;
        var animals = scene.FindObjectsOfType<AnimalController>();
        var row = LevelTable.ByFlag(flag)!;
        Assert.True(animals.Count >= row.Kills, $"{flag}: {animals.Count} animals for {row.Kills} kills");
        var faults = new List<string>();
        var lake = scene.Find("Lake");
        float lakeRadius = lake?.GetComponent<BoxCollider>()?.Size.X / 2f ?? 0f;
        foreach (var a in animals)
            foreach (var (what, p) in AnimalSight.Places(a, scene))
            {
                var target = AnimalSight.AimPoint(a, p, terrain);
                float d = Vector3.Distance(new Vector3(eye.X, 0, eye.Z), new Vector3(p.X, 0, p.Z));
                if (d < 15 || d > 200) faults.Add($"{a.IdentityName} {what} at {d:0} m");
                if (!AnimalSight.ClearLine(terrain, eye, target)) faults.Add($"{a.IdentityName} {what} hidden by the ground");
                if (a is BirdController && target.Y < terrain.SampleHeight(p.X, p.Z) + 4f) faults.Add($"{a.IdentityName} {what} flies too low");
                // The water lies in the lake's bowl (its shore is lobed): below its level near the bowl is in the water.
                if (a is not BirdController && lake is not null && terrain.SampleHeight(p.X, p.Z) < lake.Position.Y + 0.2f
                    && Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(lake.Position.X, lake.Position.Z)) < lakeRadius * 1.25f)
                    faults.Add($"{a.IdentityName} {what} stands in the water");
            }
        output.WriteLine($"{flag}: {animals.Count} animals, eye {eye}");
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }
}
