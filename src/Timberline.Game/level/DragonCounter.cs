using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Level;

/// <summary>The kill tally of a level.</summary>
[DumpStatics]
public sealed class DragonCounter : Component
{
    public static int killedanimals;
    public static int totalanimals;
    public static int headshoots;
    public static int bodyshoots;
}
