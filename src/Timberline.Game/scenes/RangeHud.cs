using System.Globalization;
using System.Numerics;
using Timberline.Core.Gui;
using Timberline.Core.Input;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.ActionCam;
using Timberline.Game.Shots;

namespace Timberline.Game.Scenes;

/// <summary>
/// The range's own screen: the last hits (what was hit and how far), a marker left where each
/// bullet struck, and the way back to the menu (the MENU button or Escape).
/// </summary>
public sealed class RangeHud : Component
{
    public const float RefW = 1280f, RefH = 800f;
    public const int Shown = 5;
    public const float MarkerSeconds = 12f;
    public static readonly ScreenRect MenuRect = new(1090, 20, 170, 64);
    public static readonly ScreenRect FeedRect = new(20, 20, 420, 60 + Shown * 34);

    /// <summary>Newest first: what was hit and the range in whole metres.</summary>
    public readonly List<(string what, int metres)> Hits = new();

    private GuiStyle? title, line, menu;
    private Texture2D? plate;
    private static readonly Material Marker = new("range_marker") { Color = Color.Hex("#ff3b2f"), Emission = Color.Hex("#c02010"), IgnoreFog = true };

    protected override void OnEnable() => AS_Bullet.Struck += OnStruck;
    protected override void OnDisable() => AS_Bullet.Struck -= OnStruck;
    protected override void OnDestroy() => AS_Bullet.Struck -= OnStruck;

    protected override void Start()
    {
        title = GameStyles.Get("hud_title").Copy("range_title");
        title.FontSize = 24;
        line = GameStyles.Get("range_text").Copy("range_line");
        line.Alignment = TextAnchor.MiddleLeft;
        line.WordWrap = false;
        menu = GameStyles.Get("menu");
        plate = GamePictures.Get("panel");
    }

    /// <summary>Names what a bullet met: a zone of a target by its kind, else the surface.</summary>
    public static string Describe(RaycastHit hit, AS_BulletHiter? zone) => zone switch
    {
        Hit_Head => "HEAD",
        Hit_Body => "BODY",
        not null => (zone.RootObject ?? zone.Node).Name.ToUpperInvariant(),
        _ => hit.Collider is { MaterialName: { Length: > 0 } m } ? "MISS (" + m.ToLowerInvariant() + ")" : "MISS",
    };

    private void OnStruck(RaycastHit hit, AS_BulletHiter? zone, Vector3 from)
    {
        if (Node?.Scene is not { } scene) return;
        Hits.Insert(0, (Describe(hit, zone), (int)MathF.Round(Vector3.Distance(from, hit.Point))));
        if (Hits.Count > Shown) Hits.RemoveAt(Hits.Count - 1);
        // A small bright mark where the bullet struck, seen through the scope; it goes after a while.
        var mark = scene.CreateNode("HitMarker");
        mark.Position = hit.Point + hit.Normal * 0.03f;
        mark.LocalScale = new Vector3(0.14f);
        mark.AddComponent<MeshRenderer>(r => { r.Mesh = SandboxShapes.Box(Vector3.One, Color.White); r.Material = Marker; });
        scene.Destroy(mark, MarkerSeconds);
    }

    protected override void OnGUI()
    {
        var previous = Gui.Matrix;
        Gui.ApplyScale(RefW, RefH);
        using (Gui.Panel(FeedRect))
        {
            Gui.DrawTexture(FeedRect, plate);
            Gui.Label(new ScreenRect(FeedRect.X + 20, FeedRect.Y + 10, FeedRect.Width - 40, 40), "PRACTICE RANGE", title);
            if (Hits.Count == 0)
                Gui.Label(new ScreenRect(FeedRect.X + 24, FeedRect.Y + 56, FeedRect.Width - 48, 30), "Boards stand at 25, 50, 100, 150 and 200 m", line);
            for (int i = 0; i < Hits.Count; i++)
            {
                var (what, metres) = Hits[i];
                Gui.Label(new ScreenRect(FeedRect.X + 24, FeedRect.Y + 56 + i * 34, FeedRect.Width - 48, 30),
                    what + "  \u2013  " + metres.ToString(CultureInfo.InvariantCulture) + " m", line);
            }
        }
        bool leave;
        using (Gui.Panel(MenuRect)) leave = Gui.Button(MenuRect, "MENU", menu);
        Gui.Matrix = previous;
        if (leave || GameInput.GetKeyDown(Key.Escape))
        {
            Core.Time.GameTime.TimeScale = 1f; // a bullet camera may be slowing time
            SceneManager.LoadScene("Newmenu");
        }
    }
}
