using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Ads;

/// <summary>Wrapper of the first advertising service. While no instance exists, requests do nothing.</summary>
[DumpStatics]
public sealed class AdManager : Component
{
    public static AdManager? instence;
}
