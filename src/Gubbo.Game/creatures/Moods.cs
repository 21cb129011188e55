/*
 * Mood and eye states; zero is the default, so eyes start open.
 */
namespace Gubbo.Game;

public enum EmotionState
{
    无 = 0,
    饿 = 1,
    吃 = 2,
    困 = 3,
    睡 = 4,
    玩 = 5,
    正在玩 = 6,
}

public enum EyeState
{
    睁眼 = 0,
    闭眼 = 1,
}

public enum AdultEmotion
{
    无 = 0,
    疼 = 1,
    饿 = 2,
}
