using System.Collections;
using Gubbo.Platform;

namespace Gubbo.Game;

// The plot panel, delayed actions and the small presentation operations around the cutscenes.
public partial class GameManager
{
    private const float FadeInSeconds = 0.5f;
    // Summed frame deltas miss round intervals by a hair; count those as reached, like timed waits do.
    private const float Epsilon = 1e-5f;
    private static readonly WaitSeconds FadeInWait = new(FadeInSeconds);
    private readonly List<SceneObject> _oldLines = new();
    private Action? _showContinue;

    public IEnumerator ShowPlot()
    {
        completeTextDic.TryGetValue(nowTarget, out var lines);
        return PlotSequence(lines, false);
    }

    public IEnumerator ShowPlot(List<string> showStr) => PlotSequence(showStr, false);

    /// <summary>The page that tells the player they were caught. It never replaces a story page (the
    /// patrol does not catch while one is open, <see cref="StoryPageOpen"/>), and a story page asked
    /// for while the player is caught waits until the revive.</summary>
    public IEnumerator ShowCaughtPlot(List<string> showStr) => PlotSequence(showStr, true);

    private bool _caughtPage;

    /// <summary>The plot panel shows a story page (not the catch message).</summary>
    public bool StoryPageOpen => plotFade != null && plotFade.Owner.ActiveInHierarchy && !_caughtPage;

    private IEnumerator PlotSequence(List<string>? lines, bool caught)
    {
        // The catch message and the end screen come first; the story step is still there after the revive.
        while (!caught && player != null && player.isDie) yield return null;
        _caughtPage = caught;
        InitPlotText();
        onFade = true;
        if (plotFade != null)
        {
            plotFade.Owner.SetActive(true);
            var image = plotFade.Owner.GetComponent<Image>();
            if (image != null)
            {
                image.Color = Color.Clear;
                Scene.Tweens.FadeTo(image, 1f, FadeInSeconds);
            }
        }
        plotContinueBrn?.Owner.SetActive(false);
        if (lines != null && plotText != null)
        {
            Log.Event("plot", $"{lines.Count} lines");
            var first = plotText.Owner;
            var container = first.Parent;
            if (lines.Count > 0) plotText.Text = lines[0];
            for (int i = 1; i < lines.Count; i++)
            {
                var copy = Scene.Instantiate(first, container);
                var label = copy.GetComponent<Label>();
                if (label != null) label.Text = lines[i];
                copy.SetActive(false);
            }
            first.SetActive(false);
        }

        yield return FadeInWait;

        if (plotText != null) RevealLine(plotText.Owner);
        flotShowIndex = 0;
        onFade = false;
        flotShowTime = flotShowDur;
    }

    private void InitPlotText()
    {
        var container = plotText?.Owner.Parent;
        if (container == null || container.ChildCount < 2) return;
        // Destruction lands at the end of the frame; take the old lines out of the container now so the
        // new plot's lines are the only ones counted.
        _oldLines.Clear();
        for (int i = container.ChildCount - 1; i >= 1; i--) _oldLines.Add(container.GetChild(i));
        for (int i = 0; i < _oldLines.Count; i++)
        {
            _oldLines[i].SetActive(false);
            _oldLines[i].SetParent(null, false);
            _oldLines[i].Destroy();
        }
        _oldLines.Clear();
    }

    private void PagePlot()
    {
        if (plotFade == null || plotText == null || !plotFade.Owner.ActiveInHierarchy || onFade || flotShowTime <= 0f) return;
        flotShowTime -= Time.DeltaTime;
        if (flotShowTime > Epsilon) return;

        var container = plotText.Owner.Parent!;
        if (container.ChildCount < 2)
        {
            flotShowTime = 0f;
            flotShowIndex = 0;
            LagFunction(_showContinue!, flotShowDur);
            return;
        }
        flotShowIndex++;
        RevealLine(container.GetChild(flotShowIndex));
        if (flotShowIndex < container.ChildCount - 1)
        {
            flotShowTime = flotShowDur;
        }
        else
        {
            flotShowTime = 0f;
            flotShowIndex = 0;
            LagFunction(_showContinue!, flotShowDur);
        }
    }

    private void RevealAllLines()
    {
        var container = plotText?.Owner.Parent;
        if (container == null || onFade) return;
        int count = container.ChildCount;
        if (container.GetChild(count - 1).ActiveInHierarchy) return;
        flotShowTime = 0f;
        flotShowIndex = count - 1;
        for (int i = 1; i < count; i++)
        {
            if (!container.GetChild(i).ActiveSelf) RevealLine(container.GetChild(i));
            LagFunction(_showContinue!, flotShowDur);
        }
    }

    // The trace carries each line as the screen shows it when it appears.
    private void RevealLine(SceneObject line)
    {
        line.SetActive(true);
        var label = line.GetComponent<Label>();
        if (label != null) Log.Event("plot", label.Shown);
    }

    private void ContinuePressed()
    {
        if (AudioManager.instance.Exists()) AudioManager.instance.PlayVoiceByType(SE_Type.点击音效1, false);
        ContinueStory();
        plotFade?.Owner.SetActive(false);
    }

    private void ShowContinueButton() => plotContinueBrn?.Owner.SetActive(true);

    public void LagFunction(Action action, float lagTime) => CallLater(action, lagTime);

    public void Anim1CompleteChat()
    {
        var chat = gamePlayPanel?.playerChat;
        chat?.OpenChatBox(MissionTables.AfterChangeFirst);
        var chain = MissionTables.AfterChangeChain;
        for (int i = 0; i < chain.Length; i++)
        {
            var (requires, text) = (chain[i].Requires, chain[i].Text);
            LagFunction(() =>
            {
                if (nowTarget != TargetStage.Final_Mession1 || chat?.chatText == null) return;
                if (chat.chatText.Text == requires) chat.OpenChatBox(text);
            }, chain[i].Delay);
        }
    }

    public void anim2Chat_1() => gamePlayPanel?.playerChat?.OpenChatBox(LocalizationManager.Zh("say.won"));

    public void anim2Chat_2() => gamePlayPanel?.playerChat?.OpenChatBox(LocalizationManager.Zh("say.gubbo"));

    public void CanvasOff() => SetHudGroup(0f, false);

    public void CanvasOn() => SetHudGroup(1f, true);

    private void SetHudGroup(float alpha, bool touches)
    {
        var group = gamePlayPanel?.Owner.GetComponent<CanvasGroup>();
        if (group == null) return;
        group.Alpha = alpha;
        group.BlocksRaycasts = touches;
    }
}
