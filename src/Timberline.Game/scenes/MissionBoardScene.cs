using Timberline.Core.Audio;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Frontend;

namespace Timberline.Game.Scenes;

/// <summary>"Game": the mission board on its own screen; "LevelPicker": the paged picker by scene number.</summary>
public static class MissionBoardScene
{
    public static void Build(Scene scene)
    {
        MenuUi.FlatCamera(scene, Color.Hex("#1b2418"));
        var node = scene.CreateNode("SelectLevelScript");
        node.AddComponent<SoundSource>();
        node.AddComponent<SelectLevelScript>();
        MenuUi.Music(scene);
    }

    public static void BuildLevelPicker(Scene scene)
    {
        MenuUi.FlatCamera(scene, Color.Hex("#1b2418"));
        scene.CreateNode("levelselect").AddComponent<levelselect>();
        // The water by the picker's lodge: on only with the effects switch.
        var water = scene.CreateNode("Water");
        var clip = Content.GameSounds.Get("water_ambience");
        var source = water.AddComponent<SoundSource>(s => { s.Clip = clip; s.Loop = true; });
        water.AddComponent<waterSound>(w => w.source = source);
        MenuUi.Music(scene);
    }
}
