/*
 * Runs the command line inside the test process and checks its exit code, its output and the files
 * it leaves. The refusal tests expect code 2 and a single error line that names the culprit; the
 * run tests expect code 0 and read the dumped state or the printed timings. Calls go through
 * RunCli, and every test that makes one keeps its store in a temporary folder of its own, so no
 * run sees another's values.
 */
using System.Text.Json.Nodes;
using Timberline.Desktop;
using Timberline.Tests.Support;

namespace Timberline.Tests.Desktop;

public class CommandLineTests
{
    private static (int code, string stdout, string[] errLines) RunCli(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Cli.Run(args, stdout, stderr);
        // Empty entries are dropped, so the newline that ends a message doesn't count as a second
        // line.
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (code, stdout.ToString(), lines);
    }

    /// <summary>
    /// Each row gives an option, its value and a piece of text the error must contain. An empty
    /// value passes the option bare. The device rows need a system that has them: /dev/full opens
    /// but fails on writing, and /dev/zero never ends, so reading it has to stop at a limit.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "", "--bogus")]
    [InlineData("--size", "12x", "--size")]
    [InlineData("--size", "99999x800", "--size")]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--frames", "ten", "--frames")]
    [InlineData("--seconds", "-1", "--seconds")]
    [InlineData("--seed", "1.5", "--seed")]
    [InlineData("--set", "Coins", "--set")]
    [InlineData("--set", "Coins=lots", "Coins")]
    [InlineData("--set", "Coins=99999999999", "Coins")]
    [InlineData("--scene", "Nowhere", "Nowhere")]
    [InlineData("--input", "/no/such/script.txt", "--input")]
    [InlineData("--dump-state", "/no/such/folder/state.json", "--dump-state")]
    [InlineData("--dump-state", "/dev/full", "/dev/full")]
    [InlineData("--record", "/dev/full", "/dev/full")]
    [InlineData("--record", "/no/such/folder/rec.txt", "--record")]
    [InlineData("--screenshot", "/no/such/folder/x.png", "--screenshot")]
    [InlineData("--screenshot", "@tmp/shot.jpg", ".png")]
    [InlineData("--screenshot", "@tmp/", "folder")]
    [InlineData("--dump-state", "@tmp/prefs.db", "same file")]
    [InlineData("--frames", "2147483647", "--frames")]
    [InlineData("--input", "/dev/zero", "too large")]
    [InlineData("--headless", "", "--headless")]
    public void BadOptionIsOneLineAndExitTwoAndWritesNoStore(string option, string value, string named)
    {
        using var tmp = new TempFolder();
        string prefs = tmp.File("prefs.db");
        // The valid --set comes before the bad option, so a run that stored values while still
        // reading its arguments would leave a store behind and fail below.
        var args = new List<string> { "--prefs", prefs, "--set", "Touched=1", option };
        if (value.Length > 0) args.Add(value.Replace("@tmp/", tmp.Path + "/"));
        var (code, _, err) = RunCli(args.ToArray());
        Assert.Equal(2, code);
        Assert.Single(err);
        Assert.Contains(named, err[0]);
        Assert.False(File.Exists(prefs), "a refused command line must not create or touch the store");
        // Catches any other leftover as well, such as a half-made screenshot or dump.
        Assert.Empty(Directory.EnumerateFileSystemEntries(tmp.Path));
    }

    [Theory]
    [InlineData("text", "not an SQLite database")]
    [InlineData("fifo", "a device or a pipe")]
    [InlineData("device", "a device or a pipe")]
    [InlineData("folder", "is a folder")]
    public void PrefsThatIsNotAStoreIsRefusedAndLeftUntouched(string kind, string expected)
    {
        using var tmp = new TempFolder();
        string path = kind switch { "device" => "/dev/null", "folder" => tmp.Path, _ => tmp.File("notes.txt") };
        // The pipe has to exist before the run. Nobody ever writes to it, so a plain open for
        // reading would wait for good instead of refusing.
        if (kind == "fifo") System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();
        if (kind == "text") File.WriteAllText(path, "shopping list\n");
        var (code, _, err) = RunCli("--headless", "--frames", "1", "--prefs", path, "--set", "Coins=1");
        Assert.Equal(2, code);
        Assert.Contains(expected, Assert.Single(err));
        if (kind == "text") Assert.Equal("shopping list\n", File.ReadAllText(path));
        // Only the text file or the pipe may be in the folder, with no database side files next to
        // it. The other two kinds put nothing there: one path lies outside and the other is the
        // folder itself.
        Assert.Equal(kind is "text" or "fifo" ? new[] { path } : Array.Empty<string>(), Directory.GetFileSystemEntries(tmp.Path));
    }

    [Theory]
    [InlineData("\u001b[31mX=1\u0007", "\\e[31mX")]
    [InlineData("Coins=@big", "characters)")]
    [InlineData("@longkey=1", "longer than 100")]
    [InlineData("Coins=1\n2", "is not a 32-bit")]
    public void EchoedInputIsOneSafeShortLine(string set, string expected)
    {
        using var tmp = new TempFolder();
        // The long inputs are made here rather than in the attributes: ten million digits, and a
        // key of 101 characters, one over the limit named in the message.
        set = set.Replace("@big", new string('9', 10_000_000)).Replace("@longkey", new string('K', 101));
        var (code, _, err) = RunCli("--prefs", tmp.File("prefs.db"), "--set", set);
        Assert.Equal(2, code);
        string line = Assert.Single(err);
        Assert.Contains(expected, line);
        // A raw escape or bell from the input would act on the terminal that shows the error, so
        // it must come out as visible text, as \e does in the first row.
        Assert.DoesNotContain(line, c => char.IsControl(c));
        // The bound holds for the ten-million-digit value too, so the message has to shorten what
        // it quotes.
        Assert.InRange(line.Length, 1, 400);
    }

    /// <summary>
    /// 2147483647 is the largest int: it parses, but one frame more would wrap to -2147483648. The
    /// refusal must therefore come from a range check, not from parsing.
    /// </summary>
    [Fact]
    public void ScriptFrameThatWouldOverflowIsRefused()
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("in.txt"), "2147483647 tap 10 10\n");
        var (code, _, err) = RunCli("--headless", "--prefs", tmp.File("prefs.db"), "--input", tmp.File("in.txt"));
        Assert.Equal(2, code);
        Assert.Contains("2147483647", Assert.Single(err));
    }

    [Fact]
    public void SceneNotBuiltYetIsRefusedLikeABadValue()
    {
        // Only meaningful while the catalog still lists a scene without a builder.
        var unbuilt = Timberline.Game.Scenes.GameScenes.CreateCatalog().Names.FirstOrDefault(n => !Timberline.Game.Scenes.GameScenes.CreateCatalog().IsBuilt(n));
        if (unbuilt is null) return;
        using var tmp = new TempFolder();
        var (code, _, err) = RunCli("--prefs", tmp.File("prefs.db"), "--scene", unbuilt);
        Assert.Equal(2, code);
        Assert.Single(err);
        Assert.Contains("not built", err[0]);
    }

    [Theory]
    [InlineData("1 tap 10", "line 1")]
    [InlineData("# fine\n5 jump 1 2", "line 2")]
    [InlineData("0 key A", "line 1")]
    [InlineData("3 key NoSuchKey", "NoSuchKey")]
    public void BadScriptLineIsNamed(string script, string named)
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("in.txt"), script);
        var (code, _, err) = RunCli("--headless", "--prefs", tmp.File("prefs.db"), "--input", tmp.File("in.txt"));
        Assert.Equal(2, code);
        Assert.Single(err);
        Assert.Contains(named, err[0]);
        Assert.False(File.Exists(tmp.File("prefs.db")));
    }

    [Theory]
    [InlineData("--frames", "5", "--seconds", "1")]
    [InlineData("--input", "a.txt", "--replay", "b.txt")]
    [InlineData("--headless", "--frames", "1", "--screenshot", "x.png")]
    public void ConflictingOptionsAreRefused(params string[] args)
    {
        using var tmp = new TempFolder();
        // Both scripts exist and are valid, so the refusal can't come from a missing or broken
        // file.
        File.WriteAllText(tmp.File("a.txt"), "1 key A\n");
        File.WriteAllText(tmp.File("b.txt"), "1 key B\n");
        // Only arguments that end in .txt or .png are moved into the temporary folder; options and
        // numbers pass unchanged.
        var full = args.Select(a => a.EndsWith(".txt") || a.EndsWith(".png") ? tmp.File(a) : a).Concat(new[] { "--prefs", tmp.File("p.db") }).ToArray();
        var (code, _, err) = RunCli(full);
        Assert.Equal(2, code);
        Assert.Single(err);
    }

    [Fact]
    public void HeadlessRunWritesSetValuesAndDumpsState()
    {
        using var tmp = new TempFolder();
        var (code, stdout, err) = RunCli("--headless", "--scene", "Sandbox", "--frames", "12", "--seed", "3",
            "--prefs", tmp.File("prefs.db"), "--set", "Coins=250", "--set", "Staglevel1=1", "--dump-state", "-");
        Assert.True(code == 0, string.Join("\n", err));
        // The dump goes to standard output because its path is "-". All of that output is parsed,
        // so any other text printed there would break the JSON.
        var dump = JsonNode.Parse(stdout)!;
        Assert.Equal("Sandbox", (string?)dump["scene"]);
        Assert.Equal(12, (int)dump["frame"]!);
        Assert.Equal(250, (int)dump["prefs"]!["Coins"]!);
        Assert.Equal(1, (int)dump["prefs"]!["Staglevel1"]!);
    }

    [Fact]
    public void ReplayOfARecordingReproducesTheRun()
    {
        using var tmp = new TempFolder();
        // Mixes single taps with input held over several frames, W from 8 to 20 and a press from
        // 40 to 44, so the recording must keep releases as well as presses.
        File.WriteAllText(tmp.File("in.txt"), "# a few presses\n3 tap 1140 735\n8 hold W\n20 release W\n30 mouse 200 300\n40 down 0 1140 735\n44 up 0\n");
        string rec = tmp.File("rec.txt");
        var first = RunCli("--headless", "--scene", "Sandbox", "--seed", "9", "--frames", "60", "--prefs", tmp.File("a.db"), "--set", "Coins=5",
            "--input", tmp.File("in.txt"), "--record", rec, "--dump-state", tmp.File("first.json"));
        Assert.True(first.code == 0, string.Join("\n", first.errLines));
        // Scene, seed, frame count and Coins are not given again and the store is new, so they can
        // only come from the recording.
        var again = RunCli("--headless", "--prefs", tmp.File("b.db"), "--replay", rec, "--dump-state", tmp.File("again.json"));
        Assert.True(again.code == 0, string.Join("\n", again.errLines));
        string a = File.ReadAllText(tmp.File("first.json")), b = File.ReadAllText(tmp.File("again.json"));
        // Compares the dumps as text, so the smallest drift in any dumped number fails. The two
        // checks after it make sure the equal dumps also hold the expected run.
        Assert.Equal(a, b);
        Assert.Contains("\"frame\": 60", b);
        Assert.Contains("\"Coins\": 5", b);
    }

    [Fact]
    public void TimedemoPrintsFramesMedianAndPercentile()
    {
        using var tmp = new TempFolder();
        // These # lines carry settings: the 30 frames expected below are given nowhere else.
        File.WriteAllText(tmp.File("demo.txt"), "# scene Sandbox\n# frames 30\n10 tap 100 100\n");
        var (code, stdout, err) = RunCli("--headless", "--prefs", tmp.File("p.db"), "--timedemo", tmp.File("demo.txt"));
        Assert.True(code == 0, string.Join("\n", err));
        // Times differ by machine and run, so only their form is checked.
        Assert.Matches(@"timedemo: 30 frames, median [0-9.]+ ms, p99 [0-9.]+ ms", stdout);
    }
}
