using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Diagnostics;
using Timberline.Core.Input;
using Timberline.Core.Platform;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Core.Hosting;

/// <summary>
/// Runs the game without a window: fixed 1/60 s frames as fast as possible, scripted or
/// programmatic input, a chosen screen size and seed. Tests and tools drive it step by step.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly InputFrame live = new();
    private readonly List<(int frame, Action<InputFrame> act)> queued = new();

    public HeadlessHost(SceneCatalog catalog, int width = 1280, int height = 800, int seed = 1,
        IPrefBackend? prefs = null, bool rethrow = true, IPlatform? platform = null)
    {
        GameLoop.ResetRuntime();
        SceneManager.Catalog = catalog;
        SceneManager.RethrowExceptions = rethrow;
        Screen.Width = width;
        Screen.Height = height;
        Rng.Seed(seed);
        PrefStore.Use(prefs ?? new MemoryPrefBackend());
        Platform = platform ?? new TestPlatform();
        PlatformServices.Current = Platform;
        Audio = new AudioMixer();
        AudioSystem.Backend = Audio;
    }

    public GameLoop Loop { get; } = new();
    public IPlatform Platform { get; }
    public TestPlatform? TestPlatform => Platform as TestPlatform;
    public AudioMixer Audio { get; }
    public InputScript? Script { get; set; }

    /// <summary>A player stand-in (autoplay, monkey) asked for each frame's input after the script's.</summary>
    public IInputSource? InputSource { get; set; }
    public Scene? Scene => SceneManager.ActiveScene;
    public int Frame => GameTime.FrameCount;

    /// <summary>Loads a scene now (before the next frame), as a start-up would.</summary>
    public HeadlessHost Load(string sceneName)
    {
        if (!SceneManager.LoadScene(sceneName)) throw new ArgumentException($"Scene '{sceneName}' is not in the catalog.");
        SceneManager.ApplyPendingLoad();
        return this;
    }

    /// <summary>Runs one frame with the script's input (if any) plus whatever was queued.</summary>
    public void Step()
    {
        int frame = GameTime.FrameCount + 1;
        InputFrame input;
        if (Script is not null)
        {
            input = Script.FrameInput(frame);
            foreach (var p in live.Pointers) input.Pointers[p.Key] = p.Value;
            input.KeysHeld.UnionWith(live.KeysHeld);
        }
        else input = live.Copy();
        if (InputSource is not null)
        {
            var extra = InputSource.NextInput(frame);
            foreach (var p in extra.Pointers) input.Pointers[p.Key] = p.Value;
            input.KeysHeld.UnionWith(extra.KeysHeld);
            if (extra.MousePosition is { } m) input.MousePosition = m;
            input.Wheel += extra.Wheel;
            if (extra.Gamepad.Connected) input.Gamepad = extra.Gamepad;
        }
        for (int i = queued.Count - 1; i >= 0; i--)
        {
            if (queued[i].frame <= frame) { queued[i].act(input); queued.RemoveAt(i); }
        }
        Loop.Frame(FrameSeconds, input);
        live.Wheel = 0;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames of game-free seconds (at 60 frames a second).</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Runs until the condition holds or the frame budget is spent; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- input helpers (window pixels, origin top left) ----

    /// <summary>Presses at a point for one frame and releases it on the next, then runs both frames.</summary>
    public void Tap(float x, float y)
    {
        live.Pointers[0] = new Vector2(x, y);
        live.MousePosition = new Vector2(x, y);
        Step();
        live.Pointers.Remove(0);
        Step();
    }

    public void Down(int id, float x, float y) { live.Pointers[id] = new Vector2(x, y); if (id == 0) live.MousePosition = new Vector2(x, y); }
    public void Move(int id, float x, float y) => Down(id, x, y);
    public void Up(int id) => live.Pointers.Remove(id);
    public void Hold(Key k) => live.KeysHeld.Add(k);
    public void Release(Key k) => live.KeysHeld.Remove(k);
    public void Wheel(float amount) => live.Wheel += amount;
    public void MouseAt(float x, float y) => live.MousePosition = new Vector2(x, y);

    /// <summary>Presses a key for one frame, then runs that frame and the next.</summary>
    public void PressKey(Key k)
    {
        live.KeysHeld.Add(k);
        Step();
        live.KeysHeld.Remove(k);
        Step();
    }

    public void Dispose()
    {
        GameLoop.ResetRuntime();
        SceneManager.RethrowExceptions = false;
    }
}
