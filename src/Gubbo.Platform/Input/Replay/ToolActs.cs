using System.Numerics;

namespace Gubbo.Platform;

/// <summary>What a tool (the autoplay bot) does to the game directly rather than through a device:
/// click a button, place an object, turn one, hold an on-screen stick. Everything done here goes into a recording, so a bot's
/// run replays like a player's.</summary>
public sealed class ToolActs
{
    private readonly GameHost _host;

    internal ToolActs(GameHost host) => _host = host;

    /// <summary>Set while a recording runs.</summary>
    internal InputRecorder? Recorder { get; set; }

    public void Click(Button button)
    {
        Recorder?.Act(_host, InputRecorder.ClickWord, button.Owner, default);
        button.Click();
    }

    /// <summary>Moves <paramref name="target"/> to a world position and stops its body.</summary>
    public void Place(SceneObject target, Vector3 position)
    {
        Recorder?.Act(_host, InputRecorder.PlaceWord, target, position);
        target.Position = position;
        var rb = target.GetComponent<RigidBody>();
        if (rb != null) { rb.Velocity = Vector3.Zero; rb.AngularVelocity = Vector3.Zero; }
    }

    /// <summary>Holds an on-screen stick in <paramref name="direction"/> (zero lets it go), as a thumb on
    /// it would; a direction it already has is no act.</summary>
    public void Steer(VirtualJoystick stick, Vector2 direction)
    {
        if (stick.InjectedDirection == direction) return;
        Recorder?.Act(_host, InputRecorder.SteerWord, stick.Owner, new Vector3(direction, 0));
        stick.InjectedDirection = direction;
    }

    /// <summary>A tool's ray cast: the physics catches up with the scene first, which a replay repeats.</summary>
    public bool Raycast(Scene scene, Ray ray, float maxDistance, out RaycastHit hit, bool hitTriggers = true, SceneObject? ignore = null)
    {
        Recorder?.Sync();
        return scene.Physics.Raycast(ray, maxDistance, out hit, hitTriggers, ignore);
    }

    /// <summary>Sets <paramref name="target"/>'s local rotation, in Euler degrees.</summary>
    public void Turn(SceneObject target, Vector3 localEuler)
    {
        Recorder?.Act(_host, InputRecorder.TurnWord, target, localEuler);
        target.LocalEulerAngles = localEuler;
    }
}
