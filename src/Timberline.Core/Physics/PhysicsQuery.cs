using System.Numerics;
using Timberline.Core.Scenes;

namespace Timberline.Core.Physics;

/// <summary>Ray casts into the active scene, with layer masks (bit n = layer n).</summary>
public static class PhysicsQuery
{
    public const uint AllLayers = 0xFFFFFFFF;

    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, skipping layers outside the mask.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, uint layerMask = AllLayers)
    {
        var world = SceneManager.ActiveScene?.Physics;
        if (world is null) { hit = default; return false; }
        return world.Raycast(origin, direction, out hit, maxDistance, layerMask);
    }

    /// <summary>Every hit along the ray within the length, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, uint layerMask = AllLayers)
    {
        var world = SceneManager.ActiveScene?.Physics;
        return world is null ? Array.Empty<RaycastHit>() : world.RaycastAll(origin, direction, maxDistance, layerMask);
    }
}
