using System.Globalization;
using Timberline.Core.Gui;
using Timberline.Desktop.Prefs;
using Timberline.Game.Frontend;
using Timberline.Game.Scenes;
using Timberline.Tests.Support;

namespace Timberline.Tests.Desktop;

/// <summary>
/// Every booking, played by the real executable, killed after each of its store writes in turn: the
/// store holds all of a booking or none of it, never a payment without what it paid for.
/// </summary>
public class BookingKillTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<string> Bookings => new() { "win", "purchase", "unlock" };

    private static string Tap(ScreenRect r, int frame) =>
        string.Create(CultureInfo.InvariantCulture, $"{frame} tap {r.X + r.Width / 2} {r.Y + r.Height / 2}\n");

    /// <summary>The command line of a run that books, and what the booking writes.</summary>
    private static (string[] args, string script, Dictionary<string, int?> booked) Booking(string name) => name switch
    {
        // The computer hunter wins stag level 3: the pay (whatever the hunt earned) and the next level together.
        "win" => (new[] { "--scene", "Level5", "--set", "Staglevel3=1", "--set", "Earnings=500", "--autoplay" }, "",
            new() { ["Earnings"] = null, ["StagLevelCompleted"] = 4 }),
        // The second rifle bought with exactly its price.
        "purchase" => (new[] { "--scene", "GunSelection", "--size", "1366x768", "--set", "Earnings=2500", "--frames", "12" },
            Tap(GunSelectionScene.NextRect, 3) + Tap(GunSelectionScene.BuyRect, 6),
            new() { ["Earnings"] = 0, ["Gun2"] = 1 }),
        // Mission 2 unlocked on the board from one coin more than its price.
        "unlock" => (new[] { "--scene", "Game", "--size", "1024x768", "--set", "LastLevel=30", "--set", "Earnings=1001", "--frames", "12" },
            Tap(SelectLevelScript.MapButton(2), 3) + Tap(SelectLevelScript.ActionRect(), 6),
            new() { ["Earnings"] = 1, ["Level2"] = 1 }),
        _ => throw new ArgumentException(name),
    };

    private static (int code, string err) RunGame(TempFolder tmp, string db, string[] args, string script, int killAfter)
    {
        var all = new List<string> { "--headless", "--seed", "5", "--prefs", db };
        all.AddRange(args);
        if (script.Length > 0)
        {
            File.WriteAllText(tmp.File("in.txt"), script);
            all.AddRange(new[] { "--input", tmp.File("in.txt") });
        }
        var psi = DesktopProcess.StartInfo(all.ToArray());
        if (killAfter > 0) psi.Environment[SqlitePrefBackend.KillAfterWritesVariable] = killAfter.ToString(CultureInfo.InvariantCulture);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException(string.Join(' ', all)); }
        return (p.ExitCode, err.Result);
    }

    private static IReadOnlyDictionary<string, int> Stored(string db)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        using var store = new SqlitePrefBackend(db);
        return store.LoadAll();
    }

    [Theory]
    [MemberData(nameof(Bookings))]
    public void KilledAfterAnyWriteTheStoreHoldsAllOfTheBookingOrNone(string name)
    {
        var (args, script, expected) = Booking(name);
        using var tmp = new TempFolder();

        // The whole run first: it books, and shows how many writes it makes.
        var (code, err) = RunGame(tmp, tmp.File("full.db"), args, script, 0);
        Assert.True(code == 0, err);
        var final = Stored(tmp.File("full.db"));
        var booked = expected.ToDictionary(kv => kv.Key, kv => kv.Value ?? (final.TryGetValue(kv.Key, out int v) ? v : 0));
        foreach (var (key, value) in booked) Assert.True(final.TryGetValue(key, out int v) && v == value, $"{name}: {key} is {v}, not {value}, after the run");
        if (name == "win") Assert.True(booked["Earnings"] > 500, "the win paid nothing");

        int none = 0, all = 0;
        for (int kill = 1; ; kill++)
        {
            Assert.True(kill < 200, "the run never got past its writes");
            string db = tmp.File($"kill{kill}.db");
            var (killedCode, killedErr) = RunGame(tmp, db, args, script, kill);
            if (killedCode == 0) break; // past the last write: nothing left to kill
            var disk = Stored(db);
            int held = booked.Count(kv => disk.TryGetValue(kv.Key, out int v) && v == kv.Value);
            Assert.True(held == 0 || held == booked.Count,
                $"{name} killed after write {kill}: {held} of {booked.Count} booked values on disk ({string.Join(", ", booked.Keys.Select(k => $"{k}={(disk.TryGetValue(k, out int v) ? v : 0)}"))}); {killedErr}");
            if (held == 0) none++; else all++;
        }
        // Every write of the run was a kill point, the booking's own among them (the run without a kill holds all of it).
        output.WriteLine($"{name}: {none + all} kill points, {none} left none of the booking, {all} all of it");
        Assert.True(none + all >= booked.Count, $"{name}: only {none + all} kill points");
    }
}
