using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Shows the table's text for <see cref="key"/> on a label and shows it anew whenever the
/// lookup changes, so a language switch shows on the next frame. A key without a text keeps the
/// label's own text.</summary>
public sealed class LocalizedLabel : Component
{
    public string key = "";
    /// <summary>Makes the label a key help: the text shown instead while the gamepad was used last,
    /// each naming the keys or buttons the player chose; empty for any other label.</summary>
    public string padKey = "";
    /// <summary>The label to fill; the one on this object when left empty.</summary>
    public Label? thisText;

    private string? _shown;
    private KeyMap? _keys;

    protected override void Awake()
    {
        LocalizationManager.Configure(Host);
        thisText ??= Owner.GetComponent<Label>();
    }

    protected override void Start() => Refresh();

    // A panel opened after a language switch must not show the old language for a frame.
    protected override void OnEnable()
    {
        if (LocalizationManager.IsConfigured) Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var table = LocalizationManager.GetInstance();
        string? value = table.GetValue(key);
        if (padKey.Length > 0)
        {
            var keys = _keys ??= KeyMap.Of(Host.Store, Log);
            value = Host.Input.GamepadLast && table.GetValue(padKey) is { } pad ? KeyHints.ForPad(keys, pad)
                : value != null ? KeyHints.ForKeys(keys, value) : null;
        }
        if (ReferenceEquals(value, _shown)) return;
        _shown = value;
        if (value != null && thisText != null) thisText.Text = Fill(value);
    }

    public const string SettingsToken = "{settings}";

    // The privacy text names the folder the settings are really kept in (--config-dir, XDG or home).
    private string Fill(string value)
    {
        if (!value.Contains(SettingsToken, StringComparison.Ordinal)) return value;
        return value.Replace(SettingsToken, ShortPath(Host.Store.Directory), StringComparison.Ordinal);
    }

    /// <summary>A folder as a player would write it: the home folder as "~".</summary>
    public static string ShortPath(string dir)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && (dir == home || dir.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
            return "~" + dir[home.Length..];
        return dir;
    }

    public override void OnValidate(List<string> errors)
    {
        if (string.IsNullOrEmpty(key)) errors.Add("LocalizedLabel: key is empty");
        if (thisText == null && Owner.GetComponent<Label>() == null) errors.Add("LocalizedLabel: no label to fill");
    }
}
