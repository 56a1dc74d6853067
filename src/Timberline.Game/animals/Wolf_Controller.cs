using System.Numerics;
using Timberline.Core.Scenes;

namespace Timberline.Game.Animals;

/// <summary>
/// An attacking wolf: the lion's machine with a three-second alert, five approach points, and a bite
/// from four units away without turning to the hunter.
/// </summary>
public sealed class Wolf_Controller : LionController
{
    public SceneNode? attackpoint3, attackpoint4, attackpoint5;

    /// <summary>The wolf stops this far from the hunter and bites from there.</summary>
    public const float BiteReach = 4f;

    protected override float AlertSeconds => 3f;
    protected override string AlertClip => "idleLookAround";
    protected override string DwellA => "idleNormal";
    protected override string DwellB => "howl";

    protected override void AttackRun()
    {
        var points = new[] { attackpoint1, attackpoint2, attackpoint3, attackpoint4, attackpoint5 };
        for (int k = 1; k <= 5; k++)
            if (attacknumber == k && AnimalKit.Leg(this, points[k - 1], runSpeed, "run", rotationSpeed, ref distance)) attacknumber = k + 1;
        if (attacknumber != 6 || player is null || myTransform is null) return;
        float d = Vector3.Distance(player.Position, myTransform.Position);
        distance = d;
        if (d > BiteReach)
        {
            PlayClip("run");
            AnimalKit.Steer(myTransform, player.Position, runSpeed, rotationSpeed);
        }
        if (d < BiteReach)
        {
            PlayClip("standBite");
            PredatorKit.Bite(1f);
        }
    }
}
