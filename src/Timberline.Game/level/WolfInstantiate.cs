using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Progress;
using static Timberline.Game.Level.LevelSpawn;

namespace Timberline.Game.Level;

/// <summary>Builds the wolf, boar and eagle levels of "Level4" from the career flags, before the first frame.</summary>
public sealed class WolfInstantiate : Component
{
    /// <summary>Two sky materials the scene carries; the levels never switch them.</summary>
    public SkyMaterial? skyboxday, skyboxnight;
    public SceneNode? wolf1, wolf2, wolf3;
    public SceneNode? boar1, boar2, boar3, boar4, boar5, boar6, boar7, boar8;
    public SceneNode? eagle1, eagle2, eagle3, eagle4, eagle5, eagle6, eagle7, eagle8, eagle9, eagle10, eagle11, eagle12;
    public SceneNode? wolfcampoint, BoarCamPoint1, BoarCamPoint2, eagle1campoint, eagle1campoint2;
    public SceneNode? player;

    public SceneNode?[] Wolves => new[] { wolf1, wolf2, wolf3 };
    public SceneNode?[] Boars => new[] { boar1, boar2, boar3, boar4, boar5, boar6, boar7, boar8 };
    public SceneNode?[] Eagles => new[] { eagle1, eagle2, eagle3, eagle4, eagle5, eagle6, eagle7, eagle8, eagle9, eagle10, eagle11, eagle12 };

    protected override void Start()
    {
        // Within a family the first flag set wins; the families are independent and applied wolf, boar, eagle.
        if (Flag(CareerAnimal.Wolf, 1)) Row(wolfcampoint, Family.Wolf, 1, 2);
        else if (Flag(CareerAnimal.Wolf, 2)) Row(wolfcampoint, Family.Wolf, Span(1, 3));

        if (Flag(CareerAnimal.Boar, 1)) Row(BoarCamPoint1, Family.Boar, 1, 2);
        else if (Flag(CareerAnimal.Boar, 2)) Row(BoarCamPoint1, Family.Boar, Span(1, 3));
        else if (Flag(CareerAnimal.Boar, 4)) Row(BoarCamPoint1, Family.Boar, Span(1, 5));
        else if (Flag(CareerAnimal.Boar, 8)) Row(BoarCamPoint1, Family.Boar, Span(1, 8));

        if (Flag(CareerAnimal.Eagle, 1)) Row(eagle1campoint, Family.Eagle, 1, 2, 11, 12);
        else if (Flag(CareerAnimal.Eagle, 2)) Row(eagle1campoint, Family.Eagle, Span(1, 4));
        else if (Flag(CareerAnimal.Eagle, 3)) Row(eagle1campoint2, Family.Eagle, Span(6, 11));
        else if (Flag(CareerAnimal.Eagle, 4)) Row(eagle1campoint2, Family.Eagle, 1, 2, 3, 8, 9, 10, 11, 12);
        else if (Flag(CareerAnimal.Eagle, 7)) Row(eagle1campoint2, Family.Eagle, Span(1, 12));
    }

    private static bool Flag(CareerAnimal animal, int level) => CareerProgress.Chosen(animal, level);

    private enum Family { Wolf, Boar, Eagle }

    private void Row(SceneNode? marker, Family family, params int[] on)
    {
        PlaceHunter(player, marker);
        // Every animal of the scene not listed is switched off, the other families' too.
        Switch(Wolves, 1, family == Family.Wolf ? on : Array.Empty<int>());
        Switch(Boars, 1, family == Family.Boar ? on : Array.Empty<int>());
        Switch(Eagles, 1, family == Family.Eagle ? on : Array.Empty<int>());
    }
}
