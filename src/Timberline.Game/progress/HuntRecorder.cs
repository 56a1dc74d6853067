using System.Globalization;
using System.Numerics;
using Timberline.Core.Physics;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Animals;
using Timberline.Game.Content;
using Timberline.Game.Content.Effects;
using Timberline.Game.ActionCam;
using Timberline.Game.Rifle;
using Timberline.Game.Shots;

namespace Timberline.Game.Progress;

/// <summary>A shot of the hunt in progress, filled in as the bullet flies and what it struck reacts.</summary>
public sealed class LoggedShot
{
    internal LoggedShot(int number, float time, int rifle, float zoom, Vector3 from)
    {
        Number = number; Time = time; Rifle = rifle; Zoom = zoom; From = from;
    }

    public int Number { get; }
    public float Time { get; }
    public int Rifle { get; }
    public float Zoom { get; }
    public Vector3 From { get; }
    public bool Landed { get; internal set; }
    public float? Distance { get; internal set; }
    public float? Flight { get; internal set; }
    public string Target { get; internal set; } = ShotTargets.Nothing;
    public string Zone { get; internal set; } = "";
    public string Result { get; internal set; } = ShotResults.Miss;

    /// <summary>The animal struck, until its fate is known.</summary>
    internal AnimalController? Animal;
    internal AnimalController? Killed;
    internal bool WasDead;

    public ShotEntry ToEntry() => new(Number, Time, Rifle, Zoom, Distance, Target, Zone, Flight, Result);
}

/// <summary>
/// Records the shots of the hunt in progress (a level scene's mission, from its load to its
/// result) and books the hunt, with its outcome and payment, into <see cref="Store"/>. The shots
/// are held in memory until the booking, which writes them in the same store batch as the cash.
/// </summary>
public static class HuntRecorder
{
    private static readonly List<LoggedShot> shots = new();
    private static string? scene;
    private static float startedAt;

    public static IHuntLogStore Store { get; private set; } = new MemoryHuntLogStore();

    /// <summary>The hunt booked last in this process (the result screen's report).</summary>
    public static HuntEntry? LastBooked { get; private set; }

    public static IReadOnlyList<LoggedShot> Shots => shots;

    public static bool InHunt => scene is not null;

    public static void Use(IHuntLogStore store)
    {
        Store = store;
        shots.Clear();
        scene = null;
        LastBooked = null;
    }

    /// <summary>A level scene's mission begins (shots of a hunt never booked are dropped).</summary>
    public static void BeginHunt(string sceneName)
    {
        shots.Clear();
        scene = sceneName;
        startedAt = GameTime.Time;
        LastBooked = null;
    }

    /// <summary>The briefing is over and the mission's clock runs: the hunt's times count from here.</summary>
    public static void ClockStarted()
    {
        if (scene is not null && shots.Count == 0) startedAt = GameTime.Time;
    }

    /// <summary>A bullet left the muzzle at <paramref name="from"/>; null outside a hunt.</summary>
    public static LoggedShot? Fired(Vector3 from, Scene? where)
    {
        if (scene is null || where is null || where.Name != scene) return null;
        var shot = new LoggedShot(shots.Count + 1, GameTime.Time - startedAt, Math.Max(1, PrefStore.GetInt(ProgressKeys.Gun)), Magnification(where), from);
        shots.Add(shot);
        return shot;
    }

    /// <summary>
    /// The bullet stopped at <paramref name="hit"/> (a hit zone when <paramref name="zone"/> is
    /// set). The first stop is the shot's: a bullet that goes on through a second zone does not
    /// change what the shot struck.
    /// </summary>
    public static void Landed(LoggedShot? shot, RaycastHit hit, AS_BulletHiter? zone)
    {
        if (shot is null || shot.Landed) return;
        shot.Landed = true;
        shot.Distance = Vector3.Distance(shot.From, hit.Point);
        shot.Flight = MathF.Max(0f, GameTime.Time - startedAt - shot.Time);
        if (zone is Hit_Head or Hit_Body && AnimalOf(hit.Node) is { } animal)
        {
            shot.Animal = animal;
            shot.WasDead = animal.IsDead;
            shot.Target = SpeciesName(animal);
            shot.Zone = zone is Hit_Head ? "head" : "body";
            shot.Result = ShotResults.Hit;
            return;
        }
        shot.Target = zone is not null ? ShotTargets.Object : hit.Node?.GetComponent<Terrain>() is not null ? ShotTargets.Ground : Content.Effects.Effects.SurfaceOf(hit.Collider?.MaterialName) switch
        {
            Surface.Wood => ShotTargets.Tree,
            Surface.Rock => ShotTargets.Rock,
            Surface.Water => ShotTargets.Water,
            Surface.Ground or Surface.Snow => ShotTargets.Ground,
            _ => ShotTargets.Object,
        };
    }

    /// <summary>
    /// Once a frame: an animal that has died since it was struck was killed by the last shot that
    /// struck it alive; earlier shots on it were hits.
    /// </summary>
    public static void Update()
    {
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            var s = shots[i];
            if (s.Animal is null) continue;
            if (s.Animal.IsDead && !s.WasDead)
            {
                s.Result = ShotResults.Kill;
                s.Killed = s.Animal;
                for (int j = 0; j < i; j++) if (shots[j].Animal == s.Animal) shots[j].Animal = null;
            }
            else if (!s.Animal.IsDead && !s.Animal.Node.IsDestroyed) continue;
            s.Animal = null;
        }
    }

    /// <summary>The distance of the shot that struck <paramref name="animal"/> last, for its reward label.</summary>
    public static float? LastDistanceTo(AnimalController animal)
    {
        for (int i = shots.Count - 1; i >= 0; i--)
            if (shots[i].Animal == animal || shots[i].Killed == animal) return shots[i].Distance;
        return null;
    }

    /// <summary>" · 187 m" for the animal's reward label; empty when no shot of this hunt struck it.</summary>
    public static string DistanceSuffix(AnimalController animal) =>
        LastDistanceTo(animal) is { } d ? " \u00b7 " + MathF.Round(d).ToString("0", CultureInfo.InvariantCulture) + " m" : "";

    /// <summary>
    /// Books the hunt in progress into the store and ends it. Call it inside the booking's store
    /// batch. <paramref name="kills"/> is the level's tally.
    /// </summary>
    public static HuntEntry? Book(string outcome, int payment, int balance, int kills, bool onlyWithShots = false)
    {
        if (scene is null || (onlyWithShots && shots.Count == 0)) { scene = null; shots.Clear(); return null; }
        Update();
        var entry = new HuntEntry(scene, LevelOf(scene), outcome, payment, balance, GameTime.Time - startedAt, kills,
            shots.Select(s => s.ToEntry()).ToArray());
        Store.Append(entry);
        LastBooked = entry;
        shots.Clear();
        scene = null;
        return entry;
    }

    /// <summary>The level or mission a scene is playing: the flag the boards set to 1, else the scene's name.</summary>
    public static string LevelOf(string sceneName)
    {
        foreach (var level in CareerProgress.LevelsOf(sceneName))
            if (PrefStore.GetInt(level.Flag) == 1) return level.Flag;
        foreach (var flag in ProgressKeys.MissionBoardFlags)
            if (PrefStore.GetInt(flag) == 1) return flag;
        return sceneName;
    }

    /// <summary>The animal whose model holds <paramref name="node"/>.</summary>
    private static AnimalController? AnimalOf(SceneNode? node)
    {
        var scene = node?.Scene;
        if (scene is null) return null;
        var animals = scene.FindObjectsOfType<AnimalController>(includeInactive: true);
        for (var n = node; n is not null; n = n.Parent)
            foreach (var a in animals)
                if (a.Model == n || a.Node == n) return a;
        return null;
    }

    /// <summary>The species an animal controller plays, by the name of its class.</summary>
    public static string SpeciesName(AnimalController animal)
    {
        string type = animal.GetType().Name;
        foreach (var s in Enum.GetValues<Species>())
            if (type.Contains(s.ToString(), StringComparison.OrdinalIgnoreCase)) return s.ToString().ToLowerInvariant();
        return "animal";
    }

    /// <summary>The scope's magnification at the moment of the shot (1 without the scope).</summary>
    private static float Magnification(Scene? where)
    {
        if (where is null) return 1f;
        foreach (var gun in where.FindObjectsOfType<Gun>())
        {
            if (!gun.Node.ActiveInHierarchy || !gun.Zooming || gun.ZoomFOVLists.Length == 0) continue;
            float fov = gun.ZoomFOVLists[Math.Clamp(gun.IndexZoom, 0, gun.ZoomFOVLists.Length - 1)];
            if (fov <= 0f || gun.fovTemp <= 0f) return 1f;
            float m = MathF.Tan(gun.fovTemp * MathF.PI / 360f) / MathF.Tan(fov * MathF.PI / 360f);
            return MathF.Round(m, 1);
        }
        return 1f;
    }
}
