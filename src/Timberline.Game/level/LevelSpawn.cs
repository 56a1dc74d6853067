using Timberline.Core.Scenes;

namespace Timberline.Game.Level;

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
