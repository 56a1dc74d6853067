/*
 * Sets up the scene for the chosen career level before play. Start tests the career flags animal
 * by animal and passes Row two lists of 1-based node numbers; Row sets the night lighting and
 * switches both families to match. With no matching flag Row isn't called, so lighting and animals
 * stay as stored.
 */
using Timberline.Core.Gui;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Progress;
using static Timberline.Game.Level.LevelSpawn;

namespace Timberline.Game.Level;

/// <summary>"Level2": the night rabbit and eagle levels, built from the career flags before the first frame.</summary>
public sealed class Level_2_Controller : EnvironmentController
{
    public SkyMaterial? skyboxnight;
    public SceneNode? mainlight;
    public GuiStyle? nightstyle;
    public bool nightmode;
    public NightVision? nightvision, nightvision1;
    public SceneNode? Rabbit1, Rabbit2, Rabbit3, Rabbit4, Rabbit5, Rabbit6, Rabbit7, Rabbit8;
    public SceneNode? Eagle1, Eagle2, Eagle3, Eagle4, Eagle5, Eagle6, Eagle7, Eagle8, Eagle9, Eagle10;
    public GuiStyle? textstyle;

    public SceneNode?[] Rabbits => new[] { Rabbit1, Rabbit2, Rabbit3, Rabbit4, Rabbit5, Rabbit6, Rabbit7, Rabbit8 };
    public SceneNode?[] Eagles => new[] { Eagle1, Eagle2, Eagle3, Eagle4, Eagle5, Eagle6, Eagle7, Eagle8, Eagle9, Eagle10 };

    protected override void Start()
    {
        // The lowest set level wins within a chain. Both chains run, so a set eagle flag would
        // switch the rabbits off again through its empty rabbit list.
        if (Flag(CareerAnimal.Rabbit, 3)) Row(Span(1, 3), None);
        else if (Flag(CareerAnimal.Rabbit, 5)) Row(new[] { 1, 2, 3, 6, 8 }, None);
        else if (Flag(CareerAnimal.Rabbit, 8)) Row(Span(1, 8), None);

        if (Flag(CareerAnimal.Eagle, 5)) Row(None, new[] { 1, 2, 5, 7, 9 });
        else if (Flag(CareerAnimal.Eagle, 6)) Row(None, new[] { 2, 3, 5, 6, 7, 9, 10 });
        else if (Flag(CareerAnimal.Eagle, 8)) Row(None, Span(1, 10));
    }

    private static readonly int[] None = Array.Empty<int>();

    private void Row(int[] rabbits, int[] eagles)
    {
        LightingRecipe.Night(skyboxnight, mainlight, fogOff: false);
        // Unlisted nodes are switched off too: Span(1, 3) leaves Rabbit4 to Rabbit8 inactive.
        Switch(Rabbits, 1, rabbits);
        Switch(Eagles, 1, eagles);
    }
}
