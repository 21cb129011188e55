using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>The settings window's page of keys: each action with its keys, and a line of the gamepad's
/// buttons; a click on a key box waits for a key (a gamepad box for a button), which replaces that one
/// (a key or button another action had is swapped with it, and the line below says so); "reset to
/// defaults" brings every default back. Changes are stored at once.</summary>
public sealed class KeyBindingPanel : Component, IInputHandler
{
    /// <summary>The page, hidden until <see cref="openBtn"/> is clicked.</summary>
    [Required] public SceneObject? panel;
    /// <summary>One row (Caption label, Key1 and Key2 buttons each with a Text label), copied per action.</summary>
    [Required] public SceneObject? rowTemplate;
    [Required] public Button? openBtn;
    [Required] public Button? closeBtn;
    [Required] public Button? resetBtn;
    public Label? statusText;
    /// <summary>Where the first row sits, and the step to the next one (two columns of five).</summary>
    public float firstRowX = -290, firstRowY = 170, columnStep = 580, rowStep = 58;
    /// <summary>One gamepad box (a button with a Text label), copied per pad action along one line.</summary>
    public SceneObject? padTemplate;
    public float padFirstX = -300, padY = -95, padStep = 195;

    private static readonly List<KeyBindingPanel> s_live = new();
    private readonly List<(Label Caption, Label[] Keys)> _rows = new();
    private readonly List<Label> _padBoxes = new();
    /// <summary>The slot that means the gamepad box of an action.</summary>
    private const int PadSlot = -1;
    private KeyMap? _map;
    private GameAction? _waitingAction;
    private int _waitingSlot;
    private int _shownVersion = -1;
    private string? _shownLanguage;

    /// <summary>Closes an open page of keys; false when none was open (back then goes to the window).</summary>
    public static bool CloseOpen()
    {
        foreach (var p in s_live)
            if (p.IsOpen) { p.Close(); return true; }
        return false;
    }

    public bool IsOpen => panel.Exists() && panel.ActiveInHierarchy;

    /// <summary>Waiting for a key for this action's slot.</summary>
    public bool Waiting => _waitingAction != null;

    protected override void Awake() => LocalizationManager.Configure(Host);

    protected override void OnEnable() => s_live.Add(this);

    protected override void OnDisable()
    {
        s_live.Remove(this);
        _waitingAction = null;
    }

    protected override void Start()
    {
        _map = KeyMap.Of(Host.Store, Log);
        openBtn!.OnClick.AddListener(Open);
        closeBtn!.OnClick.AddListener(Close);
        resetBtn!.OnClick.AddListener(Reset);
        var parent = rowTemplate!.Parent;
        var actions = KeyMap.Rebindable;
        for (int i = 0; i < actions.Count; i++)
        {
            var row = Scene.Instantiate(rowTemplate, parent);
            row.Name = "Row" + actions[i];
            var rt = row.GetComponent<RectTransform>();
            if (rt != null) rt.AnchoredPosition = new System.Numerics.Vector2(firstRowX + i / 5 * columnStep, firstRowY - i % 5 * rowStep);
            row.SetActive(true);
            var keys = new Label[KeyMap.Slots];
            for (int s = 0; s < KeyMap.Slots; s++)
            {
                var slot = row.FindChild("Key" + (s + 1));
                keys[s] = slot?.Find("Text")?.GetComponent<Label>() ?? throw new InvalidOperationException($"{rowTemplate.Path} needs Key{s + 1}/Text");
                var action = actions[i];
                int which = s;
                slot.GetComponent<Button>()?.OnClick.AddListener(() => Wait(action, which));
            }
            _rows.Add((row.FindChild("Caption")?.GetComponent<Label>() ?? throw new InvalidOperationException($"{rowTemplate.Path} needs a Caption"), keys));
        }
        rowTemplate.SetActive(false);
        if (padTemplate != null)
        {
            var pads = KeyMap.PadRebindable;
            for (int i = 0; i < pads.Count; i++)
            {
                var box = Scene.Instantiate(padTemplate, padTemplate.Parent);
                box.Name = "Pad" + pads[i];
                var rt = box.GetComponent<RectTransform>();
                if (rt != null) rt.AnchoredPosition = new System.Numerics.Vector2(padFirstX + i * padStep, padY);
                box.SetActive(true);
                _padBoxes.Add(box.Find("Text")?.GetComponent<Label>() ?? throw new InvalidOperationException($"{padTemplate.Path} needs a Text"));
                var action = pads[i];
                box.GetComponent<Button>()?.OnClick.AddListener(() => Wait(action, PadSlot));
            }
            padTemplate.SetActive(false);
        }
        panel!.SetActive(false);
    }

    private void Open()
    {
        UiClick.Play(Scene);
        panel!.SetActive(true);
        Say(null);
        Refresh(force: true);
    }

    public void Close()
    {
        _waitingAction = null;
        panel?.SetActive(false);
    }

    private void Reset()
    {
        UiClick.Play(Scene);
        _waitingAction = null;
        _map!.ResetToDefaults();
        Say(Text("keys_reset_done"));
        Refresh(force: true);
    }

    private void Wait(GameAction action, int slot)
    {
        UiClick.Play(Scene);
        // A second click on the waiting box gives up waiting.
        bool same = _waitingAction == action && _waitingSlot == slot;
        _waitingAction = same ? null : action;
        _waitingSlot = slot;
        Say(same ? null : Text("keys_press"));
        Refresh(force: true);
    }

    public void HandleInput(InputState input)
    {
        if (!IsOpen || _map == null)
        {
            _waitingAction = null;
            return;
        }
        input.WantsKey = _waitingAction != null;
        if (_waitingAction is { } action && input.CapturedKey != InputKey.None)
        {
            var key = input.CapturedKey;
            _waitingAction = null;
            bool pad = _waitingSlot == PadSlot;
            if (!(pad ? KeyMap.CanBindPad(key) : KeyMap.CanBind(key))) Say(Text("keys_not_bindable").Replace("{0}", KeyText(key)));
            else
            {
                var other = pad ? _map.AssignPad(action, key) : _map.Assign(action, _waitingSlot, key);
                Say(other is { } o
                    ? Text("keys_swapped").Replace("{0}", KeyText(key)).Replace("{1}", Text((pad ? "pad_" : "action_") + o))
                    : null);
            }
            input.WantsKey = false;
        }
        Refresh(force: false);
    }

    private void Refresh(bool force)
    {
        var lm = LocalizationManager.GetInstance();
        if (!force && _shownVersion == _map!.Version && ReferenceEquals(_shownLanguage, lm.language)) return;
        _shownVersion = _map!.Version;
        _shownLanguage = lm.language;
        var actions = KeyMap.Rebindable;
        for (int i = 0; i < _rows.Count; i++)
        {
            var (caption, keys) = _rows[i];
            caption.Text = Text("action_" + actions[i]);
            var bound = _map.KeysOf(actions[i]);
            for (int s = 0; s < keys.Length; s++)
                keys[s].Text = _waitingAction == actions[i] && _waitingSlot == s ? "…"
                    : s < bound.Count ? KeyText(bound[s]) : "—";
        }
        var pads = KeyMap.PadRebindable;
        for (int i = 0; i < _padBoxes.Count; i++)
            _padBoxes[i].Text = Text("pad_" + pads[i]) + "  " + (_waitingAction == pads[i] && _waitingSlot == PadSlot ? "…" : KeyText(_map.PadButtonOf(pads[i])));
    }

    private void Say(string? text)
    {
        if (statusText != null) statusText.Text = text ?? Text("keys_help");
    }

    private static string Text(string key) => LocalizationManager.GetInstance().Text(key);

    private static string KeyText(InputKey key) => KeyHints.KeyName(key);
}
