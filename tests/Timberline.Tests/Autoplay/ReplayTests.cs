/*
 * Records the input an autoplay hunter produces over a fixed number of frames, then checks that
 * replaying it as a script ends in the same dumped state. The live run and both replays begin
 * through Start, which gives them the same seed, preferences and level, so input is the only thing
 * that could differ.
 */
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Game;
using Timberline.Game.Autoplay;
using Timberline.Game.Frontend;

namespace Timberline.Tests.Autoplay;

public class ReplayTests
{
    private const int Frames = 600;
    private const int Seed = 11;

    /// <summary>
    /// Statics are reset before the host exists, and preferences are stored before the level loads.
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Start()
    {
        var catalog = GameSetup.Install();
        GameSetup.ResetStatics();
        var host = new HeadlessHost(catalog, seed: Seed);
        var sets = new Dictionary<string, int> { ["Staglevel3"] = 1, ["Gun"] = 1 };
        foreach (var kv in sets) PrefStore.SetInt(kv.Key, kv.Value);
        DirectStart.Apply("Level5", sets);
        host.Load("Level5");
        return host;
    }

    /// <summary>Records what the autoplay pressed, frame by frame, as an input script.</summary>
    private sealed class Recording(IInputSource inner) : IInputSource
    {
        public readonly InputRecorder Recorder = new();
        public InputFrame NextInput(int frame)
        {
            var f = inner.NextInput(frame);
            Recorder.Record(frame, f);
            return f;
        }
    }

    private static string Replay(string script)
    {
        using var host = Start();
        host.Script = InputScript.Parse(script);
        host.Run(Frames);
        return StateDump.ToJsonText();
    }

    [Fact]
    public void RecordedAutoplayRunReplaysToTheSameState()
    {
        string script, live;
        using (var host = Start())
        {
            var rec = new Recording(new AutoHunter());
            host.InputSource = rec;
            host.Run(Frames);
            // The dump is taken while the host is alive and before the next Start resets the
            // statics.
            live = StateDump.ToJsonText();
            script = rec.Recorder.ToString();
        }
        // Without a press in the script, the comparisons below could pass on an idle run.
        Assert.Contains("down", script);
        string first = Replay(script), second = Replay(script);
        Assert.Equal(first, second);
        Assert.Equal(live, first);
    }
}
