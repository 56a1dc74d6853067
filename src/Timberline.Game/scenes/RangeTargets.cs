using Timberline.Core.Scenes;

namespace Timberline.Game.Scenes;

/// <summary>Practice targets of the range scene.</summary>
public static class RangeTargets
{
    public static void Build(Scene scene) { }
}
