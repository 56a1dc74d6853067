/*
 * Fills a scene with fixed test content and keeps it moving with two small components. Build sets
 * the static render settings, then creates the light, terrain, shapes, trees, two cameras and the
 * GUI node, taking its meshes from SandboxShapes and TerrainMesh. The terrain heights must be in
 * place before the tiles are cut and before the trees sample the ground. From then on SandboxPan
 * turns the main camera, carrying the weapon camera and rifle beneath it, while SandboxButton
 * draws the button and its click count.
 */
using System.Numerics;
using Timberline.Core.Gui;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Game.Scenes;

/// <summary>
/// A small scene outside the game's flow for the renderer, the render test and the timedemo:
/// terrain, lit shapes, instanced trees, fog, a sky, a GUI button and a weapon camera drawn on top.
/// Everything is fixed by formula (no random numbers), so every run looks the same.
/// </summary>
public static class SandboxScene
{
    /// <summary>Layer of the first-person props only the weapon camera draws.</summary>
    public const int WeaponLayer = 8;

    public static void Build(Scene scene)
    {
        // These settings are static rather than held by the scene passed in, so Build writes them
        // outside it.
        RenderSettings.Skybox = new SkyMaterial("sandbox sky") { Clouds = 0.35f };
        RenderSettings.Skybox.SetColor("_Tint", new Color(0.5f, 0.5f, 0.5f));
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Color.Hex("#b4c8d8");
        RenderSettings.FogDensity = 0.0045f;
        RenderSettings.AmbientLight = new Color(0.36f, 0.39f, 0.45f);

        var sun = scene.CreateNode("Sun");
        sun.Rotation = MathX.Euler(42, -35, 0);
        sun.AddComponent<Light>(l => { l.Color = Color.Hex("#fff1dc"); l.Intensity = 1.0f; });

        // Terrain centred on the origin.
        const int res = 129;
        const float size = 320f;
        var ground = scene.CreateNode("Terrain");
        // Mesh vertices run from 0 to size, so the node moves back by half the size to bring the
        // middle vertex (64, 64) to the world origin.
        ground.Position = new Vector3(-size / 2, 0, -size / 2);
        var heights = new float[res * res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                // World position of the vertex, matching the node's offset: cells are 320 / 128 =
                // 2.5 wide, so x = 0 gives -160 and x = 128 gives 160.
                float wx = x * size / (res - 1) - size / 2, wz = z * size / (res - 1) - size / 2;
                float d = MathF.Sqrt(wx * wx + wz * wz);
                // Flat near the middle, hills rising towards the edges.
                float hills = 6f * MathF.Sin(wx * 0.035f) * MathF.Cos(wz * 0.029f) + 3f * MathF.Sin(wx * 0.09f + wz * 0.07f);
                // The hills fade in between 25 and 85 units from the origin (half strength at 55),
                // and past 90 the ground also climbs 0.25 per unit. Height is exactly 0 inside 25,
                // which the shapes below rely on.
                heights[z * res + x] = hills * Math.Clamp((d - 25f) / 60f, 0f, 1f) + Math.Max(0, d - 90f) * 0.25f;
            }
        var terrain = ground.AddComponent<Terrain>(t => { t.Size = size; t.Resolution = res; t.Heights = heights; });
        var groundMaterial = new Material("ground");
        // 128 cells a side in tiles of 16 make 64 meshes. Their vertices are in terrain space, so
        // the child nodes need no offset of their own.
        foreach (var tile in TerrainMesh.BuildTiles(terrain, Color.Hex("#5d8a3c"), Color.Hex("#8aa35a"), Color.Hex("#7d7566")))
            ground.CreateChild(tile.Name).AddComponent<MeshRenderer>(r => { r.Mesh = tile; r.Material = groundMaterial; });

        // Lit shapes on the flat ground in front of the camera.
        Shape(scene, "Crate", SandboxShapes.Box(new Vector3(2, 2, 2), Color.Hex("#b07a3e")), new Vector3(-4, 1, 6), MathX.Euler(0, 25, 0));
        // Each shape's y is half its height, or its radius, so it rests on the ground at height 0;
        // here 3 / 2 = 1.5.
        Shape(scene, "Block", SandboxShapes.Box(new Vector3(1.5f, 3, 1.5f), Color.Hex("#8a8f99")), new Vector3(5, 1.5f, 10), MathX.Euler(0, -15, 0));
        Shape(scene, "Ball", SandboxShapes.Sphere(1.3f, 14, 24, Color.Hex("#c8382e")), new Vector3(0.5f, 1.3f, 8), Quaternion.Identity);
        Shape(scene, "Glow", SandboxShapes.Sphere(0.5f, 10, 16, Color.Hex("#ffe08a")), new Vector3(2.6f, 0.5f, 4.5f), Quaternion.Identity,
            m => { m.Emission = new Color(0.6f, 0.45f, 0.1f); });
        Shape(scene, "Glass", SandboxShapes.Sphere(0.9f, 12, 20, new Color(0.55f, 0.8f, 1f, 0.45f)), new Vector3(-1.8f, 0.9f, 3.5f), Quaternion.Identity,
            m => { m.Transparent = true; });

        // A small forest, drawn instanced.
        var trunk = SandboxShapes.Cylinder(0.25f, 0.18f, 2.2f, 8, Color.Hex("#6b4a2f"));
        // The crown's 1.6 base offset is baked into its mesh, so it overlaps the top of the 2.2
        // high trunk and both can share one instance matrix.
        var crown = SandboxShapes.Cylinder(1.6f, 0f, 4.5f, 10, Color.Hex("#2f5d34"), 1.6f);
        var trees = scene.CreateNode("Trees");
        var trunkSet = trees.AddComponent<InstancedRenderer>(r => { r.Mesh = trunk; r.Material = new Material("bark"); });
        var crownSet = trees.CreateChild("Crowns").AddComponent<InstancedRenderer>(r => { r.Mesh = crown; r.Material = new Material("needles") { WindSway = 0.15f }; });
        for (int i = 0; i < 240; i++)
        {
            // Turning about 137.5 degrees per tree spreads the bearings without lining them up in
            // rows. The radius steps through 100 values from 18 to 126.9; tree 1 gets 18 + 37 *
            // 1.1 = 58.7.
            float a = i * 2.39996f, rad = 18f + (i * 37 % 100) * 1.1f;
            float x = MathF.Cos(a) * rad, z = MathF.Sin(a) * rad + 20f;
            // Keep a clearing in front of the camera so the shapes and the sky stay in view.
            if (MathF.Abs(x) < 10f && z < 50f) continue;
            float s = 0.8f + (i * 53 % 40) / 60f;
            // System.Numerics applies these left to right: scale and turn about the trunk's foot,
            // then move into place. Scale runs from 0.8 to 1.45, and the foot is sunk 0.1 so that
            // it doesn't hang clear of sloping ground.
            var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(x, terrain.SampleHeight(x, z) - 0.1f, z);
            trunkSet.Instances.Add(m); crownSet.Instances.Add(m);
        }

        // The main camera turns slowly so the timedemo sees the whole scene.
        var cam = scene.CreateNode("Main Camera");
        cam.Tag = "MainCamera";
        cam.Position = new Vector3(0, 2.2f, -6);
        cam.Rotation = MathX.Euler(6, 0, 0);
        // The mask leaves out just the weapon layer's bit; otherwise the rifle would be drawn in
        // this view too.
        cam.AddComponent<ViewCamera>(c => { c.FieldOfView = 60; c.NearClip = 0.3f; c.FarClip = 600f; c.CullingMask = ~(1u << WeaponLayer); });
        cam.AddComponent<SandboxPan>();

        // Weapon camera: draws only the rifle layer, over the main view.
        var weaponCam = cam.CreateChild("Weapon Camera");
        // Clearing depth but not colour keeps the main view and stops nearby scenery from hiding
        // the rifle. The rifle spans roughly 0.36 to 1.75 units ahead, well inside the 0.05 to 10
        // clip range.
        weaponCam.AddComponent<ViewCamera>(c => { c.Depth = 1; c.Clear = CameraClear.DepthOnly; c.CullingMask = 1u << WeaponLayer; c.NearClip = 0.05f; c.FarClip = 10f; c.FieldOfView = 50; });
        var rifle = weaponCam.CreateChild("Rifle");
        rifle.LocalPosition = new Vector3(0.32f, -0.28f, 0.75f);
        rifle.LocalRotation = MathX.Euler(2, -4, 0);
        var steel = new Material("steel") { IgnoreFog = true };
        var wood = new Material("stock") { IgnoreFog = true };
        // Cylinders are built upright along y, so a 90 degree turn about x lays the barrel and the
        // scope along the view direction.
        Part(rifle, "Barrel", SandboxShapes.Cylinder(0.025f, 0.022f, 0.9f, 10, Color.Hex("#2b2d31")), new Vector3(0, 0.02f, 0.1f), MathX.Euler(90, 0, 0), steel);
        Part(rifle, "Stock", SandboxShapes.Box(new Vector3(0.07f, 0.1f, 0.55f), Color.Hex("#7a4a26")), new Vector3(0, -0.03f, -0.12f), Quaternion.Identity, wood);
        Part(rifle, "Scope", SandboxShapes.Cylinder(0.035f, 0.035f, 0.32f, 12, Color.Hex("#1c1d20")), new Vector3(0, 0.09f, -0.1f), MathX.Euler(90, 0, 0), steel);

        scene.CreateNode("GUI").AddComponent<SandboxButton>();
    }

    /// <summary>
    /// Gives each shape a material of its own, so a setup callback such as Glow's emission or
    /// Glass's transparency affects that shape alone. The callback runs before the renderer is
    /// attached.
    /// </summary>
    private static void Shape(Scene scene, string name, Mesh mesh, Vector3 at, Quaternion rot, Action<Material>? setup = null)
    {
        var n = scene.CreateNode(name);
        n.Position = at; n.Rotation = rot;
        var m = new Material(name.ToLowerInvariant());
        setup?.Invoke(m);
        n.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = m; });
    }

    /// <summary>
    /// Places a rifle piece relative to its parent and puts it on the weapon layer. The layer goes
    /// on the node that holds the renderer, since that is what the two camera masks sort by;
    /// materials are passed in so that pieces can share them.
    /// </summary>
    private static void Part(SceneNode parent, string name, Mesh mesh, Vector3 at, Quaternion rot, Material m)
    {
        var n = parent.CreateChild(name);
        n.Layer = WeaponLayer;
        n.LocalPosition = at; n.LocalRotation = rot;
        n.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = m; });
    }
}

/// <summary>Turns the sandbox camera back and forth.</summary>
public sealed class SandboxPan : Component
{
    protected override void Update()
    {
        // Swings 25 degrees either way, one full cycle in 2 * pi / 0.25, about 25 seconds. The
        // whole rotation is replaced, so the 6 degree pitch here must match the one set in Build.
        float yaw = 25f * MathF.Sin(GameTime.Time * 0.25f);
        Node.Rotation = MathX.Euler(6, yaw, 0);
    }
}

/// <summary>The sandbox's GUI: a button that counts its clicks.</summary>
public sealed class SandboxButton : Component
{
    /// <summary>
    /// Static, so that button instances share one texture; the style is kept per instance.
    /// </summary>
    private static Texture2D? face;
    private GuiStyle? style;

    public int Clicks;

    protected override void OnGUI()
    {
        // Built on the first OnGUI call and then reused. The three states share a background, so
        // only the text colour shows hovering and pressing.
        style ??= new GuiStyle("sandbox button")
        {
            Normal = new GuiStyleState { Background = Face(), TextColor = Color.White },
            Hover = new GuiStyleState { Background = Face(), TextColor = Color.Hex("#fff2b0") },
            Active = new GuiStyleState { Background = Face(), TextColor = Color.Hex("#ffd24a") },
            FontSize = 26, Bold = true,
        };
        // Must come before the controls, whose rectangles are in 1280 x 800 reference units.
        Gui.ApplyScale(1280, 800);
        // Counting before the label is drawn lets the label show the new total in the same pass.
        if (Gui.Button(new ScreenRect(1030, 700, 220, 70), "CLICK ME", style)) Clicks++;
        Gui.Label(new ScreenRect(1030, 660, 220, 36), $"Clicks: {Clicks}", new GuiStyle("count") { FontSize = 22, Alignment = TextAnchor.MiddleCenter });
    }

    /// <summary>An orange rounded panel with a darker rim.</summary>
    private static Texture2D Face()
    {
        if (face is not null) return face;
        const int w = 64, h = 24;
        face = new Texture2D("sandbox button", w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Distances to the nearest side and nearest top or bottom edge, so one test serves
                // all four corners. Pixel (2, 0) gives 1 + 9 = 10 > 9 and is cleared, while (1, 1)
                // gives 8 and stays as rim. Corners are tested first because they also lie within
                // the rim.
                int dx = Math.Min(x, w - 1 - x), dy = Math.Min(y, h - 1 - y);
                bool corner = dx < 3 && dy < 3 && (3 - dx) * (3 - dx) + (3 - dy) * (3 - dy) > 9;
                bool rim = dx < 2 || dy < 2;
                var c = corner ? Color.Clear : rim ? Color.Hex("#8a3f0a") : Color.Lerp(Color.Hex("#f08a24"), Color.Hex("#d0661a"), y / (float)h);
                face.SetPixel(x, y, c);
            }
        face.Apply();
        return face;
    }
}
