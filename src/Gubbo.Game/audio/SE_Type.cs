/*
 * Keys for the clip table that AudioManager fills in Awake.
 */
namespace Gubbo.Game;

public enum SE_Type
{
    点击音效1 = 0,
}
