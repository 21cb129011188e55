using Gubbo.Platform;

namespace Gubbo.Game;

public class gubbo_Adlut : Component
{
    public AdultEmotion nowEmotion;

    public void ChangeEmotion(AdultEmotion newEmo) { _ = newEmo; }
}
