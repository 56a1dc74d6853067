using System.Reflection;
using Timberline.Game.Rifle;

namespace Timberline.Game.Animals;

/// <summary>
/// Reads (and, for tests and tools, writes) the per-zone hit records: <c>bodyshoot</c>/<c>bodyname</c>
/// of a body zone and <c>headshoot</c>/<c>headname</c> of a head zone. Goes through reflection so the
/// animals build whether or not the zone classes carry the fields yet; a missing field reads as "not hit".
/// </summary>
public static class ZoneRecords
{
    private static readonly FieldInfo? BodyShootField = typeof(Hit_Body).GetField("bodyshoot");
    private static readonly FieldInfo? BodyNameField = typeof(Hit_Body).GetField("bodyname");
    private static readonly FieldInfo? HeadShootField = typeof(Hit_Head).GetField("headshoot");
    private static readonly FieldInfo? HeadNameField = typeof(Hit_Head).GetField("headname");

    public static bool BodyShot(Hit_Body? zone) => zone is not null && BodyShootField?.GetValue(zone) is true;
    public static string BodyName(Hit_Body? zone) => zone is null ? "" : BodyNameField?.GetValue(zone) as string ?? "";
    public static bool HeadShot(Hit_Head? zone) => zone is not null && HeadShootField?.GetValue(zone) is true;
    public static string HeadName(Hit_Head? zone) => zone is null ? "" : HeadNameField?.GetValue(zone) as string ?? "";

    /// <summary>True when the zone classes carry their records (the stag kills depend on it).</summary>
    public static bool Available => BodyShootField is not null && BodyNameField is not null && HeadShootField is not null && HeadNameField is not null;

    /// <summary>Records a body hit on the zone as its hit handler does: the zone's flag and name, and the shared last-hit name.</summary>
    public static void RecordBodyHit(Hit_Body zone, string colliderNodeName)
    {
        Hit_Body.hitbody = true;
        BodyShootField?.SetValue(zone, true);
        Hit_Body.name = colliderNodeName;
        BodyNameField?.SetValue(zone, colliderNodeName);
    }

    /// <summary>Records a head hit on the zone as its hit handler does (no static is touched).</summary>
    public static void RecordHeadHit(Hit_Head zone, string colliderNodeName)
    {
        HeadShootField?.SetValue(zone, true);
        HeadNameField?.SetValue(zone, colliderNodeName);
    }
}
