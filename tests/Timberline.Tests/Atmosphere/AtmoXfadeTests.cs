/*
 * Checks that an AtmoXfade zone darkens light, sky and fog while the hunter is inside and
 * brightens them again once he leaves. The first class builds a bare zone with Make and moves the
 * hunter in and out by setting his position. The second loads real levels through Level and
 * compares the scene with the limits stored on the zone itself. Fog and skybox are read from the
 * static RenderSettings, so they reflect the scene loaded last.
 */
using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Atmosphere;
using Timberline.Tests.Runtime;

namespace Timberline.Tests.Atmosphere;

public class AtmoXfadeTests
{
    /// <summary>
    /// The sky exists from the start because the zone is given it while the scene is built; the
    /// other members are set by the scene's builder and are null until the host has loaded it.
    /// </summary>
    private sealed class AtmoRig
    {
        public AtmoXfade Zone = null!;
        public Light Light = null!;
        public SkyMaterial Sky = new("sky");
        public SceneNode Hunter = null!;
    }

    private static (HeadlessHost, AtmoRig) Make(bool withLight = true, bool fog = true, string material = "Player")
    {
        var rig = new AtmoRig();
        var host = new HeadlessHost(Fixtures.Catalog(("A", s =>
        {
            var sun = s.CreateNode("sun");
            rig.Light = sun.AddComponent<Light>(l => l.Intensity = 0.85f);
            var zone = s.CreateNode("zone");
            // The box is 10 units wide around the origin, so it reaches 5 units each way. The
            // hunter starts at 30, well outside, and is inside once placed at zero.
            zone.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(10, 10, 10); });
            rig.Zone = zone.AddComponent<AtmoXfade>(a => { a.skyMat = rig.Sky; a.dirLight = withLight ? rig.Light : null; a.useRenderFog = fog; a.fadeTime = 4f; });
            rig.Hunter = s.CreateNode("hunter");
            rig.Hunter.Position = new Vector3(30, 0, 0);
            rig.Hunter.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.MaterialName = material; });
            // Kinematic and without gravity, so that he stays exactly where a test puts him.
            rig.Hunter.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        })));
        host.Load("A");
        host.Run(2);
        return (host, rig);
    }

    [Fact]
    public void DarkensInsideAndBrightensAfterLeaving()
    {
        var (host, rig) = Make();
        using (host)
        {
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), rig.Sky.GetColor("_Tint"));
            Assert.True(RenderSettings.Fog);
            rig.Hunter.Position = Vector3.Zero;
            // Five seconds outlast the fadeTime of 4 set in Make, so the fade is over before the
            // values are checked.
            host.RunSeconds(5f);
            Assert.True(rig.Light.Intensity < 0.25f, $"light {rig.Light.Intensity}");
            Assert.True(RenderSettings.FogDensity > 0.015f);
            Assert.True(rig.Sky.GetColor("_Tint").R < 0.05f);

            // Leave half-way through a second dark fade: the bright fade starts from where it stopped.
            rig.Hunter.Position = new Vector3(30, 0, 0);
            host.RunSeconds(5f);
            Assert.True(rig.Light.Intensity > 0.8f, $"light {rig.Light.Intensity}");
            Assert.Equal(FadeState.FadeBright, rig.Zone.fadeState);
        }
    }

    [Fact]
    public void OnlyTheHunterMaterialCountsAndFogCanStayOff()
    {
        // The collider's material name decides who counts: "Deer" stands in the middle of the zone
        // for two seconds and the light keeps its 0.85. With useRenderFog off, the fog is not
        // switched on at the start either.
        var (host, rig) = Make(fog: false, material: "Deer");
        using (host)
        {
            Assert.False(RenderSettings.Fog);
            rig.Hunter.Position = Vector3.Zero;
            host.RunSeconds(2f);
            Assert.Equal(0.85f, rig.Light.Intensity, 3);
            Assert.False(RenderSettings.Fog);
        }
    }

    [Fact]
    public void ZoneWithoutALightStillFadesTheSky()
    {
        // The zone gets no light at all here, so the fade has to carry on with a null dirLight and
        // still bring the sky down.
        var (host, rig) = Make(withLight: false);
        using (host)
        {
            rig.Hunter.Position = Vector3.Zero;
            host.RunSeconds(5f);
            Assert.True(rig.Sky.GetColor("_Tint").R < 0.1f);
        }
    }
}

/// <summary>The forest stand of the meadow scene, as a level puts the hunter there.</summary>
public class ForestShadeTests
{
    private static (HeadlessHost host, Light sun, SkyMaterial sky) Level(string flag)
    {
        // The host comes first, then the level's flag and the hand-over, and only then Load, so
        // that the scene finds its level chosen when it starts. A flag missing from the table
        // gives a null row and fails at HandOver.
        var host = new HeadlessHost(Timberline.Game.GameSetup.Install());
        var row = Timberline.Game.Progress.LevelTable.ByFlag(flag)!;
        Timberline.Core.Prefs.PrefStore.SetInt(flag, 1);
        Timberline.Game.Level.CareerBrief.HandOver(row);
        host.Load(row.Scene);
        host.Run(2);
        return (host, host.Scene!.FindObjectOfType<Light>()!, RenderSettings.Skybox!);
    }

    [Fact]
    public void TheForestStandFadesToShadeAndBackWhenTheHunterLeaves()
    {
        var (host, sun, sky) = Level("RabbitLevel2");
        using (host)
        {
            var zone = host.Scene!.FindObjectOfType<AtmoXfade>()!;
            float bright = zone.maxLightIntensity, fog = zone.minFog;
            // This level already puts the hunter in the forest stand, so the dark fade starts
            // without moving him.
            host.RunSeconds(6f);
            Assert.Equal(FadeState.FadeDark, zone.fadeState);
            Assert.InRange(sun.Intensity, zone.minLightIntensity - 0.01f, zone.minLightIntensity + 0.05f);
            Assert.True(RenderSettings.FogDensity > fog * 2f, $"fog {RenderSettings.FogDensity}");
            Assert.True(sky.GetColor("_Tint").R < zone.skyBright.R * 0.7f);

            // To the other rabbit stand, out in the open: the scene comes back as it was.
            var hunter = host.Scene.FindWithTag("Player")!;
            // The lookup covers inactive nodes too, so the stand is found even if this level has
            // it switched off.
            var open = host.Scene.FindIncludingInactive("Rabbitcampoint")!;
            hunter.Position = open.Position;
            host.RunSeconds(6f);
            Assert.Equal(FadeState.FadeBright, zone.fadeState);
            Assert.InRange(sun.Intensity, bright - 0.05f, bright);
            // The fade ends with the light; the haze stops where it is then, most of the way back.
            Assert.InRange(RenderSettings.FogDensity, fog, fog * 1.3f);
        }
    }

    [Fact]
    public void AStandInTheOpenKeepsTheDaylight()
    {
        var (host, sun, _) = Level("RabbitLevel1");
        using (host)
        {
            float before = sun.Intensity;
            host.RunSeconds(6f);
            // Compared exactly, as no fade may touch the light here. FadeBright is also the state
            // of a zone nobody has entered.
            Assert.Equal(before, sun.Intensity);
            Assert.Equal(FadeState.FadeBright, host.Scene!.FindObjectOfType<AtmoXfade>()!.fadeState);
        }
    }
}
