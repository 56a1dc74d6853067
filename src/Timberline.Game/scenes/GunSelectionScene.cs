/*
 * Builds the rifle shop once per scene load: light, camera, a turntable carrying eight rifle
 * models, a plinth and music. Build hides each model's hands, then asks VisibleCentre where the
 * remaining meshes are centred and shifts the model so that this point lies on the table's origin.
 * The finished models and the music source go last to Gun_Select, so they must exist before it is
 * added. The public rectangles play no part in Build.
 */
using Timberline.Game.Content.Sound;
using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Mathematics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Frontend;

namespace Timberline.Game.Scenes;

/// <summary>"GunSelection": the rifle shop, the rifles on a turntable beside the stats.</summary>
public static class GunSelectionScene
{
    // Reference rectangles of the shop (1366 x 768), for the flow test.
    public const float OW = 1366f, OH = 768f;
    /// <summary>
    /// Measured from the right edge: x runs from 1286 to 1339, and y starts at mid-height, 384, so
    /// the arrow hangs below the middle line.
    /// </summary>
    public static readonly ScreenRect NextRect = new(OW - 80, OH / 2, 53, 71);
    public static readonly ScreenRect PreviousRect = new(25, OH / 2, 53, 71);
    public static readonly ScreenRect BuyRect = new(OW - 210, OH - 80, 180, 60);
    public static readonly ScreenRect EquipRect = new(OW / 2 - 100, OH - 200, 192, 68);
    public static readonly ScreenRect CloseRect = new(OW / 2 - 50, OH / 2 + 110, 100, 80);
    public static readonly ScreenRect BackRect = new(10, OH - 80, 220, 70);

    /// <summary>Centre of the box around the model's shown parts, in the model's own space.</summary>
    private static Vector3 VisibleCentre(SceneNode model)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var part in model.SelfAndDescendants())
        {
            if (!part.ActiveSelf || part.GetComponent<MeshRenderer>() is not { Mesh: { } mesh }) continue;
            var toModel = part == model ? Matrix4x4.Identity : part.LocalMatrix;
            // Row-vector order: the part's own matrix comes first, then each parent's going
            // outwards. For a part below the model the walk stops short of the model itself, so
            // the model's own position and rotation stay out of the result.
            for (var p = part.Parent; p is not null && p != model; p = p.Parent) toModel *= p.LocalMatrix;
            // The three bits of the counter pick min or max per axis: 5 (binary 101) gives max X,
            // min Y, max Z. All eight corners are needed because a rotated part can have its
            // extremes at any of them.
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var c = Vector3.Transform(local, toModel);
                min = Vector3.Min(min, c); max = Vector3.Max(max, c);
            }
        }
        // With no mesh found, min is still above max, and the model's own origin serves as the
        // centre.
        return min.X <= max.X ? (min + max) / 2 : Vector3.Zero;
    }

    public static void Build(Scene scene)
    {
        var sun = scene.CreateNode("Sun");
        sun.Rotation = MathX.Euler(40, -30, 0);
        sun.AddComponent<Light>(l => l.Intensity = 1.2f);

        var cam = scene.CreateNode("Main Camera");
        cam.Tag = "MainCamera";
        cam.Position = new Vector3(0, 0.45f, -1.8f);
        cam.AddComponent<ViewCamera>(c => { c.FieldOfView = 40f; c.NearClip = 0.05f; c.Clear = CameraClear.SolidColor; c.BackgroundColor = Color.Hex("#18221b"); });
        cam.AddComponent<AudioListener>();
        cam.AddComponent<ShowcaseFraming>(f => f.BaseFieldOfView = 40f);

        // Right of the stats panel, a little below the title.
        var table = scene.CreateNode("Turntable");
        table.Position = new Vector3(0.36f, 0.5f, 0f);
        table.AddComponent<Weapon_Rotation>();
        var plinth = scene.CreateNode("Plinth");
        // Shares the turntable's x and z but is not its child, so it stays still under the rifles.
        plinth.Position = new Vector3(0.36f, 0.34f, 0f);
        plinth.LocalScale = new Vector3(0.4f, 0.02f, 0.4f);
        plinth.AddComponent<MeshRenderer>(r => { r.Mesh = Placeholder.Cube; r.Material = new Material("plinth") { Color = Color.Hex("#3b2f22") }; });

        var guns = new SceneNode[8];
        for (int k = 1; k <= 8; k++)
        {
            // Gun1..Gun7 are the shop's rifles (model slots 1..7); Gun8 is the spare slot, always hidden.
            var model = RifleModels.Create(k <= 7 ? k : 0);
            model.Name = "Gun" + k;
            model.SetParent(table, false);
            // On the shop's table the rifle lies on its own, centred on the turntable's axis.
            foreach (var hand in new[] { "HandL", "HandR" }) model.FindDeep(hand)?.SetActive(false);
            var yaw = MathX.Euler(0, 90, 0);
            model.LocalRotation = yaw;
            // The offset is rotated by the same yaw because rotation applies before position; an
            // unrotated centre would leave the rifle circling beside the axis. The hands must
            // already be hidden here, or they would pull the centre towards them.
            model.LocalPosition = -Vector3.Transform(VisibleCentre(model), yaw);
            model.SetActive(k == 1);
            guns[k - 1] = model;
        }

        var music = scene.CreateNode("Music");
        var clip = GameSounds.Get("shop_music");
        // The source is kept in a variable because Gun_Select receives it below as mmsound.
        var mm = music.AddComponent<SoundSource>(s => { s.Clip = clip; s.Loop = true; s.Bus = AudioBus.Music; s.Priority = SoundPriority.Music; });
        music.AddComponent<bgmusic>(b => b.bgmusicaud = clip);

        var shop = scene.CreateNode("Gun_Select");
        shop.AddComponent<SoundSource>();
        shop.AddComponent<Gun_Select>(g =>
        {
            g.Gun1 = guns[0]; g.Gun2 = guns[1]; g.Gun3 = guns[2]; g.Gun4 = guns[3];
            g.Gun5 = guns[4]; g.Gun6 = guns[5]; g.Gun7 = guns[6]; g.Gun8 = guns[7];
            g.mmsound = mm;
        });
    }
}
