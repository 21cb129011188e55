using System.Runtime.CompilerServices;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The keys the player chose for each action, kept in the settings store as
/// <c>keys.ACTION</c> = key names (<c>"W Up"</c>); an action without one takes its defaults. A stored
/// binding that cannot be used (an unknown key, a gamepad button, a window shortcut, a key another
/// action has) falls back to the default with one log line. The gamepad's buttons, the window's focus
/// and skipping a cutscene (the confirm and back keys) are not rebound.</summary>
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

    private static readonly ConditionalWeakTable<SettingsStore, KeyMap> s_maps = new();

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

    /// <summary>Every action has its default keys.</summary>
    public bool IsDefault { get; private set; } = true;

    public IReadOnlyList<InputKey> KeysOf(GameAction action) => _keys[(int)action] ?? Array.Empty<InputKey>();

    /// <summary>The rebindable action that has <paramref name="key"/>, or null.</summary>
    public GameAction? OwnerOf(InputKey key)
    {
        foreach (var a in Rebindable)
            if (Array.IndexOf(_keys[(int)a], key) >= 0) return a;
        return null;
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
        try { foreach (var a in Rebindable) _store.DeleteKey(KeyPrefix + a); }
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
        var taken = new HashSet<InputKey>();
        foreach (var a in Rebindable)
        {
            var chosen = Parse(a, out string? problem);
            if (chosen != null)
            {
                foreach (var k in chosen)
                    if (!taken.Add(k)) { problem = $"{Name(k)} is bound to another action"; chosen = null; break; }
            }
            if (chosen == null)
            {
                chosen = Defaults(a);
                if (problem != null && _reported.Add(a + problem))
                    _log?.Error($"settings: the keys for {a} ({problem}) cannot be used; {a} has its default keys");
                foreach (var k in chosen) taken.Add(k);
            }
            _keys[(int)a] = chosen;
        }
        _bindings = Build();
        bool same = true;
        foreach (var a in Rebindable) same &= _keys[(int)a].AsSpan().SequenceEqual(Defaults(a));
        IsDefault = same;
        Version++;
        Changed?.Invoke();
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

    private static InputKey[] Defaults(GameAction a)
    {
        var keys = new List<InputKey>();
        foreach (var b in GameBindings.Defaults)
            if (b.Action == (int)a && CanBind(b.Key) && keys.Count < Slots) keys.Add(b.Key);
        return keys.ToArray();
    }

    // The chosen keys, the keypad's Enter wherever Enter is, skipping by the confirm and back keys,
    // and the rows nobody rebinds (the window's focus, the gamepad).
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
            if (b.Key >= InputKey.PadSouth || b.Key == InputKey.FocusLost) rows.Add(b);
            else if (action is not GameAction.SkipCutscene && !IsRebindable(action) && !CanBind(b.Key)) rows.Add(b);
        }
        return rows.ToArray();
    }

    private static bool IsRebindable(GameAction a)
    {
        foreach (var r in Rebindable) if (r == a) return true;
        return false;
    }

    /// <summary>How a key is written in the store and in log lines.</summary>
    public static string Name(InputKey key) => key.ToString();
}
