using Timberline.Core.Hosting;
using Timberline.Core.Physics;
using Timberline.Game.ActionCam;
using Timberline.Game.Content;

namespace Timberline.Game.Shots;

/// <summary>A head hit zone. It touches no static: the stag controllers read their own head zone.</summary>
[DumpStatics]
public class Hit_Head : AS_BulletHiter
{
    public static bool hithead;
    public static bool headtext;

    public Hit_Head()
    {
        // Stock look and sound of an animal zone; scenes may give their own.
        Sounds = new[] { GameSounds.Get("impact_flesh") };
        ParticleHit = ImpactEffects.Flesh;
    }

    public string headname = "";
    public bool headshoot;

    protected override void Start()
    {
        headshoot = false;
        hithead = false;
        headtext = false;
    }

    public override void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        headshoot = true;
        headname = hit.Node?.Name ?? "";
        AddAudio(hit.Point);
        base.OnHit(hit, bullet);
    }
}
