/*
 * Turns timed text commands into the pointer, key, mouse and wheel state of each frame, and turns
 * live input back into such text. Parse checks each line and builds a list of events; FrameInput
 * then walks that list once, in step with the frames, changing one running state and handing out a
 * copy. Because that state and the list position only move forward, an InputScript serves a single
 * run. InputRecorder works the other way: it compares each frame's input with the last and writes
 * only the differences, in the verbs Parse reads.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Timberline.Core.Input;

namespace Timberline.Core.Hosting;

/// <summary>Something that plays like a player: asked once a frame, before the frame runs, for its input.</summary>
public interface IInputSource
{
    /// <summary>
    /// HeadlessHost.Step passes the number of the frame about to run and merges the result over the
    /// script's input: pointers with the same id are replaced, held keys are joined and wheel
    /// amounts are added.
    /// </summary>
    InputFrame NextInput(int frame);
}

/// <summary>A bad line in an input script.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>One scripted input event.</summary>
public readonly record struct InputEvent(int Frame, string Verb, int Id, Vector2 Position, Key Key, float Amount);

/// <summary>
/// Scripted input, one event a line, '#' comments: "FRAME tap X Y", "FRAME down ID X Y", "FRAME move ID X Y",
/// "FRAME up ID", "FRAME key NAME", "FRAME hold NAME", "FRAME release NAME", "FRAME wheel AMOUNT",
/// "FRAME mouse X Y". Frames count from 1; X and Y are window pixels, origin top left.
/// </summary>
public sealed class InputScript
{
    private readonly List<InputEvent> events;
    /// <summary>
    /// Index of the first event not yet applied; it only grows, so each event takes effect once.
    /// </summary>
    private int cursor;
    private readonly InputFrame state = new();
    /// <summary>
    /// Releases owed by "tap" and "key", each with the frame from which it is due.
    /// </summary>
    private readonly List<(int frame, Action<InputFrame> undo)> later = new();

    public InputScript(IEnumerable<InputEvent> events)
    {
        // OrderBy is stable, so events of the same frame keep their script order; a "down" written
        // before a "move" of that frame is still applied first.
        this.events = events.OrderBy(e => e.Frame).ToList();
    }

    public IReadOnlyList<InputEvent> Events => events;
    /// <summary>
    /// The extra frame leaves room for the release of a closing tap or key: a last event at frame
    /// 10 gives 11. An empty script gives 0.
    /// </summary>
    public int LastFrame => events.Count == 0 ? 0 : events[^1].Frame + 1;

    /// <summary>Highest frame number a script or run may name (about 190 days at 60 frames a second), so frame arithmetic never overflows.</summary>
    public const int MaxFrame = 1_000_000_000;

    public static InputScript Parse(string text, string source = "script")
    {
        var list = new List<InputEvent>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // Trimming also drops the '\r' that splitting at '\n' leaves on Windows line ends.
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{Echo(source)} line {lineNo}";
            if (parts.Length < 2) throw new InputScriptException($"{Where()}: expected 'FRAME VERB ...', got '{Echo(line)}'");
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1 || frame > MaxFrame)
                throw new InputScriptException($"{Where()}: '{Echo(parts[0])}' is not a frame number (1 to {MaxFrame})");
            string verb = parts[1].ToLowerInvariant();
            float F(int i)
            {
                if (i >= parts.Length) throw new InputScriptException($"{Where()}: '{verb}' needs more values");
                // The invariant culture keeps "1.5" readable under any system locale; NaN and
                // infinities are refused here, so they never become positions or wheel amounts.
                if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                    throw new InputScriptException($"{Where()}: '{Echo(parts[i])}' is not a number");
                return v;
            }
            int I(int i)
            {
                if (i >= parts.Length) throw new InputScriptException($"{Where()}: '{verb}' needs more values");
                if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < 0 || v > 31)
                    throw new InputScriptException($"{Where()}: '{Echo(parts[i])}' is not a pointer id (0 to 31)");
                return v;
            }
            Key K(int i)
            {
                if (i >= parts.Length) throw new InputScriptException($"{Where()}: '{verb}' needs a key name");
                // Enum.TryParse also accepts digits, so the int test is what turns away "5" as a
                // key name. Case is ignored.
                if (!Enum.TryParse<Key>(parts[i], true, out var k) || k == Key.None || int.TryParse(parts[i], out _))
                    throw new InputScriptException($"{Where()}: unknown key '{Echo(parts[i])}'");
                return k;
            }
            void Count(int n)
            {
                // n includes the frame and the verb, so Count(4) for "tap" means two values and
                // the message says 2.
                if (parts.Length != n) throw new InputScriptException($"{Where()}: '{verb}' takes {n - 2} value(s)");
            }
            switch (verb)
            {
                case "tap": Count(4); list.Add(new(frame, verb, 0, new(F(2), F(3)), Key.None, 0)); break;
                case "mouse": Count(4); list.Add(new(frame, verb, 0, new(F(2), F(3)), Key.None, 0)); break;
                case "down":
                case "move": Count(5); list.Add(new(frame, verb, I(2), new(F(3), F(4)), Key.None, 0)); break;
                case "up": Count(3); list.Add(new(frame, verb, I(2), default, Key.None, 0)); break;
                case "key":
                case "hold":
                case "release": Count(3); list.Add(new(frame, verb, 0, default, K(2), 0)); break;
                case "wheel": Count(3); list.Add(new(frame, verb, 0, default, Key.None, F(2))); break;
                default: throw new InputScriptException($"{Where()}: unknown event '{Echo(parts[1])}'");
            }
        }
        return new InputScript(list);
    }

    private static string Echo(string s) => Diagnostics.SafeText.OneLine(s);

    public static InputScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"cannot read input script '{path}': {ex.Message}");
        }
        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>The input state of a frame (frames must be asked for in order).</summary>
    public InputFrame FrameInput(int frame)
    {
        // Wheel movement belongs to a single frame, while pointers, keys and mouse position carry
        // over until an event changes them.
        state.Wheel = 0;
        // Due releases run before this frame's events, so a key pressed again on the very next
        // frame ends up held. Going backwards lets RemoveAt leave the indexes still to be visited
        // unchanged.
        for (int i = later.Count - 1; i >= 0; i--)
        {
            if (later[i].frame <= frame) { later[i].undo(state); later.RemoveAt(i); }
        }
        // Using <= also picks up events of frames that were never asked for; they all land in the
        // current one.
        while (cursor < events.Count && events[cursor].Frame <= frame)
        {
            var e = events[cursor++];
            switch (e.Verb)
            {
                case "tap":
                    state.Pointers[0] = e.Position; state.MousePosition = e.Position;
                    // Counted from the frame being served, not from e.Frame, so a tap that is
                    // applied late still lasts until the next frame.
                    later.Add((frame + 1, s => s.Pointers.Remove(0)));
                    break;
                case "mouse": state.MousePosition = e.Position; break;
                case "down":
                case "move":
                    // A move for a pointer that is not down is ignored; otherwise it would press
                    // that pointer.
                    if (e.Verb == "move" && !state.Pointers.ContainsKey(e.Id)) break;
                    state.Pointers[e.Id] = e.Position;
                    if (e.Id == 0) state.MousePosition = e.Position;
                    break;
                case "up": state.Pointers.Remove(e.Id); break;
                case "key":
                    state.KeysHeld.Add(e.Key);
                    var k = e.Key;
                    later.Add((frame + 1, s => s.KeysHeld.Remove(k)));
                    break;
                case "hold": state.KeysHeld.Add(e.Key); break;
                case "release": state.KeysHeld.Remove(e.Key); break;
                case "wheel": state.Wheel += e.Amount; break;
            }
        }
        // HeadlessHost.Step adds its own pointers and keys to the frame it receives, and those
        // must not stay in the script's running state.
        return state.Copy();
    }
}

/// <summary>Writes the input of each frame as script lines that replay it exactly.</summary>
public sealed class InputRecorder
{
    private readonly StringBuilder text = new();
    private InputFrame last = new();

    public InputRecorder() => text.Append("# recorded input\n");

    public void Record(int frame, InputFrame now)
    {
        // Round-trip precision: a replay must see exactly the positions the run saw.
        string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        // Pointer 0 first seen at (10, 20) in frame 5 writes "5 down 0 10 20"; at (12, 20) in
        // frame 6 it writes "6 move 0 12 20"; a frame without change writes nothing.
        foreach (var (id, p) in now.Pointers)
        {
            if (!last.Pointers.TryGetValue(id, out var lp)) text.Append($"{frame} down {id} {N(p.X)} {N(p.Y)}\n");
            else if (lp != p) text.Append($"{frame} move {id} {N(p.X)} {N(p.Y)}\n");
        }
        foreach (var id in last.Pointers.Keys) if (!now.Pointers.ContainsKey(id)) text.Append($"{frame} up {id}\n");
        // While pointer 0 is down its own down and move lines set the mouse position on replay, so
        // no mouse line is written.
        if (now.MousePosition is { } m && m != last.MousePosition && !now.Pointers.ContainsKey(0)) text.Append($"{frame} mouse {N(m.X)} {N(m.Y)}\n");
        foreach (var k in now.KeysHeld) if (!last.KeysHeld.Contains(k) && k != Key.MouseLeft) text.Append($"{frame} hold {k}\n");
        foreach (var k in last.KeysHeld) if (!now.KeysHeld.Contains(k) && k != Key.MouseLeft) text.Append($"{frame} release {k}\n");
        // Written as the frame's full amount rather than a difference, because FrameInput starts
        // each frame's wheel at zero.
        if (now.Wheel != 0) text.Append($"{frame} wheel {N(now.Wheel)}\n");
        last = now.Copy();
    }

    public override string ToString() => text.ToString();
}
