/*
 * Holds only static flags, shared by all head zones, not kept per zone.
 */
using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Rifle;

/// <summary>A head hit zone.</summary>
[DumpStatics]
public sealed class Hit_Head : Component
{
    public static bool hithead;
    public static bool headtext;
}
