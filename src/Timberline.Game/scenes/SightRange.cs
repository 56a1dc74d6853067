using System.Numerics;

namespace Timberline.Game.Scenes;

/// <summary>
/// Brings a group of places nearer a hunter's stand, keeping their bearings and spacing in proportion:
/// small game (rabbits, ducks, eagles) is set out within the reach at which the opening step of the
/// first rifle's scope still shows it plainly.
/// </summary>
internal static class SightRange
{
    public static (float x, float z) Nearer(Vector2 stand, float k, (float x, float z) p) =>
        (stand.X + (p.x - stand.X) * k, stand.Y + (p.z - stand.Y) * k);

    public static (float x, float z)[] Nearer(Vector2 stand, float k, params (float x, float z)[] places) =>
        places.Select(p => Nearer(stand, k, p)).ToArray();

    /// <summary>Bird rounds (centre, height, half-width): the centres come nearer, the loops shrink with them.</summary>
    public static (float x, float z, float lift, float r)[] Nearer(Vector2 stand, float k, params (float x, float z, float lift, float r)[] rounds) =>
        rounds.Select(p => { var (x, z) = Nearer(stand, k, (p.x, p.z)); return (x, z, p.lift * MathF.Sqrt(k), p.r * k); }).ToArray();

    /// <summary>A level's row of ground animals: their places come nearer, their rounds keep their size.</summary>
    public static EnvironmentKit.HerdMember[] Herd(Vector2 stand, float k, EnvironmentKit.HerdMember[] herd) =>
        herd.Select(a => { var (x, z) = Nearer(stand, k, a.At); return a with { X = x, Z = z }; }).ToArray();

    /// <summary>A level's row of birds, as <see cref="Nearer(Vector2, float, ValueTuple{float, float, float, float}[])"/> brings bird rounds in.</summary>
    public static EnvironmentKit.HerdMember[] Flock(Vector2 stand, float k, EnvironmentKit.HerdMember[] flock) =>
        flock.Select(a => { var (x, z) = Nearer(stand, k, a.At); return a with { X = x, Z = z, Lift = a.Lift * MathF.Sqrt(k), Round = a.Round * k }; }).ToArray();
}
