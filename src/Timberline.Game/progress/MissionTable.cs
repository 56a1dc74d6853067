/*
 * Builds the fixed catalogue of missions once per process and serves it read-only. The raw tuples
 * in data become MissionRow records in Rows, with number, unlock key, scene and mission text
 * derived on the way, and Row finds one by its 1-based number. A mission names its group only by
 * letter; Groups and GroupScenes turn that letter into flag keys and a scene name, so missions of
 * one group share a scene and differ by flag. LevelTime is a parallel list tied to Rows by
 * position alone, so both must keep the same order and length.
 */
using System.Globalization;

namespace Timberline.Game.Progress;

/// <summary>One mission of the mission board: its card, what it hands over and what it costs.</summary>
public sealed record MissionRow(int Number, string Objective, string RewardText, int Kills, int Reward, string? UnlockKey, string PriceText,
    string Flag, char Group, string Scene, string Hint)
{
    /// <summary>The price in whole dollars (the caption without its leading blank); mission 1 is free.</summary>
    public int Price => PriceText.Length == 0 ? 0 : int.Parse(PriceText.Trim(), CultureInfo.InvariantCulture);

    /// <summary>
    /// The flags of the row's whole group, its own included. This is the array held in Groups, not
    /// a copy, and a letter missing there throws KeyNotFoundException.
    /// </summary>
    public IReadOnlyList<string> GroupKeys => MissionTable.Groups[Group];
}

/// <summary>The 25 missions of the mission board and the flag groups their scenes share.</summary>
public static class MissionTable
{
    /// <summary>
    /// Lookups are case-sensitive, so "BearLevel1" and "Bearlevel2" must keep their different
    /// spelling. Each row's flag in data also stands in its group here, once. Some, such as
    /// "Staglevel1" and "Wolflevel1", have the same text as career flags and so name the same
    /// stored key.
    /// </summary>
    public static readonly IReadOnlyDictionary<char, string[]> Groups = new Dictionary<char, string[]>
    {
        ['A'] = ["WolflevelNight", "BearLevel1", "Bear_NightLevel1", "Lion_NightLevel1"],
        ['B'] = ["Staglevel1", "Staglevel2", "Staglevel3", "Staglevel4", "Lionlevel1", "Lionlevel2", "RabbitLevel1"],
        ['C'] = ["DuckLevel1", "Staglevel1Night", "Ducklevel1Night"],
        ['D'] = ["Wolflevel1", "Wolflevel2", "Bearlevel2", "Eaglelevel2", "Eaglelevel4"],
        ['E'] = ["Stag_Snow_Level1", "Stag_Snow_Level2", "Bear_Snow_Level1", "Bear_Snow_Level2", "Lion_Snow_Level1", "Lion_Snow_Level2"],
    };

    /// <summary>
    /// Needs an entry for every letter used in data: building Rows looks each one up, and a missing
    /// letter would make the type's initialisation fail. Group C's scene "Level3" is unrelated to
    /// mission 3's unlock key "Level3".
    /// </summary>
    public static readonly IReadOnlyDictionary<char, string> GroupScenes = new Dictionary<char, string>
    {
        ['A'] = "Level1", ['B'] = "Level8", ['C'] = "Level3", ['D'] = "Level6", ['E'] = "Level9",
    };

    // Number, objective, reward text, kills, reward, price caption, flag, group, mission text (null: the objective).
    private static readonly (string objective, string rewardText, int kills, int reward, string price, string flag, char group, string? hint)[] data =
    [
        ("Hunt One Bear by Sniper Gun.", "Reward : 300.", 1, 300, "", "BearLevel1", 'A', "Hunt One Bear by sniper gun."),
        ("Hunt One Rabbit by Sniper Gun.", "Reward : 400.", 1, 400, " 1000", "RabbitLevel1", 'B', "Hunt One Rabbit by sniper gun."),
        ("Hunt One Flyying Duck by Sniper Gun.", "Reward : 600.", 1, 600, " 1200", "DuckLevel1", 'C', "Hunt One Flying Duck by sniper gun."),
        ("Hunt One Golden Eagle by Sniper Gun.", "Reward : 800.", 1, 800, " 1400", "Eaglelevel2", 'D', "Hunt One Eagle by sniper gun."),
        ("Hunt Two Bear by Sniper Gun.", "Reward : 900.", 2, 900, " 1600", "Bearlevel2", 'D', "Hunt Two Bear by sniper gun."),
        ("Hunt One Wolf by Sniper Gun.", "Reward : 1000.", 1, 1000, " 1900", "Wolflevel1", 'D', "Hunt One Wolf by sniper gun."),
        ("Hunt Two Wolf's by Sniper Gun.", "Reward : 1200.", 2, 1200, " 2200", "WolflevelNight", 'A', "Hunt Two Wolf's by sniper gun."),
        ("Hunt One Stag by Sniper Gun.", "Reward : 1100.", 1, 1100, " 2200", "Staglevel1", 'B', "Hunt One Stag by sniper gun."),
        ("Hunt Two Stag by Sniper Gun.", "Reward : 1300.", 2, 1300, " 2500", "Staglevel2", 'B', "Hunt Two Stag's by sniper gun."),
        ("Hunt Two Stag by Sniper Gun.", "Reward : 1400.", 2, 1400, " 2800", "Staglevel3", 'B', "Hunt Two Stag's by sniper gun."),
        ("Hunt One Lion by Sniper Gun.", "Reward : 1500.", 1, 1500, " 3200", "Lionlevel1", 'B', null),
        ("Hunt Two Lion by Sniper Gun.", "Reward : 2000.", 2, 2000, " 4000", "Lionlevel2", 'B', null),
        ("Hunt Two Wolf's by Sniper Gun.", "Reward : 2200.", 2, 2200, " 4500", "Wolflevel2", 'D', null),
        ("Hunt Four Eagle's by Sniper Gun.", "Reward : 2500.", 4, 2500, " 5500", "Eaglelevel4", 'D', null),
        ("Hunt Three Stag's by Sniper Gun.", "Reward : 2800.", 3, 2800, " 6500", "Staglevel1Night", 'C', null),
        ("Hunt One Bear by Sniper Gun.", "Reward : 2500.", 1, 2500, " 6500", "Bear_NightLevel1", 'A', null),
        ("Hunt One Lion by Sniper Gun.", "Reward : 2800.", 1, 2800, " 7500", "Lion_NightLevel1", 'A', null),
        ("Hunt Four Duck's by Sniper Gun.", "Reward : 3200.", 4, 3200, " 6500", "Ducklevel1Night", 'C', null),
        ("Hunt Four Stag's by Sniper Gun.", "Reward : 4000.", 4, 4000, " 7500", "Staglevel4", 'B', null),
        ("Hunt Two Stag by Sniper Gun.", "Reward : 1500.", 2, 1500, " 8000", "Stag_Snow_Level1", 'E', null),
        ("Hunt Two Bear's by Sniper Gun.", "Reward : 2000.", 2, 2000, " 8500", "Bear_Snow_Level1", 'E', null),
        ("Hunt Two Lion's by Sniper Gun.", "Reward : 2500.", 2, 2500, " 9500", "Lion_Snow_Level1", 'E', null),
        ("Hunt Four Stag's by Sniper Gun.", "Reward : 4000.", 4, 4000, " 11000", "Stag_Snow_Level2", 'E', null),
        ("Hunt Four Bear's by Sniper Gun.", "Reward : 5000.", 4, 5000, " 13000", "Bear_Snow_Level2", 'E', null),
        ("Hunt Four Lion's by Sniper Gun.", "Reward : 6000.", 4, 6000, " 15000", "Lion_Snow_Level2", 'E', null),
    ];

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below GroupScenes and data.
    /// Position decides the number: index 3 becomes mission 4 with unlock key "Level4", and its
    /// group D gives scene "Level6". Reordering data would therefore tie unlock keys already stored
    /// to different missions. A null hint falls back to the objective, as for mission 11.
    /// </summary>
    public static readonly IReadOnlyList<MissionRow> Rows = data.Select((d, i) => new MissionRow(
        i + 1, d.objective, d.rewardText, d.kills, d.reward, i == 0 ? null : "Level" + (i + 1).ToString(CultureInfo.InvariantCulture),
        d.price, d.flag, d.group, GroupScenes[d.group], d.hint ?? d.objective)).ToArray();

    /// <summary>Mission <paramref name="k"/> (1 to 25).</summary>
    public static MissionRow Row(int k) => Rows[k - 1];

    /// <summary>Time limits in seconds of missions 1 to 25: shown on the card and handed over to the level.</summary>
    public static readonly IReadOnlyList<int> LevelTime =
    [
        40, 30, 30, 30, 45, 30, 40, 30, 35, 35,
        35, 45, 40, 50, 45, 40, 40, 50, 55, 40,
        45, 50, 55, 60, 70,
    ];
}
