/*
 * Checks when looking at a WatchThing or taking a GetThing counts toward the mission. The
 * constructor places the player; each test then builds its spots, calls Begin and sets the mission
 * before the calls that should count. A GetThing is held back by the spots in needWatched until
 * their alwaysFind is set, which WatchThis does in the right mission.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.World;

public sealed class SpotTests : IDisposable
{
    private readonly WorldScene _w = new();

    public SpotTests() => _w.HoverPlayer(Vector3.Zero);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The hint starts hidden, so finding it active later shows that WatchThis turned it on.
    /// </summary>
    private WatchThing Watch(string name, TargetStage stage)
    {
        var w = _w.T.Add<WatchThing>(name);
        w.targetMession = stage;
        w.showHint = _w.T.Obj(name + "Hint", w.Owner);
        w.showHint.SetActive(false);
        return w;
    }

    [Fact]
    public void PickUpSpotWaitsForItsWatchSpotsAndIsTakenOnce()
    {
        var phone = _w.T.Add<GetThing>("Telephone");
        phone.targetMession = TargetStage.Day1_Mession5;
        phone.hintStr = "已订好披萨";
        phone.wrongHintStr = "先看看菜单";
        var menu = Watch("Menu", TargetStage.Day1_Mession5);
        var preset = Watch("Card", TargetStage.Day1_Mession5);
        // Already found, this spot is dropped from the list at the first try in the right mission,
        // while the menu still blocks the phone.
        preset.alwaysFind = true;
        phone.needWatched.Add(menu);
        phone.needWatched.Add(preset);
        _w.Begin();

        // In another mission GetThis does nothing: even the spot already found stays on the list,
        // and no hint opens.
        _w.Mission = TargetStage.Day1_Mession4;
        phone.GetThis();
        Assert.Equal(2, phone.needWatched.Count);
        Assert.False(_w.Panel.hintPanel!.ActiveSelf);

        _w.Mission = TargetStage.Day1_Mession5;
        phone.GetThis();
        Assert.True(_w.Panel.hintPanel.ActiveSelf);
        Assert.True(_w.Panel.hintPanelIsWrong);
        Assert.Equal("先看看菜单", _w.Panel.hintText!.Text);
        // A refused try can be repeated, and logs its hint again each time without touching the
        // count.
        phone.GetThis();
        Assert.Equal(2, _w.Log.Count("hint", "先看看菜单"));
        Assert.Equal(new[] { menu }, phone.needWatched);
        Assert.False(phone.AlwaysGet);
        Assert.True(phone.Owner.ActiveSelf);
        Assert.Equal(100, _w.Gm.TargetNum);

        menu.WatchThis();
        Assert.True(menu.alwaysFind);
        Assert.True(menu.showHint!.ActiveSelf);
        Assert.Equal(99, _w.Gm.TargetNum);
        // The menu took the count from 100 to 99. The first call takes the phone, giving 98, and
        // the second must not count again.
        phone.GetThis();
        phone.GetThis();
        Assert.Equal(98, _w.Gm.TargetNum);
        Assert.True(phone.AlwaysGet);
        Assert.Empty(phone.needWatched);
        Assert.False(phone.Owner.ActiveSelf);
        Assert.Equal("已订好披萨", _w.Panel.hintText.Text);
        Assert.False(_w.Panel.hintPanelIsWrong);
        Assert.False(_w.Panel.pizzaHintTitle!.ActiveSelf);
    }

    [Fact]
    public void PickUpSpotThatStaysKeepsItsObject()
    {
        var rod = _w.T.Add<GetThing>("FishingRod");
        rod.targetMession = TargetStage.Day2_Mession5;
        // With needStay the spot counts as taken, but its object remains active.
        rod.needStay = true;
        _w.Begin();
        _w.Mission = TargetStage.Day2_Mession5;
        rod.GetThis();
        Assert.True(rod.AlwaysGet);
        Assert.True(rod.Owner.ActiveSelf);
    }

    [Fact]
    public void WatchSpotsCountOnlyInTheirMissionAndNeverWhenOnlyWatched()
    {
        var window = Watch("Window", TargetStage.Day1_Mession4);
        var poster = Watch("Poster", TargetStage.Day1_Mession4);
        poster.onlyWatch = true;
        _w.Begin();
        window.WatchThis();
        Assert.False(window.alwaysFind);
        Assert.False(window.showHint!.ActiveSelf);
        _w.Mission = TargetStage.Day1_Mession4;
        poster.WatchThis();
        Assert.False(poster.alwaysFind);
        Assert.False(poster.showHint!.ActiveSelf);
        window.WatchThis();
        // Hidden by hand to show that watching again brings the hint back while the count stays at
        // 99.
        window.showHint.SetActive(false);
        window.WatchThis();
        Assert.True(window.alwaysFind);
        Assert.True(window.showHint.ActiveSelf);
        Assert.Equal(99, _w.Gm.TargetNum);
    }
}
