using Timberline.Game.Shots;



namespace Timberline.Game.Animals;

/// <summary>
/// The per-zone hit records the stags read (a missing zone reads as "not hit"), and, for tests and
/// tools, a way to record a hit exactly as the zone's hit handler does without firing a bullet.
/// </summary>
public static class ZoneRecords
{
    public static bool BodyShot(Hit_Body? zone) => zone?.bodyshoot ?? false;
    public static string BodyName(Hit_Body? zone) => zone?.bodyname ?? "";
    public static bool HeadShot(Hit_Head? zone) => zone?.headshoot ?? false;
    public static string HeadName(Hit_Head? zone) => zone?.headname ?? "";

    /// <summary>Records a body hit: the zone's flag and name, and the shared last-hit name.</summary>
    public static void RecordBodyHit(Hit_Body zone, string colliderNodeName)
    {
        Hit_Body.hitbody = true;
        zone.bodyshoot = true;
        zone.bodyname = colliderNodeName;
        Hit_Body.name = colliderNodeName;
    }

    /// <summary>Records a head hit (no static is touched).</summary>
    public static void RecordHeadHit(Hit_Head zone, string colliderNodeName)
    {
        zone.headshoot = true;
        zone.headname = colliderNodeName;
    }
}
