using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Audio;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Shots;

namespace Timberline.Game.Animals;

/// <summary>
/// Puts birds into a level: the model, a body zone named after the bird that reaches down to its feet
/// (so a fallen bird rests close enough to the ground to land), its loop points and its controller.
/// </summary>
public static class Birds
{
    /// <summary>Flying speed the scenes give their birds (units a second).</summary>
    public const float DuckSpeed = 4f, EagleSpeed = 5f;

    /// <summary>Turns a bird model already in the scene into a shootable one: zone, sound source, clip to fall by.</summary>
    public static SceneNode Prepare(Scene scene, SceneNode model, Species species)
    {
        if (model.GetComponent<SoundSource>() is null) model.AddComponent<SoundSource>(s => s.Spatial = true);
        if (model.GetComponentInChildren<Hit_Body>(true) is null) Zone(scene, model, species);
        return model;
    }

    /// <summary>A fresh bird of <paramref name="species"/> named <paramref name="name"/> at <paramref name="at"/>.</summary>
    public static SceneNode Create(Scene scene, SceneNode? parent, string name, Species species, Vector3 at, float yaw)
    {
        var model = scene.Instantiate(AnimalModels.Create(species), at, MathX.Euler(0, yaw, 0), parent);
        model.Name = name;
        return Prepare(scene, model, species);
    }

    /// <summary>A loop bird (counted at the hit) flying the four points in order.</summary>
    public static T Loop<T>(Scene scene, SceneNode model, SceneNode pointsParent, Vector3[] loop, float speed) where T : LoopBird, new()
    {
        var c = model.AddComponent<T>();
        c.myTransform = model;
        c.myobject = model;
        c.falltogroud = model.GetComponent<ClipPlayer>()?.GetClip("falling");
        c.moveSpeed = speed;
        var pts = new SceneNode[4];
        for (int i = 0; i < 4; i++)
        {
            pts[i] = scene.CreateNode($"{model.Name}_fly{i + 1}", pointsParent);
            pts[i].Position = loop[i];
        }
        c.starttarget = pts[0]; c.target2 = pts[1]; c.target3 = pts[2]; c.target4 = pts[3];
        return c;
    }

    /// <summary>A wandering bird (counted at the landing) over the scene's points tagged "target1" to "target3".</summary>
    public static T Wander<T>(SceneNode model, float speed) where T : WanderBird, new()
    {
        var c = model.AddComponent<T>();
        c.Myself = model;
        c.myobject = model;
        c.falltogroud = model.GetComponent<ClipPlayer>()?.GetClip("falling");
        c.Speed = speed;
        return c;
    }

    /// <summary>
    /// Four points of a level loop around <paramref name="centre"/>: half-width <paramref name="r"/>,
    /// turned by <paramref name="turn"/> degrees, rising and sinking by <paramref name="rise"/>.
    /// </summary>
    public static Vector3[] Circuit(Vector3 centre, float r, float turn, float rise = 0.4f)
    {
        var pts = new Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            float a = (turn + 90f * i) * MathX.Deg2Rad;
            pts[i] = centre + new Vector3(MathF.Sin(a) * r, (i % 2 == 0 ? 1 : -1) * rise, MathF.Cos(a) * r * 0.8f);
        }
        return pts;
    }

    /// <summary>
    /// Gives the eagles that "Level4" places ("eagle1" to "eagle12") their zones and flight loops around
    /// the places they wait at.
    /// </summary>
    public static void FillEagleNodes(Scene scene)
    {
        var points = scene.Find("Points") ?? scene.CreateNode("Points");
        for (int i = 1; i <= 12; i++)
        {
            var eagle = scene.FindIncludingInactive("eagle" + i);
            if (eagle is null || eagle.GetComponent<BirdController>() is not null) continue;
            Prepare(scene, eagle, Species.Eagle);
            var loop = Circuit(eagle.Position, 13f + (i % 3) * 3f, i * 37f);
            Loop<Eagle_controllerNew>(scene, eagle, points, loop, EagleSpeed);
        }
    }

    private static void Zone(Scene scene, SceneNode model, Species species)
    {
        var part = model.Find("Body") ?? model;
        var zone = scene.CreateNode(model.Name, part);
        zone.LocalPosition = Vector3.Zero;
        zone.LocalRotation = Quaternion.Identity;
        var s = part.LossyScale;
        zone.LocalScale = new Vector3(1f / MathF.Max(s.X, 1e-3f), 1f / MathF.Max(s.Y, 1e-3f), 1f / MathF.Max(s.Z, 1e-3f));
        // The box spans the inner wings and reaches down to the feet (the model's root).
        float bodyY = part == model ? 0.2f : part.LocalPosition.Y;
        var size = species == Species.Eagle ? new Vector3(1.4f, 0.6f, 0.9f) : new Vector3(0.8f, 0.4f, 0.7f);
        var centre = new Vector3(0, size.Y / 2f - bodyY, 0);
        zone.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = centre; c.MaterialName = "Flesh"; });
        zone.AddComponent<Hit_Body>();
    }
}
