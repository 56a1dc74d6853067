using Timberline.Game.Progress;

namespace Timberline.Game.Level;

/// <summary>What a career level's scene starts with, handed over by the board that chose it.</summary>
public static class CareerBrief
{
    /// <summary>The mission the level scene starts with: kill target, then time limit, then mission text.</summary>
    public static void HandOver(LevelRow row)
    {
        DragonCounter.totalanimals = row.Kills;
        GUI_Controller.time_Limit = row.Seconds;
        GUI_Controller.hint = row.Hint;
        BoardProgress.CareerLevel();
    }
}
