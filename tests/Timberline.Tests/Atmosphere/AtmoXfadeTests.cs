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
            zone.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(10, 10, 10); });
            rig.Zone = zone.AddComponent<AtmoXfade>(a => { a.skyMat = rig.Sky; a.dirLight = withLight ? rig.Light : null; a.useRenderFog = fog; a.fadeTime = 4f; });
            rig.Hunter = s.CreateNode("hunter");
            rig.Hunter.Position = new Vector3(30, 0, 0);
            rig.Hunter.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.MaterialName = material; });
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
        var (host, rig) = Make(withLight: false);
        using (host)
        {
            rig.Hunter.Position = Vector3.Zero;
            host.RunSeconds(5f);
            Assert.True(rig.Sky.GetColor("_Tint").R < 0.1f);
        }
    }
}
