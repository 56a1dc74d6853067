namespace Timberline.Core.Time;

/// <summary>Game time as the frame loop sees it. Written only by the loop; read by everyone.</summary>
public static class GameTime
{
    private static float timeScale = 1f;
    private static float fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds since the game started.</summary>
    public static float Time { get; internal set; }

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDelta;

    internal static float FrameDelta { get; set; }

    public static float UnscaledTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled time at the current fixed step.</summary>
    public static float FixedTime { get; internal set; }

    public static int FrameCount { get; internal set; }

    internal static bool InFixedStep { get; set; }

    /// <summary>Multiplier of game time; 0 freezes scaled waits and physics steps.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>Length of one physics step in scaled seconds; may be changed at run time.</summary>
    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) ? Math.Clamp(value, 0.0001f, 1f) : 0.02f;
    }

    /// <summary>Longest real frame the loop accepts; longer frames (a stall, a debugger) are cut to this.</summary>
    public const float MaxFrame = 1f / 3f;

    internal static void Reset()
    {
        Time = 0; FrameDelta = 0; UnscaledTime = 0; UnscaledDeltaTime = 0; FixedTime = 0; FrameCount = 0;
        timeScale = 1f; fixedDeltaTime = 0.02f; InFixedStep = false;
    }
}
