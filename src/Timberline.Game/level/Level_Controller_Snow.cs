using Timberline.Core.Gui;
using Timberline.Core.Scenes;
using Timberline.Game.Progress;
using static Timberline.Game.Level.LevelSpawn;

namespace Timberline.Game.Level;

/// <summary>"Level6": the snow mountains' stag and wolf levels, built from the career flags before the first frame. The light stays as stored.</summary>
public sealed class Level_Controller_Snow : EnvironmentController
{
    public SceneNode? stagcampoint, WolfCamPoint;
    public SceneNode? playerTransform;
    public SceneNode? Stag1, Stag2, Stag3, Stag4;
    public SceneNode? Wolf1, Wolf2, Wolf3, Wolf4, Wolf5, Wolf6;
    public NightVision? nightvision, nightvision1;
    public GuiStyle? nightstyle;
    public bool nightmode;
    /// <summary>The stored scene's animals for the mission board (which plays the scene as stored); career levels put them away.</summary>
    public SceneNode? missionanimals;

    public SceneNode?[] Stags => new[] { Stag1, Stag2, Stag3, Stag4 };
    public SceneNode?[] Wolves => new[] { Wolf1, Wolf2, Wolf3, Wolf4, Wolf5, Wolf6 };

    protected override void Start()
    {
        nightmode = false;
        // Each test stands alone: if two flags were set, both rows apply in this order and the later wins.
        if (Flag(CareerAnimal.Stag, 1)) Row(stagcampoint, Span(1, 2), None);
        if (Flag(CareerAnimal.Stag, 6)) Row(stagcampoint, Span(1, 4), None);
        if (Flag(CareerAnimal.Wolf, 5)) Row(WolfCamPoint, None, new[] { 1, 2, 3, 4, 6 });
        if (Flag(CareerAnimal.Wolf, 7)) Row(WolfCamPoint, None, Span(1, 6));
    }

    private static readonly int[] None = Array.Empty<int>();

    private void Row(SceneNode? marker, int[] stags, int[] wolves)
    {
        PlaceHunter(playerTransform, marker);
        Switch(Stags, 1, stags);
        Switch(Wolves, 1, wolves);
        missionanimals?.SetActive(false);
    }
}
