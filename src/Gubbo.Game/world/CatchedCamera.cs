namespace Gubbo.Game;

/// <summary>The hidden camera: an interactive prop whose rigid body is bound in the scene and that is
/// never brought back, however far it falls.</summary>
public class CatchedCamera : InteractiveProp
{
    protected override void Start() => WantsUpdate = false;

    protected override void Update() { }

    protected override void OnMoved() { }
}
