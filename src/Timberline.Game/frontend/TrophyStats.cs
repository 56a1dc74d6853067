using Timberline.Core.Prefs;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>One species' line in the trophy room.</summary>
public sealed record SpeciesRecord(string Species, int Kills, int HeadKills, float? LongestShot)
{
    public float HeadShare => Kills == 0 ? 0f : (float)HeadKills / Kills;
}

/// <summary>One rifle's line: shots fired with it and how many struck an animal.</summary>
public sealed record RifleRecord(int Rifle, string Name, int Shots, int Hits)
{
    public float Accuracy => Shots == 0 ? 0f : (float)Hits / Shots;
}

/// <summary>What the trophy room shows, worked out from the hunter's log and the store.</summary>
public sealed class TrophyStats
{
    /// <summary>Width of one bar of the distance chart, metres.</summary>
    public const int ChartStep = 25;

    /// <summary>Bars of the chart; the last one holds every longer shot.</summary>
    public const int ChartBars = 12;

    public IReadOnlyList<SpeciesRecord> Species { get; }
    public IReadOnlyDictionary<string, float> FastestWins { get; }
    public IReadOnlyList<RifleRecord> Rifles { get; }
    public int Hunts { get; }
    public int Earned { get; }
    public int Spent { get; }

    /// <summary>Kills by distance: bar i counts kills from i·25 m up to (i+1)·25 m.</summary>
    public IReadOnlyList<int> KillDistances { get; }

    public TrophyStats(IReadOnlyList<HuntEntry> hunts, int spent)
    {
        Hunts = hunts.Count;
        Earned = hunts.Sum(h => Math.Max(0, h.Payment));
        Spent = spent;
        var shots = hunts.SelectMany(h => h.Shots).ToList();
        var kills = shots.Where(s => s.Result == ShotResults.Kill).ToList();
        Species = kills.GroupBy(s => s.Target)
            .Select(g => new SpeciesRecord(g.Key, g.Count(), g.Count(s => s.Zone == "head"), g.Max(s => s.Distance)))
            .OrderByDescending(r => r.Kills).ThenBy(r => r.Species, StringComparer.Ordinal).ToArray();
        FastestWins = hunts.Where(h => h.Outcome == HuntEntry.Won).GroupBy(h => h.Level)
            .OrderBy(g => g.Key, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Min(h => h.Seconds));
        Rifles = shots.GroupBy(s => s.Rifle).OrderBy(g => g.Key)
            .Select(g => new RifleRecord(g.Key, RifleName(g.Key), g.Count(), g.Count(s => s.OnAnimal))).ToArray();
        var bars = new int[ChartBars];
        foreach (var k in kills)
            if (k.Distance is { } d) bars[Math.Clamp((int)(d / ChartStep), 0, ChartBars - 1)]++;
        KillDistances = bars;
    }

    /// <summary>The figures for the log and the store in use.</summary>
    public static TrophyStats Current() => new(HuntRecorder.Store.Hunts, SpentFromStore());

    /// <summary>What the owned rifles and the bought missions cost.</summary>
    public static int SpentFromStore()
    {
        long total = Gun_Select.Catalogue.Where(r => r.OwnedKey is not null && r.IsOwned).Sum(r => (long)r.Price);
        total += MissionTable.Rows.Where(m => m.UnlockKey is { } k && PrefStore.GetInt(k) == 1).Sum(m => (long)m.Price);
        return (int)Math.Min(total, int.MaxValue);
    }

    public static string RifleName(int rifle) =>
        Gun_Select.Catalogue.FirstOrDefault(r => r.No == rifle)?.Name ?? "Rifle " + rifle;

    /// <summary>The species taken at least once, for the trophies on the wall.</summary>
    public IEnumerable<Content.Species> Taken =>
        Species.Select(s => Enum.TryParse<Content.Species>(s.Species, true, out var sp) ? sp : (Content.Species?)null)
            .Where(s => s is not null).Select(s => s!.Value);
}
