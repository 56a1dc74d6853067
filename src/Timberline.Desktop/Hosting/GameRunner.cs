/*
 * Carries one run from options to exit code. Run puts the process-wide services in place (log,
 * random seed, preference store, platform, audio), deals with the modes that need no game, and
 * otherwise hands over to a Session. The session steps the GameLoop either headless at a fixed
 * step or inside a raylib window, taking input from a script, live devices and the autoplayer.
 * Both loops end in Finish, which writes the reports asked for. Run's finally block then puts
 * neutral services back, so a later run in the same process does not meet this one's store or
 * mixer.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Raylib_cs;
using Timberline.Core.Audio;
using Timberline.Core.Diagnostics;
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Platform;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Desktop.Audio;
using Timberline.Desktop.Gui;
using Timberline.Desktop.Input;
using Timberline.Desktop.Prefs;
using Timberline.Desktop.Render;
using Timberline.Game;

namespace Timberline.Desktop.Hosting;

/// <summary>Runs the game as the options say: in the window or headless, scripted, recorded or replayed.</summary>
public static class GameRunner
{
    /// <summary>
    /// Step used by headless runs, timedemos and fixed-step runs, which makes game time independent
    /// of how fast the machine draws.
    /// </summary>
    private const float FixedFrame = 1f / 60f;
    // Frames between two questions to the display server about the monitor the window is on.
    private const int MonitorCheckFrames = 30;

    public static int Run(RunOptions o, TextWriter stdout, TextWriter stderr)
    {
        // Kept so that the finally block can give the caller its own log sink back.
        var previousSink = Log.Sink;
        Log.Sink = line => stderr.WriteLine(line);
        SqlitePrefBackend? store = null;
        StoreLock? storeLock = null;
        WavFileSink? capture = null;
        try
        {
            // Headless, export and write-and-wait runs open no window, so they skip these checks.
            // The OpenGL probe runs only when the display check found nothing wrong.
            if (!o.Headless && o.WriteAndWait is null && o.ExportLog is null && (DisplayProblem() ?? GlProbe.Problem()) is { } problem)
            {
                stderr.WriteLine($"timberline: {problem}");
                return Cli.ExitFailure;
            }
            // With --prefs the game's folder (screenshots, what the Decline screen shows) is the store's.
            string dataFolder = o.PrefsPath is { } given ? Path.GetDirectoryName(given)! : DataFolders.Default();
            string prefsPath = o.PrefsPath ?? DataFolders.DefaultPrefsFile(dataFolder);

            GameLoop.ResetRuntime();
            var catalog = GameSetup.Install();
            SceneManager.RethrowExceptions = false;
            // Set before any scene loads, so a headless run has a screen size too.
            Screen.Width = o.Width;
            Screen.Height = o.Height;
            // A given seed wins. Headless runs default to 1 so that they repeat; windowed ones
            // take the clock, with the mask clearing the sign bit so the seed is not negative. The
            // seed is also written into a recording's header.
            int seed = o.Seed ?? (o.Headless ? 1 : Environment.TickCount & 0x7fffffff);
            Rng.Seed(seed);

            // Exporting reads the log; it never creates a store that is not there.
            if (o.ExportLog is { } exportOnly && !File.Exists(prefsPath))
            {
                stderr.WriteLine($"No hunts recorded yet: there is no store at '{prefsPath}'.");
                // The target is still written, with no hunts in it, and the exit code is that of
                // the writing.
                return ExportLog(exportOnly, [], stdout, stderr);
            }
            // Exporting only reads: it may run beside a game on the same store.
            if (o.ExportLog is null) storeLock = StoreLock.Acquire(prefsPath);
            // Opened after the lock is taken, so a second game on the same store is stopped before
            // it touches the file.
            store = new SqlitePrefBackend(prefsPath, line => stderr.WriteLine(line), madeByGame: o.PrefsPath is null);
            if (int.TryParse(Environment.GetEnvironmentVariable(SqlitePrefBackend.KillAfterWritesVariable), out int killAt)) store.KillAfterWrites = killAt;
            PrefStore.Use(store);
            // Hunts and preferences share this one store, so both end with its disposal.
            Timberline.Game.Progress.HuntRecorder.Use(new SqliteHuntLog(store));
            if (o.ExportLog is { } exportTo) return ExportLog(exportTo, Timberline.Game.Progress.HuntRecorder.Store.Hunts, stdout, stderr);
            if (o.WriteAndWait is { } ww)
            {
                PrefStore.SetInt(ww.Key, ww.Value);
                stdout.WriteLine("written");
                // Flushed because a program reading this through a pipe waits for the word before
                // it goes on.
                stdout.Flush();
                // Sleeps for good with the store open and the lock held; the process has to be
                // ended from outside, and nothing below runs in this mode.
                Thread.Sleep(Timeout.Infinite);
            }
            var setValues = new Dictionary<string, int>(StringComparer.Ordinal);
            // Stored before the session exists, so the first scene already finds these values.
            foreach (var kv in o.Sets) { PrefStore.SetInt(kv.Key, kv.Value); setValues[kv.Key] = kv.Value; }

            var platform = new DesktopPlatform(dataFolder, launchProcesses: !o.Headless);
            PlatformServices.Current = platform;

            // A scene named on the command line is taken as given; the fallback to a built scene
            // applies only to the default start.
            string sceneName = o.SceneGiven ? o.Scene : StartScene(catalog);
            // Headless runs have a mixer as well; what differs is the sinks attached to it, such
            // as the WAV file here or the sound device in Window.
            var mixer = new AudioMixer();
            AudioSystem.Backend = mixer;
            if (o.AudioOut is { } wavPath)
            {
                // Declared outside the try block so that the finally block can close the file
                // however the run ends.
                try { capture = new WavFileSink(wavPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"timberline: the sound of the run could not be written to '{wavPath}': {e.Message}");
                    return Cli.ExitFailure;
                }
                mixer.AddSink(capture);
            }
            var run = new Session(o, platform, sceneName, seed, stdout, stderr, mixer);
            return o.Headless ? run.Headless() : run.Window();
        }
        finally
        {
            capture?.Dispose();
            AudioSystem.Backend = new AudioMixer();
            AudioSystem.WindowFocused = true;
            GameLoop.ResetRuntime();
            PrefStore.Use(new MemoryPrefBackend());
            Timberline.Game.Progress.HuntRecorder.Use(new Timberline.Game.Progress.MemoryHuntLogStore());
            store?.Dispose();
            storeLock?.Dispose();
            Log.Sink = previousSink;
        }
    }

    /// <summary>Writes the hunter's log as CSV to a file or, for "-", to standard output.</summary>
    private static int ExportLog(string target, IReadOnlyList<Timberline.Game.Progress.HuntEntry> hunts, TextWriter stdout, TextWriter stderr)
    {
        if (target == "-")
        {
            // The CSV is the only output here; no summary is added, so the result can be piped on.
            Timberline.Game.Progress.HuntLogCsv.Write(hunts, stdout);
            stdout.Flush();
            return Cli.ExitOk;
        }
        try
        {
            // Replaces an existing file and writes UTF-8 without a byte order mark.
            using var file = new StreamWriter(target, false, new UTF8Encoding(false));
            Timberline.Game.Progress.HuntLogCsv.Write(hunts, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"timberline: the log could not be written to '{target}': {e.Message}");
            return Cli.ExitFailure;
        }
        stderr.WriteLine($"Hunter's log written to '{target}' ({hunts.Count} hunts, {hunts.Sum(h => h.Shots.Count)} shots).");
        return Cli.ExitOk;
    }

    /// <summary>"Startup", or while it is not built the first built scene of the build list.</summary>
    private static string StartScene(SceneCatalog catalog)
    {
        const string start = Timberline.Game.Scenes.GameScenes.Startup;
        if (catalog.IsBuilt(start)) return start;
        // Throws if the catalog has no built scene at all, since there is then nothing to start.
        string fallback = catalog.Names.First(catalog.IsBuilt);
        Log.Line($"Scene '{start}' is not built yet; starting in '{fallback}'.");
        return fallback;
    }

    /// <summary>Why no window can open here, found before trying; null when a display is there.</summary>
    internal static string? DisplayProblem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        // An empty variable counts as unset. With only WAYLAND_DISPLAY set, the message points to
        // XWayland. A null result shows that a display is named, not that a window will open, so
        // Window checks again.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open the window on (DISPLAY is not set); run it on a desktop, under xvfb-run, or with --headless"
                : "the window needs an X display (DISPLAY is not set; XWayland provides one); or run with --headless";
        return null;
    }

    /// <summary>
    /// False on a Linux machine with neither a sound card nor a sound server, so opening the device
    /// is not even tried (the sound library would fill the terminal with complaints).
    /// </summary>
    private static bool AudioMayExist()
    {
        // Other systems are assumed to have sound; Window still asks raylib whether the device
        // really opened.
        if (!OperatingSystem.IsLinux()) return true;
        // Looks for pcm entries, which stand for streams; a folder holding only control or timer
        // nodes does not count as a sound card.
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        string? run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        // These are the usual sockets of PulseAudio and PipeWire, which can play without a local
        // card, for example in a container.
        if (!string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")))) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"));
    }

    /// <summary>
    /// One run of the game loop with its input sources, counters and reports. Call either Headless
    /// or Window, once: the frame counter and timings start at zero and are not reset.
    /// </summary>
    private sealed class Session
    {
        private readonly RunOptions o;
        private readonly DesktopPlatform platform;
        private readonly string scene;
        private readonly int seed;
        private readonly TextWriter stdout;
        private readonly TextWriter stderr;
        private readonly AudioMixer mixer;
        private readonly GameLoop loop = new();
        private readonly InputRecorder? recorder;
        /// <summary>
        /// Null outside a timedemo, so ordinary runs collect no times.
        /// </summary>
        private readonly List<double>? frameTimes;
        /// <summary>
        /// Handed out whenever there is no other input, so it must stay unmodified; the autoplay
        /// step copies before it writes.
        /// </summary>
        private readonly InputFrame empty = new();
        /// <summary>
        /// Counts finished frames; the one being worked on has the number frames + 1.
        /// </summary>
        private int frames;
        /// <summary>
        /// Stays at -1 until 60 frames have passed, which tells Finish whether there is a figure to
        /// report.
        /// </summary>
        private long allocatedAtStart = -1;
        private readonly Timberline.Game.Autoplay.AutoHunter? auto;
        /// <summary>
        /// Frame count at which the autoplayer finished, or -1 while it is still at work.
        /// </summary>
        private int resultShownAt = -1;
        /// <summary>Milliseconds spent handing the world to the renderer and waiting for the picture to be shown (timedemo figures).</summary>
        private double submitting, presenting;

        public Session(RunOptions o, DesktopPlatform platform, string scene, int seed, TextWriter stdout, TextWriter stderr, AudioMixer mixer)
        {
            this.o = o; this.platform = platform; this.scene = scene; this.seed = seed; this.stdout = stdout; this.stderr = stderr; this.mixer = mixer;
            if (o.Record is not null) recorder = new InputRecorder();
            if (o.Timedemo) frameTimes = new List<double>(o.FrameLimit ?? 1024);
            if (o.Autoplay) auto = new Timberline.Game.Autoplay.AutoHunter { HoldFire = o.AutoplayHoldFire };
        }

        private void StartScene()
        {
            // Collected into a dictionary so that of two settings with the same key the later one
            // counts.
            var sets = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var kv in o.Sets) sets[kv.Key] = kv.Value;
            // Applied before the load, so the scene starts with this setup already in place.
            Timberline.Game.Frontend.DirectStart.Apply(scene, sets);
            SceneManager.LoadScene(scene);
        }

        /// <summary>
        /// If autoplay finishes at frame 500, the run ends at 590. The time limit is ignored with a
        /// fixed step, where wall-clock time says nothing about game time. The frame limit counts
        /// finished frames, so a limit of 0 ends the run before its first frame.
        /// </summary>
        private bool Done(double elapsedSeconds) =>
            platform.QuitRequested
            || (resultShownAt >= 0 && frames >= resultShownAt + AutoplayLinger)
            || (o.FrameLimit is { } limit && frames >= limit)
            || (!o.FixedStep && o.Seconds is { } s && elapsedSeconds >= s);

        /// <summary>The input of the next frame: the script's, plus the live devices unless replaying.</summary>
        private InputFrame NextInput(InputFrame? live)
        {
            // Scripts number their frames from 1.
            int frame = frames + 1;
            var script = o.Replay ?? o.Input;
            InputFrame input;
            if (script is null) input = live ?? empty;
            else
            {
                input = script.FrameInput(frame);
                if (o.Replay is null && live is not null)
                {
                    // Live pointers replace scripted ones with the same key, held keys add up,
                    // wheel movement is summed, and the mouse position is taken from the devices
                    // only if the script gives none. A replay skips this, since a stray key would
                    // change its course.
                    foreach (var p in live.Pointers) input.Pointers[p.Key] = p.Value;
                    input.KeysHeld.UnionWith(live.KeysHeld);
                    input.MousePosition ??= live.MousePosition;
                    input.Wheel += live.Wheel;
                    input.Gamepad = live.Gamepad;
                }
            }
            if (auto is not null)
            {
                // Never write into the shared empty frame or the live devices' frame.
                input = input.Copy();
                // The autoplayer comes last and its mouse position wins, unlike the live one
                // above.
                var played = auto.NextInput(frame);
                foreach (var p in played.Pointers) input.Pointers[p.Key] = p.Value;
                input.KeysHeld.UnionWith(played.KeysHeld);
                if (played.MousePosition is { } m) input.MousePosition = m;
                // Set once; without the test for a negative value the linger would start over on
                // each later frame.
                if (auto.Done && resultShownAt < 0) resultShownAt = frames;
            }
            // Records the merged input, after script, devices and autoplayer, so a replay needs
            // none of those sources.
            recorder?.Record(frame, input);
            return input;
        }

        /// <summary>Frames the result screen stays up after an autoplay run ends, so it is booked and seen.</summary>
        private const int AutoplayLinger = 90;

        /// <summary>
        /// Steps the game as fast as it will go, without a window, devices or waiting. Without a
        /// frame limit, replay or script, the run lasts until the game asks to quit or autoplay has
        /// lingered.
        /// </summary>
        public int Headless()
        {
            StartScene();
            var sw = Stopwatch.StartNew();
            while (!Done(0))
            {
                long t0 = Stopwatch.GetTimestamp();
                loop.Frame(FixedFrame, NextInput(null));
                frames++;
                frameTimes?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // Starts after 60 frames to keep loading and first-call compilation out of the
                // allocation figure.
                if (frames == 60) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                // A script with no length of its own ends one frame after its last event.
                if (o.FrameLimit is null && o.Replay is null && o.Input is { } inp && frames >= inp.LastFrame) break;
            }
            return Finish(sw.Elapsed.TotalSeconds, null);
        }

        /// <summary>Switches the window to the display mode and size the settings ask for.</summary>
        private int monitorCheckedAt = int.MinValue;

        /// <summary>
        /// Brings the window from the mode shown to the one in Screen.Mode and returns the mode now
        /// shown, which the caller must pass in next time. Requested sizes are carried out and
        /// cleared here, apart from those that wait for borderless mode to end.
        /// </summary>
        private DisplayMode ApplyDisplay(DisplayMode shown)
        {
            var want = Screen.Mode;
            // Asking which monitor holds the window waits on the display server (most of a millisecond
            // while it takes the last frame), so it is asked twice a second and before any change.
            if (want != shown || Screen.SizeRequest is not null || frames - monitorCheckedAt >= MonitorCheckFrames || frames < monitorCheckedAt)
            {
                // After a check at frame 100, the next routine one falls at frame 130.
                monitorCheckedAt = frames;
                int monitor = Raylib.GetCurrentMonitor();
                // The lower bounds keep a monitor reported with no size from shrinking the window
                // to nothing below.
                Screen.MonitorWidth = Math.Max(320, Raylib.GetMonitorWidth(monitor));
                Screen.MonitorHeight = Math.Max(240, Raylib.GetMonitorHeight(monitor));
            }
            if (want != shown)
            {
                // raylib's calls are toggles, so the old mode is left before the new one is
                // entered. Going from borderless to full screen takes both steps; going back to a
                // window takes only this one.
                if (shown == DisplayMode.Borderless) Raylib.ToggleBorderlessWindowed();
                else if (shown == DisplayMode.FullScreen) Raylib.ToggleFullscreen();
                if (want == DisplayMode.Borderless) Raylib.ToggleBorderlessWindowed();
                else if (want == DisplayMode.FullScreen)
                {
                    // Full screen takes the requested size, or the monitor's if none was asked
                    // for. Clearing the request keeps the block below from applying it a second
                    // time.
                    var (w, h) = Screen.SizeRequest ?? (Screen.MonitorWidth, Screen.MonitorHeight);
                    Raylib.SetWindowSize(w, h);
                    Raylib.ToggleFullscreen();
                    Screen.SizeRequest = null;
                }
                shown = want;
            }
            if (Screen.SizeRequest is { } size)
            {
                // A borderless window covers the monitor whatever size is asked; the size waits for a window.
                if (shown != DisplayMode.Borderless)
                {
                    // A request for 2560x1440 on a 1920x1080 monitor gives 1920x1080.
                    Raylib.SetWindowSize(Math.Min(size.Width, Screen.MonitorWidth), Math.Min(size.Height, Screen.MonitorHeight));
                    Screen.SizeRequest = null;
                }
            }
            return shown;
        }

        /// <summary>
        /// Opens the window, loops until it is closed or Done says so, and releases everything in
        /// the finally block. The window comes first and goes last, because the cache, the renderer
        /// and the fonts live in its OpenGL context.
        /// </summary>
        public unsafe int Window()
        {
            var flags = ConfigFlags.ResizableWindow;
            Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("TIMBERLINE_DEBUG") is "1" or "true" ? TraceLogLevel.Info : TraceLogLevel.None);
            // Has to come before InitWindow, which reads the flags when it creates the window.
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(o.Width, o.Height, "Timberline");
            if (!Raylib.IsWindowReady())
            {
                stderr.WriteLine("timberline: the window could not be opened with OpenGL 3.3 (the display or the graphics driver refused it); try --headless");
                return Cli.ExitFailure;
            }
            // A window can open with an older context than asked for, so the version is checked
            // separately.
            if (Rlgl.GetVersion() < GlVersion.OpenGl33)
            {
                Raylib.CloseWindow();
                stderr.WriteLine("timberline: this graphics driver does not offer OpenGL 3.3, which the game needs; try --headless");
                return Cli.ExitFailure;
            }
            if (Rlgl.GetShaderIdDefault() == 0)
            {
                // The window opened but no shader compiles: the driver's shading language is too old.
                Raylib.CloseWindow();
                stderr.WriteLine($"timberline: {GlProbe.TooOldMessage(Rlgl.GetVersion().ToString(), "below " + GlProbe.NeededGlsl)}");
                return Cli.ExitFailure;
            }
            // raylib closes the window on Escape by default; with no exit key the game is free to
            // use it.
            Raylib.SetExitKey(KeyboardKey.Null);
            Release.WindowIcon.Apply();
            // Holds what the window really is, while Screen.Mode holds what is wanted;
            // ApplyDisplay compares the two each frame.
            var shown = DisplayMode.Window;
            if (o.Fullscreen) { Raylib.ToggleBorderlessWindowed(); shown = DisplayMode.Borderless; }
            Screen.Mode = shown;

            DeviceFeed? device = null;
            if (!o.Timedemo && AudioMayExist())
            {
                QuietAudioLibraries.Apply();
                Raylib.InitAudioDevice();
                // The device joins the mixer only when it is ready; otherwise device stays null
                // and the later calls on it do nothing.
                if (Raylib.IsAudioDeviceReady()) { device = new DeviceFeed(); mixer.AddSink(device); }
                else Log.Line("No audio device; the game plays silently.");
            }
            else if (!o.Timedemo) Log.Line("No audio device; the game plays silently.");

            var cache = new GpuCache();
            var renderer = new SceneRenderer(cache);
            var gui = new GuiRenderer(cache);
            var input = new DesktopInput();
            int width = o.Width, height = o.Height;
            // The lambda captures the variables width and height, not their values, so the loop's
            // updates after a resize reach the renderer.
            loop.Render = s => { long r0 = Stopwatch.GetTimestamp(); renderer.Draw(s, width, height); submitting += Stopwatch.GetElapsedTime(r0).TotalMilliseconds; };
            // No real target equals -1, so the first frame sets the rate.
            int fps = -1;
            int shotCounter = 0;
            DrawCapture.StartFromEnvironment(o.Width, o.Height);
            // For profiling: TIMBERLINE_SECTIONS=FIRST-LAST prints where those frames' time goes.
            if (Environment.GetEnvironmentVariable("TIMBERLINE_SECTIONS") is { Length: > 0 } sections)
            {
                var ends = sections.Split('-');
                FrameSections.Enabled = true;
                // "100-200" limits the measuring to those frames. Text that does not fit this form
                // leaves the range as it was, with measuring still on.
                if (ends.Length == 2 && int.TryParse(ends[0], out int first) && int.TryParse(ends[1], out int last))
                    FrameSections.Frames = (first, last);
            }
            // The window shows the busy ring while the first scene is built, not an empty frame.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            GuiRenderer.DrawBusy(BusyStyle.Large, width, height, 0);
            Raylib.EndDrawing();
            if (o.Timedemo) stdout.WriteLine($"timedemo: first picture {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after start");
            // The player's stored window choice, unless the command line chose one (or a run is being recorded or measured).
            if (!o.SizeGiven && !o.Fullscreen && o.Screenshot is null && !o.Timedemo && o.Replay is null)
            {
                if (Timberline.Game.Frontend.GameSettings.Resolution is { } stored) Screen.SizeRequest = stored;
                // Only records the wish; the first ApplyDisplay in the loop carries it out.
                Screen.Mode = Timberline.Game.Frontend.GameSettings.Display;
            }
            // Comes after the first picture because loading blocks this thread, and the window
            // would stay empty meanwhile.
            StartScene();
            var sw = Stopwatch.StartNew();
            try
            {
                while (!Raylib.WindowShouldClose() && !Done(sw.Elapsed.TotalSeconds))
                {
                    long t0 = Stopwatch.GetTimestamp();
                    FrameSections.Begin(frames + 1);
                    // Zero lifts raylib's frame cap so that a timedemo measures real speed; a
                    // target of zero or less from the game becomes 60.
                    int want = o.Timedemo ? 0 : platform.TargetFrameRate > 0 ? platform.TargetFrameRate : 60;
                    if (want != fps) { Raylib.SetTargetFPS(want); fps = want; }
                    // Changes the wish just ahead of ApplyDisplay, so the switch happens in this
                    // same frame.
                    if (Raylib.IsKeyPressed(KeyboardKey.F11)) Screen.FullScreen = !Screen.FullScreen;
                    FrameSections.Mark("keys");
                    shown = ApplyDisplay(shown);
                    FrameSections.Mark("display");
                    Screen.Width = Raylib.GetScreenWidth();
                    Screen.Height = Raylib.GetScreenHeight();
                    // Screen size and render size can differ on high-density displays: the game
                    // works with the first, drawing with the second.
                    width = Raylib.GetRenderWidth();
                    height = Raylib.GetRenderHeight();
                    bool shotKey = Raylib.IsKeyPressed(KeyboardKey.F12);

                    AudioSystem.WindowFocused = Raylib.IsWindowFocused();
                    // A replay does not poll the devices at all.
                    var frameInput = NextInput(o.Replay is null ? input.Poll() : null);
                    float dt = o.FixedStep || o.Timedemo ? FixedFrame : Raylib.GetFrameTime();
                    FrameSections.Mark("poll");
                    Raylib.BeginDrawing();
                    DrawCapture.BeginFrame(frames + 1);
                    FrameSections.Mark("begin");
                    // Uploads asked for ahead of time: small meshes several a frame, big ones and pictures one,
                    // so no frame pays for many; with nothing left, one of the screen's font sizes.
                    int budget = 8;
                    while (budget > 0 && Timberline.Core.Render.RenderPreload.TryTake(out var item))
                    {
                        // A texture uses up the whole budget. A mesh costs 1 plus one for each 512
                        // triangles, so eight small ones fit in a frame, while one of 4096
                        // triangles costs 9 and ends the round.
                        if (item is Timberline.Core.Render.Texture2D t) { cache.Get(t); budget -= 8; }
                        else if (item is Timberline.Core.Render.Mesh m) { cache.Get(m); budget -= 1 + m.TriangleCount / 512; }
                    }
                    // An untouched budget means nothing was uploaded this frame, which leaves time
                    // for a font.
                    if (budget == 8) gui.PreloadNextFont();
                    FrameSections.Mark("uploads");
                    // Runs between BeginDrawing and EndDrawing because the loop's Render callback
                    // draws the world.
                    loop.Frame(dt, frameInput);
                    // A scripted F12 saves a screenshot too, so the folder it goes to can be checked.
                    shotKey |= (o.Replay ?? o.Input) is not null && GameInput.GetKeyDown(Key.F12);
                    device?.Pump();
                    // Without a scene to draw, the last picture would otherwise remain under the
                    // overlay.
                    if (SceneManager.ActiveScene is null) Raylib.ClearBackground(Raylib_cs.Color.Black);
                    FrameSections.Mark("rest");
                    DrawOverlay(gui, width, height);
                    FrameSections.Mark("overlay");
                    frames++;
                    // Taken before EndDrawing, while the finished picture is still in the back
                    // buffer, and after the overlay so that the GUI is in it.
                    if (shotKey) SaveShot(NextShotPath(ref shotCounter));
                    DrawCapture.EndFrame(frames);
                    long e0 = Stopwatch.GetTimestamp();
                    // Swaps the buffers and waits out the frame cap, so the presenting figure
                    // includes that wait; a timedemo has no cap.
                    Raylib.EndDrawing();
                    presenting += Stopwatch.GetElapsedTime(e0).TotalMilliseconds;
                    FrameSections.Mark("present");
                    cache.EndFrame();
                    frameTimes?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    // Once the first picture is up (not before: it would slow the first load down).
                    if (frames == 1) CodeWarmup.Start();
                    if (frames == 60) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                    if (frames == 1 && o.Timedemo)
                        stdout.WriteLine($"timedemo: first frame {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after start");
                }
                if (o.Screenshot is { } path)
                {
                    // Draw the final state once more and read it back before it is shown.
                    Raylib.BeginDrawing();
                    // The simulation is not stepped again, so the picture shows the state the last
                    // frame left.
                    if (SceneManager.ActiveScene is { } s) renderer.Draw(s, width, height);
                    else Raylib.ClearBackground(Raylib_cs.Color.Black);
                    DrawOverlay(gui, width, height);
                    bool ok = SaveShot(path);
                    Raylib.EndDrawing();
                    if (!ok) { stderr.WriteLine($"timberline: the screenshot could not be written to '{path}'"); return Cli.ExitFailure; }
                }
                // The totals were summed over the run and are divided by the frames here; without
                // a finished frame there is nothing to divide by.
                if (o.Timedemo && frames > 0)
                    stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "timedemo: a frame on average {0:0} triangles, {1:0.00} ms drawing the world, {2:0.00} ms presenting",
                        renderer.Triangles / (double)frames, submitting / frames, presenting / frames));
                if (FrameSections.Enabled) stdout.WriteLine(FrameSections.Report());
                return Finish(sw.Elapsed.TotalSeconds, gui.FontDescription);
            }
            finally
            {
                // The device is taken off the mixer before it is disposed, and the audio device
                // closes after that. The renderer and the GUI were built on the cache, so they go
                // before it, and the window goes last because its OpenGL context is needed to free
                // GPU objects.
                mixer.StopAll();
                if (device is not null) { mixer.RemoveSink(device); device.Dispose(); }
                if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
                renderer.Dispose();
                gui.Dispose();
                cache.Dispose();
                Raylib.CloseWindow();
            }
        }

        private void DrawOverlay(GuiRenderer gui, int width, int height)
        {
            // The GUI comes after the world, and the busy ring after the GUI so that nothing
            // covers it.
            gui.Draw(Timberline.Core.Gui.Gui.Commands);
            GuiRenderer.DrawBusy(platform.Busy, width, height, Raylib.GetTime());
        }

        private string NextShotPath(ref int counter)
        {
            string dir = Path.Combine(platform.DataFolder, "screenshots");
            Directory.CreateDirectory(dir);
            string path;
            // Skips names already taken: with 0001 and 0002 in the folder, the first shot becomes
            // 0003. The caller keeps the counter, so later shots do not search from the start
            // again.
            do path = Path.Combine(dir, $"timberline-{++counter:D4}.png"); while (File.Exists(path));
            return path;
        }

        private static bool SaveShot(string path)
        {
            // raylib queues 2D drawing in a batch; without this flush the latest text and shapes
            // would be missing from the picture.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, path);
            // Frees the copy in main memory whether or not the export worked.
            Raylib.UnloadImage(img);
            if (ok) Log.Line($"Screenshot saved to '{path}'.");
            return ok;
        }

        /// <summary>
        /// Writes what was asked for in turn: timings, recording, state dump. A recording or dump
        /// that cannot be written makes the run fail, and a failed recording leaves the dump out.
        /// </summary>
        private int Finish(double seconds, string? font)
        {
            if (frameTimes is { Count: > 0 })
            {
                // For profiling: every frame's time, one a line, where TIMBERLINE_FRAME_TIMES names a file.
                if (Environment.GetEnvironmentVariable("TIMBERLINE_FRAME_TIMES") is { Length: > 0 } traceFile)
                    File.WriteAllLines(traceFile, frameTimes.Select(t => t.ToString("0.###", CultureInfo.InvariantCulture)));
                // Sorts a copy, because the report still needs the run's order to leave the first
                // frame out of the worst time.
                var sorted = frameTimes.ToArray();
                Array.Sort(sorted);
                // With an even count this is the upper of the two middle values: of four frames,
                // the third.
                double median = sorted[sorted.Length / 2];
                // The nearest rank: 200 frames give index 197, the 198th fastest. With 50 frames
                // it is index 49, the slowest one.
                double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
                // The first 60 frames are left out of both the bytes and the divisor, so 660
                // frames divide by 600. The counter covers this thread only, not the background
                // ones.
                string alloc = allocatedAtStart >= 0 && frames > 60
                    ? string.Format(CultureInfo.InvariantCulture, ", {0:0.0} KB allocated a frame", (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / 1024.0 / (frames - 60))
                    : "";
                stdout.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "timedemo: {0} frames, median {1:0.000} ms, p99 {2:0.000} ms, worst after the first {3:0.0} ms, {4:0} fps average{5}, peak working set {6:0} MB{7}",
                    sorted.Length, median, p99, frameTimes.Skip(1).DefaultIfEmpty(0).Max(), sorted.Length / Math.Max(seconds, 1e-9), alloc,
                    Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0, o.Headless ? " (headless)" : ""));
            }
            if (recorder is not null && o.Record is { } rec)
            {
                var text = new StringBuilder();
                // Seed, scene, size and flags are what a replay needs to start from the same
                // state, so they stand ahead of the input as lines beginning with #.
                text.Append(CultureInfo.InvariantCulture, $"# seed {seed}\n# scene {scene}\n# size {o.Width}x{o.Height}\n");
                if (o.Sets.Count > 0) text.Append("# flags ").AppendJoin(' ', o.Sets.Select(kv => FormattableString.Invariant($"{kv.Key}={kv.Value}"))).Append('\n');
                text.Append(recorder.ToString());
                // Written at the end so that the full length is known even if the last frames had
                // no input.
                text.Append(CultureInfo.InvariantCulture, $"# frames {frames}\n");
                try { File.WriteAllText(rec, text.ToString()); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"timberline: the recording could not be written to '{rec}': {e.Message}");
                    return Cli.ExitFailure;
                }
            }
            if (o.DumpState is { } dump)
            {
                // Read while the scene is still loaded; Run's finally block resets the runtime
                // after this method returns.
                string json = StateDump.ToJsonText();
                if (dump == "-") { stdout.WriteLine(json); stdout.Flush(); }
                else
                {
                    try { File.WriteAllText(dump, json + "\n"); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        stderr.WriteLine($"timberline: the state dump could not be written to '{dump}': {e.Message}");
                        return Cli.ExitFailure;
                    }
                }
            }
            return Cli.ExitOk;
        }
    }
}
