namespace Gubbo.Game;

/// <summary>The texts of the story, read by key from the story text file ("My/story"): mission names
/// as the HUD lists them, the hint behind each mission, the plot lines read when a mission is done and
/// the player's remarks. The tables hold the Chinese texts (punctuation and blanks are part of them);
/// the screen shows them in the chosen language. Only the timing lives here.</summary>
public static class MissionTables
{
    private static LocalizationManager Table => LocalizationManager.GetInstance();

    /// <summary>The Chinese text of a story key.</summary>
    public static string Zh(string key) => LocalizationManager.Zh(key);

    public static void FillNames(Dictionary<TargetStage, string> d)
    {
        for (var s = TargetStage.Day1_Mession1; s <= TargetStage.Final_Mession2; s++) d.Add(s, Zh("mission." + s));
    }

    /// <summary>A mission as the mission list names it; the ending, which the list never shows, by its own name.</summary>
    public static string ListName(TargetStage stage) =>
        stage is >= TargetStage.Day1_Mession1 and <= TargetStage.Final_Mession2
            ? Zh("mission." + stage)
            : ConfirmDialog.Text("continue_epilogue", "尾声");

    public static void FillHints(Dictionary<TargetStage, string> d)
    {
        for (var s = TargetStage.Day1_Mession1; s <= TargetStage.Final_Mession2; s++) d.Add(s, Zh("hint." + s));
    }

    /// <summary>Plot lines are numbered from 1 (<c>plot.Day1_Mession1.1</c>, …) and end at the first
    /// number the file does not hold.</summary>
    public static void FillCompleteTexts(Dictionary<TargetStage, List<string>> d)
    {
        for (var s = TargetStage.Day1_Mession1; s <= TargetStage.GameOver; s++) d.Add(s, Numbered("plot." + s + "."));
    }

    private static List<string> Numbered(string prefix)
    {
        var table = Table;
        var lines = new List<string>();
        for (int n = 1; ; n++)
        {
            string key = prefix + n;
            if (!table.dic1.ContainsKey(key)) break;
            lines.Add(table.Chinese(key));
        }
        if (lines.Count == 0) lines.Add(table.Chinese(prefix + 1));
        return lines;
    }

    // When each remark comes after its mission starts; the texts are remark.MISSION.1, .2, … in order.
    private static readonly (TargetStage Stage, float Delay)[] RemarkTimes =
    {
        (TargetStage.Day1_Mession1, 2), (TargetStage.Day1_Mession1, 5),
        (TargetStage.Day1_Mession2, 2), (TargetStage.Day1_Mession2, 5),
        (TargetStage.Day1_Mession3, 2), (TargetStage.Day1_Mession3, 5),
        (TargetStage.Day1_Mession4, 2), (TargetStage.Day1_Mession4, 5), (TargetStage.Day1_Mession4, 8),
        (TargetStage.Day1_Mession5, 2), (TargetStage.Day1_Mession5, 5),
        (TargetStage.Day1_Mession6, 2),
        (TargetStage.Day2_Mession1, 2),
        (TargetStage.Day2_Mession2, 2), (TargetStage.Day2_Mession2, 5),
        (TargetStage.Day2_Mession3, 2),
        (TargetStage.Day2_Mession4, 2), (TargetStage.Day2_Mession4, 5),
        (TargetStage.Day2_Mession5, 2),
        (TargetStage.Final_Mession1, 2),
        (TargetStage.Final_Mession2, 2), (TargetStage.Final_Mession2, 5),
    };

    // The chain after the creatures have changed: each remark waits for the one before it.
    private static readonly float[] AfterChangeDelays = { 2.5f, 5f, 7.5f, 10f, 12.5f };

    private static LocalizationManager? _builtFrom;
    private static (TargetStage Stage, float Delay, string Text)[] _remarks = Array.Empty<(TargetStage, float, string)>();
    private static (float Delay, string Requires, string Text)[] _chain = Array.Empty<(float, string, string)>();

    /// <summary>What the player thinks aloud after a mission starts: (mission, delay in seconds, text).</summary>
    public static (TargetStage Stage, float Delay, string Text)[] Remarks
    {
        get { Build(); return _remarks; }
    }

    /// <summary>The first remark after the creatures have changed.</summary>
    public static string AfterChangeFirst => Zh("remark.changed.1");

    /// <summary>The chain of remarks after the creatures have changed: (delay, required bubble text, next text).</summary>
    public static (float Delay, string Requires, string Text)[] AfterChangeChain
    {
        get { Build(); return _chain; }
    }

    private static void Build()
    {
        var table = Table;
        if (ReferenceEquals(table, _builtFrom)) return;
        _builtFrom = table;
        _remarks = new (TargetStage, float, string)[RemarkTimes.Length];
        int n = 0;
        for (int i = 0; i < RemarkTimes.Length; i++)
        {
            n = i > 0 && RemarkTimes[i - 1].Stage == RemarkTimes[i].Stage ? n + 1 : 1;
            _remarks[i] = (RemarkTimes[i].Stage, RemarkTimes[i].Delay, table.Chinese("remark." + RemarkTimes[i].Stage + "." + n));
        }
        _chain = new (float, string, string)[AfterChangeDelays.Length];
        for (int i = 0; i < AfterChangeDelays.Length; i++)
            _chain[i] = (AfterChangeDelays[i], table.Chinese("remark.changed." + (i + 1)), table.Chinese("remark.changed." + (i + 2)));
    }
}
