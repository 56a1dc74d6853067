/*
 * Turns the command line into checked run options and the outcome of the run into an exit code.
 * Run first tries the release commands, then lets Parse fill a RunOptions, and passes that to
 * GameRunner. Parse reads the plain options before any script, because LoadScript fills in from a
 * replay's comment lines only what the command line left open. The helpers report bad input by
 * throwing UsageException, which Run prints as one line on the error stream.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.RegularExpressions;
using Timberline.Core.Diagnostics;
using Timberline.Core.Hosting;
using Timberline.Desktop.Hosting;
using Timberline.Desktop.Prefs;

namespace Timberline.Desktop;

/// <summary>A problem with the command line: reported in one line, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The command line: parse and check every option, then hand the run to the runner.</summary>
public static partial class Cli
{
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2;

    /// <summary>
    /// Exceptions end here and become exit codes: 2 for a UsageException, 1 for anything else.
    /// Otherwise the code comes from the release commands, from help or from GameRunner.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            // Tried before Parse because these arguments are handled without the option parser;
            // null means that the arguments are an ordinary command line.
            if (ReleaseTool(args, stdout) is { } done) return done;
            var options = Parse(args, stdout);
            if (options is null) return ExitOk; // help or version was shown
            return GameRunner.Run(options, stdout, stderr);
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"timberline: {SafeText.OneLine(e.Message, MessageLength)}");
            return ExitUsage;
        }
        catch (Exception e)
        {
            stderr.WriteLine($"timberline: stopped by an unexpected error: {e.GetType().Name}: {SafeText.OneLine(FirstLine(e.Message), MessageLength)}");
            // The one-line message hides the stack trace; setting this variable to 1 or true
            // prints the whole exception as well.
            if (Environment.GetEnvironmentVariable("TIMBERLINE_DEBUG") is "1" or "true") stderr.WriteLine(e);
            return ExitFailure;
        }
    }

    /// <summary>Longest message printed (a list of scenes fits; a pasted file does not).</summary>
    private const int MessageLength = 2000;

    /// <summary>Longest key and value text --set accepts.</summary>
    public const int MaxKeyLength = 100, MaxValueLength = 20;

    /// <summary>Largest input script read (hours of recorded play are a few megabytes).</summary>
    public const long MaxScriptBytes = 64L << 20;

    /// <summary>
    /// Text typed by the user passes through here before a message quotes it, so line breaks in it
    /// cannot split the one-line report.
    /// </summary>
    private static string Echo(string s) => SafeText.OneLine(s);

    /// <summary>"--version" as a player reads it, and the hidden step that writes a release folder's icon and desktop files.</summary>
    private static int? ReleaseTool(string[] args, TextWriter stdout)
    {
        // Matches only when --version is the sole argument; with anything beside it the arguments
        // go on to Parse.
        if (args is ["--version"])
        {
            var (version, commit) = Release.ReleaseFiles.Version();
            stdout.WriteLine(commit is null ? $"Timberline {version}" : $"Timberline {version} (build {commit})");
            return ExitOk;
        }
        // Needs exactly three arguments: the option, the folder and the platform. Any other count
        // returns null and leaves the arguments to Parse.
        if (args is not ["--write-release-files", var folder, var platform]) return null;
        foreach (var name in Release.ReleaseFiles.WriteAll(folder, platform)) stdout.WriteLine(Path.Combine(folder, name));
        return ExitOk;
    }

    /// <summary>
    /// Cuts at the first carriage return or line feed, so "a\r\nb" gives "a"; text without either
    /// comes back whole.
    /// </summary>
    private static string FirstLine(string s)
    {
        int n = s.IndexOfAny(new[] { '\r', '\n' });
        return n < 0 ? s : s[..n];
    }

    /// <summary>Parses and checks the arguments; null when help or the version was printed instead.</summary>
    public static RunOptions? Parse(string[] args, TextWriter stdout)
    {
        // Options that take numbers are declared as strings, so that Parse converts them itself
        // with fixed-culture rules and its own range checks, and can name the option and the bad
        // text in the message.
        var headless = new Option<bool>("--headless") { Description = "No window and no audio device; frames stepped at 1/60 s as fast as possible." };
        var scene = new Option<string>("--scene") { Description = "Scene to start in (default Startup).", HelpName = "NAME" };
        var prefs = new Option<string>("--prefs") { Description = "Preference store file (default: the data folder).", HelpName = "PATH" };
        // One --set takes one value, so several values need the option repeated: --set A=1 --set
        // B=2.
        var set = new Option<string[]>("--set") { Description = "Writes KEY=VALUE to the store before start (repeatable).", HelpName = "KEY=VALUE", AllowMultipleArgumentsPerToken = false };
        var size = new Option<string>("--size") { Description = "Window size (default 1280x800).", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Starts full screen." };
        var seed = new Option<string>("--seed") { Description = "Seed of the game's random numbers.", HelpName = "N" };
        var frames = new Option<string>("--frames") { Description = "Quits after N frames.", HelpName = "N" };
        var seconds = new Option<string>("--seconds") { Description = "Quits after S seconds.", HelpName = "S" };
        var input = new Option<string>("--input") { Description = "Scripted input file.", HelpName = "FILE" };
        var dump = new Option<string>("--dump-state") { Description = "Writes the state dump (JSON) at the end ('-' for standard output).", HelpName = "FILE" };
        var shot = new Option<string>("--screenshot") { Description = "Saves the last frame as PNG.", HelpName = "FILE" };
        var record = new Option<string>("--record") { Description = "Records the input to a script file.", HelpName = "FILE" };
        var replay = new Option<string>("--replay") { Description = "Replays a recorded script with its seed, frame for frame.", HelpName = "FILE" };
        var timedemo = new Option<string>("--timedemo") { Description = "Replays a script as fast as possible and prints frame times.", HelpName = "FILE" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A computer hunter plays the level with a player's inputs; the run ends when the result is shown." };
        var audioOut = new Option<string>("--audio-out") { Description = "Writes the sound of the run (what the player hears) to a 48 kHz stereo WAV file.", HelpName = "FILE" };
        var holdFire = new Option<bool>("--hold-fire") { Description = "With --autoplay: the hunter aims through the scope at the level's animal but never fires." };
        var exportLog = new Option<string>("--export-log") { Description = "Writes the hunter's log (every shot of every hunt) as CSV and quits ('-' for standard output).", HelpName = "FILE" };
        var writeWait = new Option<string>("--write-pref-and-wait") { Hidden = true };

        var root = new RootCommand(PlayerHelp)
        {
            headless, scene, prefs, set, size, fullscreen, seed, frames, seconds, input, dump, shot, record, replay, timedemo, autoplay, holdFire, audioOut, exportLog, writeWait,
        };
        var result = root.Parse(args);
        // Only the first error is reported, and only its first line, to keep the report to one
        // line.
        if (result.Errors.Count > 0) throw new UsageException(FirstLine(result.Errors[0].Message));
        // The library's help and version actions are recognised by their type names. If an update
        // of the library renames them, this test no longer matches and a request for help would go
        // on as a normal run, so check it when the package changes.
        if (result.Action is not null && result.Action.GetType().Name is "HelpAction" or "VersionOptionAction")
        {
            result.Invoke(new InvocationConfiguration { Output = stdout, Error = stdout });
            return null;
        }

        var o = new RunOptions { Headless = result.GetValue(headless), Fullscreen = result.GetValue(fullscreen), Autoplay = result.GetValue(autoplay), AutoplayHoldFire = result.GetValue(holdFire) };
        var catalog = Timberline.Game.Scenes.GameScenes.CreateCatalog();
        // GetValue gives null for a string option that was not used, so the checks in this and the
        // following blocks run only for options that are present.
        if (result.GetValue(scene) is { } sceneName)
        {
            // The catalog can list a scene that is not built, hence two tests with different
            // messages: an unknown name gets the list of scenes, a known but unbuilt one is
            // refused by name.
            if (!catalog.Contains(sceneName)) throw new UsageException($"--scene: there is no scene '{Echo(sceneName)}' (scenes: {string.Join(", ", catalog.Names)})");
            if (!catalog.IsBuilt(sceneName)) throw new UsageException($"--scene: scene '{sceneName}' is not built yet");
            o.Scene = sceneName;
            o.SceneGiven = true;
        }
        o.PrefsPath = result.GetValue(prefs) is { } pp ? CheckStore(pp) : null;
        foreach (var kv in result.GetValue(set) ?? Array.Empty<string>()) o.Sets.Add(ParseSet("--set", kv));
        if (result.GetValue(size) is { } sz)
        {
            // The pattern admits up to five digits a side, so 99999x99999 matches and the range
            // test has to refuse it. TryParse writes straight into the options; a half-filled size
            // does no harm because the throw abandons the object.
            var m = SizePattern().Match(sz);
            if (!m.Success || !int.TryParse(m.Groups[1].Value, out o.Width) || !int.TryParse(m.Groups[2].Value, out o.Height)
                || o.Width < 160 || o.Height < 120 || o.Width > 16384 || o.Height > 16384)
                throw new UsageException($"--size: '{Echo(sz)}' is not a window size like 1280x800 (160x120 to 16384x16384)");
            o.SizeGiven = true;
        }
        if (result.GetValue(seed) is { } sd)
        {
            if (!int.TryParse(sd, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) throw new UsageException($"--seed: '{Echo(sd)}' is not a 32-bit whole number");
            o.Seed = s;
        }
        if (result.GetValue(frames) is { } fr)
        {
            // Frame counts start at 1 and share their upper bound with the input script, so a run
            // cannot be asked to go past the last frame number a script may use.
            if (!int.TryParse(fr, NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1 || f > InputScript.MaxFrame)
                throw new UsageException($"--frames: '{Echo(fr)}' is not a frame count (1 to {InputScript.MaxFrame})");
            o.Frames = f;
        }
        if (result.GetValue(seconds) is { } sec)
        {
            // Float style also accepts forms such as 1e3, which is 1000 seconds. The finite test
            // is there because the parser can return NaN or infinity, and NaN would pass both
            // comparisons that follow.
            if (!float.TryParse(sec, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0 || s > 1e6f)
                throw new UsageException($"--seconds: '{Echo(sec)}' is not a positive number of seconds (up to 1000000)");
            o.Seconds = s;
        }
        if (o.Frames is not null && o.Seconds is not null) throw new UsageException("--frames and --seconds cannot be used together");

        string? replayPath = result.GetValue(replay), demoPath = result.GetValue(timedemo), inputPath = result.GetValue(input);
        // Counts how many of the three script options are present; two or more is an error, since
        // a run takes its input from one script.
        int scripts = (replayPath is null ? 0 : 1) + (demoPath is null ? 0 : 1) + (inputPath is null ? 0 : 1);
        if (scripts > 1) throw new UsageException("use only one of --input, --replay and --timedemo");
        // The null means that a plain --input script supplies input only; its seed, scene, size,
        // frames and flags lines are not applied.
        if (inputPath is not null) o.Input = LoadScript("--input", inputPath, null);
        if ((replayPath ?? demoPath) is { } rp)
        {
            // Must stay below the blocks for scene, sets, size, seed, frames and seconds:
            // LoadScript looks at what they stored to decide which recorded values to take. Moved
            // above them, the recording would be read as if those options had not been given.
            o.Replay = LoadScript(replayPath is not null ? "--replay" : "--timedemo", rp, o);
            o.Timedemo = demoPath is not null;
        }
        o.Record = result.GetValue(record) is { } rec ? OutputTargets.Check("--record", rec) : null;
        // A single dash stands for standard output, so it skips the file check.
        o.DumpState = result.GetValue(dump) is { } ds ? (ds == "-" ? "-" : OutputTargets.Check("--dump-state", ds)) : null;
        o.Screenshot = result.GetValue(shot) is { } ss ? OutputTargets.Check("--screenshot", ss, ".png") : null;
        o.AudioOut = result.GetValue(audioOut) is { } ao ? OutputTargets.Check("--audio-out", ao) : null;
        o.ExportLog = result.GetValue(exportLog) is { } el ? (el == "-" ? "-" : OutputTargets.Check("--export-log", el)) : null;
        // Runs after the single checks because it compares the paths they returned. The preference
        // store is in the list too, although it is not an output of this kind.
        OutputTargets.CheckDistinct(("--record", o.Record), ("--dump-state", o.DumpState), ("--screenshot", o.Screenshot), ("--audio-out", o.AudioOut), ("--export-log", o.ExportLog), ("--prefs", o.PrefsPath));
        if (result.GetValue(writeWait) is { } ww) o.WriteAndWait = ParseSet("--write-pref-and-wait", ww);

        if (o.Headless && o.Screenshot is not null) throw new UsageException("--screenshot needs the window (it cannot be used with --headless)");
        if (o.Headless && o.Fullscreen) throw new UsageException("--fullscreen needs the window (it cannot be used with --headless)");
        // Without a window nobody can close the game, so a headless run needs something that ends
        // it. Writing a preference and exporting the log are exempt as well. A replay passes
        // because LoadScript gives it a length when neither the command line nor the recording
        // does.
        if (o.Headless && o.WriteAndWait is null && o.ExportLog is null && o.FrameLimit is null && o.Replay is null && o.Input is null && !o.Autoplay)
            throw new UsageException("--headless needs --frames, --seconds, --input, --replay, --timedemo or --autoplay to know when to stop");
        // Both would supply the player's input, so only one of them may.
        if (o.Autoplay && o.Replay is not null) throw new UsageException("--autoplay cannot be used with --replay or --timedemo");
        return o;
    }

    private const string PlayerHelp = """
        Timberline: a first-person hunting game.

        Run it without options to play. Progress is kept in the game's data folder (on Linux
        ~/.local/share/timberline, on Windows %APPDATA%\Timberline, on macOS ~/Library/Application
        Support/Timberline); --prefs names another file. In a hunt: hold the right mouse button and
        move to look, Space or the fire button fires, Z or the middle button raises the scope and
        the wheel steps its zoom, Left Shift holds your breath, R reloads, Escape or P pauses.
        F11 switches full screen, F12 saves a screenshot. A gamepad works too. The trophy room on
        the main menu keeps every shot you fire; --export-log writes them out for your own records.
        """;

    /// <summary>
    /// Spaces around the numbers and a capital X are accepted, so " 1280 X 800 " gives 1280 and
    /// 800. Replay size lines use this pattern too.
    /// </summary>
    [GeneratedRegex(@"^\s*(\d{1,5})\s*[xX]\s*(\d{1,5})\s*$")]
    private static partial Regex SizePattern();

    /// <summary>
    /// Finds comment lines such as "# seed 42" in a script: group 1 is the word, group 2 a value
    /// without spaces. The trailing \s* also takes the carriage return of a Windows line end, which
    /// $ alone would not allow for.
    /// </summary>
    [GeneratedRegex(@"^#\s*(seed|scene|frames|size)\s+(\S+)\s*$", RegexOptions.Multiline)]
    private static partial Regex HeaderPattern();

    /// <summary>
    /// Finds lines such as "# flags a=1 b=2". Group 1 holds all the pairs together, here " a=1
    /// b=2", and LoadScript splits it at the spaces.
    /// </summary>
    [GeneratedRegex(@"^#\s*flags((?:\s+\S+=\S+)+)\s*$", RegexOptions.Multiline)]
    private static partial Regex FlagsPattern();

    /// <summary>
    /// Splits at the first equals sign and trims both sides, so "gold = 5" gives the key gold and
    /// the value 5. With "a=b=1" the value is "b=1", which is refused as not a number. The option
    /// name is only for the messages, which lets replay flags use the same checks.
    /// </summary>
    private static KeyValuePair<string, int> ParseSet(string option, string text)
    {
        int eq = text.IndexOf('=');
        // Covers both a missing equals sign (-1) and one at the very start (0). A key of spaces
        // only, as in " =5", gets past this and is caught after trimming.
        if (eq <= 0) throw new UsageException($"{option}: '{Echo(text)}' is not KEY=VALUE");
        string key = text[..eq].Trim(), value = text[(eq + 1)..].Trim();
        if (key.Length == 0 || key.Any(char.IsControl)) throw new UsageException($"{option}: '{Echo(text)}' has no usable key (control characters are not allowed)");
        if (key.Length > MaxKeyLength) throw new UsageException($"{option}: the key '{Echo(key)}' is longer than {MaxKeyLength} characters");
        if (value.Length > MaxValueLength || !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw new UsageException($"{option}: the value of '{Echo(key)}' ('{Echo(value)}') is not a 32-bit whole number");
        return new(key, v);
    }

    /// <summary>
    /// The store named by --prefs: a missing file is made later; an existing one must be an SQLite
    /// database (or empty), so a text file, device or pipe named by mistake is refused and never touched.
    /// </summary>
    private static string CheckStore(string path)
    {
        string shown = SafeText.OneLine(path, OutputTargets.PathLength);
        if (string.IsNullOrWhiteSpace(path)) throw new UsageException("--prefs: the file name is empty");
        string full;
        // The full path is fixed here, so a later change of the working directory does not move
        // the store.
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { throw new UsageException($"--prefs: '{shown}' is not a usable file name"); }
        // NotAStore returns the reason for refusing the file, or null when it may be used; the
        // reason becomes part of the message.
        if (SqlitePrefBackend.NotAStore(full) is { } why) throw new UsageException($"--prefs: '{shown}' {why}; it was left untouched");
        return full;
    }

    /// <summary>Reads a text file of at most <see cref="MaxScriptBytes"/>, also from a device or pipe that never ends.</summary>
    private static string ReadLimited(string path)
    {
        // Sharing for read and write lets the script be opened while another program still has it
        // open for writing.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
        using var r = new StreamReader(f);
        var buffer = new char[1 << 16];
        var text = new System.Text.StringBuilder();
        int n;
        while ((n = r.Read(buffer, 0, buffer.Length)) > 0)
        {
            text.Append(buffer, 0, n);
            // Checked after each chunk of up to 65536 characters rather than from the file length,
            // which a pipe or device does not usefully report. Endless input is therefore dropped
            // soon after the limit instead of filling memory.
            if (text.Length > MaxScriptBytes) throw new InvalidDataException();
        }
        return text.ToString();
    }

    /// <summary>Reads a script; a replay also takes the seed, scene, size and length it was recorded with.</summary>
    private static InputScript LoadScript(string option, string path, RunOptions? replayInto)
    {
        string text;
        // Failures to open or read become usage errors, so a mistyped path ends with exit code 2
        // and not as an unexpected error. The size limit has its own exception type and so its own
        // message.
        try { text = ReadLimited(path); }
        catch (InvalidDataException)
        {
            throw new UsageException($"{option}: '{Echo(path)}' is larger than {MaxScriptBytes >> 20} MB, too large for an input script");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"{option}: cannot read '{SafeText.OneLine(path, OutputTargets.PathLength)}': {Echo(FirstLine(e.Message))}");
        }
        InputScript script;
        try { script = InputScript.Parse(text, Path.GetFileName(path)); }
        catch (InputScriptException e) { throw new UsageException($"{option}: {e.Message}"); }
        if (replayInto is not null)
        {
            // The recorded values sit in comment lines, so they are searched for in the raw text
            // and not taken from the parsed script. Each case has a guard that lets the command
            // line win.
            foreach (Match m in HeaderPattern().Matches(text))
            {
                string what = m.Groups[1].Value, value = m.Groups[2].Value;
                switch (what)
                {
                    // A seed that does not parse fails the guard, so the line is skipped without a
                    // message. Once a seed is stored, later seed lines are skipped too.
                    case "seed" when replayInto.Seed is null && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s): replayInto.Seed = s; break;
                    // A --seconds limit also blocks the recorded frame count, because the two
                    // limits may not be combined.
                    case "frames" when replayInto.Frames is null && replayInto.Seconds is null && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 0 && f <= InputScript.MaxFrame: replayInto.Frames = f; break;
                    case "size" when !replayInto.SizeGiven && SizePattern().Match(value) is { Success: true } sm:
                        replayInto.Width = int.Parse(sm.Groups[1].Value, CultureInfo.InvariantCulture);
                        replayInto.Height = int.Parse(sm.Groups[2].Value, CultureInfo.InvariantCulture);
                        break;
                    case "scene" when !replayInto.SceneGiven:
                        var cat = Timberline.Game.Scenes.GameScenes.CreateCatalog();
                        // Unlike an unreadable seed or frame count, a scene that is not available
                        // stops the run, since the recorded input belongs to that scene.
                        if (!cat.IsBuilt(value)) throw new UsageException($"{option}: '{Echo(path)}' was recorded in scene '{Echo(value)}', which is not available");
                        replayInto.Scene = value; replayInto.SceneGiven = true;
                        break;
                }
            }
            // The store values the run was recorded with, unless the command line sets its own.
            if (replayInto.Sets.Count == 0)
                foreach (Match m in FlagsPattern().Matches(text))
                    foreach (var kv in m.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                        replayInto.Sets.Add(ParseSet($"{option} '{Path.GetFileName(path)}' flags", kv));
            // With no limit from the command line or the recording, the replay ends at the
            // script's last frame, but runs at least one: a LastFrame of 0 gives 1. With --seconds
            // the frame count stays null and the time limit applies.
            replayInto.Frames ??= replayInto.Seconds is null ? Math.Max(1, script.LastFrame) : null;
        }
        return script;
    }
}
