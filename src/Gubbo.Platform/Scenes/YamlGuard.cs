using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Gubbo.Platform;

/// <summary>Reads YAML from scene, prefab and clip files within limits, so that no file can overflow
/// the stack, run the game out of memory or stop it with the library's own exceptions. Every fault
/// comes out as a <see cref="YamlException"/> with the line and column where reading stopped.</summary>
internal static class YamlGuard
{
    public const long MaxFileBytes = AssetStore.MaxTextBytes;
    /// <summary>Longest single value (a text, a number, a key).</summary>
    public const int MaxScalarChars = 64 * 1024;
    /// <summary>Deepest nesting of lists and mappings.</summary>
    public const int MaxDepth = 256;
    /// <summary>Most nodes a file may stand for once its aliases are expanded.</summary>
    public const long MaxExpandedNodes = 250_000;

    /// <summary>Parses <paramref name="text"/>; any fault is a <see cref="YamlException"/>.</summary>
    public static YamlStream Load(string text)
    {
        if (text.Length > MaxFileBytes) throw new LimitException(Mark.Empty, Mark.Empty, $"file is too big (more than {MaxFileBytes} characters)");
        var parser = new Guarded(new Parser(new StringReader(text)));
        var stream = new YamlStream();
        try { stream.Load(parser); }
        catch (YamlException) { throw; }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException or OverflowException or IndexOutOfRangeException or NullReferenceException)
        {
            // The library's own exceptions for some malformed inputs carry no position.
            throw new YamlException(parser.Last, parser.Last, $"cannot be read here ({ex.Message})");
        }
        return stream;
    }

    /// <summary>Longest fault message: one quoting a long value shows its start only.</summary>
    public const int MaxMessageChars = 300;

    public static string Brief(string message) =>
        message.Length <= MaxMessageChars ? message : message[..(MaxMessageChars - 1)] + "…";

    /// <summary>A file beyond one of the limits (its message says which).</summary>
    public sealed class LimitException(Mark start, Mark end, string message) : YamlException(start, end, message);

    /// <summary>The message for a fault from <see cref="Load"/>.</summary>
    public static string Describe(YamlException ex) => ex is LimitException ? ex.Message : "YAML syntax: " + ex.Message;

    /// <summary>Checks every event before the node builder sees it.</summary>
    private sealed class Guarded(IParser inner) : IParser
    {
        private int _depth;
        private long _nodes;
        private readonly Dictionary<AnchorName, long> _anchorSizes = new();
        private readonly Stack<(AnchorName Anchor, long NodesAtStart)> _open = new();

        public Mark Last { get; private set; } = Mark.Empty;

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            if (!inner.MoveNext()) return false;
            var e = inner.Current!;
            Last = e.Start;
            switch (e)
            {
                case Scalar s:
                    if (s.Value.Length > MaxScalarChars)
                        throw new LimitException(e.Start, e.End, $"value is too long ({s.Value.Length} characters, at most {MaxScalarChars})");
                    _nodes++;
                    if (!s.Anchor.IsEmpty) _anchorSizes[s.Anchor] = 1;
                    break;
                case SequenceStart or MappingStart:
                    if (++_depth > MaxDepth)
                        throw new LimitException(e.Start, e.End, $"nesting is deeper than {MaxDepth} levels");
                    _nodes++;
                    _open.Push((((NodeEvent)e).Anchor, _nodes));
                    break;
                case SequenceEnd or MappingEnd:
                    _depth--;
                    if (_open.TryPop(out var open) && !open.Anchor.IsEmpty)
                        _anchorSizes[open.Anchor] = _nodes - open.NodesAtStart + 1;
                    break;
                case AnchorAlias a:
                    _nodes += _anchorSizes.TryGetValue(a.Value, out long size) ? size : 1;
                    break;
            }
            if (_nodes > MaxExpandedNodes)
                throw new LimitException(e.Start, e.End, $"aliases expand to more than {MaxExpandedNodes} values");
            return true;
        }
    }
}
