using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Rifle;

/// <summary>Turns touches into look, fire and zoom requests; keeps the fire-control statics.</summary>
[DumpStatics]
public sealed class FPSInputController : Component
{
    public static bool firestatus;
    public static int firecount;
    public static float movingTime;
}
