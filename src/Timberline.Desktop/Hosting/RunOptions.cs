using Timberline.Core.Hosting;

namespace Timberline.Desktop.Hosting;

/// <summary>Everything the command line asked for, checked before anything is opened.</summary>
public sealed class RunOptions
{
    public bool Headless;
    public string Scene = "";
    public bool SceneGiven;
    public string? PrefsPath;
    public List<KeyValuePair<string, int>> Sets = new();
    public int Width = 1280, Height = 800;
    public bool SizeGiven;
    public bool Fullscreen;
    public int? Seed;
    public int? Frames;
    public float? Seconds;
    public InputScript? Input;
    public string? DumpState;
    public string? Screenshot;
    public string? Record;
    public InputScript? Replay;
    public bool Timedemo;

    /// <summary>Where the run's mix is written as a 48 kHz WAV file (null: not written).</summary>
    public string? AudioOut;

    /// <summary>The autoplay hunter plays; the run ends shortly after the level's result is shown.</summary>
    public bool Autoplay;

    /// <summary>The computer hunter aims through the scope but never fires (for looking at what the scope shows).</summary>
    public bool AutoplayHoldFire;
    /// <summary>Writes the hunter's log as CSV here ("-": standard output) and starts no game.</summary>
    public string? ExportLog;

    /// <summary>Hidden tool mode: write one value to the store, print "written", then wait to be killed.</summary>
    public KeyValuePair<string, int>? WriteAndWait;

    /// <summary>The run ends when this many frames have run (null: when the window closes or the game quits).</summary>
    public int? FrameLimit => Frames ?? (Headless && Seconds is { } s ? (int)MathF.Ceiling(s * 60f) : Headless && Autoplay ? AutoplayFrameCap : null);

    /// <summary>A headless autoplay run outside a level would never end: ten minutes of game time at most.</summary>
    public const int AutoplayFrameCap = 60 * 600;

    /// <summary>
    /// Frames are stepped at a fixed 1/60 s so a run can be reproduced: headless, recorded, replayed,
    /// and runs of a given number of frames (screenshots of a scene come out the same every time).
    /// </summary>
    public bool FixedStep => Headless || Record is not null || Replay is not null || Frames is not null || Autoplay;
}
