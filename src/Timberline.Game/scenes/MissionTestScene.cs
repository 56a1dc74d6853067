using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Mathematics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Level;

namespace Timberline.Game.Scenes;

/// <summary>
/// The level objects without any animal, outside the game's flow: the mission can be started, paused,
/// won and lost by hand or by a test that adds kills through the counters as animals do.
/// </summary>
public static class MissionTestScene
{
    public const int PracticeSeconds = 60;
    public const int PracticeTarget = 3;

    public static void Build(Scene scene)
    {
        // Entered straight from the command line no board has handed over a mission: give it a practice one.
        if (GUI_Controller.time_Limit <= 0)
        {
            GUI_Controller.time_Limit = PracticeSeconds;
            if (DragonCounter.totalanimals <= 0) DragonCounter.totalanimals = PracticeTarget;
            GUI_Controller.hint ??= "Practice: bring down 3 animals in 60 seconds.";
        }
        var cam = scene.CreateNode("Main Camera");
        cam.Tag = "MainCamera";
        cam.Position = new Vector3(0, 1.7f, -8);
        cam.AddComponent<ViewCamera>();
        cam.AddComponent<AudioListener>();

        var sun = scene.CreateNode("Sun");
        sun.Rotation = MathX.Euler(50, -30, 0);
        sun.AddComponent<Light>();

        var ground = scene.CreateNode("Ground");
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Plane(200f);
            r.Material = new Material("ground") { Color = new Color(0.32f, 0.42f, 0.24f, 1f) };
        });

        AddMissionObjects(scene);
    }

    /// <summary>
    /// What every level scene holds for its mission: the controller with its sound and warning node,
    /// the kill tally, the health watcher, the cash copy and the target counter. Returns the controller.
    /// </summary>
    public static GUI_Controller AddMissionObjects(Scene scene)
    {
        var node = scene.CreateNode("GUI_Controller");
        node.AddComponent<SoundSource>();
        var warning = node.CreateChild("TimerAudio");
        warning.AddComponent<SoundSource>(s => { s.Clip = GameSounds.Get("timer_warning"); s.Loop = true; });
        warning.AddComponent<PlayWhileActive>();
        warning.SetActive(false);
        var controller = node.AddComponent<GUI_Controller>(c => c.timeraudio = warning);

        scene.CreateNode("DragonCounter").AddComponent<DragonCounter>();
        scene.CreateNode("PlayerHealth").AddComponent<PlayerHealth>();
        scene.CreateNode("Coins").AddComponent<Coins>();
        scene.CreateNode("GUI_Score").AddComponent<GUI_Score>();
        return controller;
    }

    private static Mesh Plane(float size)
    {
        float h = size / 2;
        return new Mesh("ground")
        {
            Positions = [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            UVs = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Indices = [0, 1, 2, 0, 2, 3],
        }.Finish();
    }
}

/// <summary>Plays its node's sound whenever the node is switched on (the source itself stops when switched off).</summary>
public sealed class PlayWhileActive : Component
{
    protected override void OnEnable() => GetComponent<SoundSource>()?.Play();
}
