/*
 * Loads the whole shipped scene for each test case and checks both its wiring and how it plays.
 * Some tests only look objects up by path and compare places and references; the others run the
 * session forward with `Step` and read positions, moods and mission counts afterwards. Play is
 * driven through the HUD as a player would do it: a joystick direction is injected, or `Face` aims
 * the view and the catch button is clicked. `LookAt` bypasses the HUD and casts its own ray to ask
 * what stands first in a line of sight. Expected coordinates are world units of this one house, so
 * moving a wall or a fixture means changing them here too.
 */
using System.Numerics;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.World;

/// <summary>The shipped game scene's house, player and pets, loaded from their files.</summary>
public sealed class GameSceneWorldTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no case sees objects another one
    /// moved or destroyed. The fixed seed starts each case from the same random state.
    /// </summary>
    private readonly ShippedGameScene _game = new(seed: 5);
    private GameSession _host => _game.Host;
    private Scene _scene => _game.Scene;

    public void Dispose() => _game.Dispose();

    private SceneObject At(string path) => _game.Find(path);

    // Thrown at the kitchen's outer walls at throwing speed and from sharp to flat angles; a probe saw
    // half of such throws leave the house.
    [Theory]
    [InlineData(0f, 1f, -96f, 8.6f)]
    [InlineData(1f, 0f, -89.6f, 5f)]
    public void ThrownItemsStayInsideTheHouse(float dirX, float dirZ, float startX, float startZ)
    {
        var food = At("House/Kitchen/Food1");
        var body = food.GetComponent<RigidBody>()!;
        // A few steps run before the first throw, so the body is already live when its position
        // and velocity are overwritten.
        _host.Step(5);
        for (int throwNo = 0; throwNo < 20; throwNo++)
        {
            // The throws fan out from -60 to +54 degrees in steps of 6: throw 0 gives (0 - 10) * 6
            // = -60, throw 10 goes straight at the wall.
            float a = (throwNo - 10) * 6f * MathF.PI / 180f;
            // Turns the base direction by the angle in the floor plane and adds a slight lift. For
            // the base (0, 1) this gives x = -sin a and z = cos a.
            var dir = new Vector3(dirX * MathF.Cos(a) - dirZ * MathF.Sin(a), 0.1f, dirX * MathF.Sin(a) + dirZ * MathF.Cos(a));
            food.Position = new Vector3(startX, -3f, startZ);
            // Normalizing after the lift is added keeps the speed at exactly 20 whatever the
            // angle.
            body.Velocity = Vector3.Normalize(dir) * 20f;
            for (int f = 0; f < 40; f++)
            {
                _host.Step(1);
                var p = food.Position;
                // Checked after each step rather than at the end, so the message names the throw
                // and the frame in which the food got out.
                Assert.True(p.X is > -112f and < -87.9f && p.Z is > -24.1f and < 10.1f, $"throw {throwNo}, frame {f}: the food is outside at {p}");
            }
        }
    }

    [Fact]
    public void ObjectsOthersReferToAreWhereTheyAreExpected()
    {
        Assert.NotNull(At("House/GameRoom/Floor").GetComponent<GameRoomPlane>());
        foreach (var hidden in new[] { "House/LivingRoom/PizzaTakeOut", "House/LivingRoom/ZarodovavTakeOut", "House/LivingRoom/ZarodovavBox", "House/GotoFishing" })
            Assert.False(At(hidden).ActiveSelf, hidden);
        // With the room roots at the origin, a child's position is not shifted by its room.
        foreach (var room in new[] { "Kitchen", "LivingRoom", "Bedroom", "Bathroom", "GameRoom" })
            Assert.Equal(Vector3.Zero, At("House/" + room).Position);
        Assert.Equal(Vector3.Zero, At("Pets").Position);
        var ground = At("House/Ground");
        // The ground's top face is its centre plus half the box height, so a box 2 high has to sit
        // at -5.4 to give -4.4. The sum leaves out scale and collider offset, so it holds only
        // while the ground has neither.
        Assert.Equal(-4.4f, ground.Position.Y + ground.GetComponent<BoxCollider>()!.Size.Y / 2, 3);

        var player = At("Player").GetComponent<Player>()!;
        // `Assert.Same` compares identity, so another object that merely shares the name or place
        // would fail.
        Assert.Same(At("Player/Head"), player.HeadCamera);
        Assert.Equal("CatchT", player.catchTrans!.Name);
        Assert.Same(At("Player/Head").GetComponent<Camera>(), _scene.MainCamera);
        Assert.Equal(new Vector3(-105, -3.8845f, -17.5f), player.Owner.Position);

        var pet = At("Pets/Gubbo").GetComponent<gubbo>()!;
        Assert.True(pet.foodCheck!.IsTrigger);
        Assert.Same(pet.Owner, pet.foodCheck.Owner.Parent);
        Assert.NotNull(pet.chatBox!.Owner.GetComponent<Canvas>());
        Assert.NotNull(pet.leftEye!.eyelid1);
        // The lookup asks for the base type `gubbo`, but `IsType` accepts only the exact class, so
        // a plain `gubbo` on the second pet would fail.
        Assert.IsType<zarodovav>(At("Pets/Zarodovav").GetComponent<gubbo>());
    }

    [Fact]
    public void TheHouseMarksCarryTheStorysPlacesAndEveryRuleUsesThem()
    {
        var spawn = At("Marks/PlayerSpawn");
        // Ties the scene's mark to the constant the hand-built test worlds use; moving one without
        // the other breaks this line.
        Assert.Equal(GameTestHost.SpawnPosition, spawn.Position);
        Assert.Equal(0.724f, spawn.EulerAngles.Y, 4);
        Assert.Equal(new Vector3(-95.048f, -3.896f, -2.519f), At("Marks/SecondDayPetSpot").Position);
        // The fall line lies 3.3 below the ground's top at -4.4, while the rescue line lies above
        // the height at which the player stands.
        Assert.Equal(-7.7f, At("Marks/FallLine").Position.Y);
        Assert.Equal(-2f, At("Marks/RescueLine").Position.Y);

        var gm = At("Managers/GameManager").GetComponent<GameManager>()!;
        Assert.Same(At("Marks/SecondDayPetSpot"), gm.secondDayPetSpot);
        Assert.Same(At("Marks/FallLine"), gm.fallLine);
        Assert.Same(At("Marks/RescueLine"), gm.rescueLine);
        // Player, HUD and animation manager must hold the very same mark, so that moving it in the
        // scene moves the start and the revival together.
        Assert.Same(spawn, At("Player").GetComponent<Player>()!.spawnPoint);
        Assert.Same(spawn, At("HUD").GetComponent<GamePlayPanel>()!.revivePoint);
        Assert.Same(spawn, _scene.FindComponent<AnimManager>()!.afterAnim1Point);
    }

    [Fact]
    public void TheSecondPetArrivesWithItsBox()
    {
        _host.Step(2);
        var second = At("Pets/Zarodovav");
        Assert.False(second.ActiveInHierarchy);
        At("House/LivingRoom/ZarodovavBox").SetActive(true);
        // No step runs after `SetActive`, so the pet has to become active within that call and not
        // on a later frame.
        Assert.True(second.ActiveInHierarchy);
    }

    [Fact]
    public void PlayerPetAndFoodSettleOnTheFloor()
    {
        _host.Step(180);
        var player = At("Player");
        // The last argument is a number of decimals: both sides are rounded to one, so -3.8845
        // becomes -3.9 and a drift of about 0.05 is tolerated.
        Assert.Equal(-3.8845f, player.Position.Y, 1);
        Assert.Equal(-105f, player.Position.X, 1);
        Assert.Equal(-17.5f, player.Position.Z, 1);
        Assert.InRange(At("Pets/Gubbo").Position.Y, -4.0f, -3.8f);
        // The food and the camera rest higher than the pet, each within a narrow band, so one that
        // drops off its support fails here.
        Assert.InRange(At("House/Kitchen/Food1").Position.Y, -3.35f, -3.2f);
        Assert.InRange(At("House/LivingRoom/Camera").Position.Y, -2.4f, -2.2f);
        // A script error need not disturb the resting places, so the log is searched for one
        // separately.
        foreach (var line in _host.Host.Log.Lines)
            Assert.NotEqual("error", line.Kind);
    }

    [Fact]
    public void WalkingIntoAWallStopsThereUpright()
    {
        var player = At("Player").GetComponent<Player>()!;
        var hud = At("HUD").GetComponent<GamePlayPanel>()!;
        // Mostly backwards with some sideways push, so the player reaches the south wall and then
        // keeps sliding along it.
        hud.moveJoystick!.InjectedDirection = new Vector2(0.3f, -1f);
        _host.Step(300);
        Vector3 p = player.Owner.Position;
        Assert.InRange(p.Z, -23.8f, -23.2f); // the bedroom's south wall's face is at z -23.9
        Assert.Equal(-3.8845f, p.Y, 1);
        Vector3 e = player.Owner.EulerAngles;
        // Euler angles may be reported just below 360, so each is measured by its distance from
        // zero either way round: 359.5 counts as 0.5.
        Assert.True(MathF.Min(e.X, 360 - e.X) < 1f && MathF.Min(e.Z, 360 - e.Z) < 1f, $"tilted to {e}");
        // Sliding along the wall must not turn the view either.
        Assert.True(MathF.Min(e.Y, 360 - e.Y) < 0.5f, $"turned to {e.Y}");
    }

    // Along the bedroom's south wall into its south-east corner.
    [Fact]
    public void WalkingIntoACornerKeepsTheHeading()
    {
        var player = At("Player").GetComponent<Player>()!;
        var hud = At("HUD").GetComponent<GamePlayPanel>()!;
        _host.Step(5);
        player.Owner.Position = new Vector3(-104f, -3.8845f, -23.4f);
        // At a yaw of 138.3 degrees forward is about (0.67, -0.75) in x and z, so walking presses
        // into the south wall and slides east. The start at z -23.4 is already within the range
        // where the wall stops the player.
        player.Owner.LocalEulerAngles = new Vector3(0, 138.3f, 0);
        hud.moveJoystick!.InjectedDirection = new Vector2(0f, 1f);
        _host.Step(200);
        // Reaching this x from -104 proves that the slide went on until the east wall, and did not
        // stick on the south one.
        Assert.InRange(player.Owner.Position.X, -100.5f, -100.2f);
        // Here the third argument is a float and so a tolerance in degrees, unlike the whole
        // numbers elsewhere, which count decimals.
        Assert.Equal(138.3f, player.Owner.EulerAngles.Y, 0.5f);
    }

    [Theory]
    [InlineData(-104f, -16f, "House/Bedroom/Telephone", "电话")]
    [InlineData(-107f, -20f, "House/Bedroom/Bed", "床")]
    [InlineData(-109f, 6f, "House/Kitchen/NumberCard", "外卖电话")]
    [InlineData(-96f, 3f, "House/Kitchen/Cup", "杯子")]
    [InlineData(-91f, -19f, "House/GameRoom/WoodenStick", "木棍")]
    [InlineData(-94f, -3f, "House/LivingRoom/KitchenDoorLeft/Hinge/Leaf", "厨房门")]
    [InlineData(-96f, -4.5f, "Pets/Gubbo", "咕宝")]
    public void FixturesCanBeLookedAtFromTheRoom(float x, float z, string target, string name)
    {
        _host.Step(30);
        // The ray goes to the target's origin, so furniture standing in between would answer with
        // its own name and fail the case.
        Assert.Equal(name, LookAt(new Vector3(x, -2.78f, z), At(target)));
    }

    [Fact]
    public void TheFishingRodShowsOnceTheCabinetIsOpen()
    {
        _host.Step(5);
        var eye = new Vector3(-109f, -2.9f, -14.2f);
        var rod = At("House/Bedroom/FishingRod");
        // The same ray is used before and after: the shut door has to hide the rod, and the open
        // one has to leave it free.
        Assert.Equal("柜子门", LookAt(eye, rod));
        GameManager.instance!.nowTarget = TargetStage.Day1_Mession5;
        At("House/Bedroom/CabinetDoor/Hinge/Leaf").GetComponent<Door>()!.ChangeDoorState();
        // Gives the leaf time to swing clear of the ray.
        _host.Step(60);
        Assert.Equal("鱼竿", LookAt(eye, rod));
    }

    [Fact]
    public void FoodFromTheShelfFeedsThePetThroughTheCatchButton()
    {
        _host.Step(5);
        var gm = GameManager.instance!;
        var hud = gm.gamePlayPanel!;
        var player = gm.player!;
        var pet = gm.smallGubbo!;
        var food = At("House/Kitchen/Food3");
        Assert.Equal(TargetStage.Day1_Mession1, gm.nowTarget);

        Face(player, new Vector3(-108f, -3.8845f, 7.2f), food.Position);
        // One button both catches and throws; its label tells which comes next and is checked
        // after each click.
        hud.catchBtn!.Click();
        Assert.Same(food.GetComponent<Catched>(), player.nowCatched);
        Assert.Equal("丢出", hud.catchUIText!.Text);

        Face(player, new Vector3(-96f, -3.8845f, -4.6f), pet.Owner.Position);
        hud.catchBtn.Click();
        Assert.Equal("抓取", hud.catchUIText.Text);
        // Ends on the step in which the food is eaten, and after 120 steps at the latest, so a
        // miss fails below instead of looping forever.
        for (int i = 0; i < 120 && food.IsAlive; i++) _host.Step(1);
        Assert.False(food.IsAlive);
        // The mission asks for four portions, so one throw leaves three, both in the pet's
        // appetite and in the mission's count.
        Assert.Equal(3, pet.canEatNum);
        Assert.Equal(EmotionState.吃, pet.emotion);
        Assert.Equal(3, gm.TargetNum);
    }

    // A throw along the view at the pet, from close by to across the rug, lands in its feeding sphere:
    // the throw force and the hold point's drop below the view must keep it so.
    [Theory]
    [InlineData(0.9f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(2f, 200f)]
    [InlineData(3f, 90f)]
    public void FoodThrownAtThePetFromUpToThreeMetresFeedsIt(float distance, float bearing)
    {
        _host.Step(5);
        var gm = GameManager.instance!;
        var player = gm.player!;
        var pet = gm.smallGubbo!;
        var food = At("House/Kitchen/Food3");
        Face(player, new Vector3(-108f, -3.8845f, 7.2f), food.Position);
        gm.gamePlayPanel!.catchBtn!.Click();

        float b = bearing * MathX.Deg2Rad;
        Vector3 p = pet.Owner.Position;
        // Places the player on a circle round the pet: bearing 0 is on its +z side, 90 on its +x
        // side, and 2 m at 200 degrees is an offset of about (-0.68, -1.88).
        Face(player, new Vector3(p.X + distance * MathF.Sin(b), -3.8845f, p.Z + distance * MathF.Cos(b)), p);
        gm.gamePlayPanel.catchBtn.Click();
        for (int i = 0; i < 120 && food.IsAlive; i++) _host.Step(1);
        Assert.False(food.IsAlive, $"food thrown from {distance} m missed, at {food.Position}");
        Assert.Equal(3, gm.TargetNum);
    }

    [Fact]
    public void TheSleepyPetCarriedToTheBedIsLaidOnThePillow()
    {
        _host.Step(5);
        var gm = GameManager.instance!;
        var hud = gm.gamePlayPanel!;
        var player = gm.player!;
        var pet = gm.smallGubbo!;
        gm.ChangeTarget(TargetStage.Day1_Mession2);

        Face(player, new Vector3(-96f, -3.8845f, -4.8f), pet.Owner.Position);
        hud.catchBtn!.Click();
        Assert.Same(pet, player.nowCatched);
        // A carried pet must not be fed, so its feeding trigger is off while it is held.
        Assert.False(pet.foodCheck!.Enabled);

        var bedObj = At("House/Bedroom/Bed");
        Face(player, new Vector3(-108.5f, -3.8845f, -19f), bedObj.Position);
        // The held pet hangs under the hold point, so it came along when `Face` moved the player
        // across the house.
        Assert.Same(player.catchTrans, pet.Owner.Parent);
        hud.catchBtn.Click();
        // The flag goes up with the throw and must be down again once the pet lies in bed, as the
        // last line checks.
        Assert.True(pet.haveFirstHit);
        for (int i = 0; i < 120 && gm.TargetNum > 0; i++) _host.Step(1);
        Assert.Equal(0, gm.TargetNum);
        // The count reaches zero before the pet is necessarily in place, so it gets more time to
        // come to rest on the pillow.
        _host.Step(60);
        Assert.True(Vector3.Distance(At("House/Bedroom/Bed/SleepPoint").Position, pet.Owner.Position) < 0.01f);
        Assert.Same(At("Pets"), pet.Owner.Parent);
        Assert.False(pet.haveFirstHit);
    }

    // Stands the player at a spot with the view's centre on a point, and lets the HUD look.
    private void Face(Player player, Vector3 at, Vector3 point)
    {
        player.Owner.Position = at;
        var flat = new Vector3(point.X - at.X, 0, point.Z - at.Z);
        // `Atan2` takes x first because a yaw of 0 looks along +z: an offset of (1, 0) gives 90
        // degrees. Only the yaw goes to the body, which stays upright; the head takes the pitch.
        player.Owner.LocalEulerAngles = new Vector3(0, MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg, 0);
        // Must follow the move and the turn, since the head hangs under the player and either
        // would swing it off the point.
        player.HeadCamera!.LookAt(point);
        // The HUD picks what is watched while stepping, so a click without this step would act on
        // the previous view.
        _host.Step(1);
    }

    /// <summary>
    /// Names the first collider within 5 m on the way to the target, which may be something else,
    /// or gives null when the ray meets nothing.
    /// </summary>
    private string? LookAt(Vector3 eye, SceneObject target)
    {
        var dir = Vector3.Normalize(target.Position - eye);
        if (!_scene.Physics.Raycast(new Ray(eye, dir), 5f, out var hit)) return null;
        return GamePlayPanel.NameOf(hit.Collider);
    }
}
