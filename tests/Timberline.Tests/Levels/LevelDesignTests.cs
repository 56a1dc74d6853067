/*
 * Checks the built scenes against two design rules: a hit must be traceable to its animal by name,
 * and each animal of a career level must be visible from the hunter's stand. WiringProblems
 * applies the first rule to a loaded scene and returns a list of faults, where an empty list means
 * a pass; one test runs it over the game's scenes and another over a deliberately broken one. The
 * view test sets a level's flag, loads and steps the scene, and then measures from the hunter to
 * the places AnimalSight gives. Faults are gathered before the assertion, so one failure message
 * names them together.
 */
using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Core.Physics;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game;
using Timberline.Game.Animals;
using Timberline.Game.Scenes;
using Timberline.Game.Shots;
using Timberline.Tests.Support;
using Xunit.Abstractions;

namespace Timberline.Tests.Levels;

public class LevelDesignTests(ITestOutputHelper output)
{
    /// <summary>
    /// Every built scene of the game's flow: animal names unique, and every hit zone named after the
    /// animal it belongs to. (The development scenes after "Sandbox", such as the range with its
    /// practice boards and their own hit reader, are outside the rule.)
    /// </summary>
    [Fact]
    public void EveryAnimalOfEveryBuiltSceneIsWiredSoItsKillTestsMatch()
    {
        var catalog = GameSetup.Install();
        int scenes = 0;
        foreach (var name in catalog.Names.Take(catalog.IndexOf("Sandbox")).Where(catalog.IsBuilt).ToList())
        {
            using var host = new HeadlessHost(GameSetup.Install());
            host.Load(name);
            var problems = WiringProblems(host.Scene!);
            Assert.True(problems.Count == 0, $"{name}: " + string.Join("; ", problems));
            scenes++;
        }
        // Without this floor the test would pass when the loop had found no built scene to check.
        Assert.True(scenes >= 3);
    }

    internal static List<string> WiringProblems(Scene scene)
    {
        var problems = new List<string>();
        // Inactive animals are included, because a level's flag may switch them on later and their
        // wiring has to hold by then.
        var animals = scene.FindObjectsOfType<AnimalController>(includeInactive: true);
        foreach (var dup in animals.GroupBy(a => a.IdentityName).Where(g => g.Count() > 1))
            problems.Add($"{dup.Count()} animals named '{dup.Key}'");
        foreach (var a in animals.Where(a => string.IsNullOrEmpty(a.IdentityName)))
            problems.Add($"{a.GetType().Name} on {a.Node.Name} has no model");
        var zones = scene.AllNodes().SelectMany(n => n.Components).Where(c => c is Hit_Body or Hit_Head).ToList();
        foreach (var zone in zones)
        {
            // The owner is the animal whose model is the zone's node or an ancestor of it.
            var owner = animals.FirstOrDefault(a => a.Model is { } m && (zone.Node == m || zone.Node.IsChildOf(m)));
            if (owner is null) { problems.Add($"zone {zone.Node.Name} belongs to no animal"); continue; }
            // The zone records the name of its collider's node; that is what its animal compares.
            if (zone.Node.GetComponent<Collider>() is null) problems.Add($"zone {zone.Node.Name} has no collider");
            // A zone node called Body under the model Rabbit2 is reported here, because Body is
            // not the name Rabbit2 compares with.
            if (zone.Node.Name != owner.IdentityName) problems.Add($"zone '{zone.Node.Name}' on {owner.IdentityName} would not be recognised");
            if (zone is Hit_Head && owner is not (StagBase or StagHeadShoot_Controller)) problems.Add($"head zone on {owner.IdentityName}, which never reads it");
            // The zone must be the very component the stag holds in bodyhit or headhit, so a
            // second body zone on the same stag is reported even when its name is right.
            if (owner is StagBase s && zone != (Component?)s.bodyhit && zone != (Component?)s.headhit) problems.Add($"stag {owner.IdentityName} does not hold zone {zone.GetType().Name}");
        }
        // The loop above sees only zones that exist; this one finds stags whose zone fields were
        // left empty.
        foreach (var stag in animals.OfType<StagBase>())
            if (stag.bodyhit is null || stag.headhit is null) problems.Add($"stag {stag.IdentityName} lacks a zone");
        // Nothing but a zone node may borrow an animal's name.
        var names = animals.Select(a => a.IdentityName).ToHashSet();
        // A node may carry an animal's name only if it is some animal's model or has a hit zone on
        // it.
        foreach (var n in scene.AllNodes())
            if (names.Contains(n.Name) && animals.All(a => a.Model != n) && !n.Components.Any(c => c is Hit_Body or Hit_Head))
                problems.Add($"node {n.Name} shares an animal's name");
        // Nodes directly under Points or Stands are grouped by name and the rest fall under a null
        // key, which the next line skips. The parent is not part of the key, so one name used
        // under both Points and Stands counts as a duplicate.
        var others = scene.AllNodes().Where(n => !names.Contains(n.Name)).GroupBy(n => n.Parent?.Name == "Points" || n.Parent?.Name == "Stands" ? n.Name : null);
        foreach (var g in others.Where(g => g.Key is not null && g.Count() > 1)) problems.Add($"{g.Count()} points named '{g.Key}'");
        return problems;
    }

    [Fact]
    public void TheWiringCheckCatchesADuplicateAndAStrayZone()
    {
        // The scene breaks two rules on purpose: two animals share the name Rabbit1, and Rabbit2's
        // zone sits on a node named Body. This shows that an empty list elsewhere is not just a
        // check that finds nothing.
        using var host = new HeadlessHost(Runtime.Fixtures.Catalog(("Bad", s =>
        {
            foreach (var n in new[] { "Rabbit1", "Rabbit1" })
            {
                var m = s.CreateNode(n);
                m.AddComponent<Rabbit_Idle>(c => c.Myself = m);
            }
            var r2 = s.CreateNode("Rabbit2");
            r2.AddComponent<Rabbit_Idle>(c => c.Myself = r2);
            var body = s.CreateNode("Body", r2);
            body.AddComponent<BoxCollider>();
            body.AddComponent<Hit_Body>();
        })));
        host.Load("Bad");
        var problems = WiringProblems(host.Scene!);
        Assert.Contains(problems, p => p.Contains("2 animals named 'Rabbit1'"));
        Assert.Contains(problems, p => p.Contains("'Body'") && p.Contains("not be recognised"));
    }

    /// <summary>
    /// Pairs of scene and flag. DressingTests uses the same list, so a new row also has its plants
    /// checked against the animals' places.
    /// </summary>
    public static TheoryData<string, string> CareerLevels => new()
    {
        { "Level5", "Staglevel3" }, { "Level5", "Staglevel4" }, { "Level5", "Staglevel7" },
        { "Level5", "RabbitLevel1" }, { "Level5", "RabbitLevel2" }, { "Level5", "RabbitLevel4" }, { "Level5", "RabbitLevel6" }, { "Level5", "RabbitLevel7" },
        { "Level4", "Wolflevel1" }, { "Level4", "Wolflevel2" },
        { "Level4", "Boarlevel1" }, { "Level4", "Boarlevel2" }, { "Level4", "Boarlevel4" }, { "Level4", "Boarlevel8" },
    };

    /// <summary>
    /// From the level's stand, every place its animals use (start, patrol, escape, wander points) lies
    /// 15 to 200 m away (small game sits near enough for the first rifle's scope to show it plainly) and in view: no terrain between the hunter's eye and the animal's back.
    /// </summary>
    [Theory]
    [MemberData(nameof(CareerLevels))]
    public void EveryAnimalOfALevelIsInViewFromItsStand(string scene, string flag)
    {
        using var host = new HeadlessHost(GameSetup.Install());
        PrefStore.SetInt(flag, 1);
        host.Load(scene);
        host.Step();
        var eye = host.Scene!.FindWithTag("Player")!.Position;
        var terrain = Terrain.Active!;
        // Inactive animals are not asked for here, so those the flag leaves switched off do not
        // count.
        var animals = host.Scene.FindObjectsOfType<AnimalController>();
        Assert.NotEmpty(animals);
        var worst = new List<string>();
        foreach (var a in animals)
        {
            foreach (var (what, p) in AnimalSight.Places(a, host.Scene))
            {
                var target = AnimalSight.AimPoint(a, p, terrain);
                // Heights are set to 0, so this is the distance over the ground. A place 12 m away
                // and 10 m lower counts as 12 m and fails, though the straight line is about 15.6
                // m. Exactly 15 and 200 pass.
                float d = Vector3.Distance(new Vector3(eye.X, 0, eye.Z), new Vector3(p.X, 0, p.Z));
                if (d < 15 || d > 200) worst.Add($"{a.IdentityName} {what} at {d:0} m");
                if (!AnimalSight.ClearLine(terrain, eye, target)) worst.Add($"{a.IdentityName} {what} hidden by the ground");
            }
        }
        output.WriteLine($"{flag}: {animals.Count} animals from {eye}");
        Assert.True(worst.Count == 0, string.Join("; ", worst));
    }
}
