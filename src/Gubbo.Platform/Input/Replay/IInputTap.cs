namespace Gubbo.Platform;

/// <summary>Sits between the devices and the game: told before each frame, once the devices have
/// written the input, and after it, before anyone reacts to it. A recorder reads the input there; a
/// replay writes it.</summary>
public interface IInputTap
{
    void BeforeFrame(GameHost host, int step);

    void AfterFrame(GameHost host, int step);
}
