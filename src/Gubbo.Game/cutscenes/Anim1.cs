using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Receives the events of cutscene 1's animation.</summary>
public class Anim1 : Component
{
    public void AnimComplete()
    {
        Log.Event("cutscene", "Anim1.AnimComplete");
        if (AnimManager.instance.Exists()) AnimManager.instance.Anim1Complete();
    }
}
