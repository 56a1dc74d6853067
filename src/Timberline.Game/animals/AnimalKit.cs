using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Diagnostics;
using Timberline.Core.Gui;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Progress;
using Timberline.Game.Shots;

namespace Timberline.Game.Animals;

/// <summary>The pieces every animal controller is built from, written once.</summary>
public static class AnimalKit
{
    /// <summary>Distance under which a point counts as reached.</summary>
    public const float ArriveDistance = 3f;

    /// <summary>Puts the model on the active terrain (its sampled height is the world height).</summary>
    public static void GroundSnap(SceneNode? model)
    {
        var terrain = Terrain.Active;
        if (model is null || terrain is null || terrain.Node is null || terrain.Node.IsDestroyed) return;
        var p = model.Position;
        model.Position = new Vector3(p.X, terrain.SampleHeight(p.X, p.Z), p.Z);
    }

    /// <summary>
    /// One frame of a leg toward <paramref name="point"/>: measures the distance (before moving),
    /// walks while farther than 3 units (or at 3 too with <paramref name="moveAtThree"/>) and reports arrival under 3.
    /// </summary>
    public static bool Leg(AnimalController animal, SceneNode? point, float speed, string clip, float rotationSpeed, ref float distance, bool moveAtThree = false)
    {
        var model = animal.Model;
        if (model is null || point is null) return false;
        float d = Vector3.Distance(point.Position, model.Position);
        distance = d;
        if (d > ArriveDistance || (moveAtThree && d >= ArriveDistance))
        {
            animal.PlayClip(clip);
            Steer(model, point.Position, speed, rotationSpeed);
        }
        return d < ArriveDistance;
    }

    /// <summary>Turns the model toward the point on the ground plane and moves it along its new forward.</summary>
    public static void Steer(SceneNode model, Vector3 target, float speed, float rotationSpeed, bool flatten = true)
    {
        float dt = GameTime.DeltaTime;
        var d = target - model.Position;
        if (flatten) d.Y = 0;
        if (d.LengthSquared() > 1e-10f)
            model.Rotation = MathX.Slerp(model.Rotation, MathX.LookRotation(Vector3.Normalize(d), Vector3.UnitY), MathF.Min(rotationSpeed * dt, 1f));
        model.Position += model.Forward * speed * dt;
    }

    /// <summary>
    /// The name kill test: the last body hit names this animal. An empty name never matches, so an
    /// animal whose model is missing is not killed by the cleared record.
    /// </summary>
    public static bool NameHit(string name, bool animstate) =>
        animstate && !string.IsNullOrEmpty(name) && Hit_Body.name == name;

    /// <summary>
    /// The kill sequence: death sound (when "FX" is 1), "deadbody" tag, death clip, colliders off unless
    /// kept, the counter, and the dead flag.
    /// </summary>
    public static void Kill(AnimalController animal, SoundClip? deathsound, string clip, ref int counter, bool keepColliders, ref bool animstate, ref bool death)
    {
        if (PrefStore.GetInt(ProgressKeys.FX) == 1) animal.GetComponent<SoundSource>()?.PlayOneShot(deathsound);
        animal.Node.Tag = "deadbody";
        animal.PlayClip(clip);
        if (!keepColliders && animal.Model is { } model)
            foreach (var c in model.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        animstate = false;
        counter += 1;
        death = true;
    }

    /// <summary>
    /// The zone kill test of the stags, head first. Returns true when the frame's step stops here
    /// (a kill was made). While the head zone's flag is set the body zone is not looked at.
    /// </summary>
    public static bool ZoneKill(AnimalController animal, Hit_Head? headhit, Hit_Body? bodyhit, bool headshoot, bool bodyshoot,
        string transformname, ref bool animstate, ref bool death, SceneNode? labelobject, string headText, string bodyText, SoundClip? deathsound)
    {
        if (headshoot)
        {
            if (ZoneRecords.HeadName(headhit) == transformname)
            {
                Log.Line("head shoot");
                if (animstate)
                {
                    ShowLabel(labelobject, headText + Progress.HuntRecorder.DistanceSuffix(animal));
                    Kill(animal, deathsound, "death", ref Level.DragonCounter.headshoots, true, ref animstate, ref death);
                    return true;
                }
            }
        }
        else if (bodyshoot)
        {
            if (ZoneRecords.BodyName(bodyhit) == transformname)
            {
                Log.Line("body shoot");
                if (animstate)
                {
                    ShowLabel(labelobject, bodyText + Progress.HuntRecorder.DistanceSuffix(animal));
                    Kill(animal, deathsound, "death", ref Level.DragonCounter.bodyshoots, true, ref animstate, ref death);
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Makes a copy of the reward label template and sets its text.</summary>
    public static SceneNode? ShowLabel(SceneNode? template, string text)
    {
        if (template is null || SceneManager.ActiveScene is null) return null;
        var copy = Component.Instantiate(template);
        var t = copy.GetComponentInChildren<ScreenText>(true);
        if (t is not null) t.Text = text;
        return copy;
    }
}
