using System.Text.Json.Nodes;

namespace Timberline.Game.Progress;

/// <summary>
/// The "hunt" section of the state dump: the shots of the hunt in progress, or of the hunt booked
/// last, with its outcome and payment, so a run can be checked against the log from outside.
/// </summary>
public sealed class HuntDump : IDumpSection
{
    public string Name => "hunt";

    public JsonNode? Build()
    {
        var booked = HuntRecorder.InHunt ? null : HuntRecorder.LastBooked;
        if (booked is null && !HuntRecorder.InHunt) return null;
        var shots = booked?.Shots ?? HuntRecorder.Shots.Select(s => s.ToEntry()).ToList();
        var list = new JsonArray();
        foreach (var s in shots)
            list.Add(new JsonObject
            {
                ["number"] = s.Number, ["time"] = s.Time, ["rifle"] = s.Rifle, ["zoom"] = s.Zoom, ["distance"] = s.Distance,
                ["target"] = s.Target, ["zone"] = s.Zone, ["flight"] = s.Flight, ["result"] = s.Result,
            });
        var section = new JsonObject { ["booked"] = booked is not null, ["shots"] = list };
        if (booked is not null)
        {
            section["level"] = booked.Level;
            section["outcome"] = booked.Outcome;
            section["payment"] = booked.Payment;
        }
        return section;
    }
}
