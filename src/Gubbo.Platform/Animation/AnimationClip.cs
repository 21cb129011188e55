/*
 * Turns YAML text into an immutable-looking clip of keyed tracks and timed events, refusing the
 * whole clip at the first mistake. Load fetches the text from the asset store and hands it to
 * Parse, which runs a ClipReader over it and turns format and YAML exceptions into an error string
 * with a null result. The reader walks the node tree top down, with small converters for each
 * value kind, and checks times against the clip length only once the whole root mapping has been
 * read. Paths and method names are checked here only for being non-blank, not for matching a real
 * object or method.
 */
using System.Globalization;
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Gubbo.Platform;

/// <summary>One key of a track: a value at a time in seconds.</summary>
public readonly record struct Keyframe<T>(float Time, T Value);

/// <summary>The keys for one object of the animated subtree, by path from the animated object.</summary>
public sealed class AnimationTrack
{
    /// <summary>
    /// The reader insists on an explicit path, so this default only serves tracks built directly in
    /// code.
    /// </summary>
    public string Path { get; init; } = ".";
    /// <summary>Line in the clip file, for messages.</summary>
    public int Line { get; init; }
    /// <summary>
    /// A channel the file leaves out stays an empty array, not null, so loops over keys need no
    /// null test.
    /// </summary>
    public Keyframe<Vector3>[] Position { get; init; } = Array.Empty<Keyframe<Vector3>>();
    /// <summary>Local Euler angles in degrees, interpolated as written (370 turns the short way from 350).</summary>
    public Keyframe<Vector3>[] Rotation { get; init; } = Array.Empty<Keyframe<Vector3>>();
    /// <summary>Steps, no blending: the last key at or before the time applies.</summary>
    public Keyframe<bool>[] Active { get; init; } = Array.Empty<Keyframe<bool>>();
    /// <summary>Opacity of the object's image, label or picture renderer.</summary>
    public Keyframe<float>[] Opacity { get; init; } = Array.Empty<Keyframe<float>>();
}

/// <summary>A call at a moment of the clip: a public parameterless method of a component on the animated object.</summary>
public sealed record AnimationEvent(float Time, string Method, int Line);

/// <summary>A keyframe clip loaded from YAML under assets/anims/ (format: docs/animation-format.md).</summary>
public sealed class AnimationClip
{
    public string Path { get; init; } = "";
    /// <summary>
    /// In seconds, like the key and event times. A loaded clip has a finite length of zero or more;
    /// at zero, only keys and events at time 0 pass the checks.
    /// </summary>
    public float Length { get; init; }
    /// <summary>
    /// In file order; two tracks with the same path are kept as separate entries, not merged or
    /// rejected.
    /// </summary>
    public IReadOnlyList<AnimationTrack> Tracks { get; init; } = Array.Empty<AnimationTrack>();
    /// <summary>Sorted by time; ties keep file order.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; init; } = Array.Empty<AnimationEvent>();

    /// <summary>Loads a clip by asset path; on failure returns null and an error "path:line: message".</summary>
    public static AnimationClip? Load(AssetStore assets, string path, out string? error)
    {
        string text;
        try
        {
            // A missing or unreadable file has no position to report, so these messages carry the
            // path without a line number.
            if (!assets.Exists(path)) { error = $"{path}: animation clip not found"; return null; }
            var read = AssetStore.ReadLimited(assets.FullPath(path), out string? readError);
            if (read == null) { error = $"{path}: {readError}"; return null; }
            text = read;
        }
        catch (ArgumentException ex)
        {
            error = $"{path}: {ex.Message}";
            return null;
        }
        // Called outside the try, so the catch above covers only finding and reading the file;
        // Parse reports its own failures.
        return Parse(text, path, out error);
    }

    /// <summary>Parses clip text; <paramref name="path"/> names the file in messages.</summary>
    public static AnimationClip? Parse(string text, string path, out string? error)
    {
        try
        {
            var clip = new ClipReader(path).Read(text);
            // Error is null exactly when a clip is returned, so a caller may test either one.
            error = null;
            return clip;
        }
        catch (ClipFormatException ex)
        {
            error = ex.Message;
            return null;
        }
        catch (YamlException ex)
        {
            // Broken YAML syntax is reported with a column as well as a line, taken from where the
            // parser stopped.
            error = $"{path}:{ex.Start.Line}:{ex.Start.Column}: {YamlGuard.Brief(YamlGuard.Describe(ex))}";
            return null;
        }
    }

    /// <summary>
    /// Carries a finished message, position included, from deep inside the reader to Parse, which
    /// catches it; callers of Load and Parse see only the string.
    /// </summary>
    private sealed class ClipFormatException(string message) : Exception(message);

    private sealed class ClipReader(string path)
    {
        /// <summary>
        /// Builds the exception without throwing it. Callers write "throw Fail(...)", which also
        /// works inside a conditional expression and tells the compiler that the path ends there.
        /// </summary>
        private ClipFormatException Fail(YamlNode node, string message) => new($"{path}:{node.Start.Line}: {YamlGuard.Brief(message)}");

        public AnimationClip Read(string text)
        {
            var stream = YamlGuard.Load(text);
            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
                throw new ClipFormatException($"{path}:1: a clip is a mapping with length, tracks and events");

            float? length = null;
            var tracks = new List<AnimationTrack>();
            var events = new List<AnimationEvent>();
            // Remembers where the length was written, so that a negative value is reported at its
            // own line and not at the start of the mapping.
            YamlNode lengthNode = root;
            foreach (var (k, v) in root.Children)
            {
                switch (Key(k))
                {
                    case "length": length = Number(v); lengthNode = v; break;
                    case "tracks": foreach (var t in Seq(v)) tracks.Add(Track(t)); break;
                    case "events": foreach (var e in Seq(v)) events.Add(Event(e)); break;
                    default: throw Fail(k, $"unknown clip field '{Key(k)}' (length, tracks, events)");
                }
            }
            if (length == null) throw Fail(root, "clip has no length");
            if (length < 0f) throw Fail(lengthNode, "length must not be negative");
            float len = length.Value;
            // Waits until after the loop because the fields may come in any order: tracks written
            // above length are read before the limit is known.
            foreach (var t in tracks) CheckTimes(t, len);
            foreach (var e in events)
                if (e.Time < 0f || e.Time > len)
                    throw new ClipFormatException($"{path}:{e.Line}: event time {e.Time} is outside 0..{len}");
            // Stable sort: events at the same moment keep the file's order.
            var sorted = new List<AnimationEvent>(events.Count);
            foreach (var e in events)
            {
                // Walks back only past strictly later events. Times 1, 0.5, 1 become 0.5, 1, 1,
                // with the two events at 1 in their written order; using >= here would swap them.
                int i = sorted.Count;
                while (i > 0 && sorted[i - 1].Time > e.Time) i--;
                sorted.Insert(i, e);
            }
            return new AnimationClip { Path = path, Length = len, Tracks = tracks, Events = sorted };
        }

        private void CheckTimes(AnimationTrack t, float len)
        {
            Check(t.Position, t, len, "position");
            Check(t.Rotation, t, len, "rotation");
            Check(t.Active, t, len, "active");
            Check(t.Opacity, t, len, "opacity");
        }

        /// <summary>
        /// Both ends are inclusive, so a key exactly at the clip's length is valid. Keys out of
        /// order are refused rather than sorted, while equal neighbouring times pass, which permits
        /// a jump between two values. The message gives the track's line, since keys do not store
        /// their own.
        /// </summary>
        private void Check<T>(Keyframe<T>[] keys, AnimationTrack t, float len, string what)
        {
            for (int i = 0; i < keys.Length; i++)
            {
                if (keys[i].Time < 0f || keys[i].Time > len)
                    throw new ClipFormatException($"{path}:{t.Line}: {what} key time {keys[i].Time} is outside 0..{len}");
                if (i > 0 && keys[i].Time < keys[i - 1].Time)
                    throw new ClipFormatException($"{path}:{t.Line}: {what} keys must be in time order");
            }
        }

        private AnimationTrack Track(YamlNode node)
        {
            if (node is not YamlMappingNode m) throw Fail(node, "a track is a mapping with path and key lists");
            string? trackPath = null;
            Keyframe<Vector3>[] pos = Array.Empty<Keyframe<Vector3>>(), rot = Array.Empty<Keyframe<Vector3>>();
            Keyframe<bool>[] active = Array.Empty<Keyframe<bool>>();
            Keyframe<float>[] opacity = Array.Empty<Keyframe<float>>();
            // An unknown field is an error, so a misspelt channel name cannot silently leave the
            // track without its keys.
            foreach (var (k, v) in m.Children)
            {
                switch (Key(k))
                {
                    case "path": trackPath = Scalar(v); break;
                    case "position": pos = Keys(v, Vec3); break;
                    case "rotation": rot = Keys(v, Vec3); break;
                    case "active": active = Keys(v, Bool); break;
                    case "opacity": opacity = Keys(v, Number); break;
                    default: throw Fail(k, $"unknown track field '{Key(k)}' (path, position, rotation, active, opacity)");
                }
            }
            if (string.IsNullOrWhiteSpace(trackPath)) throw Fail(node, "track has no path (use . for the animated object)");
            return new AnimationTrack
            {
                Path = trackPath, Line = (int)node.Start.Line,
                Position = pos, Rotation = rot, Active = active, Opacity = opacity,
            };
        }

        private AnimationEvent Event(YamlNode node)
        {
            if (node is not YamlMappingNode m) throw Fail(node, "an event is { time: T, method: NAME }");
            float? time = null;
            string? method = null;
            foreach (var (k, v) in m.Children)
            {
                switch (Key(k))
                {
                    case "time": time = Number(v); break;
                    case "method": method = Scalar(v); break;
                    default: throw Fail(k, $"unknown event field '{Key(k)}' (time, method)");
                }
            }
            if (time == null) throw Fail(node, "event has no time");
            if (string.IsNullOrWhiteSpace(method)) throw Fail(node, "event has no method");
            return new AnimationEvent(time.Value, method, (int)node.Start.Line);
        }

        /// <summary>
        /// Shared by all channels; the converter passed in decides the value type. With Vec3, the
        /// entry [0.5, [0, 1, 0]] becomes a key at 0.5 seconds holding (0, 1, 0). An empty list
        /// gives an empty array.
        /// </summary>
        private Keyframe<T>[] Keys<T>(YamlNode node, Func<YamlNode, T> value)
        {
            var list = new List<Keyframe<T>>();
            foreach (var k in Seq(node))
            {
                if (k is not YamlSequenceNode pair || pair.Children.Count != 2) throw Fail(k, "a key is [time, value]");
                list.Add(new Keyframe<T>(Number(pair.Children[0]), value(pair.Children[1])));
            }
            return list.ToArray();
        }

        /// <summary>
        /// A field written with nothing after it is an empty scalar, not a list, and fails here; an
        /// empty list [] or leaving the field out is accepted.
        /// </summary>
        private IEnumerable<YamlNode> Seq(YamlNode node) =>
            node is YamlSequenceNode s ? s.Children : throw Fail(node, "expected a list");

        /// <summary>
        /// A key that is not a plain scalar becomes an empty string, which matches no case and so
        /// ends in the caller's unknown-field error.
        /// </summary>
        private static string Key(YamlNode node) => (node as YamlScalarNode)?.Value ?? "";

        private string Scalar(YamlNode node) =>
            node is YamlScalarNode s && s.Value != null ? s.Value : throw Fail(node, "expected a text");

        /// <summary>
        /// Parsing is culture-independent: 0.5 reads the same on every machine and 0,5 is refused.
        /// The finite test also keeps out NaN, which would slip through the later range checks
        /// because its comparisons are all false.
        /// </summary>
        private float Number(YamlNode node)
        {
            if (node is YamlScalarNode s && float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
                return f;
            throw Fail(node, "expected a number");
        }

        private bool Bool(YamlNode node)
        {
            // Letter case does not matter, but other YAML spellings such as yes, on or 1 are
            // refused.
            if (node is YamlScalarNode s && bool.TryParse(s.Value, out bool b)) return b;
            throw Fail(node, "expected true or false");
        }

        /// <summary>
        /// Components are stored as written, so a rotation of 370 degrees stays 370 and is not
        /// wrapped to 10.
        /// </summary>
        private Vector3 Vec3(YamlNode node)
        {
            if (node is YamlSequenceNode s && s.Children.Count == 3)
                return new Vector3(Number(s.Children[0]), Number(s.Children[1]), Number(s.Children[2]));
            throw Fail(node, "expected [x, y, z]");
        }
    }
}
