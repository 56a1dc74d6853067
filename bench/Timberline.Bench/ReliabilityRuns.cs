/*
 * Runs the game in child processes under hostile conditions and prints what happened as tables.
 * Run makes a scratch folder, calls the chosen parts and deletes the folder at the end. Each part
 * builds argument lists, launches the game through Start and judges it by exit code, error output
 * and the files or stored values left behind. Runs follow one another because they share the
 * scratch folder. The tables are the result: a bad outcome in a row does not change the exit code
 * of 0.
 */
using System.Diagnostics;
using System.Globalization;
using Timberline.Core.Gui;
using Timberline.Desktop.Prefs;
using Timberline.Game.Frontend;
using Timberline.Game.Scenes;

namespace Timberline.Bench;

/// <summary>
/// "reliability": the real executable tried the way a careful tester would, printed as Markdown
/// tables: bookings killed at every store write (by the game's own crash hook and, where strace is
/// installed, by a SIGKILL injected at every pwrite64 system call), bad store files and conditions,
/// bad command lines.
/// </summary>
public static class ReliabilityRuns
{
    /// <summary>
    /// The game is looked for beside this program, so its build output has to be in the same
    /// folder.
    /// </summary>
    private static readonly string Game = Path.Combine(AppContext.BaseDirectory, "timberline.dll");
    /// <summary>
    /// Set by Run before anything else; the helpers build their paths from it, and OneLineOutcome
    /// hides it in the printed text.
    /// </summary>
    private static string scratch = "";

    public static int Run(string[] args)
    {
        scratch = Path.Combine(Path.GetTempPath(), "timberline-reliability-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(scratch, (UnixFileMode)0b111_111_111); // user nobody writes here too
        try
        {
            // "reliability [bookings] [stores] [cli] [--no-strace]": the parts named, or all three.
            bool all = !args.Any(a => a is "bookings" or "stores" or "cli");
            // Naming one part switches the others off, while --no-strace names none: alone it
            // still runs all three, and "stores --no-strace" runs just the store conditions.
            if (all || args.Contains("bookings")) Bookings(strace: File.Exists("/usr/bin/strace") && !args.Contains("--no-strace"));
            if (all || args.Contains("stores")) StoreConditions();
            if (all || args.Contains("cli")) CommandLines();
        }
        finally
        {
            // A folder that cannot be removed because something is still in use is left behind,
            // rather than ending a finished run with an exception.
            try { Directory.Delete(scratch, true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>
    /// One line of an input script, aimed at the middle of the rectangle: X 100, Y 20, width 50 and
    /// height 10 at frame 3 give "3 tap 125 25". The invariant culture keeps a decimal comma out of
    /// the script.
    /// </summary>
    private static string Tap(ScreenRect r, int frame) =>
        string.Create(CultureInfo.InvariantCulture, $"{frame} tap {r.X + r.Width / 2} {r.Y + r.Height / 2}\n");

    /// <summary>
    /// Keys are the stored values that belong together and should reach the disk together. An empty
    /// Script means that no input file is passed.
    /// </summary>
    private sealed record Booking(string Name, string[] Args, string Script, string[] Keys);

    /// <summary>
    /// Each booking names two keys, since a half-written state can be seen only with more than one.
    /// The taps fall on frames 3 and 6, inside the 12 frames those runs last.
    /// </summary>
    private static readonly Booking[] bookings =
    [
        new("win (pay + next level)", ["--scene", "Level5", "--set", "Staglevel3=1", "--set", "Earnings=500", "--autoplay"], "", ["Earnings", "StagLevelCompleted"]),
        new("rifle purchase", ["--scene", "GunSelection", "--size", "1366x768", "--set", "Earnings=4000", "--frames", "12"],
            Tap(GunSelectionScene.NextRect, 3) + Tap(GunSelectionScene.BuyRect, 6), ["Earnings", "Gun2"]),
        new("mission unlock", ["--scene", "Game", "--size", "1024x768", "--set", "LastLevel=30", "--set", "Earnings=1001", "--frames", "12"],
            Tap(SelectLevelScript.MapButton(2), 3) + Tap(SelectLevelScript.ActionRect(), 6), ["Earnings", "Level2"]),
    ];

    /// <summary>
    /// Runs "dotnet GAME args", or "wrapper wrapperArgs dotnet GAME args" when a wrapper such as
    /// strace or setpriv is given. After three minutes the whole process tree is killed and the
    /// code is -1.
    /// </summary>
    private static (int code, string err, TimeSpan took) Start(IEnumerable<string> args, Dictionary<string, string>? env = null, string? wrapper = null, string[]? wrapperArgs = null)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true };
        foreach (var a in wrapperArgs ?? []) psi.ArgumentList.Add(a);
        if (wrapper is not null) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(Game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new()) psi.Environment[k] = v;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Closing the input gives the child end of file at once, so a read from it cannot hang.
        p.StandardInput.Close();
        // Both outputs are read while the child runs; a pipe that nobody empties fills up and
        // would block the child before it exits.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(180_000)) { p.Kill(true); return (-1, "timed out", clock.Elapsed); }
        return (p.ExitCode, err.Result, clock.Elapsed);
    }

    /// <summary>
    /// The fixed seed makes runs of a booking repeat, so that the nth write in one run can stand
    /// for the nth in another.
    /// </summary>
    private static List<string> Args(Booking b, string db)
    {
        var all = new List<string> { "--headless", "--seed", "5", "--prefs", db };
        all.AddRange(b.Args);
        if (b.Script.Length > 0)
        {
            string script = Path.Combine(scratch, "in.txt");
            File.WriteAllText(script, b.Script);
            all.AddRange(["--input", script]);
        }
        return all;
    }

    private static Dictionary<string, int> Stored(string db)
    {
        // Closes idle pooled connections in this process, so that none keeps a store file open
        // when it is read afresh or deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A game killed before it made its store leaves no file, which reads as nothing stored.
        if (!File.Exists(db)) return new();
        using var s = new SqlitePrefBackend(db, _ => { });
        return new Dictionary<string, int>(s.LoadAll());
    }

    private static void Bookings(bool strace)
    {
        Console.WriteLine("| booking | kill by | kill points | none of it on disk | all of it | half-written |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var b in bookings)
        {
            string full = Path.Combine(scratch, "full.db");
            // An uninterrupted run supplies the values that count as booked. If it fails there is
            // nothing to compare with, so the booking gets a failure row and no sweep.
            var (code, err, _) = Start(Args(b, full));
            var after = Stored(full);
            if (code != 0) { Console.WriteLine($"| {b.Name} | | run failed: {err.Trim()} | | | |"); continue; }
            var booked = b.Keys.ToDictionary(k => k, k => after.GetValueOrDefault(k));
            Sweep(b, booked, "the game's hook, after each row write", n => new() { [SqlitePrefBackend.KillAfterWritesVariable] = n.ToString(CultureInfo.InvariantCulture) }, null);
            // The option -f follows child processes and threads, and -o /dev/null keeps strace's
            // own trace out of the error output.
            if (strace) Sweep(b, booked, "SIGKILL at each pwrite64 (strace)", null, n => ["-f", "-qq", "-o", "/dev/null", "-e", "trace=pwrite64", "-e", $"inject=pwrite64:signal=KILL:when={n}"]);
        }
        Console.WriteLine();
    }

    /// <summary>
    /// Exactly one of env and straceArgs is given; when straceArgs is null, env is called without a
    /// check.
    /// </summary>
    private static void Sweep(Booking b, Dictionary<string, int> booked, string how, Func<int, Dictionary<string, string>>? env, Func<int, string[]>? straceArgs)
    {
        int none = 0, all = 0, half = 0;
        // Moves the kill one write later each time until the game survives. A run with four writes
        // is killed for n = 1 to 4, exits with 0 at n = 5, and is reported as four kill points.
        // The limit of 500 ends the sweep if no run ever exits with 0.
        for (int n = 1; n < 500; n++)
        {
            string db = Path.Combine(scratch, $"k{n}.db");
            var (code, _, _) = straceArgs is null ? Start(Args(b, db), env!(n)) : Start(Args(b, db), null, "strace", straceArgs(n));
            if (code == 0) break; // past the last write
            var disk = Stored(db);
            // Counts the keys that already hold their final value. With Earnings updated but Gun2
            // missing, one of two is held and the run counts as half-written.
            int held = booked.Count(kv => disk.TryGetValue(kv.Key, out int v) && v == kv.Value);
            if (held == 0) none++; else if (held == booked.Count) all++; else half++;
            // The pattern also takes SQLite's side files, such as k1.db-wal, but not k10.db.
            // Deleting has to wait for Stored, because the log may hold rows not yet in the main
            // file.
            foreach (var f in Directory.GetFiles(scratch, $"k{n}.db*")) File.Delete(f);
        }
        Console.WriteLine($"| {b.Name} | {how} | {none + all + half} | {none} | {all} | {half} |");
    }

    /// <summary>Exit code and the lines about the store or the command line (the game's own log lines, such as the adverts', left out).</summary>
    private static string OneLineOutcome(int code, string err, string extra = "")
    {
        // Splits the error output into its non-empty lines and shows the first that remains, cut
        // at 150 characters. A pipe sign is escaped because it would end the table cell.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith("Rewarded video", StringComparison.Ordinal) && !l.StartsWith("No audio device", StringComparison.Ordinal)).ToArray();
        string first = lines.Length == 0 ? "" : lines[0].Length > 150 ? lines[0][..150] + "…" : lines[0];
        return $"exit {code}, {lines.Length} line(s){extra}: {first.Replace(scratch, "$TMP").Replace("|", "\\|")}";
    }

    private static void StoreConditions()
    {
        Console.WriteLine("| store file or condition | outcome |");
        Console.WriteLine("|---|---|");
        string dir = Path.Combine(scratch, "stores");
        Directory.CreateDirectory(dir);
        // Prepares the condition, runs two frames with a value to store, then looks beside db for
        // a ".damaged-" file to tell whether the store was moved aside. With viaDefault the path
        // is not passed to the game and serves for that check alone.
        void Row(string what, string db, Action? before = null, Dictionary<string, string>? env = null, bool viaDefault = false, string[]? asUser = null)
        {
            before?.Invoke();
            var args = new List<string> { "--headless", "--frames", "2", "--set", "Earnings=7" };
            if (!viaDefault) args.InsertRange(0, ["--prefs", db]);
            var (code, err, took) = asUser is null ? Start(args, env) : Start(args, env, "setpriv", asUser);
            string aside = Directory.GetFiles(Path.GetDirectoryName(db)!, Path.GetFileName(db) + ".damaged-*").Length > 0 ? ", moved aside" : ", file kept";
            Console.WriteLine($"| {what} | {OneLineOutcome(code, err, $"{aside}, {took.TotalSeconds:0.0} s")} |");
        }
        // Makes a real store by letting the game write one, so it must run before the step that
        // damages, locks or blocks it.
        string Fresh(string name) { string p = Path.Combine(dir, name); Start(["--headless", "--frames", "1", "--prefs", p, "--set", "Coins=120"]); return p; }

        string text = Path.Combine(dir, "notes.txt");
        Row("--prefs names a text file", text, () => File.WriteAllText(text, "shopping list\n"));
        string fifo = Path.Combine(dir, "pipe");
        // Waits for mkfifo to finish, so the pipe exists before the game starts.
        Row("--prefs names a FIFO", fifo, () => Process.Start("mkfifo", fifo)!.WaitForExit());
        Row("--prefs names /dev/null", "/dev/null");
        Row("--prefs names a folder", dir);
        string damaged = Fresh("damaged.db");
        Row("our store, garbage pages after a valid header", damaged, () =>
        {
            // SQLite's file header is the first 100 bytes. Leaving it whole makes the file still
            // look like a database, with the damage met on reading further; byte 100 becomes 700
            // mod 256 = 188.
            var bytes = File.ReadAllBytes(damaged);
            for (int i = 100; i < bytes.Length; i++) bytes[i] = (byte)(i * 7);
            File.WriteAllBytes(damaged, bytes);
        });
        // XDG_DATA_HOME sends the game's default path into the scratch folder, so the player's own
        // store is not touched. The rest of the path must match what the game adds to it.
        string xdg = Path.Combine(scratch, "xdg");
        string home = Path.Combine(xdg, "timberline", "prefs.db");
        Row("garbage file at the game's own default path", home, () =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(home)!);
            File.WriteAllBytes(home, Enumerable.Range(0, 4096).Select(i => (byte)(i * 13)).ToArray());
        }, new() { ["XDG_DATA_HOME"] = xdg }, viaDefault: true);
        // SQLite keeps its write-ahead log at the store's path plus "-wal", so a folder of that
        // name stands where the log file would go.
        string walDir = Fresh("waldir.db");
        Row("a folder at the -wal path", walDir, () => Directory.CreateDirectory(walDir + "-wal"));
        // Runs the row while a second connection holds its lock. The SQL leaves a transaction
        // open, and the lock lasts until holder is disposed after Row; without pooling, disposing
        // really closes the connection.
        void Held(string what, string name, string sql)
        {
            string db = Fresh(name);
            using var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False");
            holder.Open();
            using var c = holder.CreateCommand();
            c.CommandText = sql;
            c.ExecuteNonQuery();
            Row(what, db);
        }
        Held("locked (exclusively) by another program for the whole run", "locked.db", "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = value;");
        // BEGIN IMMEDIATE takes the write lock but still lets others read, unlike the exclusive
        // case above.
        Held("write lock held by another program for the whole run", "writelocked.db", "BEGIN IMMEDIATE");
        // Root can read a file whatever its mode, so this row needs the switch to another user and
        // is left out where that is not possible.
        if (AsUser is { } nobody && !OperatingSystem.IsWindows())
        {
            string unreadable = Fresh("unreadable.db");
            Row("a store its player may not read (mode 000, run as user nobody)", unreadable, () => File.SetUnixFileMode(unreadable, UnixFileMode.None), asUser: nobody);
        }
        string shared = Fresh("shared.db");
        // Started by hand because Start waits for the exit, and this game has to stay alive during
        // the row.
        var first = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Game, "--prefs", shared, "--write-pref-and-wait", "Earnings=300" }) first.ArgumentList.Add(a);
        using (var p = Process.Start(first)!)
        {
            // Blocks until the first game prints a line, so the second is not started before then.
            p.StandardOutput.ReadLine();
            Row("a second game on a store in use", shared);
            p.Kill();
            p.WaitForExit();
        }
        Console.WriteLine();
    }

    /// <summary>As root every folder is writable: a read-only folder is tried as user nobody where setpriv exists.</summary>
    private static string[]? AsUser => Environment.UserName == "root" && File.Exists("/usr/bin/setpriv")
        ? ["--reuid=65534", "--regid=65534", "--clear-groups", "env", $"HOME={scratch}", $"DOTNET_CLI_HOME={scratch}"]
        : null;

    // One argument may not exceed 128 KB on Linux; a response file carries a longer one.
    private static string ResponseFile(string dir, string text)
    {
        // Written to the parent of dir, so the file is neither listed among the files left nor
        // deleted between cases.
        string path = Path.Combine(Path.GetDirectoryName(dir)!, "args.rsp");
        File.WriteAllText(path, text);
        return path;
    }

    private static void CommandLines()
    {
        Console.WriteLine("| command line | outcome | files left |");
        Console.WriteLine("|---|---|---|");
        string dir = Path.Combine(scratch, "cli");
        Directory.CreateDirectory(dir);
        string db = Path.Combine(dir, "prefs.db");
        string ro = Path.Combine(dir, "readonly");
        Directory.CreateDirectory(ro);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        string script = Path.Combine(dir, "overflow.txt");
        File.WriteAllText(script, "2147483647 tap 10 10\n");
        // The shown text is more than a label: the loop looks for "read-only" in it to decide
        // which case runs as another user.
        var cases = new (string shown, string[] args)[]
        {
            ("--dump-state /dev/full", ["--headless", "--frames", "1", "--dump-state", "/dev/full"]),
            ("--record /dev/full", ["--headless", "--frames", "1", "--record", "/dev/full"]),
            ("--dump-state into a missing folder", ["--headless", "--frames", "1", "--dump-state", Path.Combine(dir, "no", "s.json")]),
            (AsUser is null ? "--dump-state into a read-only folder (run as root: it is writable)" : "--dump-state into a read-only folder (as user nobody)",
                ["--headless", "--frames", "1", "--dump-state", Path.Combine(ro, "s.json")]),
            ("--screenshot x.jpg", ["--frames", "1", "--screenshot", Path.Combine(dir, "x.jpg")]),
            ("--screenshot onto a folder", ["--frames", "1", "--screenshot", dir + "/"]),
            ("--record and --dump-state on one file", ["--headless", "--frames", "1", "--record", Path.Combine(dir, "same"), "--dump-state", Path.Combine(dir, "same")]),
            ("--input /dev/zero", ["--headless", "--input", "/dev/zero"]),
            ("--input with frame 2147483647", ["--headless", "--input", script]),
            ("--frames 2000000000", ["--headless", "--frames", "2000000000"]),
            ("--set $'\\e[31mX=1\\a'", ["--headless", "--frames", "1", "--set", "\u001b[31mX=1\u0007"]),
            ("@args.rsp holding --set Coins=<10 MB of 9s>", ["--headless", "--frames", "1", "@" + ResponseFile(dir, "--set\nCoins=" + new string('9', 10_000_000) + "\n")]),
            ("--set <101-character key>=1", ["--headless", "--frames", "1", "--set", new string('K', 101) + "=1"]),
            ("--scene <ESC and 5000 characters>", ["--headless", "--frames", "1", "--scene", "\u001b]0;x\u0007" + new string('S', 5000)]),
        };
        foreach (var (shown, args) in cases)
        {
            var all = new List<string> { "--prefs", db };
            all.AddRange(args);
            bool readOnlyCase = shown.Contains("read-only", StringComparison.Ordinal) && AsUser is not null;
            // Replaces the value after --prefs. The other user can write to the open scratch
            // folder, so the row tests the dump path and not an unwritable store.
            if (readOnlyCase) all[1] = Path.Combine(scratch, "nobody.db");
            var (code, err, _) = readOnlyCase ? Start(all, null, "setpriv", AsUser) : Start(all);
            // Looks for control characters other than line breaks, such as an escape from the
            // arguments printed back raw.
            bool control = err.TrimEnd('\n').Any(c => char.IsControl(c) && c != '\n');
            // Split returns at least one string even for empty output, so Max has something to
            // work on.
            int longest = err.Split('\n').Max(l => l.Length);
            string left = string.Join(" ", Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Where(n => n is not ("readonly" or "overflow.txt")));
            Console.WriteLine($"| `{shown}` | {OneLineOutcome(code, err, $", longest {longest} chars{(control ? ", CONTROL CHARACTERS" : "")}")} | {(left.Length == 0 ? "none" : left)} |");
            // Clears everything but the two fixtures, so each case starts without a store and the
            // last column lists just what that case left.
            foreach (var f in Directory.GetFileSystemEntries(dir).Where(f => Path.GetFileName(f) is not ("readonly" or "overflow.txt")))
                if (Directory.Exists(f)) Directory.Delete(f, true); else File.Delete(f);
        }
        Console.WriteLine();
    }
}
