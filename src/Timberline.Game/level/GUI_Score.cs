using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Level;

/// <summary>Counts practice targets that died.</summary>
[DumpStatics]
public sealed class GUI_Score : Component
{
    public static int score;
}
