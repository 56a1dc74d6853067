using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Level;

/// <summary>Counts practice targets that died; nothing displays it.</summary>
[DumpStatics]
public sealed class GUI_Score : Component
{
    public static int score;

    protected override void Awake() => score = 0;
}
