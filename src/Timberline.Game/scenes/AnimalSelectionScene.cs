using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Mathematics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Frontend;

namespace Timberline.Game.Scenes;

/// <summary>"AnimalSelection": the six animals on their tagged anchors "0" to "5" in a small clearing.</summary>
public static class AnimalSelectionScene
{
    // Reference rectangles of the animal screen (1280 x 800), for the flow test.
    public static readonly ScreenRect HuntRect = new(1280 - 280, 800 - 80, 200, 62);
    public static readonly ScreenRect RightRect = new(1280 - 100, 400 - 35.5f, 53, 71);
    public static readonly ScreenRect LeftRect = new(29, 400 - 35.5f, 53, 71);
    public static readonly ScreenRect BackRect = new(30, 800 - 80, 196, 62);

    private static readonly Species[] species = [Species.Stag, Species.Rabbit, Species.Wolf, Species.Boar, Species.Eagle, Species.Duck];

    // How far past the camera's focus each animal stands, so the whole body fits the view.
    private static readonly float[] depth = [2.4f, 0.4f, 1.4f, 1.4f, 0.8f, 0.4f];

    public const float Spacing = 30f;

    public static void Build(Scene scene)
    {
        var sun = scene.CreateNode("Sun");
        sun.Rotation = MathX.Euler(45, -40, 0);
        sun.AddComponent<Light>(l => l.Intensity = 1.1f);

        // A flat meadow where the animals stand, rising into wooded hills behind them.
        var ground = LevelGround.Build(scene, 420f, 85, (x, z) => z > 30f ? (z - 30f) * 0.07f + 2.5f * MathF.Sin(x * 0.045f) * MathF.Min(1f, (z - 30f) / 30f) : 0f,
            Color.Hex("#5a7d3e"), Color.Hex("#3f6234"), Color.Hex("#6b5a44"));
        ground.Trees(scene, 11, 320, 200f, [], 0f, (x, z) => z > 42f || z < -40f, Color.Hex("#2f5a33"));
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Color.Hex("#b8c8d0");
        RenderSettings.FogDensity = 0.006f;

        var view = MathX.Euler(20f, 2f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, view);
        var models = new SceneNode[6];
        for (int i = 0; i < 6; i++)
        {
            var s = species[i];
            float shoulder = AnimalModels.ShoulderHeight(s);
            var anchor = scene.CreateNode("Anchor" + i);
            anchor.Tag = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The camera looks at the anchor from 2 m: the anchor floats at the animal's chest, the animal a little further on.
            var stand = new Vector3((i - 2.5f) * Spacing, 0f, 0f) + new Vector3(forward.X, 0, forward.Z) * depth[i];
            anchor.Position = stand + new Vector3(0, shoulder * 0.7f + (s is Species.Eagle ? 0.6f : 0f), 0) - forward * depth[i];

            var model = AnimalModels.Create(s);
            scene.AddRoot(model);
            model.Position = stand + (s is Species.Eagle ? new Vector3(0, 0.6f, 0) : Vector3.Zero);
            model.Rotation = MathX.Euler(0, -70, 0);
            model.AddComponent<RotationScript>(r => { r.y = true; r.speed = 12f; });
            // Birds on show hover with their wings going.
            if (s is Species.Eagle or Species.Duck && model.GetComponent<Core.Animation.ClipPlayer>() is { } clips) clips.DefaultClip = "fly";
            models[i] = model;
        }

        var cam = scene.CreateNode("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<ViewCamera>(c => { c.FieldOfView = 60f; c.NearClip = 0.1f; c.Clear = CameraClear.Sky; });
        cam.AddComponent<AudioListener>();
        cam.AddComponent<Cameramove_New>();

        var ui = scene.CreateNode("AnimalSelection");
        ui.AddComponent<SoundSource>();
        ui.AddComponent<AnimalSecletion>(a =>
        {
            a.stag = models[0]; a.rabbit = models[1]; a.wolf = models[2]; a.boar = models[3]; a.eagle = models[4]; a.duck = models[5];
        });
        MenuUi.Music(scene);
        MissionBoardEntry.AddBirdsToAnimalSelection(scene);
    }
}
