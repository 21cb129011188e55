/*
 * Exercises the player's hand, view, walk and body in a small world made afresh for each test. A
 * test places its objects and the player, calls Begin, and then calls the Player's methods
 * directly or lets frames pass for the work done per frame. Catched moves a thing under catchTrans
 * and fills nowCatched; ThrowProp empties the hand, so a throw needs a pick-up before it.
 * ComponentProbe raises contacts and reads pending forces where no real collision or physics step
 * is wanted.
 */
using System.Numerics;
using Gubbo.Platform;
using Gubbo.Platform.Testing;
using Xunit;

namespace Gubbo.Game.Tests.World;

public sealed class PlayerTests : IDisposable
{
    private readonly WorldScene _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void PickUpAndThrowRoundTrip()
    {
        // A real parent lets the test tell a thing given back to its old parent from one merely
        // let go.
        var home = _w.T.Obj("Table");
        var cup = _w.Prop<Catched>("Cup", new Vector3(0, 1, 2), home);
        cup.localpos = new Vector3(0.1f, 0, 0);
        cup.localrot = new Vector3(0, 90, 0);
        // The pick-up leaves this freeze as it is; the throw sets None, without which the force
        // could not move the cup.
        cup.rigd!.Constraints = BodyConstraints.FreezeAll;
        var cupCollider = cup.Owner.GetComponent<Collider>()!;
        var stone = _w.Prop<Catched>("Stone", new Vector3(1, 1, 2));
        _w.HoverPlayer(Vector3.Zero);
        _w.Begin();

        // With an empty hand the throw only logs an error, and the button keeps its pick-up text.
        _w.Player.ThrowProp();
        Assert.True(_w.Log.Contains("error", "手里没道具"));
        Assert.Equal("抓取", _w.Panel.catchUIText!.Text);

        // Given a speed first, so the zero checked below must come from the pick-up.
        cup.rigd.Velocity = new Vector3(3, 0, 0);
        _w.Player.Catched(cup);
        Assert.Same(cup, _w.Player.nowCatched);
        Assert.Same(home, _w.Player.propOriginalParent);
        Assert.Same(_w.Player.catchTrans, cup.Owner.Parent);
        Assert.Equal("丢出", _w.Panel.catchUIText.Text);
        Assert.False(cup.rigd.UseGravity);
        Assert.Equal(Vector3.Zero, cup.rigd.Velocity);
        Assert.False(cupCollider.Enabled);
        Assert.Equal(new Vector3(0.1f, 0, 0), cup.Owner.LocalPosition);
        Assert.Equal(BodyConstraints.FreezeAll, cup.rigd.Constraints);

        // A second pick-up is refused while the hand is full: the cup stays held and the stone
        // gets no parent.
        _w.Player.Catched(stone);
        Assert.True(_w.Log.Contains("error", "手里还有东西"));
        Assert.Same(cup, _w.Player.nowCatched);
        Assert.Null(stone.Owner.Parent);

        _w.Player.ThrowProp();
        Assert.Null(_w.Player.nowCatched);
        Assert.Null(_w.Player.propOriginalParent);
        Assert.Same(home, cup.Owner.Parent);
        Assert.Equal("抓取", _w.Panel.catchUIText.Text);
        Assert.True(cup.rigd.UseGravity);
        Assert.True(cupCollider.Enabled);
        Assert.Equal(BodyConstraints.None, cup.rigd.Constraints);
        // One step of the continuous force along the view: throwForce × step ÷ mass.
        Assert.Equal(_w.Player.throwForce * _w.Head.Forward, ComponentProbe.PendingForce(cup.rigd));
    }

    [Fact]
    public void CarriedObjectIsPutBackAfterAFifthOfASecond()
    {
        var cup = _w.Prop<Catched>("Cup", new Vector3(0, 1, 2));
        cup.localpos = new Vector3(0, 0, 0.2f);
        _w.HoverPlayer(Vector3.Zero);
        _w.Begin();
        _w.Frames(13); // past 0.2 s: the refresh counter restarts
        _w.Player.Catched(cup);
        cup.Owner.LocalPosition = new Vector3(5, 5, 5);
        // Eleven frames after the restart are still short of 0.2 s, so the displaced position
        // stands; two more pass it and the cup returns to its localpos.
        _w.Frames(11);
        Assert.Equal(new Vector3(5, 5, 5), cup.Owner.LocalPosition);
        _w.Frames(2);
        Assert.Equal(new Vector3(0, 0, 0.2f), cup.Owner.LocalPosition);
    }

    /// <summary>
    /// Angles run from 0 to 360, so looking up 20 degrees reads 340 and the limits are 50 and 310.
    /// An angle between them goes to the nearer limit: 80 becomes 50, and 271, which is -89,
    /// becomes 310.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(50f, 50f)]
    [InlineData(50.5f, 50f)]
    [InlineData(80f, 50f)]
    [InlineData(309f, 310f)]
    [InlineData(271f, 310f)]
    [InlineData(310f, 310f)]
    [InlineData(340f, 340f)]
    public void HeadPitchIsHeldWithinFiftyDegrees(float pitch, float expected)
    {
        _w.HoverPlayer(Vector3.Zero);
        _w.Begin();
        _w.Head.LocalEulerAngles = new Vector3(pitch, 0, 0);
        _w.Frames(1);
        Assert.Equal(expected, _w.Head.LocalEulerAngles.X, 2);
    }

    /// <summary>
    /// Forward and sideways input each give a full 0.06, so the diagonal is 0.06 × √2, about 0.085.
    /// The body is turned 30 degrees so that moving along the world's axes would fail.
    /// </summary>
    [Fact]
    public void DiagonalMoveIsNotNormalised()
    {
        _w.HoverPlayer(new Vector3(-105, -3.8845f, -17.5f));
        _w.Player.Owner.LocalEulerAngles = new Vector3(0, 30, 0);
        _w.Begin();
        Vector3 start = _w.Player.Owner.Position;
        _w.Player.PlayerMove(new Vector2(1, 1));
        Vector3 moved = _w.Player.Owner.Position - start;
        Vector3 f = _w.Player.Owner.Forward, r = _w.Player.Owner.Right;
        Assert.Equal(0.06f * MathF.Sqrt(2f), moved.Length(), 4);
        Assert.Equal(0.06f, Vector3.Dot(moved, f), 4);
        Assert.Equal(0.06f, Vector3.Dot(moved, r), 4);

        // Looking down never tilts the walk.
        _w.Head.LocalEulerAngles = new Vector3(45, 0, 0);
        start = _w.Player.Owner.Position;
        // Z is the forward amount here; the 7 in Y must add no height, leaving a level step of
        // 0.06.
        _w.Player.PlayerMove(new Vector3(0, 7, 1));
        Assert.Equal(0f, _w.Player.Owner.Position.Y - start.Y, 5);
        Assert.Equal(0.06f, (_w.Player.Owner.Position - start).Length(), 4);
    }

    /// <summary>
    /// One unit of input turns by 3 degrees. Positive Y lifts the view, so the head goes from 0 to
    /// -3, read as 357, while X turns only the body.
    /// </summary>
    [Fact]
    public void LookInputTurnsBodyByXAndHeadByY()
    {
        _w.HoverPlayer(Vector3.Zero);
        _w.Begin();
        _w.Player.PlayerRotate(new Vector2(0, 1));
        Assert.Equal(0f, _w.Player.Owner.LocalEulerAngles.Y, 3);
        Assert.Equal(357f, _w.Head.LocalEulerAngles.X, 3);
        _w.Player.PlayerRotate(new Vector2(1, 0));
        Assert.Equal(3f, _w.Player.Owner.LocalEulerAngles.Y, 3);
        Assert.Equal(357f, _w.Head.LocalEulerAngles.X, 3);
    }

    /// <summary>
    /// The second contact comes at 2 s and must restart the wait. At 4.5 s the body still moves,
    /// though a wait counted from the first contact would have ended at 3 s; at 5.1 s, 3.1 s after
    /// the second, it has stopped.
    /// </summary>
    [Fact]
    public void BodyStopsThreeSecondsAfterTheLatestContact()
    {
        var wall = _w.T.Obj("Wall").AddComponent<BoxCollider>();
        _w.HoverPlayer(new Vector3(0, 50, 0));
        _w.Begin();
        // Upwards: a sideways push is cancelled at once (below).
        Vector3 drift = new(0, 0.5f, 0);
        _w.Body.Velocity = drift;
        ComponentProbe.CollisionEnter(_w.Player, wall);
        _w.Seconds(2f);
        _w.Body.Velocity = drift;
        ComponentProbe.CollisionEnter(_w.Player, wall);
        _w.Seconds(2.5f);
        Assert.True(_w.Body.Velocity.Length() > 0.25f, "stopped before 3 s after the second contact");
        // Spin is added late, so the stop must clear it as well as the drift.
        _w.Body.AngularVelocity = new Vector3(0, 1, 0);
        _w.Seconds(0.6f);
        Assert.Equal(Vector3.Zero, _w.Body.Velocity);
        Assert.Equal(Vector3.Zero, _w.Body.AngularVelocity);
    }

    /// <summary>A wall between the eye and the hold point draws the carried thing back in front of the
    /// wall; with the wall gone it is back at the hold point.</summary>
    [Fact]
    public void A_carried_thing_stays_in_front_of_a_wall()
    {
        var wall = _w.T.Obj("Wall");
        // The near face is at 0.45 - 0.05 = 0.4, the figure the check on the apple's z uses.
        wall.Position = new Vector3(0, 50.6f, 0.45f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 3f, 0.1f);
        var apple = _w.Prop<Catched>("Apple", new Vector3(5, 50, 5));
        _w.HoverPlayer(new Vector3(0, 50, 0));
        _w.Begin();
        _w.Frames(1);
        _w.Player.Catched(apple);
        _w.Frames(2);
        float z = apple.Owner.Position.Z;
        Assert.True(z < 0.4f - 0.05f, $"the apple is at z {z}, in or behind the wall's face at 0.4");
        Assert.True(z > 0.05f, $"the apple is at z {z}, inside the head");

        // Switching the collider off opens the way without moving anything else, so the apple's
        // return depends on the wall alone.
        box.Enabled = false;
        _w.Frames(2);
        Assert.Equal(_w.Player.catchTrans!.Position.Z, apple.Owner.Position.Z, 3);
    }

    /// <summary>A big carried thing (the pet) close to a wall or a shut door: it is drawn smaller, wholly
    /// in front of the eye and of the wall, instead of around the camera; it is its own size again once
    /// there is room, and when thrown.</summary>
    [Theory]
    [InlineData(0.35f, true)]
    [InlineData(0.6f, true)]
    [InlineData(0.6f, false)]
    public void A_big_carried_thing_near_a_wall_shrinks_to_stay_in_view(float wallAt, bool roomAgain)
    {
        var wall = _w.T.Obj("Wall");
        // Half the wall's thickness is added, which puts its near face exactly at wallAt.
        wall.Position = new Vector3(0, 50.6f, wallAt + 0.05f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 3f, 0.1f);
        var o = _w.T.Obj("Pet");
        o.Position = new Vector3(5, 50, 5);
        var rb = o.AddComponent<RigidBody>();
        var size = new BoxCollider { Size = new Vector3(0.7f, 0.7f, 0.7f) };
        o.AddComponent(size);
        var pet = o.AddComponent<Catched>();
        pet.rigd = rb;
        pet.localpos = new Vector3(0, -0.1f, 0.35f);
        _w.HoverPlayer(new Vector3(0, 50, 0));
        _w.Begin();
        _w.Frames(1);
        _w.Player.Catched(pet);
        _w.Frames(2);
        Vector3 eye = _w.Player.HeadCamera!.Position;
        // The box's half-width, 0.35, is widened by a quarter and follows the scale: at half size
        // it is about 0.22.
        float radius = 0.35f * 1.25f * pet.Owner.LocalScale.X;
        float dist = Vector3.Distance(pet.Owner.Position, eye);
        Assert.True(pet.Owner.LocalScale.X < 1f, $"not shrunk {pet.Owner.LocalScale} at {pet.Owner.Position} eye {eye}");
        Assert.True(dist - radius >= 0.09f, $"the eye is {dist - radius:F2} m from the pet's near side");
        // The factor 0.8 undoes the 1.25, so the wall is checked against the box's own half-width,
        // with 0.01 to spare.
        Assert.True(pet.Owner.Position.Z + radius * 0.8f <= wallAt + 0.01f, $"the pet at z {pet.Owner.Position.Z} reaches into the wall at {wallAt}");

        if (roomAgain)
        {
            box.Enabled = false;
            _w.Frames(2);
            Assert.Equal(Vector3.One, pet.Owner.LocalScale);
            Assert.Equal(_w.Player.catchTrans!.TransformPoint(pet.localpos).Z, pet.Owner.Position.Z, 3);
        }
        else
        {
            // The wall is still there and no frame passes, so the throw itself must restore the
            // size.
            _w.Player.ThrowProp();
            Assert.Equal(Vector3.One, pet.Owner.LocalScale);
        }
    }

    /// <summary>
    /// With no input, PlayerMove still clears the speed in X and Z but keeps Y, so a fall goes on.
    /// </summary>
    [Fact]
    public void A_sideways_push_from_a_bump_does_not_carry_on_as_a_drift()
    {
        _w.HoverPlayer(new Vector3(0, 50, 0));
        _w.Begin();
        _w.Frames(1);
        _w.Body.Velocity = new Vector3(0.8f, -0.3f, 0.4f);
        _w.Player.PlayerMove(Vector2.Zero);
        Assert.Equal(new Vector3(0, -0.3f, 0), _w.Body.Velocity);
    }

    /// <summary>
    /// The loop is already playing while its source is disabled, so enabling the source is enough
    /// to make the steps heard.
    /// </summary>
    [Fact]
    public void FootstepLoopStartsSilent()
    {
        _w.HoverPlayer(Vector3.Zero);
        _w.Begin();
        _w.Frames(1);
        var feet = _w.Player.thisSource!;
        Assert.False(feet.Enabled);
        Assert.True(feet.Loop);
        Assert.True(feet.IsPlaying);
        Assert.False(_w.T.Audio.IsAudible(feet));
        feet.Enabled = true;
        Assert.True(_w.T.Audio.IsAudible(feet));
    }

    [Fact]
    public void PetInHandLeavesTheGameRoomAndCannotBeFed()
    {
        var pet = _w.AddPet<gubbo>("Gubbo", new Vector3(0, 0, 2));
        _w.HoverPlayer(Vector3.Zero);
        _w.Begin();
        _w.Mission = TargetStage.Day2_Mession3;
        // The pet is put on the list by hand, so its removal can be checked without waiting for a
        // fall.
        _w.Plane.gubbosOnPlane.Add(pet.G);
        pet.G.ChangeEmotion(EmotionState.正在玩);

        _w.Player.Catched(pet.G);
        Assert.Empty(_w.Plane.gubbosOnPlane);
        Assert.Equal(EmotionState.玩, pet.G.emotion);
        Assert.False(pet.Food.Enabled);

        _w.Player.ThrowProp();
        Assert.True(pet.Food.Enabled);
        // In this mission the throw leaves the mark unset, so the true at the end must come from
        // the throw in Day1_Mession2.
        Assert.False(pet.G.haveFirstHit);

        // Outside the game room the mood is left alone; in the nap mission the throw marks the pet.
        _w.Mission = TargetStage.Day1_Mession2;
        pet.G.ChangeEmotion(EmotionState.困);
        _w.Player.Catched(pet.G);
        Assert.Equal(EmotionState.困, pet.G.emotion);
        _w.Player.ThrowProp();
        Assert.True(pet.G.haveFirstHit);
    }
}
