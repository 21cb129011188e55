using Gubbo.Platform;

namespace Gubbo.Game;

public class AudioManager : Component
{
    public static AudioManager? instance;

    public void PlayVoiceByType(SE_Type type, bool isLoop) { _ = type; _ = isLoop; }
    public void DoorSoundOn() { }
    public void DoorSoundOff() { }
}
