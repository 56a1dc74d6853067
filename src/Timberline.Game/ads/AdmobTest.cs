using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Ads;

/// <summary>Wrapper of the second advertising service. While no instance exists, requests do nothing.</summary>
[DumpStatics]
public sealed class AdmobTest : Component
{
    public static AdmobTest? instence;
}
