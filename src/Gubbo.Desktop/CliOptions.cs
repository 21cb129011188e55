/*
 * Turns the argument list into one options object, or into null with a single message at the first
 * fault. Parse walks the list by index, splits off a value written after '=', and passes values
 * through small checkers that return either the value or an error text. Rules between options wait
 * until the loop is over, so the order of the arguments does not matter to them. The checks look
 * at the disk to see whether paths exist but create nothing. Property initialisers are the
 * defaults for options that were not given.
 */
using System.Globalization;

namespace Gubbo.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class CliOptions
{
    public string Scene { get; set; } = "MenuScene";
    /// <summary>
    /// Tells an explicit "--scene MenuScene" from the default of the same name; the --replay check
    /// needs the difference.
    /// </summary>
    public bool SceneGiven { get; set; }
    /// <summary>
    /// Null means not given, which differs from 0, a value Parse accepts.
    /// </summary>
    public int? Frames { get; set; }
    public bool Headless { get; set; }
    public string? CheckScene { get; set; }
    public string? ConfigDir { get; set; }
    /// <summary>
    /// Null when not given; unlike the other text options it may be an empty string, as from
    /// "--channel=".
    /// </summary>
    public string? Channel { get; set; }
    public bool Trace { get; set; }
    public string? Screenshot { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>With <see cref="Autoplay"/>: the bot plays like a person new to the house.</summary>
    public bool Clumsy { get; set; }
    /// <summary>With <see cref="Autoplay"/>: the bot plays with a gamepad alone (a stand-in one).</summary>
    public bool Pad { get; set; }
    /// <summary>Autoplay in a window: a folder for a screenshot a moment after each mission starts.</summary>
    public string? ShotsDir { get; set; }
    public int? Seed { get; set; }
    /// <summary>With --autoplay: quit once this mission has started and its checkpoint is saved.</summary>
    public Gubbo.Game.TargetStage? StopAt { get; set; }
    /// <summary>Write every change of input, with its frame, to this file.</summary>
    public string? Record { get; set; }
    /// <summary>Play a recording back instead of reading the devices.</summary>
    public string? Replay { get; set; }
    public bool Help { get; set; }
    public bool ShowVersion { get; set; }

    /// <summary>Frames a headless run steps when none are asked for (ten seconds at 60 fps).</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>
    /// The defaults in this text (MenuScene, 600, 1280x720) are typed by hand, so change them
    /// together with the properties and DefaultHeadlessFrames. The indentation of the closing
    /// quotes is cut from each line, so no line of text may start further left than they do.
    /// </summary>
    public const string Usage = """
        usage: Gubbo.Desktop [options]

          --scene NAME         start in a scene (MenuScene, GameScene); default MenuScene
          --headless           run without a window
          --frames N           stop after N frames (headless default: 600)
          --check-scene PATH   check a scene file: prints ok or every fault, exit 1 on faults
          --config-dir DIR     where settings and the saved story are kept (default ~/.config/gubbo)
          --channel NAME       distribution channel
          --trace              story trace and log lines on stdout
          --seed N             seed the game's random numbers
          --screenshot PATH    write a PNG of the last frame (window)
          --size WxH           window size, default 1280x720
          --fullscreen         start fullscreen
          --autoplay           a bot plays the story (exit 0 at the end screen, 1 when stuck)
          --clumsy             with --autoplay: the bot walks, aims and throws like a new player
                               (its choices follow --seed)
          --pad                with --autoplay: the bot plays from the menu with a gamepad alone
                               (sticks, buttons, the focus on the panels), walking the house
          --shots DIR          with --autoplay in a window: a PNG a moment after each mission starts
          --stop-at MISSION    with --autoplay: quit once MISSION has started and its checkpoint is
                               saved (Day1_Mession1 … GameOver); on MenuScene the bot presses Continue
          --record FILE        write every change of input (and the seed and version) to FILE
          --replay FILE        play FILE back (window or --headless): the story goes the same way
          --version            print the game's version
          --help               this text
        """;

    /// <summary>Parses the arguments; on a fault returns null with one message in <paramref name="error"/>.</summary>
    public static CliOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new CliOptions();
        error = null;
        // The index is also moved on by Value() when an option takes the next argument. An option
        // given twice keeps its last value.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // "--size=800x600" becomes the option "--size" with the inline value "800x600". Only
            // the first '=' splits, so a value may contain more of them. With eq > 2 a bare "--=x"
            // stays whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }

            string? Value()
            {
                if (inline != null) return inline;
                // An argument starting with "--" is never taken as a value, so "--scene --trace"
                // reports a missing value; such a value has to be written after '='. A single dash
                // is accepted, which lets "--seed -5" work.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            // Worked out for each option but used just by the flags: "--trace=1" is refused.
            string? flagError = inline == null ? null : $"option {arg} takes no value";

            switch (arg)
            {
                case "--help" or "-h" or "--version" or "--headless" or "--trace" or "--fullscreen" or "--autoplay" or "--clumsy" or "--pad":
                    if (flagError != null) { error = flagError; return null; }
                    SetFlag(o, arg);
                    break;
                case "--scene":
                    if (Text(arg, Value(), out error) is not { } scene) return null;
                    // Checks the form of the name, not whether such a scene exists.
                    if (!IsSceneName(scene)) { error = $"option --scene: {Shown(scene)} is not a scene name (MenuScene, GameScene)"; return null; }
                    o.Scene = scene;
                    o.SceneGiven = true;
                    break;
                case "--check-scene": if ((o.CheckScene = Text(arg, Value(), out error)) == null) return null; break;
                case "--config-dir":
                    if ((o.ConfigDir = Text(arg, Value(), out error)) == null) return null;
                    // A folder that does not exist yet is accepted; an existing file in its place
                    // is not.
                    if (File.Exists(o.ConfigDir)) { error = $"option --config-dir: {Shown(o.ConfigDir)} is a file, not a folder"; return null; }
                    break;
                case "--channel": if ((o.Channel = Text(arg, Value(), out error, allowEmpty: true)) == null) return null; break;
                case "--screenshot":
                    if ((o.Screenshot = Text(arg, Value(), out error)) == null) return null;
                    if ((error = CheckOutputFile(arg, o.Screenshot)) != null) return null;
                    break;
                case "--shots":
                    if ((o.ShotsDir = Text(arg, Value(), out error)) == null) return null;
                    if (File.Exists(o.ShotsDir)) { error = $"option --shots: {Shown(o.ShotsDir)} is a file, not a folder"; return null; }
                    break;
                case "--stop-at":
                    if (Text(arg, Value(), out error) is not { } stop) return null;
                    // Enum.TryParse also accepts numbers and surrounding spaces. Comparing the
                    // parsed stage's name with the text refuses a number that stands for a named
                    // stage, and IsMission then rules out stages that are not missions.
                    if (!Enum.TryParse(stop, out Gubbo.Game.TargetStage m) || m.ToString() != stop || !Gubbo.Game.Checkpoint.IsMission(m))
                    {
                        error = $"option --stop-at: {Shown(stop)} is not a mission (Day1_Mession1 … GameOver)";
                        return null;
                    }
                    o.StopAt = m;
                    break;
                case "--record":
                    if ((o.Record = Text(arg, Value(), out error)) == null) return null;
                    if ((error = CheckOutputFile(arg, o.Record)) != null) return null;
                    break;
                case "--replay": if ((o.Replay = Text(arg, Value(), out error)) == null) return null; break;
                case "--frames":
                    if (Number(arg, Value(), 0, out error) is not { } frames) return null;
                    o.Frames = frames;
                    break;
                case "--seed":
                    if (Number(arg, Value(), int.MinValue, out error) is not { } seed) return null;
                    o.Seed = seed;
                    break;
                case "--size":
                    // Zero, signs, spaces and numbers too large for an int all fail in ParseSize
                    // and get this message; the upper limit has its own below.
                    if (!ParseSize(Value(), out int w, out int h)) { error = "option --size needs WIDTHxHEIGHT, e.g. 1280x720"; return null; }
                    if (w > MaxWindowSide || h > MaxWindowSide) { error = $"option --size: at most {MaxWindowSide}x{MaxWindowSide}"; return null; }
                    o.Width = w;
                    o.Height = h;
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                    return null;
            }
        }
        // Checked after the loop so that --clumsy may come before --autoplay.
        if (o.Clumsy && !o.Autoplay) { error = "option --clumsy needs --autoplay"; return null; }
        if (o.Pad && !o.Autoplay) { error = "option --pad needs --autoplay"; return null; }
        if (o.Replay != null)
        {
            // A recording says where it starts and what plays it.
            string? other = o.Record != null ? "--record" : o.Autoplay ? "--autoplay" : o.SceneGiven ? "--scene"
                : o.Seed != null ? "--seed" : o.Frames != null ? "--frames" : null;
            // Names the first clash in the order tested above. --clumsy and --pad need no test of
            // their own, since they were already refused without --autoplay.
            if (other != null) { error = $"option --replay cannot go with {other}"; return null; }
        }
        return o;
    }

    private static void SetFlag(CliOptions o, string arg)
    {
        switch (arg)
        {
            case "--headless": o.Headless = true; break;
            case "--trace": o.Trace = true; break;
            case "--fullscreen": o.Fullscreen = true; break;
            case "--autoplay": o.Autoplay = true; break;
            case "--clumsy": o.Clumsy = true; break;
            case "--pad": o.Pad = true; break;
            case "--version": o.ShowVersion = true; break;
            // Reached by --help and -h. A new flag added to the list in Parse also needs a case
            // here, or it would switch on the help.
            default: o.Help = true; break;
        }
    }

    private static string? Text(string option, string? value, out string? error, bool allowEmpty = false)
    {
        // Either the value comes back with a null error, or null comes back with a message, so
        // callers can test the result alone. Lengths from 1 to 4096 pass, and 0 too with
        // allowEmpty.
        error = value == null || (value.Length == 0 && !allowEmpty) ? $"option {option} needs a value"
            : value.Length > 4096 ? $"option {option}: the value is {value.Length} characters long (at most 4096)" : null;
        return error == null ? value : null;
    }

    private static int? Number(string option, string? value, int min, out string? error)
    {
        error = null;
        // A leading sign is allowed, spaces and separators are not, and the invariant culture
        // keeps the result the same on every system.
        if (value != null && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min) return n;
        // From here on the code just picks the message. With min 0, "99999999999" is all digits
        // but too large, so it is "out of range", while "-5" and "abc" are "not a whole number ≥
        // 0".
        bool digits = value != null && value.Length > 0 && value.TrimStart('-', '+').Length > 0;
        if (digits) foreach (char c in value!.TrimStart('-', '+')) digits &= c is >= '0' and <= '9';
        error = value == null ? $"option {option} needs a number"
            : digits && !(value.StartsWith('-') && min == 0) ? $"option {option}: {Shown(value)} is out of range ({min} to {int.MaxValue})"
            : $"option {option}: {Shown(value)} is not a {(min == 0 ? "whole number ≥ 0" : "whole number")}";
        return null;
    }

    /// <summary>Widest and tallest window the command line may ask for.</summary>
    public const int MaxWindowSide = 16384;

    // Scenes are named, not given by path: a name cannot reach outside the scenes folder.
    private static bool IsSceneName(string s)
    {
        // Refusing a leading dot rules out "." and "..", and the loop below lets no path separator
        // through.
        if (s.Length is 0 or > 100 || s[0] == '.') return false;
        foreach (char c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }

    private static string? CheckOutputFile(string option, string path)
    {
        // Returns null when the path can be written to as far as its folder goes. "out.png"
        // resolves against the current folder and passes; "shots/a.png" is refused while there is
        // no "shots" folder. An existing file is no fault.
        if (Directory.Exists(path)) return $"option {option}: {Shown(path)} is a folder";
        string? folder;
        try { folder = Path.GetDirectoryName(Path.GetFullPath(path)); }
        catch (Exception ex) when (ex is ArgumentException or PathTooLongException or NotSupportedException) { return $"option {option}: {Shown(path)} is not a file path"; }
        return folder != null && !Directory.Exists(folder) ? $"option {option}: folder {Shown(folder)} does not exist" : null;
    }

    /// <summary>A value quoted in a message, its start only when it is long.</summary>
    private static string Shown(string value) => value.Length <= 60 ? $"'{value}'" : $"'{value[..57]}…'";

    private static bool ParseSize(string? value, out int w, out int h)
    {
        // Only the return value tells success: "800x0" returns false but leaves w at 800.
        // "1280x720x2" splits into three parts and is refused.
        w = h = 0;
        if (value == null) return false;
        var parts = value.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w > 0 && h > 0;
    }
}
