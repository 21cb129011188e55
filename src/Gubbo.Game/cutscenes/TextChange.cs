using System.Collections;
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Cycles a label through <see cref="strList"/> every <see cref="changeTime"/> seconds once
/// <see cref="TryIE"/> is called. An empty list leaves the label as it is.</summary>
public class TextChange : Component
{
    /// <summary>The label whose text changes; the one on this object when left empty.</summary>
    public Label? thisText;
    public List<string> strList = new();
    private int stringIndex;
    public float changeTime = 2f;

    protected override void Awake() => thisText ??= Owner.GetComponent<Label>();

    protected override void Start()
    {
        stringIndex = 0;
        if (strList.Count > 0 && thisText != null) thisText.Text = strList[0];
    }

    /// <summary>Starts one more cycling sequence; every running one advances the same index.</summary>
    public void TryIE() => StartSequence(ChangeText());

    private IEnumerator ChangeText()
    {
        var wait = new WaitSeconds(changeTime);
        while (true)
        {
            wait.Seconds = changeTime;
            yield return wait;
            if (strList.Count == 0) continue;
            stringIndex = stringIndex >= strList.Count - 1 ? 0 : stringIndex + 1;
            if (thisText != null) thisText.Text = strList[stringIndex];
            Log.Info("Change Text");
        }
    }
}
