/*
 * Builds a small house in memory for world tests and hands out its parts, so a test can set a
 * mission, run frames and look at the result. The WorldScene constructor creates and links the
 * manager, HUD, floor plane and player on one GameTestHost; Prop and AddPet hang further objects
 * on that same host. Begin comes after construction and before the first Frames or Seconds call,
 * because it skips the managers' start and publishes the manager as GameManager.instance. Pet
 * builds one animal and exposes what it shows and says. Dispose releases the host, and with it the
 * scene.
 */
using System.Numerics;
using Gubbo.Platform;
using Gubbo.Platform.Testing;

namespace Gubbo.Game.Tests.World;

/// <summary>A small house for world tests: a story manager with a HUD stand-in, a player with head,
/// hold point and footsteps, and builders for props and pets. The managers' own start-up is skipped so
/// each test drives the mission directly.</summary>
public sealed class WorldScene : IDisposable
{
    public WorldScene()
    {
        T = new GameTestHost();
        var managers = T.Obj("Managers");
        Gm = managers.AddComponent<GameManager>();
        T.MarkTheHouse(Gm);
        Panel = T.Add<GamePlayPanel>("Hud");
        Panel.catchUIText = T.Add<Label>("CatchText", Panel.Owner);
        Panel.catchUIText.Text = "抓取";
        Panel.playerChat = T.Add<ChatBox>("PlayerChat", Panel.Owner);
        Panel.playerChat.chatText = T.Add<Label>("Text", Panel.playerChat.Owner);
        Panel.playerChat.isPlayerChat = true;
        Panel.playerChat.aliveTime = 3f;
        // The chat box and the hint panel below start inactive, so a test that finds either one
        // active knows the game code switched it on.
        Panel.playerChat.Owner.SetActive(false);
        Panel.hintPanel = T.Obj("HintPanel", Panel.Owner);
        Panel.hintText = T.Add<Label>("HintText", Panel.hintPanel);
        Panel.hintPanel.SetActive(false);
        Panel.pizzaHintTitle = T.Obj("PizzaTitle", Panel.Owner);
        Plane = T.Add<GameRoomPlane>("GameRoomFloor");
        Plane.targetStage = TargetStage.Day2_Mession3;

        var body = T.Obj("Player");
        Body = body.AddComponent<RigidBody>();
        Body.Mass = 60f;
        // Turning is frozen about X and Z but left free about Y, so the capsule can't tip over
        // while the player can still turn.
        Body.Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        Player = body.AddComponent<Player>();
        Player.moveSpeed = 0.06f;
        Player.roateSpeed = 3f;
        Player.throwForce = 300f;
        var head = T.Obj("Head", body);
        head.LocalPosition = new Vector3(0, 0.7f, 0);
        head.AddComponent<Camera>();
        Player.HeadCamera = head;
        Player.catchTrans = T.Obj("CatchT", head);
        // The hold point is a child of the head, so it follows where the player looks. With the
        // head level it lies 0.7 - 0.2 = 0.5 above the body's origin and 0.6 along the head's Z
        // axis.
        Player.catchTrans.LocalPosition = new Vector3(0, -0.2f, 0.6f);
        Player.thisSource = T.Add<AudioSource>("Feet", body);
        Player.walk_SE = T.Host.Assets.Clip("sounds/footsteps.wav");

        Gm.player = Player;
        Gm.gamePlayPanel = Panel;
        Gm.gameRoomPlane = Plane;
        Gm.TargetNum = 100;
    }

    public GameTestHost T { get; }
    public GameManager Gm { get; }
    public GamePlayPanel Panel { get; }
    public GameRoomPlane Plane { get; }
    public Player Player { get; }
    public RigidBody Body { get; }
    public SceneObject Head => Player.HeadCamera!;
    public GameLog Log => T.Log;

    /// <summary>
    /// Reads and writes go straight to the manager and no copy is kept here, so a stage the game
    /// code moves to by itself shows up at once.
    /// </summary>
    public TargetStage Mission
    {
        get => Gm.nowTarget;
        set => Gm.nowTarget = value;
    }

    /// <summary>Starts the scene without the managers' own start-up (no day is loaded).</summary>
    public void Begin()
    {
        // Both skips come before T.Begin, so the two components are already marked when the scene
        // begins.
        ComponentProbe.SkipStart(Gm);
        ComponentProbe.SkipStart(Panel);
        T.Begin();
        // The instance is static and thus shared by all scenes in the process: it points to the
        // one whose Begin ran last. TargetNum is set again here so that a test starts from 100
        // whatever happened to it since the constructor.
        GameManager.instance = Gm;
        Gm.TargetNum = 100;
    }

    public void Frames(int n) => T.Frames(n);

    public void Seconds(float s) => T.Seconds(s);

    /// <summary>Floats the player in the air so nothing but the test moves it.</summary>
    public void HoverPlayer(Vector3 at)
    {
        // Gravity stays off after this call; a test that wants the player to fall later has to
        // switch it on again.
        Body.UseGravity = false;
        Player.Owner.Position = at;
    }

    /// <summary>
    /// The type parameter T hides the property of the same name inside this method, which is why
    /// the host is reached as this.T. The position is set after the parent and in world space, so a
    /// prop under a moved parent still ends up at the given point. The body is handed to the
    /// component's rigd field here.
    /// </summary>
    public T Prop<T>(string name, Vector3 at, SceneObject? parent = null) where T : Catched, new()
    {
        var o = this.T.Obj(name, parent);
        o.Position = at;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 1f;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        var c = o.AddComponent<T>();
        c.rigd = rb;
        return c;
    }

    /// <summary>
    /// The component is created here, where its concrete type is known, so that Pet can work with
    /// the base type gubbo alone.
    /// </summary>
    public Pet AddPet<TPet>(string name, Vector3 at) where TPet : gubbo, new() => new(this, name, at, new TPet());

    /// <summary>
    /// The name goes in without folder or extension: "gubbo_eat" becomes pictures/gubbo_eat.png.
    /// </summary>
    public static Picture Pic(GameTestHost t, string name) => t.Host.Assets.Picture($"pictures/{name}.png");

    public void Dispose() => T.Dispose();
}

/// <summary>A pet as the house has it: body collider on the root, feeding sphere and mood picture on
/// children, a speech bubble and two eyes.</summary>
public sealed class Pet
{
    internal Pet(WorldScene w, string name, Vector3 at, gubbo component)
    {
        var t = w.T;
        Root = t.Obj(name);
        Root.Position = at;
        Body = Root.AddComponent<RigidBody>();
        Body.Mass = 2f;
        Root.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        G = (gubbo)Root.AddComponent(component);
        G.rigd = Body;
        G.showName = name;
        var food = t.Obj("FoodCheck", Root);
        Food = food.AddComponent<SphereCollider>();
        Food.IsTrigger = true;
        // The sphere is centred on the root and encloses the whole body box: a corner of the 0.4
        // cube is about 0.346 from the centre, just under 0.35. As a trigger it reports overlaps
        // without pushing anything away.
        Food.Radius = 0.35f;
        G.foodCheck = Food;
        var extra = t.Obj("Ears", Root);
        Ears = extra.AddComponent<BoxCollider>();
        Ears.Size = new Vector3(0.3f, 0.1f, 0.1f);
        // The ears span 0.2 to 0.3 in height, so they begin exactly where the body box ends and
        // add a second solid collider to the pet.
        Ears.Center = new Vector3(0, 0.25f, 0);
        G.emotionImg = t.Add<PictureRenderer>("Mood", Root);
        G.normalImg = WorldScene.Pic(t, "gubbo_normal");
        G.hungryImg = WorldScene.Pic(t, "gubbo_hungry");
        G.eatImg = WorldScene.Pic(t, "gubbo_eat");
        G.playImg = WorldScene.Pic(t, "gubbo_play");
        G.sleepyImg = WorldScene.Pic(t, "gubbo_sleepy");
        G.sleepingImg = WorldScene.Pic(t, "gubbo_sleeping");
        G.chatBox = t.Add<ChatBox>("Bubble", Root);
        G.chatBox.chatText = t.Add<Label>("Text", G.chatBox.Owner);
        G.chatBox.aliveTime = 2f;
        G.leftEye = MakeEye(t, "LeftEye");
        G.rightEye = MakeEye(t, "RightEye");
    }

    private Eye MakeEye(GameTestHost t, string name)
    {
        var eye = t.Add<Eye>(name, Root);
        eye.eyelid1 = t.Obj("Upper", eye.Owner);
        eye.eyelid2 = t.Obj("Lower", eye.Owner);
        eye.eyelid1OpenRot = new Vector3(300, 0, 0);
        eye.eyelid1CloseRot = new Vector3(0, 0, 0);
        eye.eyelid2OpenRot = new Vector3(60, 0, 0);
        eye.eyelid2CloseRot = new Vector3(0, 0, 0);
        // The lids are put in the open pose by hand so that what is seen agrees with the open
        // angles before the eye has run. An upper angle of 300 degrees is the same as -60, the
        // mirror of the lower lid's 60; closed, both are at 0.
        eye.eyelid1.LocalEulerAngles = eye.eyelid1OpenRot;
        eye.eyelid2.LocalEulerAngles = eye.eyelid2OpenRot;
        eye.openTime = 0.3f;
        eye.closeTime = 0.3f;
        eye.winkTime = 0.2f;
        return eye;
    }

    public SceneObject Root { get; }
    public gubbo G { get; }
    public RigidBody Body { get; }
    public SphereCollider Food { get; }
    public BoxCollider Ears { get; }
    /// <summary>
    /// Both properties read the live components on each call, so a value fetched before running
    /// frames has to be fetched again afterwards.
    /// </summary>
    public Picture? Shown => G.emotionImg!.Picture;
    public string Says => G.chatBox!.chatText!.Text;
}
