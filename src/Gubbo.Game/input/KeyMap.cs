using System.Runtime.CompilerServices;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The keys the player chose for each action, kept in the settings store as
/// <c>keys.ACTION</c> = key names (<c>"W Up"</c>), and the gamepad button of each pad action as
/// <c>keys.pad.ACTION</c> = a button name (<c>"PadWest"</c>); an action without one takes its
/// defaults. A stored binding that cannot be used (an unknown key, a gamepad button among keys or a key
/// among buttons, a window shortcut, a key or button another action has) falls back to the default
/// with one log line. The window's focus, the D-pad and shoulders (they move the focus) and skipping a
/// cutscene (the confirm and back keys and buttons) are not rebound.</summary>
public sealed class KeyMap
{
    public const string KeyPrefix = "keys.";
    /// <summary>Keys an action may have.</summary>
    public const int Slots = 2;

    /// <summary>The actions the player can rebind, in the order the panel lists them.</summary>
    public static IReadOnlyList<GameAction> Rebindable { get; } = new[]
    {
        GameAction.MoveForward, GameAction.MoveBack, GameAction.MoveLeft, GameAction.MoveRight, GameAction.Use,
        GameAction.Confirm, GameAction.Back, GameAction.Hint, GameAction.MissionList, GameAction.ToggleTouchReadout,
    };

    public const string PadPrefix = KeyPrefix + "pad.";

    /// <summary>The actions a gamepad button can be chosen for, in the order the panel lists them.
    /// Every default row of a button follows its action's choice: the use button also confirms and
    /// skips, the pause button also confirms and skips.</summary>
    public static IReadOnlyList<GameAction> PadRebindable { get; } = new[]
    {
        GameAction.Use, GameAction.Back, GameAction.Hint, GameAction.MissionList, GameAction.Pause,
    };

    private static readonly ConditionalWeakTable<SettingsStore, KeyMap> s_maps = new();
    private readonly InputKey[] _pad = new InputKey[ActionStates.MaxActions];

    private readonly SettingsStore _store;
    private readonly GameLog? _log;
    private readonly InputKey[][] _keys = new InputKey[ActionStates.MaxActions][];
    private KeyBinding[] _bindings = Array.Empty<KeyBinding>();
    private bool _writing;
    private readonly HashSet<string> _reported = new();

    private KeyMap(SettingsStore store, GameLog? log)
    {
        _store = store;
        _log = log;
        Load();
        store.Changed += key =>
        {
            if (!_writing && key.StartsWith(KeyPrefix, StringComparison.Ordinal)) Load();
        };
    }

    /// <summary>The one key map of <paramref name="store"/> (the window's input and the panel share it).</summary>
    public static KeyMap Of(SettingsStore store, GameLog? log = null) => s_maps.GetValue(store, s => new KeyMap(s, log));

    /// <summary>Raised after the keys changed (rebinding, reset, the store edited elsewhere).</summary>
    public event Action? Changed;

    /// <summary>Counts changes, so a reader can rebuild what it derived from <see cref="Bindings"/>.</summary>
    public int Version { get; private set; }

    /// <summary>The whole binding table as it stands: the keys chosen, then the fixed rows.</summary>
    public IReadOnlyList<KeyBinding> Bindings => _bindings;

    /// <summary>Every action has its default keys and buttons.</summary>
    public bool IsDefault { get; private set; } = true;

    /// <summary>Every pad action has its default button.</summary>
    public bool PadIsDefault { get; private set; } = true;

    public IReadOnlyList<InputKey> KeysOf(GameAction action) => _keys[(int)action] ?? Array.Empty<InputKey>();

    /// <summary>The rebindable action that has <paramref name="key"/>, or null.</summary>
    public GameAction? OwnerOf(InputKey key)
    {
        foreach (var a in Rebindable)
            if (Array.IndexOf(_keys[(int)a], key) >= 0) return a;
        return null;
    }

    /// <summary>The gamepad button chosen for a pad action (<see cref="PadRebindable"/>), or none.</summary>
    public InputKey PadButtonOf(GameAction action) => _pad[(int)action];

    /// <summary>Buttons a player may choose: the four face buttons, start and select (the D-pad and
    /// the shoulders move the focus on panels).</summary>
    public static bool CanBindPad(InputKey key) =>
        key is InputKey.PadSouth or InputKey.PadEast or InputKey.PadWest or InputKey.PadNorth or InputKey.PadStart or InputKey.PadSelect;

    /// <summary>Gives <paramref name="button"/> to a pad action; the pad action that had it takes the
    /// action's old button (a swap). Returns that action, or null when there was none.</summary>
    public GameAction? AssignPad(GameAction action, InputKey button)
    {
        if (!CanBindPad(button)) throw new ArgumentException($"{button} cannot be chosen", nameof(button));
        if (!IsPadRebindable(action)) throw new ArgumentException($"{action} takes no gamepad button", nameof(action));
        var old = _pad[(int)action];
        if (old == button) return null;
        GameAction? other = null;
        foreach (var a in PadRebindable)
            if (a != action && _pad[(int)a] == button) other = a;
        _writing = true;
        try
        {
            _store.SetString(PadPrefix + action, Name(button));
            if (other is { } o) _store.SetString(PadPrefix + o, Name(old));
        }
        finally { _writing = false; }
        Load();
        return other;
    }

    /// <summary>Keys a player may bind: keyboard keys and mouse buttons, not the window's shortcuts.</summary>
    public static bool CanBind(InputKey key) =>
        key is not (InputKey.None or InputKey.FocusLost or InputKey.F11 or InputKey.KeypadEnter) && key < InputKey.PadSouth;

    /// <summary>Gives <paramref name="key"/> to <paramref name="action"/>'s slot; the action that had
    /// it takes the key the slot had (a swap). Returns that action, or null when there was none.</summary>
    public GameAction? Assign(GameAction action, int slot, InputKey key)
    {
        if (!CanBind(key)) throw new ArgumentException($"{key} cannot be bound", nameof(key));
        if ((uint)slot >= Slots) throw new ArgumentOutOfRangeException(nameof(slot));
        var mine = new List<InputKey>(KeysOf(action));
        var old = slot < mine.Count ? mine[slot] : InputKey.None;
        if (old == key) return null;
        var other = OwnerOf(key);
        if (other == action)
        {
            // Its own other slot: the two trade places.
            int at = mine.IndexOf(key);
            mine[at] = old;
            if (slot < mine.Count) mine[slot] = key;
            Write(action, mine);
            return null;
        }
        if (slot < mine.Count) mine[slot] = key; else mine.Add(key);
        Write(action, mine);
        if (other is { } o)
        {
            var theirs = new List<InputKey>(KeysOf(o));
            int at = theirs.IndexOf(key);
            if (old != InputKey.None) theirs[at] = old; else theirs.RemoveAt(at);
            Write(o, theirs);
        }
        Load();
        return other;
    }

    /// <summary>Every action back to its default keys.</summary>
    public void ResetToDefaults()
    {
        _writing = true;
        try
        {
            foreach (var a in Rebindable) _store.DeleteKey(KeyPrefix + a);
            foreach (var a in PadRebindable) _store.DeleteKey(PadPrefix + a);
        }
        finally { _writing = false; }
        Load();
    }

    private void Write(GameAction action, List<InputKey> keys)
    {
        keys.RemoveAll(k => k == InputKey.None);
        _writing = true;
        try { _store.SetString(KeyPrefix + action, string.Join(' ', keys)); }
        finally { _writing = false; }
    }

    private void Load()
    {
        var keys = Resolve(Rebindable, Parse, Defaults, "the keys", "its default keys");
        for (int i = 0; i < keys.Length; i++) _keys[(int)Rebindable[i]] = keys[i];
        LoadPad();
        _bindings = Build();
        bool same = true;
        foreach (var a in Rebindable) same &= _keys[(int)a].AsSpan().SequenceEqual(Defaults(a));
        PadIsDefault = true;
        foreach (var a in PadRebindable) PadIsDefault &= _pad[(int)a] == PadDefault(a);
        IsDefault = same && PadIsDefault;
        Version++;
        Changed?.Invoke();
    }

    private void LoadPad()
    {
        var pads = Resolve(PadRebindable, ParsePad, a => new[] { PadDefault(a) }, "the gamepad button", "its default button");
        for (int i = 0; i < pads.Length; i++) _pad[(int)PadRebindable[i]] = pads[i][0];
    }

    // Each action's stored keys where they can be used and no other action has them, else its defaults
    // (with one log line). The keys of the actions left at their defaults are theirs: a stored choice
    // may not take one. Should a default given back meet a choice, none of the choices hold.
    private InputKey[][] Resolve(IReadOnlyList<GameAction> actions, ParseKeys parse, Func<GameAction, InputKey[]> defaults, string what, string fallback)
    {
        var chosen = new InputKey[]?[actions.Count];
        var problems = new string?[actions.Count];
        var taken = new HashSet<InputKey>();
        for (int i = 0; i < actions.Count; i++)
        {
            chosen[i] = parse(actions[i], out problems[i]);
            if (chosen[i] == null) taken.UnionWith(defaults(actions[i]));
        }
        for (int i = 0; i < actions.Count; i++)
        {
            if (chosen[i] is not { } mine) continue;
            foreach (var k in mine)
                if (taken.Contains(k)) { problems[i] = $"{Name(k)} is bound to another action"; chosen[i] = null; break; }
            if (chosen[i] != null) taken.UnionWith(mine);
        }
        var result = new InputKey[actions.Count][];
        var all = new HashSet<InputKey>();
        bool clash = false;
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            result[i] = chosen[i] ?? defaults(a);
            if (chosen[i] == null && problems[i] != null && _reported.Add(what + a + problems[i]))
                _log?.Error($"settings: {what} for {a} ({problems[i]}) cannot be used; {a} has {fallback}");
            foreach (var k in result[i]) clash |= !all.Add(k);
        }
        if (!clash) return result;
        if (_reported.Add(what + " together")) _log?.Error($"settings: {what} chosen cannot be used together; every action has {fallback}");
        for (int i = 0; i < actions.Count; i++) result[i] = defaults(actions[i]);
        return result;
    }

    private delegate InputKey[]? ParseKeys(GameAction action, out string? problem);

    private InputKey[]? ParsePad(GameAction a, out string? problem)
    {
        problem = null;
        string key = PadPrefix + a;
        if (!_store.HasKey(key)) return null;
        string text = _store.GetString(key, "\u0000").Trim();
        if (!Enum.TryParse(text, out InputKey k) || k.ToString() != text || !CanBindPad(k))
        {
            problem = $"'{(text.Length > 20 ? text[..20] : text)}' is not a gamepad button";
            return null;
        }
        return new[] { k };
    }

    /// <summary>The button a pad action has by default.</summary>
    public static InputKey PadDefault(GameAction a)
    {
        foreach (var b in GameBindings.Defaults)
            if (b.Action == (int)a && CanBindPad(b.Key)) return b.Key;
        return InputKey.None;
    }

    // A default row's button as the player moved it: the button of the pad action whose default it is.
    private InputKey PadChosen(InputKey button)
    {
        foreach (var a in PadRebindable)
            if (PadDefault(a) == button) return _pad[(int)a];
        return button;
    }

    // The stored keys of an action; null (with the reason, when something is stored) for the defaults.
    private InputKey[]? Parse(GameAction a, out string? problem)
    {
        problem = null;
        string key = KeyPrefix + a;
        if (!_store.HasKey(key)) return null;
        string text = _store.GetString(key, "\u0000");
        var names = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (text == "\u0000" || names.Length is 0 or > Slots) { problem = "not a list of one or two keys"; return null; }
        var keys = new InputKey[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (!Enum.TryParse(names[i], out InputKey k) || k.ToString() != names[i] || !CanBind(k))
            {
                problem = $"'{(names[i].Length > 20 ? names[i][..20] : names[i])}' is not a key";
                return null;
            }
            if (Array.IndexOf(keys, k, 0, i) >= 0) { problem = $"{names[i]} twice"; return null; }
            keys[i] = k;
        }
        return keys;
    }

    /// <summary>The keys an action has by default.</summary>
    internal static InputKey[] Defaults(GameAction a)
    {
        var keys = new List<InputKey>();
        foreach (var b in GameBindings.Defaults)
            if (b.Action == (int)a && CanBind(b.Key) && keys.Count < Slots) keys.Add(b.Key);
        return keys.ToArray();
    }

    // The chosen keys, the keypad's Enter wherever Enter is, skipping by the confirm and back keys,
    // the gamepad's rows with the buttons chosen, and the rows nobody rebinds (the window's focus).
    private KeyBinding[] Build()
    {
        var rows = new List<KeyBinding>();
        foreach (var a in Rebindable)
            foreach (var k in _keys[(int)a])
            {
                rows.Add(new(k, (int)a));
                if (k == InputKey.Enter) rows.Add(new(InputKey.KeypadEnter, (int)a));
                if (a is GameAction.Confirm or GameAction.Back)
                {
                    rows.Add(new(k, (int)GameAction.SkipCutscene));
                    if (k == InputKey.Enter) rows.Add(new(InputKey.KeypadEnter, (int)GameAction.SkipCutscene));
                }
            }
        foreach (var b in GameBindings.Defaults)
        {
            var action = (GameAction)b.Action;
            if (b.Key >= InputKey.PadSouth) rows.Add(new(PadChosen(b.Key), b.Action));
            else if (b.Key == InputKey.FocusLost) rows.Add(b);
            else if (action is not GameAction.SkipCutscene && !IsRebindable(action) && !CanBind(b.Key)) rows.Add(b);
        }
        return rows.ToArray();
    }

    private static bool IsPadRebindable(GameAction a)
    {
        foreach (var r in PadRebindable) if (r == a) return true;
        return false;
    }

    private static bool IsRebindable(GameAction a)
    {
        foreach (var r in Rebindable) if (r == a) return true;
        return false;
    }

    /// <summary>How a key is written in the store and in log lines.</summary>
    public static string Name(InputKey key) => key.ToString();
}
