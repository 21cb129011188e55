/*
 * Checks a component that steps a label through a list of texts, one change per interval, once
 * TryIE has been called. The constructor puts the label and the component on one object with a
 * one-second interval; Begin fills the list and starts the host, and Watch samples the label
 * second by second. The order matters: Begin, then TryIE, then Watch.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Menu;

public sealed class TextChangeTests : IDisposable
{
    private readonly GameTestHost _t = new();
    private readonly TextChange _change;
    private readonly Label _label;

    public TextChangeTests()
    {
        var obj = _t.Obj("Tips");
        _label = obj.AddComponent<Label>();
        _label.Text = "scene text";
        _change = obj.AddComponent<TextChange>();
        _change.changeTime = 1f;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>The label's text at each whole second from 0 to <paramref name="seconds"/>.</summary>
    private List<string> Watch(int seconds)
    {
        // The first sample is taken before any time passes, so watching 4 seconds gives 5 entries.
        var seen = new List<string> { _label.Text };
        for (int i = 0; i < seconds; i++)
        {
            _t.Seconds(1f);
            seen.Add(_label.Text);
        }
        return seen;
    }

    private void Begin(params string[] texts)
    {
        _change.strList.AddRange(texts);
        _t.Begin();
        _t.Frames(1);
    }

    [Fact]
    public void Three_texts_cycle_and_wrap_once_started()
    {
        Begin("a", "b", "c");
        // Three intervals pass without TryIE, and the label must still show the first text.
        _t.Seconds(3f);
        Assert.Equal("a", _label.Text);

        _change.TryIE();
        Assert.Equal(["a", "b", "c", "a", "b"], Watch(4));
        Assert.Equal(4, _t.Log.Count("log", "Change Text"));
    }

    [Fact]
    public void One_text_shows_again_at_every_change()
    {
        Begin("only");
        _change.TryIE();
        Assert.Equal(["only", "only", "only", "only"], Watch(3));
        Assert.Equal(3, _t.Log.Count("log", "Change Text"));
    }

    [Fact]
    public void Two_calls_advance_twice_per_interval()
    {
        Begin("a", "b", "c");
        _change.TryIE();
        _change.TryIE();
        // Both runs advance one shared position, so each second moves two places: 0, 2, 4 which
        // wraps to 1, then 6 which wraps to 0. Two changes a second for 3 seconds make 6 log
        // lines.
        Assert.Equal(["a", "c", "b", "a"], Watch(3));
        Assert.Equal(6, _t.Log.Count("log", "Change Text"));
    }

    [Fact]
    public void An_empty_list_keeps_the_label_and_later_texts_take_effect()
    {
        Begin();
        _change.TryIE();
        Assert.Equal(["scene text", "scene text", "scene text"], Watch(2));
        Assert.Equal(0, _t.Log.Count("log", "Change Text"));
        Assert.DoesNotContain(_t.Log.Lines, l => l.Kind == "error");

        _change.strList.Add("x");
        _change.strList.Add("y");
        // The run survived the empty list. The position moves before the text is read, so the
        // first change shows "y" at 1, not "x" at 0.
        Assert.Equal(["scene text", "y", "x"], Watch(2));
    }

    [Fact]
    public void A_shortened_list_falls_back_to_the_first_text()
    {
        Begin("a", "b", "c");
        _change.TryIE();
        Watch(2);
        Assert.Equal("c", _label.Text);
        _change.strList.RemoveAt(2);
        // The position stood at 2 when the third text went; the next step falls outside the two
        // that are left and starts again at "a".
        Assert.Equal(["c", "a", "b"], Watch(2));
    }

    [Fact]
    public void Deactivating_the_label_stops_the_cycling()
    {
        Begin("a", "b");
        _change.TryIE();
        _change.Owner.SetActive(false);
        _change.Owner.SetActive(true);
        // Switching the object back on does not resume the run; it would take another TryIE.
        Assert.Equal(["a", "a", "a"], Watch(2));
    }
}
