using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Hosting;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game;
using Timberline.Game.ActionCam;
using Timberline.Game.Controls;
using Timberline.Game.Level;
using Timberline.Game.Shots;
using Timberline.Tests.Runtime;

namespace Timberline.Tests.Shots;

/// <summary>A preset that writes down what its bullet told it (and still does what the base does).</summary>
public sealed class RecordingPreset : AS_ActionPreset
{
    public List<string> Calls = new();

    public override void Shoot(SceneNode bullet) { Calls.Add("Shoot"); base.Shoot(bullet); }
    public override void FirstDetected(SceneNode target, SceneNode bullet, AS_BulletHiter hiter) { Calls.Add("FirstDetected " + target.Name); base.FirstDetected(target, bullet, hiter); }
    public override void TargetDetected(SceneNode target, SceneNode bullet, AS_BulletHiter hiter) { Calls.Add("TargetDetected " + target.Name); base.TargetDetected(target, bullet, hiter); }
    public override void TargetHited(SceneNode target, SceneNode bullet, AS_BulletHiter hiter) { Calls.Add("TargetHited " + target.Name); base.TargetHited(target, bullet, hiter); }
    public override void OnBulletDestroy() { Calls.Add("OnBulletDestroy"); base.OnBulletDestroy(); }
}

/// <summary>Small range scenes for the shot tests: flat ground, the hunter's view, zones and props.</summary>
public static class ShotFixture
{
    public static HeadlessHost Host(Action<Scene> build)
    {
        var host = new HeadlessHost(Fixtures.Catalog(("Shots", build)));
        GameSetup.ResetStatics();
        host.Load("Shots");
        return host;
    }

    /// <summary>Flat ground at <paramref name="height"/> over x, z in [-500, 500].</summary>
    public static Terrain Ground(Scene scene, float height = 0f)
    {
        var n = scene.CreateNode("Terrain");
        n.Position = new Vector3(-500, height, -500);
        return n.AddComponent<Terrain>(t => { t.Size = 1000; t.Resolution = 3; t.Heights = new float[9]; });
    }

    /// <summary>The hunter's main view at the origin, eye height 1.7, looking along +Z.</summary>
    public static ViewCamera MainView(Scene scene)
    {
        var n = scene.CreateNode("Main Camera");
        n.Tag = "MainCamera";
        n.Position = new Vector3(0, 1.7f, 0);
        n.AddComponent<AudioListener>();
        return n.AddComponent<ViewCamera>();
    }

    /// <summary>A box collider carrying a zone of type T, centred at the position.</summary>
    public static T Zone<T>(Scene scene, string name, Vector3 position, Vector3 size) where T : AS_BulletHiter, new()
    {
        var n = scene.CreateNode(name);
        n.Position = position;
        n.AddComponent<BoxCollider>(b => b.Size = size);
        return n.AddComponent<T>();
    }

    /// <summary>A plain box collider (a tree, a rock): no zone.</summary>
    public static SceneNode Prop(Scene scene, string name, Vector3 position, Vector3 size, string material = "Wood")
    {
        var n = scene.CreateNode(name);
        n.Position = position;
        n.AddComponent<BoxCollider>(b => { b.Size = size; b.MaterialName = material; });
        return n;
    }

    /// <summary>An action camera holding only the given presets.</summary>
    public static AS_ActionCamera ActionCamera(Scene scene, params AS_ActionPreset[] presets)
    {
        var n = scene.CreateNode("ActionCamera");
        n.AddComponent<ViewCamera>(c => c.Enabled = false);
        n.AddComponent<AudioListener>(l => l.Enabled = false);
        var cam = n.AddComponent<AS_ActionCamera>();
        var list = new List<AS_ActionPreset?>();
        foreach (var p in presets) { var child = n.CreateChild(p.GetType().Name + list.Count); child.AddComponent(p); list.Add(p); }
        cam.ActionPresets = list.ToArray();
        return cam;
    }

    /// <summary>Fires rifle <paramref name="gun"/>'s bullet from a point along a direction (it starts on the next frame).</summary>
    public static AS_Bullet Fire(Scene scene, int gun, Vector3 from, Vector3 direction, Action<AS_Bullet>? tune = null)
    {
        var template = BulletTemplates.Create(gun);
        if (tune is not null) tune(template.GetComponent<AS_Bullet>()!);
        var copy = scene.Instantiate(template, from, MathX.LookRotation(Vector3.Normalize(direction), Vector3.UnitY));
        return copy.GetComponent<AS_Bullet>()!;
    }

    public static readonly Vector3 Eye = new(0, 1.7f, 0);
}
