using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Core.Physics;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game;
using Timberline.Game.Animals;
using Xunit.Abstractions;
using Timberline.Tests.Support;

namespace Timberline.Tests.Levels;

public class DressingTests(ITestOutputHelper output)
{
    /// <summary>A drawn plant as an upright cylinder: its foot, its crown's radius and its top.</summary>
    private readonly record struct Plant(string Kind, Vector2 Foot, float Radius, float Bottom, float Top);

    private static List<Plant> Plants(Scene scene)
    {
        var list = new List<Plant>();
        foreach (var r in scene.FindObjectsOfType<InstancedRenderer>())
        {
            var m = r.Mesh!;
            float rad = MathF.Max(MathF.Max(MathF.Abs(m.BoundsMin.X), MathF.Abs(m.BoundsMax.X)), MathF.Max(MathF.Abs(m.BoundsMin.Z), MathF.Abs(m.BoundsMax.Z)));
            foreach (var w in r.Instances)
            {
                float s = MathF.Sqrt(w.M11 * w.M11 + w.M12 * w.M12 + w.M13 * w.M13);
                list.Add(new Plant(r.Node.Name, new Vector2(w.M41, w.M43), rad * s, w.M42 + m.BoundsMin.Y * s, w.M42 + m.BoundsMax.Y * s));
            }
        }
        return list;
    }

    /// <summary>
    /// No plant of the level's dressing (trees, scrub, rocks, the grass around the stand) stands between
    /// the hunter's eye and any place his animals use, nor on the rounds they walk.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelDesignTests.CareerLevels), MemberType = typeof(LevelDesignTests))]
    public void NoPlantHidesAnAnimalOrStandsOnItsRound(string scene, string flag)
    {
        using var host = new HeadlessHost(GameSetup.Install());
        PrefStore.SetInt(flag, 1);
        host.Load(scene);
        host.Step();
        var eye = host.Scene!.FindWithTag("Player")!.Position;
        var terrain = Terrain.Active!;
        var plants = Plants(host.Scene);
        Assert.True(plants.Count > 200, $"only {plants.Count} plants");
        var problems = new List<string>();
        foreach (var a in host.Scene.FindObjectsOfType<AnimalController>())
        {
            var places = AnimalSight.Places(a, host.Scene).ToList();
            foreach (var (what, p) in places)
            {
                var target = AnimalSight.AimPoint(a, p, terrain);
                if (Blocker(plants, eye, target) is { } b) problems.Add($"{a.IdentityName} {what} behind {b.Kind} at {b.Foot}");
            }
            // The round: from each patrol point to the next (trees and rocks only; grass is walked through; birds fly over).
            var round = places.Skip(1).Take(4).Select(x => new Vector2(x.Item2.X, x.Item2.Z)).ToList();
            for (int i = 0; i < round.Count && round.Count == 4 && a is not BirdController; i++)
                foreach (var pl in plants.Where(pl => pl.Top - pl.Bottom > 1f))
                    if (SegmentDistance(pl.Foot, round[i], round[(i + 1) % 4]) < 1.5f) problems.Add($"{a.IdentityName} walks into {pl.Kind} at {pl.Foot}");
        }
        output.WriteLine($"{flag}: {plants.Count} plants");
        Assert.True(problems.Count == 0, string.Join("; ", problems.Distinct().Take(20)));
    }

    /// <summary>
    /// The low graphics setting thins every kind of plant, and at either setting grass grows only
    /// around the stands, drawn only near the eye; every dressing renderer is instanced.
    /// </summary>
    [Fact]
    public void LowQualityThinsThePlantsAndGrassStaysAtTheStands()
    {
        var counts = new Dictionary<int, Dictionary<string, int>>();
        try
        {
            foreach (int q in new[] { 1, 0 })
            {
                using var host = new HeadlessHost(GameSetup.Install());
                PrefStore.SetInt("Graphics", q);
                PrefStore.SetInt("Staglevel4", 1);
                host.Load("Level5");
                host.Step();
                var scene = host.Scene!;
                Assert.Equal(q, RenderSettings.Quality);
                var stands = new[] { "campoint1", "campoint2", "Rabbitcampoint", "Rabbitcampoint2" }.Select(n => scene.FindIncludingInactive(n)!.Position).ToList();
                var grass = scene.FindObjectsOfType<InstancedRenderer>().Where(r => r.Node.Name.StartsWith("Grass")).ToList();
                Assert.NotEmpty(grass);
                Assert.All(grass, r => Assert.InRange(r.DrawDistance, 1f, 80f));
                foreach (var w in grass.SelectMany(r => r.Instances))
                    Assert.True(stands.Min(s => Vector2.Distance(new Vector2(s.X, s.Z), new Vector2(w.M41, w.M43))) < 60f, $"grass at {w.Translation}");
                counts[q] = Plants(scene).GroupBy(p => p.Kind.Replace("_far", "").TrimEnd('0', '1', '2')).ToDictionary(g => g.Key, g => g.Count());
            }
        }
        finally { RenderSettings.Quality = 1; }
        output.WriteLine(string.Join(", ", counts[1].Select(kv => $"{kv.Key} {kv.Value} -> {counts[0].GetValueOrDefault(kv.Key)}")));
        foreach (var (kind, n) in counts[1])
            Assert.True(counts[0].GetValueOrDefault(kind) < n * 0.6f, $"{kind}: {n} at high, {counts[0].GetValueOrDefault(kind)} at low");
    }

    private static Plant? Blocker(List<Plant> plants, Vector3 from, Vector3 to)
    {
        var a = new Vector2(from.X, from.Z); var b = new Vector2(to.X, to.Z);
        foreach (var p in plants)
        {
            if (SegmentDistance(p.Foot, a, b) > p.Radius) continue;
            // Where the line passes over the plant, is it between the plant's foot and its top?
            for (int i = 1; i < 400; i++)
            {
                var q = Vector3.Lerp(from, to, i / 400f);
                if (Vector2.Distance(new Vector2(q.X, q.Z), p.Foot) < p.Radius && q.Y > p.Bottom && q.Y < p.Top) return p;
            }
        }
        return null;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
