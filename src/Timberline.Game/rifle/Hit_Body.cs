/*
 * Holds only static fields, so all body zones share one set of values.
 */
using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Rifle;

/// <summary>A body hit zone.</summary>
[DumpStatics]
public sealed class Hit_Body : Component
{
    public static bool bodytext;
    public static string? name;
    public static bool hitbody;
}
