using System.Numerics;
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Render;
using Timberline.Core.Scenes;

namespace Timberline.Game.Level;

/// <summary>Watches the hunter's health: refilled at every level start, and an empty health loses the mission.</summary>
[DumpStatics]
public sealed class PlayerHealth : Component
{
    public static float playerhealth = 100f;

    public const float FullHealth = 100f;

    public float originalWidth = 1024f;
    public float originalHeight = 768f;
    public Vector3 scale;

    /// <summary>Pictures of a health bar; the HUD prints the value instead, so they are not drawn.</summary>
    public Texture2D? healthbg;
    public Texture2D? healthtexture;

    /// <summary>Bar length in reference pixels (286 at full health).</summary>
    public float healthbarsize;

    protected override void Start() => playerhealth = FullHealth;

    protected override void Update()
    {
        // Repeated every frame: a success cannot stand once the health is gone.
        if (playerhealth <= 0f)
        {
            GUI_Controller.missionsuccess = false;
            GUI_Controller.missionfailed = true;
        }
    }

    protected override void OnGUI()
    {
        var previous = Gui.Matrix;
        scale = Gui.ApplyScale(originalWidth, originalHeight);
        if (!GUI_Controller.gameover) healthbarsize = playerhealth > 0f ? playerhealth * 2.86f : 0f;
        Gui.Matrix = previous;
    }
}
