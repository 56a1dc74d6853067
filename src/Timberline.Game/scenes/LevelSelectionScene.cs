using Timberline.Core.Audio;
using Timberline.Core.Scenes;
using Timberline.Game.Level;

namespace Timberline.Game.Scenes;

/// <summary>
/// "LevelSelection": the six per-animal board nodes under one <see cref="LevelsChoice"/>. Each board's
/// screen goes onto its node here, in <see cref="Build"/>.
/// </summary>
public static class LevelSelectionScene
{
    /// <summary>The board nodes, in animal index order (0 stag … 5 duck).</summary>
    public static readonly string[] BoardNames =
    {
        "StagLevelSelection", "RabbitLevelSelection", "WolfLevelSelection",
        "BoarLevelSelection", "EagleLevelSelection", "DuckLevelSelection",
    };

    public static void Build(Scene scene)
    {
        var root = scene.CreateNode("LevelsChoice");
        root.AddComponent<SoundSource>();
        var boards = new SceneNode[BoardNames.Length];
        for (int i = 0; i < boards.Length; i++)
        {
            boards[i] = scene.CreateNode(BoardNames[i], root);
            // As stored, the stag board shows; LevelsChoice picks the chosen one before the first frame.
            boards[i].SetActive(i == 0);
        }
        Frontend.LevelBoards.Attach(boards);
        root.AddComponent<LevelsChoice>(c =>
        {
            c.staglevel = boards[0]; c.rabbitlevel = boards[1]; c.wolflevel = boards[2];
            c.boarlevel = boards[3]; c.eaglelevel = boards[4]; c.ducklevel = boards[5];
        });
    }
}
