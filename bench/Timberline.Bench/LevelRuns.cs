/*
 * Runs the game without a window, mostly with an automatic player at the controls, and prints what
 * it measured. Run picks one measurement by its verb. Record, Headless and Winnability get a
 * prepared host and player from Start and step it until the player is done or a frame limit is
 * reached; Loads drives a plain host, and Soak hands over to SoakRun. Preferences and game statics
 * are shared by the whole process, so runs go one after another and Start sets them up anew each
 * time.
 */
using System.Diagnostics;
using System.Globalization;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game;
using Timberline.Game.Autoplay;
using Timberline.Game.Frontend;
using Timberline.Game.Level;
using Timberline.Game.Progress;

namespace Timberline.Bench;

/// <summary>
/// Whole-game measurements on the headless host:
///   record SCENE FLAG FILE   an autoplay run as a replayable script (for --timedemo)
///   headless                 simulation speed per level scene with the autoplay playing
///   loads                    scene load time per scene
///   winnability              every built career level played by the autoplay (a markdown table)
///   soak MINUTES             the monkey across the flow for that many minutes of game time
/// </summary>
public static class LevelRuns
{
    /// <summary>
    /// These must match the cases in Run, which tests the strings separately.
    /// </summary>
    public static readonly string[] Verbs = ["record", "headless", "loads", "winnability", "soak"];
    private const int Seed = 1;

    /// <summary>
    /// The verb is read without a length check, so the caller must pass at least one argument. A
    /// verb with the wrong number of arguments fails its guard and ends in the usage message with
    /// code 2.
    /// </summary>
    public static int Run(string[] args)
    {
        switch (args[0])
        {
            case "record" when args.Length == 4: Record(args[1], args[2], args[3]); break;
            case "headless": Headless(); break;
            case "loads": Loads(); break;
            case "winnability": Winnability(); break;
            case "soak" when args.Length == 2: Soak(float.Parse(args[1], CultureInfo.InvariantCulture)); break;
            default: Console.Error.WriteLine("usage: record SCENE FLAG FILE | headless | loads | winnability | soak MINUTES"); return 2;
        }
        Console.WriteLine($"peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:0} MB");
        return 0;
    }

    /// <summary>
    /// The order matters: statics are reset and the preferences and direct start applied before
    /// Load, so the scene finds them in place. The caller owns the returned host and must dispose
    /// of it.
    /// </summary>
    private static (HeadlessHost host, AutoHunter auto) Start(string scene, string flag)
    {
        var catalog = GameSetup.Install();
        GameSetup.ResetStatics();
        var host = new HeadlessHost(catalog, seed: Seed, rethrow: false);
        var sets = new Dictionary<string, int> { [flag] = 1, ["Gun"] = 1 };
        foreach (var kv in sets) PrefStore.SetInt(kv.Key, kv.Value);
        DirectStart.Apply(scene, sets);
        var auto = new AutoHunter();
        host.InputSource = auto;
        host.Load(scene);
        return (host, auto);
    }

    /// <summary>
    /// Hands on the inner source's input unchanged and keeps a copy of it under its frame number.
    /// </summary>
    private sealed class Recording(IInputSource inner) : IInputSource
    {
        public readonly InputRecorder Recorder = new();
        public InputFrame NextInput(int frame) { var f = inner.NextInput(frame); Recorder.Record(frame, f); return f; }
    }

    private static void Record(string scene, string flag, string file)
    {
        var (host, auto) = Start(scene, flag);
        using (host)
        {
            var rec = new Recording(auto);
            // Replaces the source Start installed, before any frame is stepped here, so the script
            // covers the run from its beginning.
            host.InputSource = rec;
            // The limit is 7200 frames, 120 s at 60 frames a second, in case the player never
            // finishes. The 120 frames after it are recorded too.
            host.RunUntil(() => auto.Done, 60 * 120);
            host.Run(120);
            // The flags line repeats the preferences Start sets and has to change with them, or a
            // replay would begin from different ones.
            var text = $"# seed {Seed}\n# scene {scene}\n# size 1280x800\n# frames {host.Frame}\n# flags {flag}=1 Gun=1\n" + rec.Recorder;
            File.WriteAllText(file, text);
            Console.WriteLine($"{file}: {host.Frame} frames, won {GUI_Controller.missionsuccess}, {auto.ShotsFired} shots");
        }
    }

    private static readonly (string scene, string flag)[] Levels =
        [("Level5", "Staglevel4"), ("Level4", "Wolflevel2"), ("Level1", "Wolflevel4"), ("Level2", "RabbitLevel5"), ("Level3", "Ducklevel2"), ("Level6", "Staglevel6"), ("Level8", "Lionlevel1"), ("Level9", "Stag_Snow_Level1")];

    /// <summary>
    /// Simulation speed of the hunt itself: from the end of a 60-frame warm-up to the frame the
    /// autoplay's run ends (the result screen is not timed).
    /// </summary>
    private static void Headless()
    {
        Console.WriteLine("| scene | level | hunted frames | seconds | frames per second |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var (scene, flag) in Levels)
        {
            if (!GameSetup.Install().IsBuilt(scene)) continue;
            var (host, auto) = Start(scene, flag);
            using (host)
            {
                host.Run(60);
                int from = host.Frame;
                var sw = Stopwatch.StartNew();
                host.RunUntil(() => auto.Done, 60 * 120);
                sw.Stop();
                int n = host.Frame - from;
                // The lower bound on the seconds keeps the division from failing on a run too
                // short to measure; 3600 frames in 0.5 s print as 7200.
                Console.WriteLine($"| {scene} | {flag} | {n} | {sw.Elapsed.TotalSeconds:0.00} | {n / Math.Max(sw.Elapsed.TotalSeconds, 1e-9):0} |");
            }
        }
    }

    private static void Loads()
    {
        var catalog = GameSetup.Install();
        // One host serves all scenes, so a first load is the first of that scene, not of a fresh
        // process.
        using var host = new HeadlessHost(catalog, seed: Seed, rethrow: false);
        Console.WriteLine("| scene | first load ms | later load ms (median of 5) |");
        Console.WriteLine("|---|---|---|");
        foreach (var name in catalog.Names)
        {
            if (!catalog.IsBuilt(name)) continue;
            var times = new List<double>();
            for (int i = 0; i < 6; i++)
            {
                var sw = Stopwatch.StartNew();
                host.Load(name);
                // The first frame is part of the load time, so work a scene leaves until then is
                // counted.
                host.Step();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            // Five times remain without the first, and index 5 / 2 = 2 is their middle one.
            var later = times.Skip(1).OrderBy(t => t).ToList();
            Console.WriteLine($"| {name} | {times[0]:0.0} | {later[later.Count / 2]:0.0} |");
        }
    }

    private static void Winnability()
    {
        var catalog = GameSetup.Install();
        Console.WriteLine("| level | scene | result | seconds left | shots |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var row in LevelTable.Rows)
        {
            if (!catalog.IsBuilt(row.Scene)) { Console.WriteLine($"| {row.Flag} | {row.Scene} | scene not built | | |"); continue; }
            var (host, auto) = Start(row.Scene, row.Flag);
            using (host)
            {
                // The limit is the level's own time plus a minute: 90 seconds would allow 60 * 150
                // = 9000 frames.
                host.RunUntil(() => auto.Done, 60 * (row.Seconds + 60));
                // Without such an object in the scene, the seconds column stays empty.
                var m = host.Scene!.FindObjectOfType<GUI_Controller>();
                Console.WriteLine($"| {row.Flag} | {row.Scene} | {(GUI_Controller.missionsuccess ? "won" : "lost")} | {m?.timeCount} | {auto.ShotsFired} |");
            }
        }
    }

    private static void Soak(float minutes)
    {
        // Passes of every flow scene, each visit a minute of monkey play, until the minutes are spent.
        int scenes = Timberline.Game.Autoplay.SoakRun.Flow.Length;
        // A pass takes one minute per scene, so with ten scenes 25 minutes round up to 3 passes.
        // The minimum of two applies even to a short request, so there are memory figures to
        // compare.
        int passes = Math.Max(2, (int)MathF.Ceiling(minutes / scenes));
        var sw = Stopwatch.StartNew();
        var r = Timberline.Game.Autoplay.SoakRun.Run(passes, 60f, seed: 7, rethrow: false);
        Console.WriteLine($"soak: {passes} passes of the flow's scenes at 60 s each in {sw.Elapsed.TotalSeconds:0.0} s, {r.Actions} actions, "
            + $"{r.LogLines} log lines, faults logged {r.Faults}{(r.FirstFault is null ? "" : $" (first: {r.FirstFault})")}, "
            + $"stuck: {r.StuckIn ?? "never"}, managed memory after each pass: {string.Join(", ", r.MemoryAfterPass.Select(m => $"{m / 1048576.0:0.0} MB"))}");
    }
}
