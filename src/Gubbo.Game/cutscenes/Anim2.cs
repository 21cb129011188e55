/*
 * Hands the events of cutscene 2's animation on, the end to AnimManager, which closes the
 * cutscene, and the two chat cues to GameManager; without that manager an event is only logged.
 */
using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Receives the events of cutscene 2's animation.</summary>
public class Anim2 : Component
{
    public void AnimComplete()
    {
        Log.Event("cutscene", "Anim2.AnimComplete");
        if (AnimManager.instance.Exists()) AnimManager.instance.Anim2Complete();
    }

    public void AnimChat_1()
    {
        Log.Event("cutscene", "Anim2.AnimChat_1");
        if (GameManager.instance.Exists()) GameManager.instance.anim2Chat_1();
    }

    public void AnimChat_2()
    {
        Log.Event("cutscene", "Anim2.AnimChat_2");
        if (GameManager.instance.Exists()) GameManager.instance.anim2Chat_2();
    }
}
