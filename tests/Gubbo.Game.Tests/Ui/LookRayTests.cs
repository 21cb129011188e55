/*
 * Exercises the HUD's look ray and its catch button in a running game. Facing builds a
 * StoryFixture with the player's head at a fixed spot, and a callback then places objects at or
 * near Ahead. Running frames lets the HUD refresh nowWatched and its label, which the first tests
 * read; the later ones click catchBtn and check what the player holds or what the target did.
 * Frames must run before the first read or click, because the watched object comes from that
 * update.
 */
using System.Numerics;
using Gubbo.Game.Tests.Story;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Hud;

/// <summary>The HUD's look ray through the screen centre, cast by the real camera into real colliders.</summary>
public class LookRayTests
{
    private static readonly Vector3 Ahead = new(0, 1.6f, 2f);

    /// <summary>Puts the player's head at (0, 1.6, 0) looking along +Z and lets <paramref name="build"/>
    /// place what stands in front of it.</summary>
    private static StoryFixture Facing(Action<GameTestHost> build) => new(beforeBegin: t =>
    {
        // The fixture must already have made Player and Player/Head by the time beforeBegin runs,
        // or these lookups fail. The build callback comes last, after the head is in place and the
        // player's references are set.
        var head = t.Scene.Find("Player/Head")!;
        head.LocalPosition = new Vector3(0, 1.6f, 0);
        var player = t.Scene.Find("Player")!.GetComponent<Player>()!;
        player.HeadCamera = head;
        player.catchTrans = t.Obj("CatchT", head);
        build(t);
    });

    private static SceneObject Thing(GameTestHost t, string name, Vector3 at)
    {
        var o = t.Obj(name);
        o.Position = at;
        return o;
    }

    private static BoxCollider Box(SceneObject o)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.6f, 0.6f, 0.6f);
        return c;
    }

    public static TheoryData<string, string?> Cases => new()
    {
        { "catched", "苹果" },
        { "pet part", "咕宝" },
        { "watch", "名片" },
        { "get", "鱼竿" },
        { "door", "房门" },
        { "wall", null },
        { "far", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_ray_names_what_it_recognises_and_forgets_the_rest(string kind, string? shown)
    {
        using var f = Facing(t =>
        {
            // The far case is a named Catched like the first, moved from z = 2 to z = 12, so only
            // distance can explain why it is not recognised.
            var o = Thing(t, kind, kind == "far" ? Ahead + new Vector3(0, 0, 10) : Ahead);
            switch (kind)
            {
                // Gravity is off so the thing cannot fall out of the ray during the frames that
                // follow.
                case "catched": o.AddComponent<Catched>().showName = "苹果"; o.AddComponent<RigidBody>().UseGravity = false; Box(o); break;
                case "pet part":
                    var pet = o.AddComponent<gubbo>();
                    pet.showName = "咕宝";
                    // Only the child Body has a collider, so the name must be found on its parent,
                    // the pet.
                    Box(t.Obj("Body", o));
                    break;
                case "watch": o.AddComponent<WatchThing>().showName = "名片"; Box(o); break;
                case "get": o.AddComponent<GetThing>().showName = "鱼竿"; Box(o); break;
                case "door": o.AddComponent<Door>().showName = "房门"; Box(o); break;
                case "wall": Box(o); break;
                default: o.AddComponent<Catched>().showName = "远处"; Box(o); break;
            }
        });
        f.Frames(2);
        var label = f.Hud.slightText!;
        if (shown == null)
        {
            Assert.Null(f.Hud.nowWatched);
            Assert.False(label.Owner.ActiveSelf);
        }
        else
        {
            Assert.NotNull(f.Hud.nowWatched);
            Assert.Equal(shown, label.Text);
            Assert.True(label.Owner.ActiveSelf);
        }
    }

    /// <summary>A small thing just beside the crosshair (the camera on the tall cabinet) is named without
    /// aiming at it exactly; one further out than the pick radius is not, and the nearest wins.</summary>
    [Theory]
    [InlineData(0.08f, true)]
    [InlineData(-0.08f, true)]
    [InlineData(0.14f, false)]
    public void A_small_thing_beside_the_crosshair_is_picked(float offset, bool picked)
    {
        // At 2 m with a 60° view on a 720 px screen, 1 cm is about 3 px; the pick radius is 21.6 px.
        using var f = Facing(t =>
        {
            // Small is 0.06 m wide, so at offset 0.08 its centre is about 25 px from the crosshair
            // but its near edge, at 0.05 m, only about 16 px, which is within the radius. At 0.14
            // the near edge is at 0.11 m, about 35 px out.
            var small = Thing(t, "Small", Ahead + new Vector3(offset, 0, 0));
            small.AddComponent<Catched>().showName = "摄像头";
            small.AddComponent<RigidBody>().UseGravity = false;
            small.AddComponent<BoxCollider>().Size = new Vector3(0.06f, 0.06f, 0.06f);
            // Far goes on the other side, 1.6 times as far out: with offset 0.08 it is at -0.128
            // m, so Small is the nearer one.
            var far = Thing(t, "Far", Ahead + new Vector3(-offset * 1.6f, 0, 0));
            far.AddComponent<Catched>().showName = "杯子";
            far.AddComponent<RigidBody>().UseGravity = false;
            far.AddComponent<BoxCollider>().Size = new Vector3(0.06f, 0.06f, 0.06f);
        });
        f.Frames(2);
        if (picked)
        {
            Assert.Equal("Small", f.Hud.nowWatched?.Owner.Name);
            Assert.Equal("摄像头", f.Hud.slightText!.Text);
        }
        else Assert.Null(f.Hud.nowWatched);
    }

    /// <summary>A trigger volume that is nothing to look at (the game room's floor volume) does not hide
    /// what lies inside it.</summary>
    [Fact]
    public void The_look_ray_passes_through_a_volume_that_is_nothing_to_look_at()
    {
        using var f = Facing(t =>
        {
            // The trigger spans z = 1 to 3, so the ray enters it before it reaches Bandage at z =
            // 2.3, which lies inside.
            var volume = Thing(t, "Volume", Ahead);
            var box = volume.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2f, 2f, 2f);
            var bandage = Thing(t, "Bandage", Ahead + new Vector3(0, 0, 0.3f));
            bandage.AddComponent<Catched>().showName = "绷带";
            bandage.AddComponent<RigidBody>().UseGravity = false;
            Box(bandage);
        });
        f.Frames(2);
        Assert.Equal("Bandage", f.Hud.nowWatched?.Owner.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_name_is_watched_but_leaves_the_label_as_it_was(bool labelShown)
    {
        using var f = Facing(t =>
        {
            var o = Thing(t, "Nameless", Ahead);
            // showName is not set, so the object is recognised but has no name to offer.
            o.AddComponent<WatchThing>();
            Box(o);
        });
        // Known text and visibility are seeded first, so a HUD that cleared, rewrote, showed or
        // hid the label would be caught in one of the two cases.
        f.Hud.slightText!.Text = "冰箱";
        f.Hud.slightText.Owner.SetActive(labelShown);
        f.Frames(2);
        Assert.NotNull(f.Hud.nowWatched);
        Assert.Equal("冰箱", f.Hud.slightText.Text);
        Assert.Equal(labelShown, f.Hud.slightText.Owner.ActiveSelf);
    }

    /// <summary>A press on a fixture that answers it keeps what is carried (a story item thrown through a
    /// door was easily lost); a fixture that ignores the press, outside its mission, lets the throw go.</summary>
    [Theory]
    [InlineData("door", TargetStage.无, true)]
    [InlineData("door", TargetStage.Day1_Mession4, false)]
    [InlineData("watch", TargetStage.Day1_Mession1, true)]
    [InlineData("watch", TargetStage.Day1_Mession6, false)]
    [InlineData("get", TargetStage.Day1_Mession1, true)]
    public void Catch_on_a_fixture_that_answers_keeps_what_is_held(string kind, TargetStage gate, bool kept)
    {
        using var f = Facing(t =>
        {
            var spot = Thing(t, "Spot", Ahead);
            // The gate value goes into targetStage or targetMession and decides whether the
            // fixture answers: the same door is expected to open with 无 and to stay shut with
            // Day1_Mession4.
            switch (kind)
            {
                case "door": var d = spot.AddComponent<Door>(); d.showName = "房门"; d.targetStage = gate; break;
                case "watch": var w = spot.AddComponent<WatchThing>(); w.showName = "床"; w.targetMession = gate; w.alwaysFind = true; break;
                default: var g = spot.AddComponent<GetThing>(); g.showName = "电话"; g.needStay = true; g.targetMession = gate; break;
            }
            Box(spot);
            // Apple stands well off to the side, so the look ray stays on Spot; it reaches the
            // player's hand through Player.Catched below.
            var apple = Thing(t, "Apple", new Vector3(5, 0, 5));
            apple.AddComponent<RigidBody>().UseGravity = false;
            apple.AddComponent<Catched>().showName = "苹果";
            Box(apple);
        });
        f.Frames(1);
        var apple = f.T.Scene.Find("Apple")!.GetComponent<Catched>()!;
        f.Player.Catched(apple);
        Assert.Equal("丢出", f.Hud.catchUIText!.Text);
        f.Frames(1);

        f.Hud.catchBtn!.Click();
        // A door shows its answer in doorState, so kept also tells whether it opened: an ignored
        // press leaves it 关 and throws the apple.
        if (kind == "door")
            Assert.Equal(kept ? DoorState.开 : DoorState.关, f.T.Scene.Find("Spot")!.GetComponent<Door>()!.doorState);
        Assert.Equal(kept ? apple : null, f.Player.nowCatched);
        Assert.Equal(kept ? "丢出" : "抓取", f.Hud.catchUIText.Text);
    }

    [Fact]
    public void Catch_on_a_pick_up_spot_takes_it_and_picks_nothing_up()
    {
        using var f = Facing(t =>
        {
            var spot = Thing(t, "Shelf", Ahead);
            var get = spot.AddComponent<GetThing>();
            get.showName = "鱼竿";
            get.needStay = true;
            get.targetMession = TargetStage.Day1_Mession1;
            Box(spot);
        });
        f.Frames(2);
        // Read just before the click, so the check measures this one press: the count must drop by
        // exactly one.
        int before = f.Gm.TargetNum;
        f.Hud.catchBtn!.Click();
        Assert.Equal(before - 1, f.Gm.TargetNum);
        Assert.Null(f.Player.nowCatched);
    }

    [Fact]
    public void Catch_on_a_pet_part_picks_up_the_pet_itself()
    {
        using var f = Facing(t =>
        {
            var pet = Thing(t, "Pet", Ahead);
            pet.AddComponent<RigidBody>().UseGravity = false;
            pet.AddComponent<gubbo>().showName = "咕宝";
            Box(t.Obj("Body", pet));
        });
        f.Frames(2);
        var pet = f.T.Scene.Find("Pet")!.GetComponent<gubbo>();
        f.Hud.catchBtn!.Click();
        // The held object must be the gubbo component on the parent, although the collider in the
        // ray belongs to Body.
        Assert.Same(pet, f.Player.nowCatched);
    }
}
