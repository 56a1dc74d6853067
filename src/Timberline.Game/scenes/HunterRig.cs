using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Content.Sound;
using Timberline.Game.Controls;
using Timberline.Game.Hud;
using Timberline.Game.Rifle;
using Timberline.Game.Shots;

namespace Timberline.Game.Scenes;

/// <summary>The hunter every level places: view controller, rifle holder, touch controls, main and weapon cameras.</summary>
public static class HunterRig
{
    /// <summary>Layer of the first-person rifles: only the weapon camera draws it, and bullets' rays skip it.</summary>
    public const int WeaponLayer = 26;

    /// <summary>Layer of spent cases (bullets' rays skip it).</summary>
    public const int CaseLayer = 2;

    /// <summary>Physics material of the hunter's body collider.</summary>
    public const string HunterMaterial = "Player";

    /// <summary>Where a rifle model's root sits in the hunter's frame: where the models were built to be seen from the eye.</summary>
    public static readonly Vector3 RiflePosition = RifleModels.ViewPosition;

    /// <summary>The hunter's gun slots: rifles 1..7 of the table, and an eighth slot kept as the first rifle.</summary>
    public static readonly IReadOnlyList<RifleRow> Slots = [.. RifleTable.Rows, RifleTable.Of(1)];


    /// <summary>Builds the hunter standing on a ground point (his node and cameras sit at eye height above it) facing <paramref name="yaw"/> degrees; returns the hunter node (tag "Player").</summary>
    public static SceneNode Build(Scene scene, Vector3 position, float yaw)
    {
        var hunter = scene.CreateNode("Player");
        hunter.Tag = "Player";
        // The node sits at the eye, so pitching the view turns about the eye and not the feet.
        hunter.Position = position + new Vector3(0, HunterView.EyeHeight, 0);
        hunter.Rotation = MathX.Euler(0, yaw, 0);

        var camNode = hunter.CreateChild("Main Camera");
        camNode.Tag = "MainCamera";
        var mainCam = camNode.AddComponent<ViewCamera>(c =>
        {
            c.FieldOfView = Frontend.GameSettings.FieldOfView;
            c.NearClip = 0.3f;
            c.FarClip = 1500f;
            c.Depth = 0;
            c.CullingMask = ~(1u << WeaponLayer);
        });
        camNode.AddComponent<AudioListener>();

        var gunCamNode = hunter.CreateChild("Gun Camera");
        var gunCam = gunCamNode.AddComponent<ViewCamera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.03f;
            c.FarClip = 10f;
            c.Depth = 1;
            c.Clear = CameraClear.DepthOnly;
            c.CullingMask = 1u << WeaponLayer;
        });

        // His body as the atmosphere's zones know him (by the material "Player"): a trigger, so it stops
        // no case and no ragdoll, on the layer rays pass through, so it stops no bullet and no sight line.
        var body = hunter.CreateChild("Body");
        body.Layer = CaseLayer;
        body.LocalPosition = new Vector3(0, -HunterView.EyeHeight * 0.5f, 0);
        body.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = HunterView.EyeHeight; c.IsTrigger = true; c.MaterialName = HunterMaterial; });
        body.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });

        hunter.AddComponent<CharacterMotor>(m => m.standHeight = HunterView.EyeHeight);
        hunter.AddComponent<FPSController>(v => { v.FPSCamera = mainCam; v.GunView = gunCam; });

        var shell = MakeShell();
        var guns = new Gun[Slots.Count];
        for (int i = 0; i < Slots.Count; i++) guns[i] = AddRifle(hunter, i + 1, Slots[i], camNode, shell);
        // The holder shows the rifle in use; with none chosen ("Gun" outside 1 to 8) none is shown.
        foreach (var g in guns) g.Node.SetActive(false);
        hunter.AddComponent<GunHanddle>(h => h.Guns = guns);

        var fireNode = hunter.CreateChild("FireButton");
        var fire = fireNode.AddComponent<ScreenPicture>(p =>
        {
            p.Rect = new ScreenRect(1139, 629, 120, 140);
            p.ReferenceWidth = 1280;
            p.ReferenceHeight = 800;
            p.Texture = GamePictures.Get("fire_up");
            p.KeepAspect = true;
            p.Order = 10;
        });
        hunter.AddComponent<FPSInputController>(c =>
        {
            c.btn_GUITexture = fire;
            c.btn_Textures = [GamePictures.Get("fire_up"), GamePictures.Get("fire_down")];
            c.zoomButton = GameStyles.Get("zoom");
            // Drawn in the GUI pass, so the fire button stays visible over the full-screen scope picture.
            c.shootstyle = GameStyles.Get("fire");
        });
        hunter.AddComponent<HuntHud>();
        return hunter;
    }

    private static Gun AddRifle(SceneNode hunter, int slotNumber, RifleRow rifle, SceneNode camNode, SceneNode shell)
    {
        int slot = RifleTable.IsRifle(slotNumber) ? slotNumber : 0;
        var model = RifleModels.Create(slot);
        model.Name = $"Rifle{slotNumber}";
        model.SetParent(hunter, worldPositionStays: false);
        model.LocalPosition = RiflePosition;
        model.LocalRotation = Quaternion.Identity;
        foreach (var n in model.SelfAndDescendants()) n.Layer = WeaponLayer;
        EnsureClips(model);
        model.AddComponent<SoundSource>(s => s.Priority = SoundPriority.Rifle);
        int soundNo = rifle.Number;
        return model.AddComponent<Gun>(g =>
        {
            g.Bullets = BulletTemplates.Create(rifle.Number);
            g.Shell = shell;
            g.ShellSpawn = model.Find("CaseEject");
            g.NormalCamera = camNode;
            g.ZoomFOVLists = rifle.Magnifications.Select(m => MathF.Round(HunterView.FovFor(m), 2)).ToArray();
            g.SemiAuto = rifle.SemiAuto;
            g.ClipSize = rifle.ClipSize;
            g.Clip = rifle.ClipSize;
            g.AmmoIn = rifle.AmmoIn;
            g.FireRate = rifle.FireRate;
            g.CooldownTime = rifle.CooldownTime;
            g.KickPower = rifle.KickPower;
            g.MouseSensitive = rifle.MouseSensitive;
            g.CrosshairImg = GamePictures.Get("crosshair");
            g.CrosshairZoom = GamePictures.Get($"scope{soundNo}");
            g.SoundGunFire = GameSounds.Get($"shot{soundNo}");
            g.SoundBoltStart = GameSounds.Get("bolt_start");
            g.SoundBoltEnd = GameSounds.Get("bolt_end");
            g.SoundReloadStart = GameSounds.Get("reload_start");
            g.SoundReloadEnd = GameSounds.Get("reload_end");
        });
    }

    /// <summary>
    /// The rifle's rhythm runs on its four clips; a model that lacks one gets a plain stand-in that
    /// tips its first part, so the rifle still fires, cycles and reloads.
    /// </summary>
    internal static void EnsureClips(SceneNode model)
    {
        var player = model.GetComponent<ClipPlayer>() ?? model.AddComponent<ClipPlayer>();
        string? part = model.Children.FirstOrDefault(c => c.Name is not ("Muzzle" or "CaseEject"))?.Name;
        void Add(string name, float length, ClipWrap wrap, params (float t, Vector3 euler)[] keys)
        {
            if (player.HasClip(name)) return;
            var tracks = part is null ? Array.Empty<ClipTrack>()
                : [new ClipTrack(part, keys.Select(k => k.t).ToArray(), keys.Select(k => MathX.Euler(k.euler)).ToArray())];
            player.AddClip(new AnimationClip(name, length, wrap, tracks));
        }
        Add("Idle", 2f, ClipWrap.Loop, (0f, Vector3.Zero), (2f, Vector3.Zero));
        Add("Shoot", 0.3f, ClipWrap.Once, (0f, Vector3.Zero), (0.05f, new Vector3(-6f, 0, 0)), (0.3f, Vector3.Zero));
        Add("Bolt", 0.9f, ClipWrap.Once, (0f, Vector3.Zero), (0.3f, new Vector3(0, 0, 18f)), (0.6f, new Vector3(0, 0, 18f)), (0.9f, Vector3.Zero));
        Add("Reload", 2.2f, ClipWrap.Once, (0f, Vector3.Zero), (0.5f, new Vector3(25f, 0, -10f)), (1.7f, new Vector3(25f, 0, -10f)), (2.2f, Vector3.Zero));
        player.DefaultClip ??= "Idle";
    }

    /// <summary>The spent case template: a light body that clinks where it lands.</summary>
    private static SceneNode MakeShell()
    {
        var shell = RifleModels.CreateCase();
        shell.Layer = CaseLayer;
        var mesh = shell.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Mesh;
        // A little larger than the brass itself, so so small a body does not slip through the ground.
        var size = Vector3.Max(mesh is null ? new Vector3(0.012f, 0.012f, 0.06f) : mesh.BoundsMax - mesh.BoundsMin, new Vector3(0.03f));
        var center = mesh is null ? Vector3.Zero : mesh.BoundsCenter;
        shell.AddComponent<BoxCollider>(b => { b.Size = size; b.Center = center; b.MaterialName = "Metal"; });
        shell.AddComponent<PhysicsBody>(b => { b.Mass = 0.01f; b.AngularDrag = 0.5f; });
        shell.AddComponent<SoundSource>(s => { s.Volume = 0.6f; s.Priority = SoundPriority.Detail; });
        shell.AddComponent<ShellDrop>(d => d.Sounds = [GameSounds.Get("case_drop")]);
        return shell;
    }
}
