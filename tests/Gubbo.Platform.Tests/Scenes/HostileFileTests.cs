/*
 * Feeds malformed, very deep, very long and very numerous input to the scene loader and the clip
 * reader, and expects an error instead of an exception. Small helpers generate the large texts;
 * scenes go through the fixture's Errors, clips through AnimationClip.Parse. Many expected
 * positions depend on the exact text the helpers produce, so a change of spacing there moves them.
 */
using System.Text;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Platform.Tests.Scenes;

/// <summary>Inputs that once stopped the game (library exceptions, stack overflow, out of memory, a
/// stall) are refused with the loader's own fault.</summary>
public sealed class HostileFileTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    private static string DeepChildren(int levels, bool block)
    {
        if (!block) return "objects: " + Repeat("[{ name: n, children: ", levels) + "[]" + Repeat("}]", levels) + "\n";
        var sb = new StringBuilder("objects:\n");
        for (int i = 0; i < levels; i++)
            sb.Append(' ', 2 * i + 2).Append("- name: n").Append(i).Append('\n').Append(' ', 2 * i + 4).Append("children:\n");
        return sb.ToString();
    }

    private static string AliasBomb(int levels)
    {
        var sb = new StringBuilder("a0: &a0 [x, x, x, x, x, x, x, x, x, x]\n");
        for (int i = 1; i < levels; i++)
            sb.Append($"a{i}: &a{i} [").Append(string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 10))).Append("]\n");
        return sb.Append($"objects: *a{levels - 1}\n").ToString();
    }

    private static string Many(string component, int n) =>
        "objects:\n" + Repeat($"  - {{ name: X, components: [{component}] }}\n", 1).Replace("X", "Base")
        + string.Concat(Enumerable.Range(0, n).Select(i => $"  - {{ name: O{i}, position: [{i}, 0, 0], components: [{component}] }}\n"));

    // Faults of the YAML library, nesting, aliases, sizes and counts; each names where reading stopped.
    public static TheoryData<string, string, string> Hostile => new()
    {
        { "- [\r1", "1:", "YAML syntax" },
        { "position: [1,\r2, 3]", "1:", "YAML syntax" },
        { "... ]", "1:1", "YAML syntax" },
        { "objects:\n  : name: x", "3:1", "YAML syntax" },
        { DeepChildren(12_000, block: false), "1:2805", "nesting is deeper than 256 levels" },
        { DeepChildren(200, block: true), "256:", "nesting is deeper than 256 levels" },
        { "objects: " + Repeat("[", 50_000) + Repeat("]", 50_000), "1:265", "nesting is deeper than 256 levels" },
        { AliasBomb(9), "6:", "aliases expand to more than 250000 values" },
        { "objects:\n  - name: " + new string('a', 100_000) + "\n", "2:11", "value is too long (100000 characters" },
        { "ambient: " + new string('1', 70_000) + "\nobjects: []\n", "1:10", "value is too long" },
        { Many("{ type: BoxCollider }", 2_000), "2002:", "more than 2000 colliders" },
        { Many("{ type: RigidBody }", 500), "502:", "more than 500 rigid bodies" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileSceneFileIsRefusedWithItsPosition(string yaml, string lineCol, string message)
    {
        var errors = _f.Errors(yaml);
        Assert.True(errors.Count == 1, "expected one fault, got:\n" + string.Join("\n", errors.Take(5)));
        // The comparison is by prefix, so an entry such as "6:" fixes only the line.
        Assert.StartsWith($"scenes/T.yaml:{lineCol}", errors[0]);
        Assert.Contains(message, errors[0]);
        // Some inputs hold values of 100,000 characters, which an error must not quote whole.
        Assert.True(errors[0].Length < 400, "fault too long to read");
    }

    [Fact]
    public void AFileBeyondTheSizeLimitIsRefusedUnread()
    {
        // The digits alone fill the limit and the rest goes over it. The error has no line or
        // column, as nothing was parsed.
        var errors = _f.Errors("ambient: " + new string('1', (int)AssetStore.MaxTextBytes) + "\nobjects: []\n");
        Assert.StartsWith("scenes/T.yaml: file is too big (", Assert.Single(errors));
    }

    [Fact]
    public void PrefabsInsidePrefabsCannotMultiplyWithoutEnd()
    {
        _f.Write("scenes/prefabs/Leaf.yaml", "root:\n  name: Leaf\n  children:\n" + string.Concat(Enumerable.Range(0, 200).Select(i => $"    - name: L{i}\n")));
        _f.Write("scenes/prefabs/Tree.yaml", "root:\n  name: Tree\n  children:\n" + string.Concat(Enumerable.Range(0, 200).Select(i => $"    - {{ prefab: prefabs/Leaf.yaml, name: B{i} }}\n")));
        // A Leaf holds 201 objects, so one Tree makes 1 + 200 * 201 = 40,201, about twice the
        // limit, from two files of 200 entries each.
        var errors = _f.Errors("objects:\n  - { prefab: prefabs/Tree.yaml, name: T1 }\n");
        Assert.Contains("the scene would hold more than 20000 objects", Assert.Single(errors));
    }

    // The same inputs through the clip reader (its own file, same guard).
    [Theory]
    [InlineData("- [\r1", "YAML syntax")]
    [InlineData("length: 1\ntracks: [{ path: A, position: [[0, [1,\r2, 3]]] }]", "YAML syntax")]
    [InlineData("tracks:\n  : path: x", "YAML syntax")]
    [InlineData("deep", "nesting is deeper than 256 levels")]
    [InlineData("alias", "aliases expand to more than")]
    [InlineData("long", "value is too long")]
    public void HostileClipIsRefusedWithItsPosition(string text, string message)
    {
        // Attribute arguments must be constants, so three rows pass a key that is turned into the
        // large text here.
        text = text switch
        {
            "deep" => "length: 1\ntracks: " + Repeat("[", 50_000),
            "alias" => AliasBomb(9).Replace("objects:", "tracks:"),
            "long" => "length: 1\nevents: [{ time: 0, method: " + new string('m', 100_000) + " }]",
            _ => text,
        };
        Assert.Null(AnimationClip.Parse(text, "anims/bad.yaml", out string? error));
        Assert.Matches(@"^anims/bad\.yaml:[0-9]+:[0-9]+: ", error);
        Assert.Contains(message, error);
        Assert.True(error!.Length < 400);
    }
}
