using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Level;

/// <summary>Keeps the static copy of the stored cash current.</summary>
[DumpStatics]
public sealed class Coins : Component
{
    public static int earning;
}
