using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Hosting;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Game;
using Timberline.Game.Animals;
using Timberline.Game.Controls;
using Timberline.Game.Level;
using Timberline.Game.Scenes;
using Timberline.Game.Shots;
using Timberline.Tests.Runtime;

namespace Timberline.Tests.Support;

/// <summary>A small field: flat ground at height 2, a hunter, a reward label template, and whatever animals a test adds.</summary>
internal static class PreyFixture
{
    public static HeadlessHost Host(Action<Scene, SceneNode, SceneNode> addAnimals)
    {
        var host = new HeadlessHost(Fixtures.Catalog(("Field", s =>
        {
            var ground = s.CreateNode("Terrain");
            ground.Position = new Vector3(-200, 2, -200);
            ground.AddComponent<Terrain>(t => { t.Size = 400; t.Resolution = 3; t.Heights = new float[9]; });
            var hunter = s.CreateNode("Player");
            hunter.Tag = "Player";
            addAnimals(s, hunter, RewardLabel.CreateTemplate());
        })));
        ResetStatics();
        host.Load("Field");
        return host;
    }

    /// <summary>The game's shared statics as a fresh process has them, then a level in play (a fresh process starts "game over").</summary>
    public static void ResetStatics()
    {
        GameSetup.ResetStatics();
        GUI_Controller.gameover = false;
    }

    public static SceneNode Point(Scene s, string name, float x, float z)
    {
        var n = s.CreateNode(name);
        n.Position = new Vector3(x, 2, z);
        return n;
    }

    /// <summary>An animal model with a sound source and zones named after it, as the level scenes make them.</summary>
    public static SceneNode Model(Scene s, string name, Timberline.Game.Content.Species species, float x, float z, bool head)
    {
        var m = s.Instantiate(Timberline.Game.Content.AnimalModels.Create(species), new Vector3(x, 2, z), Quaternion.Identity);
        m.Name = name;
        m.AddComponent<SoundSource>();
        var body = s.CreateNode(name, m.Find("Body"));
        body.AddComponent<BoxCollider>();
        body.AddComponent<Hit_Body>();
        if (head)
        {
            var h = s.CreateNode(name, m.Find("Head"));
            h.AddComponent<BoxCollider>();
            h.AddComponent<Hit_Head>();
        }
        return m;
    }

    /// <summary>A stag of class T at the origin with a 20 m square patrol north of it and an escape route to the east.</summary>
    public static T Stag<T>(Scene s, SceneNode hunter, SceneNode label, string name = "Stag1") where T : StagBase, new()
    {
        var m = Model(s, name, Timberline.Game.Content.Species.Stag, 0, 0, head: true);
        var c = m.AddComponent<T>();
        c.myTransform = m;
        c.player = hunter;
        c.labelobject = label;
        c.deathsound = Timberline.Game.Content.GameSounds.Get("death_stag");
        LevelSceneKit.Zones(m, out c.bodyhit, out c.headhit);
        c.starttarget = Point(s, name + "_target1", 0, 20);
        c.target2 = Point(s, name + "_target2", 20, 20);
        c.target3 = Point(s, name + "_target3", 20, 40);
        c.target4 = Point(s, name + "_target4", 0, 40);
        if (c is FleeingStag f)
        {
            f.runpoint1 = Point(s, name + "_run1", 60, 30);
            f.runpoint2 = Point(s, name + "_run2", 80, 50);
            f.runpoint3 = Point(s, name + "_run3", 100, 50);
        }
        return c;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
