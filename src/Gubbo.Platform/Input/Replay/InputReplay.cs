/*
 * Parses a recorded input text into entries ordered by step and plays them back through the host's
 * input tap. Load reads the lines and Parse turns them into an instance, so a line that cannot be
 * parsed fails before a frame runs. Once attached, BeforeFrame and AfterFrame share one cursor
 * over the entries: the first takes a step's device input and writes it to the host, the second
 * takes the tool acts of that step and repeats them. Held actions and the walking direction are
 * carried from frame to frame, because the recording holds only their changes. A scene that lacks
 * the object an act names ends the replay with a ReplayException.
 */
using System.Globalization;
using System.Numerics;

namespace Gubbo.Platform;

/// <summary>Feeds a recording made by <see cref="InputRecorder"/> back into a game: before each frame
/// the devices' part, after it the tool acts, so the run goes exactly as it went.</summary>
public sealed class InputReplay : IInputTap
{
    /// <summary>
    /// The order matters: kinds before Click are device input, Click and those after it are tool
    /// acts. BeforeFrame, AfterFrame and Apply tell them apart by comparing with Click, so a new
    /// kind must go on its proper side.
    /// </summary>
    private enum Kind { Screen, Capture, Pad, Hold, Release, Press, Look, Move, Key, Touch, Lift, Click, Place, Turn, Steer, Sync }

    /// <summary>
    /// Line is the index from zero, so messages add 1. A and B carry whole numbers (a size, a flag,
    /// an action, a key or a touch id), V carries the floats with Z at 0 for pairs, and Path is
    /// null except for acts on an object.
    /// </summary>
    private readonly record struct Entry(int Step, Kind Kind, int Line, int A, int B, Vector3 V, string? Path);

    private readonly Entry[] _entries;
    private readonly string _file;
    /// <summary>
    /// Index of the first entry not yet played. It only moves forward, so an instance plays its
    /// recording once.
    /// </summary>
    private int _next;
    /// <summary>
    /// Bit a stands for action number a. It outlives the frame: a hold at step 5 and a release at
    /// step 9 keep the bit set for steps 5 to 8.
    /// </summary>
    private ulong _held;
    private Vector2 _move;

    private InputReplay(string file, RecordingHeader header, Entry[] entries, int endStep)
    {
        _file = file;
        Header = header;
        _entries = entries;
        EndStep = endStep;
    }

    public RecordingHeader Header { get; }
    /// <summary>Frames the recording covers.</summary>
    public int EndStep { get; }
    /// <summary>Every recorded frame has been played.</summary>
    public bool Done { get; private set; }

    /// <summary>Reads a recording; throws <see cref="ReplayException"/> naming the file and line of the
    /// first fault (damaged, or made by another version).</summary>
    public static InputReplay Load(string path, IReadOnlyList<string> actionNames)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw new ReplayException(path, 0, $"cannot be read: {ex.Message}"); }
        return Parse(path, lines, actionNames);
    }

    /// <summary>
    /// Works in two passes over one index i: the header up to the first line that looks like input,
    /// then the input lines. The local functions capture i, so a fault names the line being read.
    /// </summary>
    public static InputReplay Parse(string file, IReadOnlyList<string> lines, IReadOnlyList<string> actionNames)
    {
        ReplayException Fault(int index, string problem) => new(file, index + 1, problem);
        if (lines.Count == 0 || lines[0] != RecordingHeader.Magic)
            throw Fault(0, $"not an input recording (the first line should be '{RecordingHeader.Magic}')");
        string? version = null, scene = null;
        int? seed = null;
        bool swapLate = false;
        var files = new List<KeyValuePair<string, byte[]>>();
        int i = 1;
        for (; i < lines.Count; i++)
        {
            var line = lines[i];
            // A step number or the end line closes the header. Step -1 is let in because the
            // recorder's step is -1 until its first frame. An empty line does not match and fails
            // below as an unknown header word, while the input part skips empty lines.
            if (line.Length > 0 && char.IsAsciiDigit(line[0]) || line.StartsWith("-1 ", StringComparison.Ordinal) || line.StartsWith("end", StringComparison.Ordinal)) break;
            int space = line.IndexOf(' ');
            string word = space < 0 ? line : line[..space], rest = space < 0 ? "" : line[(space + 1)..];
            switch (word)
            {
                case "version":
                    version = rest;
                    // Compared as soon as it is read, so a recording from another version is
                    // reported as that and not as damage in a later line.
                    if (version != GameVersion.Text)
                        throw Fault(i, $"recorded by version {version}; this is version {GameVersion.Text}, and a recording only replays on the version that made it");
                    break;
                case "seed":
                    if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)) throw Fault(i, $"damaged: '{rest}' is not a seed");
                    seed = s;
                    break;
                case "scene": scene = rest; break;
                case "swap":
                    if (rest is not ("late" or "at-once")) throw Fault(i, $"damaged: '{Shown(rest)}' is not late or at-once");
                    swapLate = rest == "late";
                    break;
                case "file":
                    int sp = rest.IndexOf(' ');
                    string name = sp < 0 ? "" : rest[..sp];
                    // WriteFiles joins this name to a folder, so a name with a folder part is
                    // refused: "a/b" differs from its file name "b".
                    if (name.Length == 0 || name != Path.GetFileName(name) || name.StartsWith('.')) throw Fault(i, "damaged: a file line needs a plain file name");
                    try { files.Add(new(name, Convert.FromBase64String(rest[(sp + 1)..]))); }
                    catch (FormatException) { throw Fault(i, $"damaged: the contents of {name} are not base64"); }
                    break;
                default:
                    throw Fault(i, $"damaged: '{Shown(line)}' is not a header line");
            }
        }
        // If the text ends inside the header, i equals the line count and the fault names the line
        // after the last one.
        if (version == null) throw Fault(Math.Min(i, lines.Count), "damaged: the header has no version line");
        if (seed == null) throw Fault(Math.Min(i, lines.Count), "damaged: the header has no seed line");
        if (scene == null) throw Fault(Math.Min(i, lines.Count), "damaged: the header has no scene line");
        var header = new RecordingHeader { Version = version, Seed = seed.Value, Scene = scene, SwapLate = swapLate, Files = files };

        var entries = new List<Entry>();
        // Starting at -1 lets the first entry have step -1 and gives an empty recording an end
        // step of 0.
        int last = -1;
        int? end = null;
        // Six pieces fit the longest form: step, word, three numbers and a path.
        var parts = new string[6];
        for (; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            if (end != null) throw Fault(i, "damaged: input after the end line");
            if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                // The end is a count of frames, so it must exceed the last step: after input at
                // step 9 the least is 10.
                if (!int.TryParse(line.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int e) || e < last + 1)
                    throw Fault(i, $"damaged: '{Shown(line)}' is not an end line after step {last}");
                end = e;
                continue;
            }
            // The array is reused, and places from n on still hold pieces of earlier lines. That
            // is why the readers below check k against n first.
            int n = Split(line, parts);
            if (n < 2 || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int step) || step < -1)
                throw Fault(i, $"damaged: '{Shown(line)}' does not start with a step number");
            // Equal steps are fine, falling ones are not: playback walks the entries once and
            // relies on this order.
            if (step < last) throw Fault(i, $"damaged: step {step} comes after step {last}");
            last = step;
            string word = parts[1];
            Entry entry = word switch
            {
                InputRecorder.ScreenWord => new(step, Kind.Screen, i, Int(2), Int(3), default, null),
                InputRecorder.CaptureWord => new(step, Kind.Capture, i, Int(2), 0, default, null),
                InputRecorder.HoldWord => new(step, Kind.Hold, i, Action(2), 0, default, null),
                InputRecorder.ReleaseWord => new(step, Kind.Release, i, Action(2), 0, default, null),
                InputRecorder.PressWord => new(step, Kind.Press, i, Action(2), 0, default, null),
                InputRecorder.PadWord => new(step, Kind.Pad, i, Int(2), 0, default, null),
                InputRecorder.MoveWord => new(step, Kind.Move, i, 0, 0, new Vector3(Float(2), Float(3), 0), null),
                InputRecorder.KeyWord => new(step, Kind.Key, i, Key(2), 0, default, null),
                InputRecorder.LookWord => new(step, Kind.Look, i, 0, 0, new Vector3(Float(2), Float(3), 0), null),
                InputRecorder.TouchWord => new(step, Kind.Touch, i, Int(2), 0, new Vector3(Float(3), Float(4), 0), null),
                InputRecorder.LiftWord => new(step, Kind.Lift, i, Int(2), 0, default, null),
                InputRecorder.ClickWord => new(step, Kind.Click, i, 0, 0, default, Rest(line, 2)),
                InputRecorder.PlaceWord => new(step, Kind.Place, i, 0, 0, new Vector3(Float(2), Float(3), Float(4)), Rest(line, 5)),
                InputRecorder.TurnWord => new(step, Kind.Turn, i, 0, 0, new Vector3(Float(2), Float(3), Float(4)), Rest(line, 5)),
                InputRecorder.SyncWord => new(step, Kind.Sync, i, 0, 0, default, null),
                InputRecorder.SteerWord => new(step, Kind.Steer, i, 0, 0, new Vector3(Float(2), Float(3), Float(4)), Rest(line, 5)),
                _ => throw Fault(i, $"damaged: '{Shown(word)}' is not an input"),
            };
            entries.Add(entry);

            int Int(int k) => k < n && int.TryParse(parts[k], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
                ? v : throw Fault(i, $"damaged: '{Shown(line)}' needs a whole number in place {k + 1}");
            // TryParse accepts "NaN" and infinities, so IsFinite turns them away before they reach
            // positions and directions.
            float Float(int k) => k < n && float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
                ? v : throw Fault(i, $"damaged: '{Shown(line)}' needs a number in place {k + 1}");
            int Key(int k)
            {
                // TryParse also reads numbers. The number of a named key turns back into its name,
                // which differs from the text, and is refused.
                if (k < n && Enum.TryParse(parts[k], out InputKey key) && key.ToString() == parts[k]) return (int)key;
                throw Fault(i, $"damaged: '{Shown(line)}' names no key");
            }
            int Action(int k)
            {
                // The first of two equal names wins. Stopping at MaxActions keeps the number
                // within the bits that BeforeFrame shifts into its masks.
                if (k < n)
                    for (int a = 0; a < actionNames.Count && a < ActionStates.MaxActions; a++)
                        if (actionNames[a] == parts[k]) return a;
                throw Fault(i, $"damaged: '{Shown(line)}' names no action of this game");
            }
            string Rest(string text, int skip)
            {
                int at = 0;
                // Cuts the path from the whole line because it may contain spaces, which Split
                // would break up. In "12 click Menu/Play Button" two skips move at to 3 and then
                // 9, leaving "Menu/Play Button".
                for (int s = 0; s < skip && at >= 0; s++) at = text.IndexOf(' ', at) is int sp2 && sp2 >= 0 ? sp2 + 1 : -1;
                // -1 means too few spaces, and the text's length means nothing follows the last
                // one.
                if (at <= 0 || at >= text.Length) throw Fault(i, $"damaged: '{Shown(line)}' names no object");
                return text[at..];
            }
        }
        // Without an end line the recording broke off, so it is taken to end with its last entry:
        // step 41 gives 42 frames.
        return new InputReplay(file, header, entries.ToArray(), end ?? last + 1);
    }

    // Splits on single spaces into at most parts.Length pieces (the last keeps the rest).
    private static int Split(string line, string[] parts)
    {
        int n = 0, start = 0;
        // Two spaces in a row yield an empty piece, which the number readers then refuse.
        while (n < parts.Length - 1)
        {
            int sp = line.IndexOf(' ', start);
            if (sp < 0) break;
            parts[n++] = line[start..sp];
            start = sp + 1;
        }
        parts[n++] = line[start..];
        return n;
    }

    private static string Shown(string s) => s.Length <= 60 ? s : s[..57] + "…";

    /// <summary>Starts feeding <paramref name="host"/> (its first frame is step 0).</summary>
    public void Attach(GameHost host)
    {
        host.InputTap = this;
        // Scenes must change at the same step as in the recording, or an act could look for its
        // object in the wrong scene.
        host.DrawBeforeSceneSwap = Header.SwapLate;
    }

    public void BeforeFrame(GameHost host, int step)
    {
        // Acts before the first frame (none are recorded so, but a file may say so).
        while (_next < _entries.Length && _entries[_next].Step < step) Apply(host, _entries[_next++]);
        var input = host.Input;
        // Presses and look motion last one frame, so they start empty here, unlike the held
        // actions and the move.
        ulong pressed = 0;
        var look = Vector2.Zero;
        // Stops at the first act of the step, which has to wait until the frame has run.
        while (_next < _entries.Length && _entries[_next].Step == step && _entries[_next].Kind < Kind.Click)
        {
            var e = _entries[_next++];
            switch (e.Kind)
            {
                case Kind.Screen: input.ScreenWidth = e.A; input.ScreenHeight = e.B; break;
                case Kind.Capture: input.PointerCaptured = e.A != 0; break;
                case Kind.Pad: input.GamepadLast = e.A != 0; break;
                case Kind.Move: _move = new Vector2(e.V.X, e.V.Y); break;
                case Kind.Key: input.CapturedKey = (InputKey)e.A; break;
                case Kind.Hold: _held |= 1UL << e.A; break;
                case Kind.Release: _held &= ~(1UL << e.A); break;
                case Kind.Press: pressed |= 1UL << e.A; break;
                case Kind.Look: look = new Vector2(e.V.X, e.V.Y); break;
                case Kind.Touch: input.SetTouch(e.A, new Vector2(e.V.X, e.V.Y)); break;
                case Kind.Lift: input.ReleaseTouch(e.A); break;
            }
        }
        // Written each frame, even with no entry for it, so it replaces the actions the devices
        // wrote.
        input.Actions.Current = new ActionFrame(_held, pressed, look, _move);
    }

    public void AfterFrame(GameHost host, int step)
    {
        while (_next < _entries.Length && _entries[_next].Step == step)
        {
            var e = _entries[_next++];
            // BeforeFrame took the device entries up to the first act, so one met here stands
            // behind an act, and the frame it belongs to has already run.
            if (e.Kind < Kind.Click) throw new ReplayException(_file, e.Line + 1, "damaged: input after the acts of its step");
            Apply(host, e);
        }
        // Steps count from 0, so an end step of 10 is reached after step 9.
        if (step + 1 >= EndStep) Done = true;
    }

    private void Apply(GameHost host, Entry e)
    {
        // Reached when BeforeFrame catches up on earlier steps: their acts are still carried out,
        // their device input is dropped.
        if (e.Kind < Kind.Click) return;
        if (e.Kind == Kind.Sync)
        {
            // Handled before the lookup, as a sync has no path. It repeats the physics update a
            // tool's ray cast caused at this point.
            host.Scene?.Physics.Sync();
            return;
        }
        var target = host.Scene?.Find(e.Path!);
        if (target == null)
            throw new ReplayException(_file, e.Line + 1, $"the game went another way: there is no {e.Path} in scene {host.Scene?.Name} at step {e.Step}");
        // Acts go through the same ToolActs methods the tool called, so side effects come along,
        // such as Place stopping the body.
        switch (e.Kind)
        {
            case Kind.Click:
                var button = target.GetComponent<Button>()
                    ?? throw new ReplayException(_file, e.Line + 1, $"the game went another way: {e.Path} is no button");
                host.Acts.Click(button);
                break;
            case Kind.Place: host.Acts.Place(target, e.V); break;
            case Kind.Turn: host.Acts.Turn(target, e.V); break;
            case Kind.Steer:
                var stick = target.GetComponent<VirtualJoystick>()
                    ?? throw new ReplayException(_file, e.Line + 1, $"the game went another way: {e.Path} is no stick");
                host.Acts.Steer(stick, new Vector2(e.V.X, e.V.Y));
                break;
        }
    }
}
