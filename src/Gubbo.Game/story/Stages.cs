/*
 * Numbers missions and days in story order; mission values must stay consecutive, because loops
 * over mission ranges and the step to the next one count by 1.
 */
namespace Gubbo.Game;

/// <summary>The missions in story order; advancing adds 1.</summary>
public enum TargetStage
{
    无 = 0,
    Day1_Mession1 = 1,
    Day1_Mession2 = 2,
    Day1_Mession3 = 3,
    Day1_Mession4 = 4,
    Day1_Mession5 = 5,
    Day1_Mession6 = 6,
    Day2_Mession1 = 7,
    Day2_Mession2 = 8,
    Day2_Mession3 = 9,
    Day2_Mession4 = 10,
    Day2_Mession5 = 11,
    Final_Mession1 = 12,
    Final_Mession2 = 13,
    GameOver = 14,
}

public enum DayStage
{
    第一天 = 1,
    第二天 = 2,
    最终阶段 = 3,
}
