using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Mathematics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Frontend;
using Timberline.Game.Progress;

namespace Timberline.Game.Scenes;

/// <summary>"TrophyRoom": a plinth for every species, the animal standing on it once one was taken, above the hunter's figures.</summary>
public static class TrophyRoomScene
{
    public const string Name = "TrophyRoom";
    public const float Spacing = 2.0f;

    /// <summary>The main menu's way in: top left, beside the settings gear.</summary>
    public static readonly Core.Gui.ScreenRect MenuButtonRect = new(140, 40, 230, 70);

    public static Frontend.PanelButton AddToNewmenu(Scene scene) =>
        MenuUi.Button(scene, null, "TrophiesButton", MenuButtonRect, "missions", Open, 5, caption: "TROPHIES");

    public static void Open()
    {
        Core.Platform.PlatformServices.Current.ShowBusy(Core.Platform.BusyStyle.Small);
        SceneManager.LoadScene(Name);
    }

    public static void Build(Scene scene)
    {
        var sun = scene.CreateNode("Sun");
        sun.Rotation = MathX.Euler(35, 20, 0);
        sun.AddComponent<Light>(l => l.Intensity = 1.15f);

        var cam = scene.CreateNode("Main Camera");
        cam.Tag = "MainCamera";
        // Looking down on the row, so the plinths stand above the boards in the lower half of the screen;
        // far enough back that the whole row, antlers and tails included, fits a 4:3 window.
        cam.Position = new Vector3(0, 6.1f, -17.5f);
        cam.Rotation = MathX.Euler(25f, 0, 0);
        cam.AddComponent<ViewCamera>(c => { c.FieldOfView = 42f; c.NearClip = 0.1f; c.Clear = CameraClear.SolidColor; c.BackgroundColor = Color.Hex("#141d17"); });
        cam.AddComponent<AudioListener>();

        Block(scene, "Wall", new Vector3(0, 2f, 2.2f), new Vector3(30f, 8f, 0.2f), Color.Hex("#3a2c20"));
        Block(scene, "Floor", new Vector3(0, -0.05f, -6f), new Vector3(30f, 0.1f, 18f), Color.Hex("#241b14"));

        var taken = TrophyStats.Current().Taken.ToHashSet();
        var all = Enum.GetValues<Species>();
        for (int i = 0; i < all.Length; i++)
        {
            var species = all[i];
            float x = (i - (all.Length - 1) / 2f) * Spacing;
            Block(scene, "Plinth " + species, new Vector3(x, 0.25f, 0), new Vector3(1.5f, 0.5f, 1.2f),
                taken.Contains(species) ? Color.Hex("#6b5235") : Color.Hex("#2e2620"));
            if (!taken.Contains(species)) continue;
            bool flyer = species is Species.Eagle or Species.Duck;
            // Big enough to read, small enough that wings and antlers keep to their own plinth.
            float scale = flyer ? 0.9f : 1.1f / MathF.Max(AnimalModels.ShoulderHeight(species), 0.6f);
            var model = scene.Instantiate(AnimalModels.Create(species), new Vector3(x, flyer ? 0.9f : 0.5f, 0), MathX.Euler(0, 215, 0));
            model.Name = "Trophy " + species;
            model.LocalScale = new Vector3(scale);
        }

        var room = scene.CreateNode("TrophyRoom");
        room.AddComponent<SoundSource>();
        room.AddComponent<TrophyRoom>();
    }

    private static void Block(Scene scene, string name, Vector3 at, Vector3 size, Color colour)
    {
        var n = scene.CreateNode(name);
        n.Position = at;
        n.LocalScale = size;
        n.AddComponent<MeshRenderer>(r => { r.Mesh = Placeholder.Cube; r.Material = new Material(name) { Color = colour }; });
    }
}
