using System.Numerics;

namespace Gubbo.Platform;

/// <summary>What a tool (the autoplay bot) does to the game directly rather than through a device:
/// click a button, place an object, turn one. Everything done here goes into a recording, so a bot's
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

    /// <summary>Sets <paramref name="target"/>'s local rotation, in Euler degrees.</summary>
    public void Turn(SceneObject target, Vector3 localEuler)
    {
        Recorder?.Act(_host, InputRecorder.TurnWord, target, localEuler);
        target.LocalEulerAngles = localEuler;
    }
}
