using Timberline.Core.Gui;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Progress;
using static Timberline.Game.Level.LevelSpawn;

namespace Timberline.Game.Level;

/// <summary>"Level1": the night forest's wolf and boar levels, built from the career flags before the first frame.</summary>
public sealed class LevelController : EnvironmentController
{
    /// <summary>Carried by the scene; the levels never use it.</summary>
    public SkyMaterial? skyboxday;
    public SkyMaterial? skyboxnight;
    public SceneNode? wolfnight1, wolfnight2, wolfnight3, wolfnight4, wolfnight5, wolfnight6, wolfnight7;
    public SceneNode? boar1, boar2, boar3, boar4, boar5, boar6;
    public SceneNode? mainlight;
    public GuiStyle? nightstyle;
    public bool nightmode;
    public NightVision? nightvision, nightvision1;
    public SceneNode? rocks;
    public GuiStyle? textstyle;
    /// <summary>The stored scene's animals for the mission board (which plays the scene as stored); career levels put them away.</summary>
    public SceneNode? missionanimals;

    public SceneNode?[] Wolves => new[] { wolfnight1, wolfnight2, wolfnight3, wolfnight4, wolfnight5, wolfnight6, wolfnight7 };
    public SceneNode?[] Boars => new[] { boar1, boar2, boar3, boar4, boar5, boar6 };

    protected override void Start()
    {
        if (Flag(CareerAnimal.Wolf, 3)) Row(Span(1, 2), None);
        else if (Flag(CareerAnimal.Wolf, 4)) Row(Span(1, 4), None);
        else if (Flag(CareerAnimal.Wolf, 6)) Row(Span(1, 6), None);
        else if (Flag(CareerAnimal.Wolf, 8)) Row(Span(1, 7), None);

        if (Flag(CareerAnimal.Boar, 3)) Row(None, Span(1, 3));
        else if (Flag(CareerAnimal.Boar, 5)) Row(None, Span(1, 4));
        else if (Flag(CareerAnimal.Boar, 6)) Row(None, Span(1, 5));
        else if (Flag(CareerAnimal.Boar, 7)) Row(None, Span(1, 6));
    }

    private static readonly int[] None = Array.Empty<int>();

    private void Row(int[] wolves, int[] boars)
    {
        LightingRecipe.Night(skyboxnight, mainlight, fogOff: false);
        Switch(Wolves, 1, wolves);
        Switch(Boars, 1, boars);
        rocks?.SetActive(false);
        missionanimals?.SetActive(false);
    }
}
