using System.Globalization;
using System.Text;
using Timberline.Core.Prefs;

namespace Timberline.Game.Progress;

/// <summary>What a shot ended in.</summary>
public static class ShotResults
{
    public const string Kill = "kill";
    public const string Hit = "hit";
    public const string Miss = "miss";
}

/// <summary>What a shot struck when it was no animal.</summary>
public static class ShotTargets
{
    public const string Ground = "ground";
    public const string Tree = "tree";
    public const string Rock = "rock";
    public const string Water = "water";
    public const string Object = "object";
    public const string Nothing = "nothing";
}

/// <summary>
/// One shot of a hunt. <see cref="Target"/> is the species struck ("stag", "wolf" …) or what else
/// stopped the bullet (<see cref="ShotTargets"/>); <see cref="Zone"/> is "head" or "body" on an
/// animal, empty otherwise. Distance and flight time are null for a bullet that struck nothing.
/// </summary>
public sealed record ShotEntry(
    int Number, float Time, int Rifle, float Zoom, float? Distance, string Target, string Zone, float? Flight, string Result)
{
    public bool OnAnimal => Zone.Length > 0;
}

/// <summary>
/// One booked hunt: where (scene and level or mission), how it ended, what it paid, the balance
/// after, how long it took, the kill tally and its shots. <see cref="PlayedAt"/> is the store's
/// own UTC stamp (the game never reads the clock itself); empty where nothing stamped it.
/// </summary>
public sealed record HuntEntry(
    string Scene, string Level, string Outcome, int Payment, int Balance, float Seconds, int Kills, IReadOnlyList<ShotEntry> Shots, string PlayedAt = "")
{
    public const string Won = "won";
    public const string Lost = "lost";
    public const string Quit = "quit";

    public int Hits => Shots.Count(s => s.OnAnimal);

    /// <summary>Shots on an animal out of all shots (0 with no shot).</summary>
    public float Accuracy => Shots.Count == 0 ? 0f : (float)Hits / Shots.Count;

    /// <summary>The longest shot that killed (else the longest on an animal); null when none did.</summary>
    public ShotEntry? BestShot =>
        Shots.Where(s => s.Result == ShotResults.Kill).MaxBy(s => s.Distance ?? 0f)
        ?? Shots.Where(s => s.OnAnimal).MaxBy(s => s.Distance ?? 0f);
}

/// <summary>
/// Where booked hunts are kept. <see cref="Append"/> is called inside the booking's store batch:
/// a persistent log writes its rows in that batch's transaction, so the log and the cash reach the
/// disk together or not at all.
/// </summary>
public interface IHuntLogStore
{
    /// <summary>Every booked hunt, oldest first.</summary>
    IReadOnlyList<HuntEntry> Hunts { get; }

    void Append(HuntEntry hunt);
}

/// <summary>Keeps the log in memory only (tests and runs without a store file).</summary>
public sealed class MemoryHuntLogStore : IHuntLogStore
{
    private readonly List<HuntEntry> hunts = new();

    public IReadOnlyList<HuntEntry> Hunts => hunts;

    public void Append(HuntEntry hunt)
    {
        hunts.Add(hunt);
        PrefStore.OnRollback(() => hunts.Remove(hunt));
    }
}

/// <summary>The log as a player's spreadsheet reads it: one row a shot, the hunt's columns repeated.</summary>
public static class HuntLogCsv
{
    public const string Header = "hunt,played_at,scene,level,outcome,payment,balance,hunt_seconds,kills,shot,time_s,rifle,zoom,distance_m,target,zone,flight_s,result";

    public static void Write(IEnumerable<HuntEntry> hunts, TextWriter to)
    {
        to.WriteLine(Header);
        int n = 0;
        var line = new StringBuilder();
        foreach (var h in hunts)
        {
            n++;
            line.Clear();
            line.Append(n).Append(',').Append(Field(h.PlayedAt)).Append(',').Append(Field(h.Scene)).Append(',').Append(Field(h.Level))
                .Append(',').Append(Field(h.Outcome)).Append(',').Append(h.Payment).Append(',').Append(h.Balance)
                .Append(',').Append(Num(h.Seconds)).Append(',').Append(h.Kills).Append(',');
            string prefix = line.ToString();
            if (h.Shots.Count == 0) { to.WriteLine(prefix + ",,,,,,,,"); continue; }
            foreach (var s in h.Shots)
            {
                to.WriteLine(prefix + string.Join(',',
                    s.Number.ToString(CultureInfo.InvariantCulture), Num(s.Time), s.Rifle.ToString(CultureInfo.InvariantCulture), Num(s.Zoom),
                    s.Distance is { } d ? Num(d) : "", Field(s.Target), Field(s.Zone), s.Flight is { } f ? Num(f, "0.000") : "", Field(s.Result)));
            }
        }
    }

    private static string Num(float v, string format = "0.0") => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>A text field, quoted where it needs to be; a leading formula sign is defused for spreadsheets.</summary>
    internal static string Field(string text)
    {
        if (text.Length > 0 && "=+-@".Contains(text[0])) text = "'" + text;
        return text.IndexOfAny(new[] { ',', '"', '\n', '\r' }) < 0 ? text : "\"" + text.Replace("\"", "\"\"") + "\"";
    }
}
