using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game.Progress;

namespace Timberline.Game.Level;

/// <summary>Keeps the static copy of the stored cash current.</summary>
[DumpStatics]
public sealed class Coins : Component
{
    public static int earning;

    protected override void Start()
    {
        int stored = PrefStore.GetInt(ProgressKeys.Earnings);
        // An empty purse is refilled; the copy catches up on the next frame.
        if (stored == 0) PrefStore.SetInt(ProgressKeys.Earnings, ProgressKeys.StartingCash);
        else earning = stored;
    }

    protected override void Update() => earning = PrefStore.GetInt(ProgressKeys.Earnings);
}
