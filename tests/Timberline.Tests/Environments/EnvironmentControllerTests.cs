/*
 * Loads game scenes in a headless host and checks what the first step of play does to them, with a
 * career flag set in PrefStore and with none. Both scene theories keep one order: create the host,
 * load the scene, record its stored state, call Step, then compare. Rows feeds the flag theory,
 * Snapshot gives the no-flag theory a string to compare, and two facts cover the lighting recipes
 * and the night vision filter. Results are read from scene nodes and from static state such as
 * RenderSettings, so the values to compare must be taken before the step that may change them.
 */
using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Core.Physics;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game;
using Timberline.Game.Animals;
using Timberline.Game.Level;
using Xunit.Abstractions;

namespace Timberline.Tests.Environments;

public class EnvironmentControllerTests(ITestOutputHelper output)
{
    // Each row: scene, flag, recipe ("night", "day" or "" for no change), hunter marker ("" for none),
    // the animal family prefixes of the scene, and the nodes the row switches on.
    public static TheoryData<string, string, string, string, string, string> Rows => new()
    {
        { "Level1", "Wolflevel3", "night", "", "wolfnight:7,boar:6", "wolfnight1 wolfnight2" },
        { "Level1", "Wolflevel4", "night", "", "wolfnight:7,boar:6", "wolfnight1 wolfnight2 wolfnight3 wolfnight4" },
        { "Level1", "Wolflevel6", "night", "", "wolfnight:7,boar:6", "wolfnight1 wolfnight2 wolfnight3 wolfnight4 wolfnight5 wolfnight6" },
        { "Level1", "Wolflevel8", "night", "", "wolfnight:7,boar:6", "wolfnight1 wolfnight2 wolfnight3 wolfnight4 wolfnight5 wolfnight6 wolfnight7" },
        { "Level1", "Boarlevel3", "night", "", "wolfnight:7,boar:6", "boar1 boar2 boar3" },
        { "Level1", "Boarlevel5", "night", "", "wolfnight:7,boar:6", "boar1 boar2 boar3 boar4" },
        { "Level1", "Boarlevel6", "night", "", "wolfnight:7,boar:6", "boar1 boar2 boar3 boar4 boar5" },
        { "Level1", "Boarlevel7", "night", "", "wolfnight:7,boar:6", "boar1 boar2 boar3 boar4 boar5 boar6" },
        { "Level2", "RabbitLevel3", "night", "", "Rabbit:8,Eagle:10", "Rabbit1 Rabbit2 Rabbit3" },
        { "Level2", "RabbitLevel5", "night", "", "Rabbit:8,Eagle:10", "Rabbit1 Rabbit2 Rabbit3 Rabbit6 Rabbit8" },
        { "Level2", "RabbitLevel8", "night", "", "Rabbit:8,Eagle:10", "Rabbit1 Rabbit2 Rabbit3 Rabbit4 Rabbit5 Rabbit6 Rabbit7 Rabbit8" },
        { "Level2", "Eaglelevel5", "night", "", "Rabbit:8,Eagle:10", "Eagle1 Eagle2 Eagle5 Eagle7 Eagle9" },
        { "Level2", "Eaglelevel6", "night", "", "Rabbit:8,Eagle:10", "Eagle2 Eagle3 Eagle5 Eagle6 Eagle7 Eagle9 Eagle10" },
        { "Level2", "Eaglelevel8", "night", "", "Rabbit:8,Eagle:10", "Eagle1 Eagle2 Eagle3 Eagle4 Eagle5 Eagle6 Eagle7 Eagle8 Eagle9 Eagle10" },
        { "Level3", "Ducklevel1", "day", "", "Duck:12,Stag:7", "Duck1 Duck2 Duck3" },
        { "Level3", "Ducklevel2", "day", "", "Duck:12,Stag:7", "Duck1 Duck2 Duck3 Duck4" },
        { "Level3", "Ducklevel3", "day", "", "Duck:12,Stag:7", "Duck1 Duck2 Duck3 Duck4 Duck5 Duck6" },
        { "Level3", "Ducklevel4", "night", "", "Duck:12,Stag:7", "Duck1 Duck2 Duck3 Duck4" },
        { "Level3", "Ducklevel5", "night", "", "Duck:12,Stag:7", "Duck1 Duck2 Duck3 Duck10 Duck11 Duck12" },
        { "Level3", "Ducklevel6", "day", "", "Duck:12,Stag:7", "Duck1 Duck2 Duck3 Duck4 Duck5 Duck6 Duck9 Duck10 Duck11 Duck12" },
        { "Level3", "Ducklevel7", "night", "", "Duck:12,Stag:7", "Duck3 Duck4 Duck5 Duck6 Duck7 Duck8 Duck9 Duck10" },
        { "Level3", "Ducklevel8", "night", "", "Duck:12,Stag:7", "Duck1 Duck2 Duck3 Duck4 Duck5 Duck6 Duck7 Duck8 Duck9 Duck10 Duck11 Duck12" },
        { "Level3", "Staglevel2", "night", "", "Duck:12,Stag:7", "Stag1 Stag2 Stag3 Stag4" },
        { "Level3", "Staglevel5", "night", "", "Duck:12,Stag:7", "Stag1 Stag2 Stag3 Stag4 Stag5" },
        { "Level3", "Staglevel8", "night", "", "Duck:12,Stag:7", "Stag1 Stag2 Stag3 Stag4 Stag5 Stag6 Stag7" },
        { "Level6", "Staglevel1", "", "stagcampoint", "Stag:4,Wolf:6", "Stag1 Stag2" },
        { "Level6", "Staglevel6", "", "stagcampoint", "Stag:4,Wolf:6", "Stag1 Stag2 Stag3 Stag4" },
        { "Level6", "Wolflevel5", "", "WolfCamPoint", "Stag:4,Wolf:6", "Wolf1 Wolf2 Wolf3 Wolf4 Wolf6" },
        { "Level6", "Wolflevel7", "", "WolfCamPoint", "Stag:4,Wolf:6", "Wolf1 Wolf2 Wolf3 Wolf4 Wolf5 Wolf6" },
    };

    /// <summary>A row switches on exactly its nodes, applies its recipe, and places the hunter at its marker.</summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void EachFlagBuildsItsLevel(string sceneName, string flag, string recipe, string marker, string families, string on)
    {
        using var host = new HeadlessHost(GameSetup.Install());
        // The flag is stored before Load, so it is there both while the scene is built and when
        // its first step runs.
        PrefStore.SetInt(flag, 1);
        host.Load(sceneName);
        var scene = host.Scene!;
        // Taken between Load and Step, these are the scene's own values. Rows without a recipe or
        // marker must still show them after the step, and night rows outside Level3 must keep the
        // stored fog.
        var storedSky = RenderSettings.Skybox;
        bool storedFog = RenderSettings.Fog;
        var storedAmbient = RenderSettings.AmbientLight;
        var storedHunter = scene.FindWithTag("Player")!.Position;
        host.Step();

        // The set makes the check exact in both directions: a listed node must be on and any other
        // node of the families must be off. For Boarlevel3 it holds boar1 to boar3, so boar4 to
        // boar6 and wolfnight1 to wolfnight7 have to be off.
        var wanted = on.Split(' ').ToHashSet();
        foreach (var family in families.Split(','))
        {
            // An entry is a name prefix and a count, with nodes numbered from 1, so "boar:6"
            // stands for boar1 to boar6. If a scene gains an animal, the count must rise with it
            // or the new node goes unchecked.
            var parts = family.Split(':');
            for (int i = 1; i <= int.Parse(parts[1]); i++)
            {
                string name = parts[0] + i;
                // The lookup has to see inactive nodes, since an animal that is rightly off must
                // still be found. A null therefore means a wrong name or count, not a hidden
                // animal.
                var node = scene.FindIncludingInactive(name);
                Assert.True(node is not null, $"{sceneName} has no {name}");
                Assert.True(node!.ActiveSelf == wanted.Contains(name), $"{flag}: {name} should be {(wanted.Contains(name) ? "on" : "off")}");
            }
        }

        var mainlight = scene.FindIncludingInactive("Sun")!;
        switch (recipe)
        {
            case "night":
                // Only part of the sky's name is compared, so scenes may use different sky
                // materials as long as the name contains "night" in lower case.
                Assert.Contains("night", RenderSettings.Skybox!.Name);
                Assert.Equal(LightingRecipe.NightAmbient, RenderSettings.AmbientLight);
                Assert.False(mainlight.ActiveSelf);
                // Only the lake's controller clears the fog.
                Assert.Equal(sceneName == "Level3" ? false : storedFog, RenderSettings.Fog);
                break;
            case "day":
                Assert.Contains("day", RenderSettings.Skybox!.Name);
                Assert.Equal(LightingRecipe.DayAmbient, RenderSettings.AmbientLight);
                // The day rows all belong to Level3, the scene whose night rows end with the fog
                // off, so fog is required outright instead of being compared with storedFog.
                Assert.True(RenderSettings.Fog);
                Assert.True(mainlight.ActiveSelf);
                break;
            default:
                // Level6 rows have an empty recipe. Same asks for the very sky object the scene
                // loaded with, so replacing it with an equal one would fail.
                Assert.Same(storedSky, RenderSettings.Skybox);
                Assert.Equal(storedAmbient, RenderSettings.AmbientLight);
                Assert.True(mainlight.ActiveSelf);
                break;
        }
        if (sceneName == "Level1") Assert.False(scene.FindIncludingInactive("rocks")!.ActiveSelf);
        // The mission board's animals of the stored scene are put away in every career level.
        if (scene.FindIncludingInactive("MissionAnimals") is { } missionAnimals) Assert.False(missionAnimals.ActiveSelf);
        // The trees follow the recipe and not the animal. Ducklevel4 is a duck level played at
        // night, so it expects StagTree on and DuckTree off.
        if (sceneName == "Level3")
        {
            Assert.Equal(recipe == "day", scene.FindIncludingInactive("DuckTree")!.ActiveSelf);
            Assert.Equal(recipe == "night", scene.FindIncludingInactive("StagTree")!.ActiveSelf);
        }
        var hunter = scene.FindWithTag("Player")!;
        if (marker != "")
        {
            var m = scene.FindIncludingInactive(marker)!;
            Assert.True(Vector3.Distance(m.Position, hunter.Position) < 1e-3f, $"hunter at {hunter.Position}, marker {m.Position}");
            // A quaternion and its negative describe the same rotation, so a dot product close to
            // 1 or to -1 passes. Comparing the components would reject the second case.
            Assert.True(Quaternion.Dot(m.Rotation, hunter.Rotation) is > 0.9999f or < -0.9999f);
        }
        else Assert.True(Vector3.Distance(storedHunter, hunter.Position) < 1e-3f, "the hunter stays where the scene put him");
    }

    [Fact]
    public void TheNightRecipeIsTheDarkAmbientWithTheMainLightOff()
    {
        Assert.Equal(new Color(0.074f, 0.073f, 0.073f, 1f), LightingRecipe.NightAmbient);
        Assert.Equal(new Color(0.64f, 0.665f, 0.687f, 1f), LightingRecipe.DayAmbient);
        var light = new SceneNode("sun");
        var sky = new SkyMaterial("n");
        // Fog starts on so that the call with fogOff: false can be seen to leave it alone. The
        // second call differs only in that argument and must clear it.
        RenderSettings.Fog = true;
        LightingRecipe.Night(sky, light, fogOff: false);
        Assert.True(RenderSettings.Fog);
        Assert.False(light.ActiveSelf);
        Assert.Same(sky, RenderSettings.Skybox);
        LightingRecipe.Night(sky, light, fogOff: true);
        Assert.False(RenderSettings.Fog);
    }

    /// <summary>With no flag set the scene plays exactly as stored: sky, fog, light, animals, scenery and hunter.</summary>
    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    [InlineData("Level6")]
    public void NoFlagKeepsTheStoredScene(string sceneName)
    {
        using var host = new HeadlessHost(GameSetup.Install());
        host.Load(sceneName);
        var scene = host.Scene!;
        var before = Snapshot(scene);
        var sky = RenderSettings.Skybox; var fog = RenderSettings.Fog; var ambient = RenderSettings.AmbientLight;
        host.Step();
        Assert.Equal(before, Snapshot(scene));
        Assert.Same(sky, RenderSettings.Skybox);
        Assert.Equal(fog, RenderSettings.Fog);
        Assert.Equal(ambient, RenderSettings.AmbientLight);
        Assert.True(scene.FindIncludingInactive("Sun")!.ActiveSelf);
        // Gives the comparison above its worth: two snapshots of a scene with no active animal
        // would be equal as well.
        Assert.Contains(scene.FindObjectsOfType<AnimalController>(), a => a.Node.ActiveSelf);
    }

    /// <summary>
    /// Covers root nodes and nodes that carry an AnimalController; a change to any other child does
    /// not show. Entries are joined in the order of AllNodes and the player's position follows the
    /// bar, so a node added, removed or moved in that order also makes two snapshots differ.
    /// </summary>
    private static string Snapshot(Scene scene) => string.Join(";", scene.AllNodes()
        .Where(n => n.Parent is null || n.GetComponent<AnimalController>() is not null)
        .Select(n => $"{n.Name}:{n.ActiveSelf}")) + "|" + scene.FindWithTag("Player")!.Position;

    /// <summary>Night vision is scene data: on in the two night scenes, present but off where day levels share the scene.</summary>
    [Fact]
    public void NightVisionDrivesTheCamerasFilter()
    {
        foreach (var (name, on) in new[] { ("Level1", true), ("Level2", true), ("Level3", false), ("Level6", false) })
        {
            // Each pass has its own host, disposed at the end of the pass, also when continue ends
            // it early. No flag is set, so the expected values are the scene's own.
            using var host = new HeadlessHost(GameSetup.Install());
            host.Load(name);
            host.Run(2);
            var cam = host.Scene!.FindWithTag("MainCamera")!;
            var nv = cam.GetComponent<NightVision>()!;
            Assert.Equal(on, nv.Enabled);
            var filter = cam.GetComponent<PostFilter>();
            // The pattern is false for a missing filter as well as for an inactive one, so either
            // counts as off. Where on is true, passing this line proves that the filter exists,
            // which the code after continue relies on.
            Assert.Equal(on, filter is { IsActiveAndEnabled: true });
            if (!on) continue;
            Assert.Equal("NightVision", filter!.ShaderName);
            Assert.Equal(nv.luminence.G, filter.GetFloat("lum"));
            Assert.Equal(nv.noiseFactor, filter.GetFloat("noiseFactor"));
            float t = filter.GetFloat("time");
            Assert.InRange(t, -1f, 1f);
            output.WriteLine($"{name}: lum {filter.GetFloat("lum")} time {t}");
            // Paused, the grain stands still: the shader gets the filter's game-clock value, not the real clock.
            Timberline.Core.Time.GameTime.TimeScale = 0f;
            // A few frames pass before the reference value is read, so that it is taken with the
            // time scale already at 0. The 30 frames after it must then leave it unchanged.
            host.Run(3);
            float paused = filter.GetFloat("time");
            host.Run(30);
            Assert.Equal(paused, filter.GetFloat("time"));
            Assert.Equal(paused, Timberline.Desktop.Render.SceneRenderer.FilterTime(filter));
        }
    }
}
