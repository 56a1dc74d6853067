using System.Collections;
using Timberline.Core.Hosting;
using Timberline.Core.Routines;
using Timberline.Core.Scenes;

namespace Timberline.Game.Level;

/// <summary>
/// The kill tally of a level. Animals add their kills to the statics; when the target is met the
/// clock stops and, two seconds of game time later, the mission is won.
/// </summary>
[DumpStatics]
public sealed class DragonCounter : Component
{
    /// <summary>Kills of every animal that does not score by hit zone (all but the stags).</summary>
    public static int killedanimals;

    /// <summary>The kill target; written by the boards before the level loads, never reset here.</summary>
    public static int totalanimals;

    /// <summary>Stag kills by a head hit.</summary>
    public static int headshoots;

    /// <summary>Stag kills by a body hit.</summary>
    public static int bodyshoots;

    public const float CompletionDelay = 2f;

    /// <summary>headshoots + bodyshoots, recomputed every frame.</summary>
    public int totalkilled;

    // One completion routine is enough: they would all do the same, and starting one per frame
    // piles up thousands of them while the game is paused.
    private bool completing;

    protected override void Start()
    {
        totalkilled = 0;
        headshoots = 0;
        bodyshoots = 0;
        killedanimals = 0;
    }

    protected override void Update()
    {
        totalkilled = headshoots + bodyshoots;
        // Stag kills count at least to the target; the others must equal it. The two kinds are never summed here.
        if (totalkilled >= totalanimals) TargetMet();
        if (killedanimals == totalanimals) TargetMet();
    }

    private void TargetMet()
    {
        GUI_Controller.timerstop = true;
        if (completing) return;
        completing = true;
        StartRoutine(waitcomplete());
    }

    /// <summary>The completion routine: after 2 s of game time (frozen while paused) the mission is won.</summary>
    public IEnumerator waitcomplete()
    {
        yield return new WaitSeconds(CompletionDelay);
        // A hunter who died inside the window has lost: his failure must not be overturned.
        if (PlayerHealth.playerhealth <= 0f) yield break;
        GUI_Controller.missionsuccess = true;
        GUI_Controller.missionfailed = false;
    }
}
