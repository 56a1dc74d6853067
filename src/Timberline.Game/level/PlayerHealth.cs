using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Level;

/// <summary>Watches the hunter's health.</summary>
[DumpStatics]
public sealed class PlayerHealth : Component
{
    public static float playerhealth = 100f;
}
