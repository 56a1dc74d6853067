using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Level;

/// <summary>The mission controller of a level scene: briefing, clock, HUD, pause, result screens, payment.</summary>
[DumpStatics]
public sealed class GUI_Controller : Component
{
    public static bool timerstop;
    public static string? hint;
    public static int Reward;
    public static bool pause;
    public static bool resume;
    public static bool missionfailed;
    public static bool missionsuccess;
    public static bool gameover = true;
    public static bool adstatus;
    public static int time_Limit;
    public static int adcount;
}
