using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Gui;
using Timberline.Core.Input;
using Timberline.Core.Mathematics;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Content.Scenery;
using Timberline.Game.Progress;
using Timberline.Game.Rifle;

namespace Timberline.Game.Scenes;

/// <summary>
/// The content review scene ("Gallery", outside the game's flow). Prefs pick what it shows, so a
/// screenshot can be scripted with --set: "GalleryView" 0 models (every animal and rifle cycling
/// its clips), 1 a landscape seen from a hunter's stand, 2 one rifle in first person; "GalleryPalette"
/// 0..5 and "GallerySky" 0..3 (day, fog, night, snow; -1 or unset = the palette's own); "GalleryRifle" 1..7;
/// in the landscape view "GalleryRange" puts a stag, a wolf and a rabbit at that many metres and
/// "GalleryFov" narrows the camera as a scope would.
/// Keys: V next view, P next palette, K next sky, R next rifle.
/// Other content kits add their own sections through <see cref="ExtraSections"/> (called with the
/// scene and the view number after the built-in content; views from 3 on are theirs).
/// </summary>
public static class GalleryScene
{
    public const int Views = 3;

    /// <summary>Hooks for further sections (GUI styles, sounds): called at the end of every build.</summary>
    public static readonly List<Action<Scene, int>> ExtraSections = new();

    public static int View => PrefStore.GetInt(ProgressKeys.GalleryView);

    public static void Build(Scene scene)
    {
        int view = View;
        var palette = (PaletteKind)Math.Clamp(PrefStore.GetInt(ProgressKeys.GalleryPalette), 0, 5);
        int skyPref = PrefStore.HasKey(ProgressKeys.GallerySky) ? PrefStore.GetInt(ProgressKeys.GallerySky) : -1;
        SkyKind? sky = skyPref is >= 0 and <= 3 ? (SkyKind)skyPref : null;

        var plan = new LandscapePlan { Seed = 11, Palette = palette, Sky = sky, Size = 640f, Resolution = 129 };
        // The review area and the view down the valley stay clear.
        plan.Clearings.Add(new Clearing(0, 0, 22f, flatten: true, bare: true));
        int range = PrefStore.GetInt(ProgressKeys.GalleryRange);
        plan.SightLines.Add(SightLine.OverGround(new Vector2(0, -12f), 3f, new Vector2(0, range > 0 ? range + 20f : 160f), 1.5f, 6f));
        // One line to each scope-check animal at its body height, as a level designer would give them.
        var scopeMarks = new (Species s, Vector3 at, float yaw, float body)[]
        {
            (Species.Stag, new Vector3(-3, 0, range), 90f, 1.0f), (Species.Wolf, new Vector3(3.5f, 0, range + 2), -90f, 0.55f),
            (Species.Rabbit, new Vector3(0.5f, 0, range - 3), 80f, 0.15f),
        };
        if (range > 0)
            foreach (var m in scopeMarks) plan.SightLines.Add(SightLine.OverGround(new Vector2(0, -12f), 3f, new Vector2(m.at.X, m.at.Z), m.body, 1.5f, 0.5f));
        plan.Routes.Add(new Route(new[] { new Vector2(-30, 100), new Vector2(30, 100) }, 5f));
        Landscape.Build(scene, plan, out var land);
        float ground = land.Heights.Sample(0, 0);

        var cam = scene.CreateNode("Main Camera");
        cam.Tag = "MainCamera";
        int fov = PrefStore.GetInt(ProgressKeys.GalleryFov);
        cam.AddComponent<ViewCamera>(c => { c.FieldOfView = fov is > 0 and < 120 ? fov : 55f; c.NearClip = 0.05f; c.FarClip = 1500f; });

        var hud = scene.CreateNode("GalleryHud").AddComponent<GalleryHud>();
        hud.Title = $"{palette} / {(sky?.ToString() ?? Palettes.Get(palette).DefaultSky + " (own)")}";
        scene.CreateNode("GalleryKeys").AddComponent<GalleryKeys>();

        switch (view)
        {
            case 1:
            {
                cam.Position = new Vector3(0, ground + 3f, -12f);
                cam.Rotation = MathX.Euler(4f, 0, 0);
                if (range > 0)
                {
                    // A scope check: animals side on at the chosen range down the open line ("GalleryFov" narrows the view).
                    cam.Rotation = MathX.LookRotation(new Vector3(0, land.Heights.Sample(0, range) + 1f, range) - cam.Position, Vector3.UnitY);
                    foreach (var m in scopeMarks) Place(scene, m.s, m.at, m.yaw, land, hud);
                    hud.Title += $" at {range} m";
                }
                else
                {
                    // Scale marks on the near meadow, clear of a wetland's lake.
                    Place(scene, Species.Stag, new Vector3(16, 0, 30), 100f, land, hud);
                    Place(scene, Species.Boar, new Vector3(-24, 0, 26), -80f, land, hud);
                    Place(scene, Species.Wolf, new Vector3(36, 0, 44), 60f, land, hud);
                }
                hud.Title += " - landscape";
                break;
            }
            case 2:
            {
                int n = Math.Clamp(PrefStore.GetInt(ProgressKeys.GalleryRifle), 1, 7);
                cam.Position = new Vector3(0, ground + 1.7f, 0);
                var rifle = scene.Instantiate(RifleModels.Create(n), cam.TransformPoint(RifleModels.ViewPosition), cam.Rotation, cam);
                hud.Cyclers.Add(rifle.AddComponent<ClipCycler>(c => { c.Label = RifleTable.Of(RifleModels.RifleNumber(n)).Name; c.Names = new[] { "Idle", "Shoot", "Bolt", "Reload" }; c.Hold = 0.6f; }));
                Place(scene, Species.Stag, new Vector3(0, 0, 80), 90f, land, hud);
                hud.Title = $"{RifleTable.Of(RifleModels.RifleNumber(n)).Name} - first person";
                break;
            }
            default:
            {
                cam.Position = new Vector3(0, ground + 2.6f, -13f);
                cam.Rotation = MathX.Euler(6f, 0, 0);
                // Big animals at the back, small ones in front, birds above their row.
                Species[] back = { Species.Stag, Species.Boar, Species.Lion, Species.Bear };
                Species[] front = { Species.Rabbit, Species.Wolf, Species.Duck, Species.Eagle };
                for (int i = 0; i < 4; i++) Place(scene, back[i], new Vector3(-7.5f + i * 5f, 0, 4f), -90f + 30f, land, hud);
                for (int i = 0; i < 4; i++)
                {
                    bool bird = front[i] is Species.Duck or Species.Eagle;
                    Place(scene, front[i], new Vector3(-6f + i * 4f, bird ? 1.4f + i * 0.3f : 0, -1.5f), -60f, land, hud, lift: bird);
                }
                // The rifle rack: seven rifles side on, nearest the camera.
                for (int n = 1; n <= 7; n++)
                {
                    var r = RifleModels.Create(n);
                    r.Name = $"Rack{n}";
                    // The models are built around the eye; shift each back so the rifle itself sits on the rack.
                    var turn = MathX.Euler(0, 90f, 0);
                    var at = new Vector3(-3.9f + (n - 1) * 1.12f, ground + 0.9f, -7.6f) + new Vector3(-0.25f, 0, 0) - Vector3.Transform(RifleModels.GunOffset * 0.62f, turn);
                    var placed = scene.Instantiate(r, at, turn);
                    placed.LocalScale = new Vector3(0.62f);
                    int num = n;
                    hud.Cyclers.Add(placed.AddComponent<ClipCycler>(c => { c.Label = RifleTable.Of(RifleModels.RifleNumber(num)).Name; c.Names = new[] { "Idle", "Shoot", "Bolt", "Reload" }; c.Hold = 0.5f; }));
                }
                break;
            }
        }
        foreach (var section in ExtraSections) section(scene, view);
    }

    private static void Place(Scene scene, Species s, Vector3 at, float yaw, LandscapeInfo land, GalleryHud hud, bool lift = false)
    {
        var model = AnimalModels.Create(s);
        float y = land.Heights.Sample(at.X, at.Z) + (lift ? at.Y : 0f);
        var node = scene.Instantiate(model, new Vector3(at.X, y, at.Z), MathX.Euler(0, yaw, 0));
        hud.Cyclers.Add(node.AddComponent<ClipCycler>(c => { c.Label = s.ToString(); c.Names = AnimalModels.ClipNames(s).ToArray(); }));
    }
}

/// <summary>Plays a model's clips one after another: loops for a few seconds, once-clips to their end and a little past.</summary>
public sealed class ClipCycler : Component
{
    public string Label = "";
    public string[] Names = Array.Empty<string>();
    public float LoopSeconds = 3f;
    public float Hold = 1.2f;

    private ClipPlayer? player;
    private int index = -1;
    private float until;

    public string Current => index >= 0 && index < Names.Length ? Names[index] : "";

    protected override void Start()
    {
        player = Node.GetComponent<ClipPlayer>();
        Next();
    }

    protected override void Update()
    {
        if (player is null || Names.Length == 0) return;
        if (Core.Time.GameTime.Time >= until) Next();
    }

    private void Next()
    {
        if (player is null || Names.Length == 0) return;
        index = (index + 1) % Names.Length;
        var clip = player.GetClip(Names[index]);
        float len = clip is null ? 1f : clip.Wrap == ClipWrap.Loop ? MathF.Max(LoopSeconds, clip.Length) : clip.Length + Hold;
        until = Core.Time.GameTime.Time + len;
        player.Stop();
        player.Play(Names[index]);
    }
}

/// <summary>Names what the gallery shows: the palette and each model's current clip.</summary>
public sealed class GalleryHud : Component
{
    public string Title = "";
    public readonly List<ClipCycler> Cyclers = new();
    private static readonly GuiStyle style = new("gallery") { Alignment = TextAnchor.UpperLeft, FontSize = 16 };

    protected override void OnGUI()
    {
        Gui.FillRect(new ScreenRect(8, 8, 420, 22 + 18 * Math.Min(Cyclers.Count, 20)), new Color(0f, 0f, 0f, 0.45f));
        Gui.Label(new ScreenRect(16, 10, 420, 20), "Gallery: " + Title, style);
        int y = 30;
        foreach (var c in Cyclers.Take(20))
        {
            Gui.Label(new ScreenRect(16, y, 420, 18), $"{c.Label}: {c.Current}", style);
            y += 18;
        }
    }
}

/// <summary>Keys that step the gallery's view, palette, sky and rifle (each reloads the scene).</summary>
public sealed class GalleryKeys : Component
{
    protected override void Update()
    {
        if (GameInput.GetKeyDown(Key.V)) Step(ProgressKeys.GalleryView, GalleryScene.Views);
        else if (GameInput.GetKeyDown(Key.P)) Step(ProgressKeys.GalleryPalette, 6);
        else if (GameInput.GetKeyDown(Key.K)) Step(ProgressKeys.GallerySky, 4);
        else if (GameInput.GetKeyDown(Key.R)) { PrefStore.SetInt(ProgressKeys.GalleryRifle, PrefStore.GetInt(ProgressKeys.GalleryRifle) % 7 + 1); SceneManager.LoadScene("Gallery"); }
    }

    private static void Step(string key, int count)
    {
        PrefStore.SetInt(key, (PrefStore.GetInt(key) + 1) % count);
        SceneManager.LoadScene("Gallery");
    }
}
