/*
 * Checks the story's text tables for completeness, exact punctuation and consistent links, without
 * loading a scene. Tables fills a bare GameManager from MissionTables, and the tests read its
 * dictionaries; the remark arrays are read from MissionTables directly.
 */
using Xunit;

namespace Gubbo.Game.Tests.Story;

public class MissionTextTests
{
    /// <summary>
    /// Builds a new manager per call, so no test sees another's changes to the dictionaries.
    /// </summary>
    private static GameManager Tables()
    {
        var gm = new GameManager();
        MissionTables.FillNames(gm.messionNameDic);
        MissionTables.FillHints(gm.messionHintDic);
        MissionTables.FillCompleteTexts(gm.completeTextDic);
        return gm;
    }

    [Fact]
    public void Every_mission_has_a_name_and_hint_and_every_stage_but_none_has_lines()
    {
        var gm = Tables();
        // Walks the enum by value, so a mission inserted between these two ends is checked as
        // well.
        for (var s = TargetStage.Day1_Mession1; s <= TargetStage.Final_Mession2; s++)
        {
            Assert.True(gm.messionNameDic.ContainsKey(s), s.ToString());
            Assert.True(gm.messionHintDic.ContainsKey(s), s.ToString());
        }
        for (var s = TargetStage.Day1_Mession1; s <= TargetStage.GameOver; s++)
            Assert.InRange(gm.completeTextDic[s].Count, 3, 5);
        Assert.False(gm.messionHintDic.ContainsKey(TargetStage.无));
        Assert.False(gm.messionHintDic.ContainsKey(TargetStage.GameOver));
        Assert.False(gm.messionNameDic.ContainsKey(TargetStage.GameOver));
        Assert.False(gm.completeTextDic.ContainsKey(TargetStage.无));
        // The loops prove that the expected keys exist; the totals prove there are no others.
        // Texts have one more than names because GameOver has closing lines but is no mission.
        Assert.Equal((13, 13, 14), (gm.messionNameDic.Count, gm.messionHintDic.Count, gm.completeTextDic.Count));
    }

    [Fact]
    public void Texts_keep_their_blanks_and_half_width_marks()
    {
        var t = Tables().completeTextDic;
        // Compared whole, because the trailing blank is part of the text and a trimmed table would
        // fail here.
        Assert.Equal("嗯？ ", t[TargetStage.Day2_Mession1][1]);
        Assert.EndsWith(",", t[TargetStage.Day1_Mession5][2]);
        Assert.EndsWith(",", t[TargetStage.Day1_Mession5][3]);
        Assert.EndsWith("!", t[TargetStage.Final_Mession2][2]);
        Assert.Equal("ZZZ...", t[TargetStage.Day1_Mession6][0]);
        Assert.EndsWith("...", t[TargetStage.Day1_Mession6][2]);

        // Counts lines that spell the name 波丽娜, where the catch message has 波利娜; exactly one is
        // expected, in Day2_Mession2.
        int variant = 0;
        foreach (var (stage, lines) in t)
            foreach (var line in lines)
                if (line.Contains("波丽娜")) { variant++; Assert.Equal(TargetStage.Day2_Mession2, stage); }
        Assert.Equal(1, variant);
    }

    [Fact]
    public void Remarks_belong_to_missions_and_wait_two_seconds_or_more()
    {
        Assert.Equal(22, MissionTables.Remarks.Length);
        foreach (var r in MissionTables.Remarks)
        {
            Assert.InRange(r.Stage, TargetStage.Day1_Mession1, TargetStage.Final_Mession2);
            Assert.InRange(r.Delay, 2f, 8f);
        }
        var chain = MissionTables.AfterChangeChain;
        Assert.Equal(MissionTables.AfterChangeFirst, chain[0].Requires);
        // Each remark waits for the exact text of the one before it, so rewording one without its
        // follower's Requires breaks the chain.
        for (int i = 1; i < chain.Length; i++) Assert.Equal(chain[i - 1].Text, chain[i].Requires);
    }
}
