using System.Numerics;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Game.Animals;

namespace Timberline.Tests.Support;

/// <summary>Where a level's animals go and whether the hunter can see them there: shared by the level and scenery checks.</summary>
internal static class AnimalSight
{
    /// <summary>Rough height of the animal's back above its feet.</summary>
    public static float Shoulder(AnimalController a) =>
        a.IdentityName.StartsWith("Rabbit", StringComparison.Ordinal) ? 0.25f : a.IdentityName.StartsWith("Stag", StringComparison.Ordinal) ? 1.3f : 0.8f;

    /// <summary>The animal's start and every point of its round, named for the report.</summary>
    public static IEnumerable<(string What, Vector3 At)> Places(AnimalController a, Scene scene)
    {
        yield return ("start", a.Model!.Position);
        var pts = a switch
        {
            FleeingStag f => new[] { f.starttarget, f.target2, f.target3, f.target4, f.runpoint1, f.runpoint2, f.runpoint3 },
            PatrolAnimal p => new[] { p.starttarget, p.target2, p.target3, p.target4 },
            StagHeadShoot_Controller h => new[] { h.target1, h.target2, h.target3, h.target4 },
            LoopBird b => new[] { b.starttarget, b.target2, b.target3, b.target4 },
            Rabbit_Controller or WanderBird => new[] { scene.FindWithTag("target1"), scene.FindWithTag("target2"), scene.FindWithTag("target3") },
            _ => Array.Empty<SceneNode?>(),
        };
        foreach (var n in pts)
        {
            if (n is null) throw new InvalidOperationException($"{a.IdentityName} has a round point missing");
            var p = n.Position;
            // A wandering bird crosses the tagged points at its own height.
            if (a is WanderBird) p.Y = a.Model!.Position.Y;
            yield return (n.Name, p);
        }
    }

    /// <summary>The point a hunter aims at: a bird where it flies, a walker half its shoulder above the ground.</summary>
    public static Vector3 AimPoint(AnimalController a, Vector3 at, Terrain ground) =>
        a is BirdController ? at + Vector3.UnitY * 0.2f : new Vector3(at.X, ground.SampleHeight(at.X, at.Z) + 0.5f * Shoulder(a), at.Z);

    /// <summary>No ground rises between the two points.</summary>
    public static bool ClearLine(Terrain ground, Vector3 from, Vector3 to)
    {
        for (int i = 1; i < 200; i++)
        {
            var p = Vector3.Lerp(from, to, i / 200f);
            if (ground.SampleHeight(p.X, p.Z) > p.Y) return false;
        }
        return true;
    }
}
