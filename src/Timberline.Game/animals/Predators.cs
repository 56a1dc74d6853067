using System.Numerics;
using Timberline.Core.Scenes;
using Timberline.Game.Level;

namespace Timberline.Game.Animals;

/// <summary>What the predators share: the bite and the straight chase of the bears.</summary>
public static class PredatorKit
{
    /// <summary>One frame of a bite: health is only taken while it is not yet below 0.</summary>
    public static void Bite(float damage)
    {
        if (PlayerHealth.playerhealth >= 0f) PlayerHealth.playerhealth -= damage;
    }

    /// <summary>Turns <paramref name="mover"/> to the hunter at its own height and moves it at most speed × frame time.</summary>
    public static void Chase(SceneNode mover, SceneNode hunter, float speed, ref Vector3 targetPosition)
    {
        var pos = mover.Position;
        var h = hunter.Position;
        targetPosition = new Vector3(h.X, pos.Y, h.Z);
        MoveStraight(mover, targetPosition, speed);
    }

    /// <summary>Faces the point (no smoothing) and moves straight to it by at most speed × frame time.</summary>
    public static void MoveStraight(SceneNode mover, Vector3 to, float speed)
    {
        var pos = mover.Position;
        var d = to - pos;
        if (d.LengthSquared() > 1e-10f) mover.Rotation = Core.Mathematics.MathX.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        mover.Position = Core.Mathematics.MathX.MoveTowards(pos, to, speed * Core.Time.GameTime.DeltaTime);
    }

    public static bool At(SceneNode node, Vector3 p) => (node.Position - p).LengthSquared() < 1e-10f;
}
