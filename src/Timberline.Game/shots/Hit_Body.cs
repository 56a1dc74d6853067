using Timberline.Core.Hosting;
using Timberline.Core.Physics;
using Timberline.Game.ActionCam;
using Timberline.Game.Content;

namespace Timberline.Game.Shots;

/// <summary>A body hit zone. Animals compare their node name with <see cref="name"/>.</summary>
[DumpStatics]
public class Hit_Body : AS_BulletHiter
{
    public static bool bodytext;
    /// <summary>Name of the collider's node of the last body hit anywhere.</summary>
    public static string? name = "";
    public static bool hitbody;

    /// <summary>This zone has been hit since it started.</summary>
    public Hit_Body()
    {
        // Stock look and sound of an animal zone; scenes may give their own.
        Sounds = new[] { GameSounds.Get("impact_flesh") };
        ParticleHit = ImpactEffects.Flesh;
    }

    public bool bodyshoot;
    /// <summary>Name of the collider's node that was hit ("" until then).</summary>
    public string bodyname = "";

    protected override void Start()
    {
        bodyshoot = false;
        bodyname = "";
        name = "";
        bodytext = false;
        hitbody = false;
    }

    public override void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        hitbody = true;
        bodyshoot = true;
        bodyname = hit.Node?.Name ?? "";
        name = bodyname;
        AddAudio(hit.Point);
        base.OnHit(hit, bullet);
    }
}
