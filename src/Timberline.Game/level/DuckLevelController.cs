/*
 * Sets up the wetland scene once, at start, from the career flags. Start finds the flag that is
 * set and passes Row a time of day and the numbers of the animals wanted; Row then applies the
 * lighting, both animal groups and the scenery together. With no matching flag, Row is not called
 * and the scene stays as it was loaded.
 */
using Timberline.Core.Gui;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Progress;
using static Timberline.Game.Level.LevelSpawn;

namespace Timberline.Game.Level;

/// <summary>
/// "Level3": the wetland's duck levels by day or night and its stag levels by night, built from the
/// career flags before the first frame. The day and night levels each have their own scenery group.
/// </summary>
public sealed class DuckLevelController : EnvironmentController
{
    public SkyMaterial? skyboxday, skyboxnight;
    public SceneNode? Duck1, Duck2, Duck3, Duck4, Duck5, Duck6, Duck7, Duck8, Duck9, Duck10, Duck11, Duck12;
    public SceneNode? Stag1, Stag2, Stag3, Stag4, Stag5, Stag6, Stag7;
    public SceneNode? mainlight;
    public GuiStyle? nightstyle;
    public bool nightmode;
    public NightVision? nightvision, nightvision1;
    public SceneNode? DuckTree, StagTree;
    public GuiStyle? textstyle;

    /// <summary>
    /// Order matters: the rows pick animals by number, so each entry must stay at the place its
    /// field's number gives it.
    /// </summary>
    public SceneNode?[] Ducks => new[] { Duck1, Duck2, Duck3, Duck4, Duck5, Duck6, Duck7, Duck8, Duck9, Duck10, Duck11, Duck12 };
    public SceneNode?[] Stags => new[] { Stag1, Stag2, Stag3, Stag4, Stag5, Stag6, Stag7 };

    protected override void Start()
    {
        if (Flag(CareerAnimal.Duck, 1)) Row(day: true, Span(1, 3), None);
        else if (Flag(CareerAnimal.Duck, 2)) Row(day: true, Span(1, 4), None);
        else if (Flag(CareerAnimal.Duck, 3)) Row(day: true, Span(1, 6), None);
        else if (Flag(CareerAnimal.Duck, 4)) Row(day: false, Span(1, 4), None);
        else if (Flag(CareerAnimal.Duck, 5)) Row(day: false, new[] { 1, 2, 3, 10, 11, 12 }, None);
        else if (Flag(CareerAnimal.Duck, 6)) Row(day: true, new[] { 1, 2, 3, 4, 5, 6, 9, 10, 11, 12 }, None);
        else if (Flag(CareerAnimal.Duck, 7)) Row(day: false, Span(3, 10), None);
        else if (Flag(CareerAnimal.Duck, 8)) Row(day: false, Span(1, 12), None);

        // Checked apart from the duck chain, so if flags of both kinds are set, this later Row
        // call decides the lighting and scenery.
        if (Flag(CareerAnimal.Stag, 2)) Row(day: false, None, Span(1, 4));
        else if (Flag(CareerAnimal.Stag, 5)) Row(day: false, None, Span(1, 5));
        else if (Flag(CareerAnimal.Stag, 8)) Row(day: false, None, Span(1, 7));
    }

    private static readonly int[] None = Array.Empty<int>();

    private void Row(bool day, int[] ducks, int[] stags)
    {
        if (day) LightingRecipe.Day(skyboxday, mainlight);
        else LightingRecipe.Night(skyboxnight, mainlight, fogOff: true);
        Switch(Ducks, 1, ducks);
        Switch(Stags, 1, stags);
        // Scenery follows the time of day, not the animal: Duck level 4 is a night level, so it
        // shows StagTree and hides DuckTree.
        DuckTree?.SetActive(day);
        StagTree?.SetActive(!day);
    }
}
