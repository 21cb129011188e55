using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Shows the game's version ("v1.0.0") on a label, so a player can tell which release a
/// screenshot or a report came from.</summary>
public sealed class VersionLabel : Component
{
    /// <summary>The label to fill; the one on this object when left empty.</summary>
    public Label? thisText;

    protected override void Awake()
    {
        thisText ??= Owner.GetComponent<Label>();
        if (thisText != null) thisText.Text = GameVersion.Short;
    }

    public override void OnValidate(List<string> errors)
    {
        if (thisText == null && Owner.GetComponent<Label>() == null) errors.Add("VersionLabel: no label to fill");
    }
}
