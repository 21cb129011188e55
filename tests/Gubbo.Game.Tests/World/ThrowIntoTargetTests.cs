using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.World;

/// <summary>Throws in the shipped house, aimed through the HUD's crosshair as a player aims them: the
/// thing must land in its target from any sensible distance.</summary>
public sealed class ThrowIntoTargetTests : IDisposable
{
    private readonly ShippedGameScene _game = new(seed: 3);
    private GameSession Host => _game.Host;
    private GameManager Gm => GameManager.instance!;
    private Player Me => Gm.player!;
    private GamePlayPanel Hud => Gm.gamePlayPanel!;

    public void Dispose() => _game.Dispose();

    private void Mission(TargetStage m)
    {
        Host.Step(2);
        Gm.ChangeTarget(m);
        Host.Step(2);
    }

    /// <summary>Stands <paramref name="distance"/> metres from <paramref name="point"/> (seen from
    /// <paramref name="side"/>), looks at it and lets the HUD's look ray settle.</summary>
    private void StandAndLook(Vector3 point, Vector3 side, float distance)
    {
        var flat = Vector3.Normalize(new Vector3(side.X, 0, side.Z));
        var body = Me.Owner;
        body.Position = new Vector3(point.X + flat.X * distance, body.Position.Y, point.Z + flat.Z * distance);
        var rb = body.GetComponent<RigidBody>()!;
        rb.Velocity = Vector3.Zero;
        var d = Vector3.Normalize(point - Me.HeadCamera!.Position);
        body.LocalEulerAngles = new Vector3(0, MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, 0);
        d = Vector3.Normalize(point - Me.HeadCamera.Position);
        Me.HeadCamera.LocalEulerAngles = new Vector3(-MathF.Asin(d.Y) * MathX.Rad2Deg, 0, 0);
        Host.Step(2);
    }

    private void Carry(string path)
    {
        var item = _game.Find(path).GetComponent<Catched>()!;
        Me.Catched(item);
        Host.Step(1);
    }

    public static TheoryData<float> Distances => new() { 0.5f, 1f, 1.5f, 2f, 2.5f };

    [Theory]
    [MemberData(nameof(Distances))]
    public void The_camera_aimed_at_the_water_lands_in_the_toilet(float distance)
    {
        Mission(TargetStage.Day1_Mession3);
        Carry("House/LivingRoom/Camera");
        var water = _game.Find("House/Bathroom/Toilet/Water").Position;
        StandAndLook(water, new Vector3(1, 0, 0.3f), distance + 0.25f);
        Assert.Equal("摄像头", Me.nowCatched!.showName);
        Hud.catchBtn!.Click();
        Host.Step(120);
        Assert.False(_game.Scene.Find("House/LivingRoom/Camera").Exists(), "the camera did not reach the bowl");
    }

    /// <summary>Beyond the look ray's reach the toilet is not named, but a throw at it from across the
    /// bathroom still goes where the crosshair rests and drops in.</summary>
    [Theory]
    [InlineData(4.5f)]
    [InlineData(6f)]
    [InlineData(7f)]
    public void The_camera_thrown_from_across_the_bathroom_lands_in_the_toilet(float distance)
    {
        Mission(TargetStage.Day1_Mession3);
        Carry("House/LivingRoom/Camera");
        var water = _game.Find("House/Bathroom/Toilet/Water").Position;
        StandAndLook(water, new Vector3(1, 0, -0.3f), distance);
        Assert.Null(Hud.nowWatched);
        Hud.catchBtn!.Click();
        Host.Step(120);
        Assert.False(_game.Scene.Find("House/LivingRoom/Camera").Exists(), "the camera did not reach the bowl");
    }

    [Theory]
    [MemberData(nameof(Distances))]
    public void Food_aimed_at_the_pet_feeds_it(float distance)
    {
        Mission(TargetStage.Day1_Mession1);
        Host.Step(120);
        var pet = Gm.smallGubbo!;
        int before = pet.canEatNum;
        Carry("House/Kitchen/Food1");
        StandAndLook(pet.Owner.Position, new Vector3(0.3f, 0, 1), distance + 0.4f);
        Hud.catchBtn!.Click();
        Host.Step(120);
        Assert.Equal(before - 1, pet.canEatNum);
        // The pet keeps saying it is still hungry; the player says how much is left.
        Assert.Equal("还是饿~", pet.chatBox!.chatText!.Text);
        Assert.Equal($"咕宝还要吃{before - 1}份", Hud.playerChat!.chatText!.Text);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void The_pet_aimed_at_the_bed_goes_to_sleep(float distance)
    {
        Mission(TargetStage.Day1_Mession2);
        var pet = Gm.smallGubbo!;
        Me.Catched(pet);
        Host.Step(1);
        var bed = _game.Find("House/Bedroom/Bed").Position;
        StandAndLook(bed, new Vector3(1, 0, 0.2f), distance + 1.1f);
        int left = Gm.TargetNum;
        Hud.catchBtn!.Click();
        Host.Step(120);
        Assert.Equal(left - 1, Gm.TargetNum);
    }
}
