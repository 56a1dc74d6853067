/*
 * Each press of button 0 starts its own routine, which copies the prefab at one spawn point with a
 * pause after each copy, so quick presses overlap their bursts.
 */
using System.Collections;
using System.Numerics;
using Timberline.Core.Input;
using Timberline.Core.Routines;
using Timberline.Core.Scenes;

namespace Timberline.Game.Rifle;

#pragma warning disable CS8981 // the class keeps its given name
/// <summary>A burst emitter: each press of the primary pointer button copies a few projectiles in a row.</summary>
public sealed class brustfired : Component
{
    public float BulletFireRate = 0.1f;
    public SceneNode? ProjectilePrefab;
    public int NumberOfBullets = 3;
    public float ProjectileOffset = -1.3f;

    protected override void Update()
    {
        if (GameInput.GetMouseButtonDown(0)) StartRoutine(Burst());
    }

    private IEnumerator Burst()
    {
        // Read once, so later copies ignore the node's movement; the offset runs along world Y,
        // not the node's own axes.
        var p = Node.Position;
        var spawn = new Vector3(p.X, p.Y + ProjectileOffset, p.Z);
        for (int i = 0; i < NumberOfBullets; i++)
        {
            if (ProjectilePrefab is not null && Node.Scene is { } scene) scene.Instantiate(ProjectilePrefab, spawn, Quaternion.Identity);
            yield return new WaitSeconds(BulletFireRate);
        }
    }
}
