using Timberline.Core.Scenes;

namespace Timberline.Game.Content;

/// <summary>
/// Builds the content a first hunt needs (models, rifles, sounds, pictures) one piece a frame while
/// the start-up screens are up, so the first level loads as fast as every later one.
/// </summary>
public sealed class ContentWarmup : Component
{
    private static readonly string[] Sounds =
    [
        "shot1", "shot2", "shot3", "shot4", "shot5", "shot6", "shot7", "bolt_start", "bolt_end", "reload_start", "reload_end",
        "case_drop", "impact_flesh", "impact_ground", "impact_wood", "impact_rock", "death_stag", "death_rabbit", "death_wolf",
        "death_boar", "death_eagle", "death_duck", "level_music", "menu_music", "ambience_day", "ambience_night", "click",
        "timer_warning", "complete", "failed",
    ];

    private static readonly string[] Pictures =
        ["scope1", "scope2", "scope3", "scope4", "scope5", "scope6", "scope7", "crosshair", "fire_up", "fire_down", "clock", "killcount", "killcount_rabbit", "killcount_wolf", "killcount_boar", "killcount_eagle", "killcount_duck", "killcount_lion", "killcount_bear", "hud_box", "briefing", "resultpanel", "title_complete", "title_failed", "title_pause", "dimmer"];

    private readonly Queue<Action> work = new();
    private static bool warmed;

    /// <summary>Pieces still to build (tests and tools read it).</summary>
    public int Remaining => work.Count;

    /// <summary>
    /// Builds everything at once (a level started straight from the command line, without the
    /// start-up screens): a longer load instead of a stall at the first zoom or shot. Cached pieces cost nothing.
    /// </summary>
    public static void WarmAll()
    {
        // Once a process: later levels find everything cached (and models would only be copied again).
        if (warmed) return;
        warmed = true;
        var w = new ContentWarmup();
        w.Fill();
        while (w.work.Count > 0) w.work.Dequeue()();
        Timberline.Core.Physics.PhysicsWarmup.Run();
        // The first zoom and the first shot draw these for the first time: upload them now.
        foreach (var name in Pictures) Timberline.Core.Render.RenderPreload.Add(GamePictures.Get(name));
        foreach (var template in new[] { RifleModels.CreateBulletVisual(), RifleModels.CreateCase(), RifleModels.CreateMuzzleFlash() })
            foreach (var r in template.GetComponentsInChildren<Timberline.Core.Render.MeshRenderer>(includeInactive: true))
                if (r.Mesh is not null) Timberline.Core.Render.RenderPreload.Add(r.Mesh);
        Timberline.Core.Render.RenderPreload.Add(Effects.EffectMeshes.Flake);
    }

    protected override void Awake() => Fill();

    private void Fill()
    {
        foreach (var s in Enum.GetValues<Species>())
        {
            work.Enqueue(() => AnimalModels.Create(s));
            if (s is Species.Stag or Species.Wolf or Species.Bear or Species.Lion) work.Enqueue(() => AnimalModels.Create(s, Coat.Snow));
        }
        for (int slot = 0; slot < RifleModels.Slots; slot++) { int n = slot; work.Enqueue(() => RifleModels.Create(n)); }
        foreach (var name in Sounds) work.Enqueue(() => GameSounds.Get(name));
        foreach (var name in Pictures) work.Enqueue(() => GamePictures.Get(name));
        foreach (var name in new[] { "start", "pause", "resume", "retry", "home", "next", "fire", "zoom" }) work.Enqueue(() => GameStyles.Get(name));
        work.Enqueue(Timberline.Core.Physics.PhysicsWarmup.Run);
    }

    protected override void Update()
    {
        if (work.Count > 0) work.Dequeue()();
    }
}
