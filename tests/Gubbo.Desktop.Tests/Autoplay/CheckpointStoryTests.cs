/*
 * Checks that a saved story resumes where it stopped, using two program runs over one config
 * folder. The first run stops at a mission and leaves a checkpoint file; the second starts at the
 * menu, and its event lines must show the continue and the remaining missions. A hook on the new
 * host captures the checkpoint that the resumed run writes, and SnapshotAssert compares it with
 * the one left by the first run. The order matters, as the second run reads what the first saved.
 */
using System.Text.Json.Nodes;
using Gubbo.Desktop;
using Gubbo.Game;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Desktop.Tests.Autoplay;

/// <summary>For every mission: the bot stops once it starts (as a player closing the window), then a
/// second run continues it from the menu to the end of the story.</summary>
public sealed class CheckpointStoryTests : IDisposable
{
    private readonly string _config = Directory.CreateTempSubdirectory("gubbo-checkpoint-").FullName;
    private string Saved => Checkpoint.PathIn(_config);

    public void Dispose()
    {
        try { Directory.Delete(_config, true); } catch (IOException) { }
    }

    private (int Code, string[] Lines) Autoplay(Action<GameHost>? onHost, params string[] extra)
    {
        var o = new StringWriter();
        var args = new[] { "--headless", "--autoplay", "--seed", "7", "--config-dir", _config }.Concat(extra).ToArray();
        void Hook(GameHost h) => onHost?.Invoke(h);
        // HostCreated is static, so a handler left behind would also fire for the hosts of later
        // runs; the finally block removes it even when the run throws.
        Program.HostCreated += Hook;
        try
        {
            int code = Program.Run(args, o, new StringWriter());
            return (code, o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally { Program.HostCreated -= Hook; }
    }

    /// <summary>
    /// "stopped at Day1_Mession2" also has three words, and without the check on "t=" it would
    /// count as an event of kind "at".
    /// </summary>
    private static (string Kind, string Text)[] Events(string[] lines) =>
        lines.Select(l => l.Split(' ', 3)).Where(p => p.Length == 3 && p[0].StartsWith("t=")).Select(p => (p[1], p[2])).ToArray();

    public static TheoryData<TargetStage> Missions()
    {
        var data = new TheoryData<TargetStage>();
        for (var m = TargetStage.Day1_Mession1; m <= TargetStage.GameOver; m++) data.Add(m);
        return data;
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void A_mission_stopped_at_is_continued_from_the_menu_to_the_end(TargetStage m)
    {
        var (code, lines) = Autoplay(null, "--stop-at", m.ToString());
        Assert.Equal(0, code);
        Assert.Equal($"stopped at {m}", lines[^1]);
        var atStop = JsonNode.Parse(File.ReadAllText(Saved))!.AsObject();
        Assert.Equal(m.ToString(), (string)atStop["mission"]!);

        // The restored mission saves its checkpoint again before anything moves: it must be the same.
        string? afterRestore = null;
        // Keeps the file as it stood at the first checkpoint line. It is gone once the end screen
        // is reached, so reading it after the run would be too late.
        void Watch(GameHost h) => h.Log.LineWritten += l =>
        {
            if (l.Kind == "checkpoint" && afterRestore == null) afterRestore = File.ReadAllText(Saved);
        };
        (code, lines) = Autoplay(Watch, "--scene", "MenuScene");

        Assert.Equal(0, code);
        Assert.Equal("story complete", lines[^1]);
        var events = Events(lines);
        Assert.DoesNotContain(events, e => e.Kind == "error");
        int resumed = Array.IndexOf(events, ("continue", m.ToString()));
        Assert.True(resumed >= 0, "no continue line");
        var missions = events.Skip(resumed).Where(e => e.Kind == "mission").Select(e => Enum.Parse<TargetStage>(e.Text)).ToArray();
        // Every mission from m to GameOver must come once and in order. For m = GameOver the count
        // is 0 + 1, so just that one is expected.
        Assert.Equal(Enumerable.Range((int)m, (int)TargetStage.GameOver - (int)m + 1).Select(i => (TargetStage)i), missions);
        Assert.DoesNotContain(events.Take(resumed), e => e.Kind == "mission");
        // The end screen leaves nothing to continue.
        Assert.False(File.Exists(Saved));

        Assert.NotNull(afterRestore);
        var again = JsonNode.Parse(afterRestore!)!.AsObject();
        Assert.Equal(atStop["mission"]!.ToString(), again["mission"]!.ToString());
        SnapshotAssert.SameWorld(atStop["world"]!.AsObject(), again["world"]!.AsObject());
    }

    [Fact]
    public void Without_a_saved_story_the_bot_starts_a_new_one_from_the_menu()
    {
        var (code, lines) = Autoplay(null, "--scene", "MenuScene", "--stop-at", "Day1_Mession2");

        Assert.Equal(0, code);
        var events = Events(lines);
        Assert.DoesNotContain(events, e => e.Kind == "continue");
        Assert.Equal(new[] { "Day1_Mession1", "Day1_Mession2" }, events.Where(e => e.Kind == "mission").Select(e => e.Text));
    }
}

/// <summary>Two saved worlds hold the same state: the same objects shown, gone, placed and set, with
/// numbers equal to float noise and rotations equal up to sign. Eyelids are left out: a restore ends
/// a blink that was under way.</summary>
public static class SnapshotAssert
{
    /// <summary>
    /// Walks the union of both key sets, so an object or field found on one side alone is compared
    /// too: a missing object counts as empty and a missing field as null. Faults are gathered and
    /// shown together rather than stopping at the first.
    /// </summary>
    public static void SameWorld(JsonObject expected, JsonObject actual)
    {
        Assert.Equal(expected["destroyed"]!.ToJsonString(), actual["destroyed"]!.ToJsonString());
        Assert.Equal(expected["doorSound"]?.ToJsonString(), actual["doorSound"]?.ToJsonString());
        var e = expected["objects"]!.AsObject();
        var a = actual["objects"]!.AsObject();
        var faults = new List<string>();
        foreach (var key in e.Select(p => p.Key).Union(a.Select(p => p.Key)))
        {
            var x = e[key] as JsonObject ?? new JsonObject();
            var y = a[key] as JsonObject ?? new JsonObject();
            foreach (var field in x.Select(p => p.Key).Union(y.Select(p => p.Key)))
            {
                if (field == "rot" && key.Contains("Eye/")) continue;
                if (!Same(field, x[field], y[field])) faults.Add($"{key} {field}: {x[field]?.ToJsonString()} vs {y[field]?.ToJsonString()}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Arrays of equal length holding numbers are compared item by item within 1e-4; anything else,
    /// a lone number included, goes to DeepEquals with no tolerance. For "rot" a second pass adds
    /// the items instead, because q and -q are the same rotation: (0, 0, 0, 1) and (0, 0, 0, -1)
    /// differ by 2 in the last item but sum to 0.
    /// </summary>
    private static bool Same(string field, JsonNode? x, JsonNode? y)
    {
        if (x is JsonArray xa && y is JsonArray ya && xa.Count == ya.Count && xa.All(n => n is JsonValue v && v.TryGetValue(out double _)))
        {
            var p = xa.Select(n => (double)n!).ToArray();
            var q = ya.Select(n => (double)n!).ToArray();
            bool close = p.Zip(q).All(t => Math.Abs(t.First - t.Second) < 1e-4);
            if (field == "rot" && !close) close = p.Zip(q).All(t => Math.Abs(t.First + t.Second) < 1e-4);
            return close;
        }
        return JsonNode.DeepEquals(x, y);
    }
}
