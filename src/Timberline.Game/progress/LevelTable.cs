/*
 * Turns a nested grid of level data, grouped by animal and then by level, into one flat list of
 * rows. The grid is built first, Build walks it once while the class initialises, and Rows keeps
 * the result for the life of the process. Row finds an entry by arithmetic on its position, ByFlag
 * by scanning for its flag, and CareerProgress groups the same rows by scene to learn which flags
 * a win there may record. The order of the rows therefore carries meaning: moving or inserting one
 * changes its level number and its flag.
 */
namespace Timberline.Game.Progress;

/// <summary>One career level: what its board button writes and which scene plays it.</summary>
public sealed record LevelRow(int Animal, int Level, string Flag, string Scene, int Kills, int Seconds, string Hint, IReadOnlyList<string> AlsoCleared)
{
    /// <summary>Levels 2 to 8 open once the animal's progress reaches their number.</summary>
    public bool IsOpen(int completedlevels) => Level == 1 || completedlevels >= Level;
}

/// <summary>The 48 career levels of the six boards, in board order: the one table of which scene plays a level and what it asks.</summary>
public static class LevelTable
{

    /// <summary>Scenes a career level can be played in.</summary>
    public static readonly IReadOnlyList<string> EnvironmentScenes = ["Level1", "Level2", "Level3", "Level4", "Level5", "Level6"];

    /// <summary>
    /// Shared empty list for levels that clear nothing else, so AlsoCleared can be looped over
    /// without a null check.
    /// </summary>
    private static readonly string[] None = [];
    /// <summary>
    /// These numbers are the rabbit rows below whose scene is "Level5". The list is typed by hand,
    /// so moving a rabbit level into or out of that scene means editing it too.
    /// </summary>
    private static readonly string[] RabbitsUnderStag = ["RabbitLevel1", "RabbitLevel2", "RabbitLevel4", "RabbitLevel6", "RabbitLevel7"];
    /// <summary>
    /// Mirrors the list above: stag levels 1, 2 and 7 are the ones that carry RabbitsUnderStag.
    /// </summary>
    private static readonly string[] StagsUnderRabbit = ["Staglevel1", "Staglevel2", "Staglevel7"];
    private static readonly string[] StagsUnderWolf = ["Staglevel3", "Staglevel6"];
    /// <summary>
    /// The wolf rows played in "Level4", carried by the boar levels of that scene.
    /// CareerProgress.RecordWin credits each flag of the scene that reads 1, so a wolf flag still
    /// set during a boar hunt there would raise wolf progress as well.
    /// </summary>
    private static readonly string[] WolvesLevel4 = ["Wolflevel1", "Wolflevel2"];
    /// <summary>
    /// The same pairing for "Level1": wolf levels 3, 4, 6 and 8 play there, and so do the boar
    /// levels that carry this list.
    /// </summary>
    private static readonly string[] WolvesLevel1 = ["Wolflevel3", "Wolflevel4", "Wolflevel6", "Wolflevel8"];

    // Several scenes share their animals between boards: a level also switches off the flags of the
    // other animal that would otherwise populate the same scene.
    private static readonly (string scene, int kills, int seconds, string hint, string[] also)[][] data =
    [
        [   // stag
            ("Level6", 2, 23, "Hunt Two Stag's by sniper gun.", RabbitsUnderStag),
            ("Level3", 2, 25, "Hunt Two Stag's by sniper gun.", RabbitsUnderStag),
            ("Level5", 2, 15, "Hunt Two Stag's by sniper gun.", None),
            ("Level5", 3, 20, "Hunt Three Stag's by sniper gun.", None),
            ("Level3", 4, 25, "Hunt Four Stag's by sniper gun.", None),
            ("Level6", 4, 30, "Hunt Four Stag's by sniper gun.", None),
            ("Level5", 7, 35, "Hunt Seven Stag's by sniper gun.", RabbitsUnderStag),
            ("Level3", 7, 40, "Hunt Seven Stag's by sniper gun.", None),
        ],
        [   // rabbit
            ("Level5", 1, 25, "Hunt One Rabbit by sniper gun.", StagsUnderRabbit),
            ("Level5", 3, 30, "Hunt Three Rabbit by sniper gun.", StagsUnderRabbit),
            ("Level2", 2, 28, "Hunt Two Rabbit by sniper gun.", None),
            ("Level5", 4, 35, "Hunt Four Rabbit by sniper gun.", StagsUnderRabbit),
            ("Level2", 5, 40, "Hunt Five Rabbit by sniper gun.", None),
            ("Level5", 6, 40, "Hunt Six Rabbit by sniper gun.", StagsUnderRabbit),
            ("Level5", 7, 50, "Hunt Seven Rabbit by sniper gun.", StagsUnderRabbit),
            ("Level2", 8, 60, "Hunt Eight Rabbit by sniper gun.", None),
        ],
        [   // wolf
            ("Level4", 2, 23, "Hunt Two Wolf's by sniper gun.", None),
            ("Level4", 3, 30, "Hunt Three Wolf's by sniper gun.", None),
            ("Level1", 2, 30, "Hunt Two Wolf's by sniper gun.", None),
            ("Level1", 3, 40, "Hunt Three Wolf's by sniper gun.", None),
            ("Level6", 5, 40, "Hunt Five Wolf's by sniper gun.", StagsUnderWolf),
            ("Level1", 5, 40, "Hunt Five Wolf's by sniper gun.", None),
            ("Level6", 6, 50, "Hunt Six Wolf's by sniper gun.", StagsUnderWolf),
            ("Level1", 7, 50, "Hunt Seven Wolf's by sniper gun.", None),
        ],
        [   // boar
            ("Level4", 1, 23, "Hunt One Boar by sniper gun.", WolvesLevel4),
            ("Level4", 2, 25, "Hunt Two Boar's by sniper gun.", WolvesLevel4),
            ("Level1", 2, 25, "Hunt Two Boar's by sniper gun.", WolvesLevel1),
            ("Level4", 4, 30, "Hunt Four Boar's by sniper gun.", WolvesLevel4),
            ("Level1", 4, 30, "Hunt Four Boar by sniper gun.", WolvesLevel1),
            ("Level1", 5, 35, "Hunt Five Boar by sniper gun.", WolvesLevel1),
            ("Level1", 6, 40, "Hunt Six Boar by sniper gun.", WolvesLevel1),
            ("Level4", 7, 50, "Hunt Seven Boar by sniper gun.", WolvesLevel4),
        ],
        [   // eagle
            ("Level4", 1, 23, "Hunt One Eagle by sniper gun.", None),
            ("Level4", 2, 25, "Hunt Two Eagle by sniper gun.", None),
            ("Level4", 4, 35, "Hunt Four Eagle by sniper gun.", None),
            ("Level4", 6, 50, "Hunt Six Eagle by sniper gun.", None),
            ("Level2", 4, 40, "Hunt Four Eagle by sniper gun.", None),
            ("Level2", 6, 50, "Hunt Six Eagle by sniper gun.", None),
            ("Level4", 8, 50, "Hunt Eight Eagle by sniper gun.", None),
            ("Level2", 8, 50, "Hunt Eight Eagle by sniper gun.", None),
        ],
        [   // duck
            ("Level3", 2, 24, "Hunt Two Duck's by sniper gun.", None),
            ("Level3", 3, 25, "Hunt Three Duck's by sniper gun.", None),
            ("Level3", 4, 30, "Hunt Four Duck's by sniper gun.", None),
            ("Level3", 4, 35, "Hunt Four Duck's by sniper gun.", None),
            ("Level3", 5, 40, "Hunt Five Duck's by sniper gun.", None),
            ("Level3", 8, 50, "Hunt Eight Duck's by sniper gun.", None),
            ("Level3", 6, 60, "Hunt Six Duck's by sniper gun.", None),
            ("Level3", 10, 60, "Hunt Ten Duck's by sniper gun.", None),
        ],
    ];

    /// <summary>
    /// Must stay below the grid and the flag lists: static fields initialise in textual order, so
    /// placed higher, Build would find the grid still null and the class would fail to initialise.
    /// </summary>
    public static readonly IReadOnlyList<LevelRow> Rows = Build();

    /// <summary>
    /// Appends animal by animal and level by level, which gives Row its formula: animal 2, level 5
    /// is at 2 * 8 + 5 - 1 = 20, the wolf row with 5 kills in 40 seconds. That holds only while
    /// each animal has exactly eight entries.
    /// </summary>
    private static LevelRow[] Build()
    {
        var rows = new List<LevelRow>();
        for (int a = 0; a < data.Length; a++)
            for (int n = 1; n <= data[a].Length; n++)
            {
                // Levels count from 1 and the array from 0: rabbit level 3 reads data[1][2], the
                // "Level2" entry with 2 kills.
                var d = data[a][n - 1];
                // The cast ties the order of the animal blocks to the numeric values of
                // CareerAnimal. C# does not check such a cast, so reordering either one alone
                // would silently give rows another animal's flag.
                rows.Add(new LevelRow(a, n, ProgressKeys.CareerFlag((CareerAnimal)a, n), d.scene, d.kills, d.seconds, d.hint, d.also));
            }
        return rows.ToArray();
    }

    /// <summary>Level <paramref name="level"/> (1 to 8) of animal <paramref name="animal"/> (0 to 5).</summary>
    public static LevelRow Row(int animal, int level) => Rows[animal * 8 + level - 1];

    /// <summary>
    /// Compares exactly, including case, and returns null when no row has the flag, so callers must
    /// handle a name that is not a career flag.
    /// </summary>
    public static LevelRow? ByFlag(string flag)
    {
        foreach (var r in Rows) if (r.Flag == flag) return r;
        return null;
    }
}
