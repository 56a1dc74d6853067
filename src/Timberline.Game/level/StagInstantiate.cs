using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Progress;
using static Timberline.Game.Level.LevelSpawn;

namespace Timberline.Game.Level;

/// <summary>Builds the stag and rabbit levels of "Level5" from the career flags, before the first frame.</summary>
public sealed class StagInstantiate : Component
{
    public SceneNode? Stag1, Stag2, Stag3, Stag4, Stag5, Stag6, Stag7, Stag8, Stag9, Stag10;
    public SceneNode? Rabbit0, Rabbit1, Rabbit2, Rabbit3, Rabbit4, Rabbit5, Rabbit6, Rabbit7, Rabbit8, Rabbit9, Rabbit10;
    public SceneNode? campoint1, campoint2, Rabbitcampoint, Rabbitcampoint2;
    public SceneNode? player;

    public SceneNode?[] Stags => new[] { Stag1, Stag2, Stag3, Stag4, Stag5, Stag6, Stag7, Stag8, Stag9, Stag10 };
    public SceneNode?[] Rabbits => new[] { Rabbit0, Rabbit1, Rabbit2, Rabbit3, Rabbit4, Rabbit5, Rabbit6, Rabbit7, Rabbit8, Rabbit9, Rabbit10 };

    protected override void Start()
    {
        GameTime.TimeScale = 1f;
        // Each check stands alone: if two flags were set, both rows apply in this order and the later wins.
        if (Flag(CareerAnimal.Stag, 3)) Row(campoint1, Family.Stag, 1, 2);
        if (Flag(CareerAnimal.Stag, 4)) Row(campoint1, Family.Stag, 1, 2, 3, 4, 5, 6, 8, 10);
        if (Flag(CareerAnimal.Stag, 7)) Row(campoint2, Family.Stag, Span(1, 8));
        if (Flag(CareerAnimal.Rabbit, 1)) Row(Rabbitcampoint, Family.Rabbit, 0, 1);
        if (Flag(CareerAnimal.Rabbit, 2)) Row(Rabbitcampoint2, Family.Rabbit, 0, 4, 5, 6, 7);
        if (Flag(CareerAnimal.Rabbit, 4)) Row(Rabbitcampoint, Family.Rabbit, Span(0, 4));
        if (Flag(CareerAnimal.Rabbit, 6)) Row(Rabbitcampoint2, Family.Rabbit, Span(2, 10));
        if (Flag(CareerAnimal.Rabbit, 7)) Row(Rabbitcampoint2, Family.Rabbit, Span(0, 10));
    }

    private static bool Flag(CareerAnimal animal, int level) => CareerProgress.Chosen(animal, level);

    private enum Family { Stag, Rabbit }

    private void Row(SceneNode? marker, Family family, params int[] on)
    {
        PlaceHunter(player, marker);
        // Every animal of the scene not listed is switched off, the other family's too.
        Switch(Stags, 1, family == Family.Stag ? on : Array.Empty<int>());
        Switch(Rabbits, 0, family == Family.Rabbit ? on : Array.Empty<int>());
    }
}

/// <summary>What the two spawners do for a level row: hunter to the marker, the family's animals on or off.</summary>
internal static class LevelSpawn
{
    public static void PlaceHunter(SceneNode? player, SceneNode? marker)
    {
        if (player is null || marker is null) return;
        player.Position = marker.Position;
        player.Rotation = marker.Rotation;
    }

    /// <summary>Switches on exactly the nodes whose 1-based (or 0-based) numbers are in <paramref name="on"/>.</summary>
    public static void Switch(SceneNode?[] family, int firstNumber, params int[] on)
    {
        for (int i = 0; i < family.Length; i++) family[i]?.SetActive(Array.IndexOf(on, i + firstNumber) >= 0);
    }

    public static int[] Span(int from, int to) => Enumerable.Range(from, to - from + 1).ToArray();
}
