using System.Globalization;
using System.Numerics;

namespace Gubbo.Platform;

/// <summary>Writes what the devices (and a tool's <see cref="ToolActs"/>) do to the game, one line per
/// change, each with the index of the frame it happened in. Steady input writes nothing.</summary>
/// <remarks>Lines: <c>STEP screen W H</c>, <c>STEP capture 0|1</c>, <c>STEP hold|release|press ACTION</c>,
/// <c>STEP look X Y</c>, <c>STEP move X Y</c>, <c>STEP pad 0|1</c>, <c>STEP key NAME</c> (a key given to the game while it waits for one), <c>STEP touch ID X Y</c>, <c>STEP lift ID</c> (before the frame), and
/// <c>STEP click|place|turn|steer [X Y Z] PATH</c>, <c>STEP sync</c> (after it); <c>end STEPS</c> closes the file.</remarks>
public sealed class InputRecorder : IInputTap
{
    internal const string ScreenWord = "screen", CaptureWord = "capture", HoldWord = "hold", ReleaseWord = "release",
        PressWord = "press", LookWord = "look", MoveWord = "move", PadWord = "pad", KeyWord = "key", TouchWord = "touch", LiftWord = "lift",
        ClickWord = "click", PlaceWord = "place", TurnWord = "turn", SteerWord = "steer", SyncWord = "sync", EndWord = "end";

    private readonly TextWriter _out;
    private readonly IReadOnlyList<string> _names;
    private readonly GameLog? _log;
    private ulong _held;
    private int _width = -1, _height = -1;
    private bool _captured, _pad;
    private Vector2 _move;
    // The touches as the frame before left them: what differs before the next frame is the devices'.
    private readonly List<TouchPoint> _touches = new();
    private readonly char[] _number = new char[32];
    internal static readonly string[] KeyNames = Enum.GetNames<InputKey>();
    private int _step = -1;
    private bool _finished;
    // Lines written so far, and how many there were at the last sync line (and in which frame).
    private long _lines, _linesAtSync = -1;
    private int _syncStep = -2;

    /// <param name="actionNames">the game's action names by number, as the lines name them</param>
    public InputRecorder(TextWriter output, RecordingHeader header, IReadOnlyList<string> actionNames, GameLog? log = null)
    {
        _out = output;
        _names = actionNames;
        _log = log;
        output.WriteLine(RecordingHeader.Magic);
        output.WriteLine($"version {header.Version}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {header.Seed}"));
        output.WriteLine($"scene {header.Scene}");
        output.WriteLine(header.SwapLate ? "swap late" : "swap at-once");
        foreach (var (name, bytes) in header.Files) output.WriteLine($"file {name} {Convert.ToBase64String(bytes)}");
    }

    /// <summary>Starts recording <paramref name="host"/>'s input and its tool acts.</summary>
    public void Attach(GameHost host)
    {
        host.InputTap = this;
        host.Acts.Recorder = this;
    }

    public void BeforeFrame(GameHost host, int step)
    {
        _step = step;
        var input = host.Input;
        if (input.ScreenWidth != _width || input.ScreenHeight != _height)
        {
            _width = input.ScreenWidth;
            _height = input.ScreenHeight;
            Begin(step, ScreenWord); Number(_width); Number(_height); _out.WriteLine();
        }
        if (input.PointerCaptured != _captured)
        {
            _captured = input.PointerCaptured;
            Begin(step, CaptureWord); Number(_captured ? 1 : 0); _out.WriteLine();
        }
        if (input.GamepadLast != _pad)
        {
            _pad = input.GamepadLast;
            Begin(step, PadWord); Number(_pad ? 1 : 0); _out.WriteLine();
        }
        var frame = input.Actions.Current;
        if (frame.Move != _move)
        {
            _move = frame.Move;
            Begin(step, MoveWord); Number(_move.X); Number(_move.Y); _out.WriteLine();
        }
        ulong changed = frame.Held ^ _held;
        for (int i = 0; changed != 0 && i < ActionStates.MaxActions; i++)
        {
            ulong bit = 1UL << i;
            if ((changed & bit) == 0) continue;
            changed &= ~bit;
            Begin(step, (frame.Held & bit) != 0 ? HoldWord : ReleaseWord); Name(i); _out.WriteLine();
        }
        _held = frame.Held;
        for (int i = 0; frame.Pressed >> i != 0 && i < ActionStates.MaxActions; i++)
        {
            if ((frame.Pressed & (1UL << i)) == 0) continue;
            Begin(step, PressWord); Name(i); _out.WriteLine();
        }
        if (frame.Look != Vector2.Zero)
        {
            Begin(step, LookWord); Number(frame.Look.X); Number(frame.Look.Y); _out.WriteLine();
        }
        if (input.CapturedKey != InputKey.None)
        {
            Begin(step, KeyWord); _out.Write(' '); _out.WriteLine(KeyNames[(int)input.CapturedKey]);
        }
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (IndexOf(_touches, t.Id) is int k && _touches[k].Position == t.Position) continue;
            Begin(step, TouchWord); Number(t.Id); Number(t.Position.X); Number(t.Position.Y); _out.WriteLine();
        }
        for (int i = 0; i < _touches.Count; i++)
        {
            if (IndexOf(touches, _touches[i].Id) != null) continue;
            Begin(step, LiftWord); Number(_touches[i].Id); _out.WriteLine();
        }
    }

    /// <summary>Frames between two flushes of what was written: a run that ends in a crash (or is
    /// killed) keeps all but its last second.</summary>
    public const int FlushEvery = 60;

    public void AfterFrame(GameHost host, int step)
    {
        if (step % FlushEvery == FlushEvery - 1) _out.Flush();
        _touches.Clear();
        var touches = host.Input.Touches;
        for (int i = 0; i < touches.Count; i++) _touches.Add(touches[i]);
    }

    /// <summary>A tool's act, written with the frame it follows.</summary>
    internal void Act(GameHost host, string word, SceneObject target, Vector3 value)
    {
        string path = target.Path;
        if (!ReferenceEquals(target.Scene.Find(path), target))
            _log?.Error($"recording: {path} names another object first; a replay may act on that one");
        Begin(_step, word);
        if (word != ClickWord) { Number(value.X); Number(value.Y); Number(value.Z); }
        _out.Write(' ');
        _out.WriteLine(path);
    }

    /// <summary>Closes the recording after <paramref name="steps"/> frames.</summary>
    public void Finish(int steps)
    {
        if (_finished) return;
        _finished = true;
        _out.Write(EndWord);
        Number(steps);
        _out.WriteLine();
        _out.Flush();
    }

    private static int? IndexOf(IReadOnlyList<TouchPoint> list, int id)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Id == id) return i;
        return null;
    }

    /// <summary>A tool brought the physics up to date (a query); another with nothing done since in the
    /// same frame changes nothing and is not written.</summary>
    internal void Sync()
    {
        if (_linesAtSync == _lines && _syncStep == _step) return;
        Begin(_step, SyncWord);
        _out.WriteLine();
        _linesAtSync = _lines;
        _syncStep = _step;
    }

    private void Begin(int step, string word)
    {
        _lines++;
        step.TryFormat(_number, out int n, default, CultureInfo.InvariantCulture);
        _out.Write(_number, 0, n);
        _out.Write(' ');
        _out.Write(word);
    }

    private void Name(int action)
    {
        _out.Write(' ');
        if (action < _names.Count) _out.Write(_names[action]);
        else { action.TryFormat(_number, out int n, default, CultureInfo.InvariantCulture); _out.Write(_number, 0, n); }
    }

    private void Number(int value)
    {
        _out.Write(' ');
        value.TryFormat(_number, out int n, default, CultureInfo.InvariantCulture);
        _out.Write(_number, 0, n);
    }

    // The shortest text that reads back as the same float: the replay sees exactly what was played.
    private void Number(float value)
    {
        _out.Write(' ');
        value.TryFormat(_number, out int n, default, CultureInfo.InvariantCulture);
        _out.Write(_number, 0, n);
    }
}
