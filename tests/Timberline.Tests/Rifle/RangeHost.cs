using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Game;
using Timberline.Game.Controls;
using Timberline.Game.Level;
using Timberline.Game.Rifle;

namespace Timberline.Tests.Rifle;

/// <summary>The range scene with a chosen rifle, and the hunter's parts.</summary>
internal sealed class RangeHost : IDisposable
{
    /// <summary>Centre of the fire button in window pixels at 1280 x 800.</summary>
    public static readonly Vector2 FireButton = new(1139 + 60, 629 + 70);

    /// <summary>Centre of the GUI zoom button in window pixels at 1280 x 800.</summary>
    public static readonly Vector2 ZoomButton = new(30 + 60, 600 + 70);

    public RangeHost(int rifle = 1, InputScript? script = null, IInputSource? source = null)
    {
        Host = new HeadlessHost(GameSetup.Install());
        PrefStore.SetInt("Gun", rifle);
        PrefStore.SetInt("FX", 1);
        Host.Script = script;
        Host.InputSource = source;
        Host.Load("Range");
        // The rifle in use is switched on in the first frame and starts in the second.
        Host.Run(2);
        var hunter = Host.Scene!.FindWithTag("Player")!;
        View = hunter.GetComponent<FPSController>()!;
        Holder = hunter.GetComponent<GunHanddle>()!;
        Controls = hunter.GetComponent<FPSInputController>()!;
    }

    public HeadlessHost Host { get; }
    public FPSController View { get; }
    public GunHanddle Holder { get; }
    public FPSInputController Controls { get; }
    public Gun Gun => Holder.CurrentGun!;

    public int Shots(int rifle) => Host.Audio.Played.Count(n => n == $"shot{rifle}");

    public void Dispose()
    {
        Host.Dispose();
        GUI_Controller.gameover = true;
    }
}

/// <summary>A gamepad held in one state from a given frame.</summary>
internal sealed class PadSource(int fromFrame, GamepadState state) : IInputSource
{
    public GamepadState State = state;

    public InputFrame NextInput(int frame)
    {
        var f = new InputFrame();
        if (frame >= fromFrame) f.Gamepad = State;
        return f;
    }
}
