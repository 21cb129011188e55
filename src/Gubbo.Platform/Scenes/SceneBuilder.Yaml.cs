/*
 * Reads YAML text into nodes and holds the small checks and the fault reporting that the builder's
 * other methods use. ParseFile yields a file's top mapping, and the readers then take single nodes
 * from it. Faults are gathered in _errors instead of thrown, so one load can report several.
 */
using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Gubbo.Platform;

// Reading YAML nodes and reporting faults at their line and column.
internal sealed partial class SceneBuilder
{
    /// <summary>
    /// Null comes back only after a fault has been recorded, so the caller needs no message of its
    /// own.
    /// </summary>
    private YamlMappingNode? ParseFile(string fullPath, string label)
    {
        var text = AssetStore.ReadLimited(fullPath, out string? readError);
        if (text == null) { Error(label, Mark.Empty, readError!, wholeFile: true); return null; }
        YamlStream stream;
        try { stream = YamlGuard.Load(text); }
        catch (YamlException ex)
        {
            Error(label, ex.Start, YamlGuard.Describe(ex));
            return null;
        }
        if (stream.Documents.Count == 0) { Error(label, Mark.Empty, "file is empty", wholeFile: true); return null; }
        // A second document is a fault but does not stop the parse, so faults in the first one
        // still come to light.
        if (stream.Documents.Count > 1) Error(label, stream.Documents[1].RootNode.Start, "only one YAML document per file");
        var root = stream.Documents[0].RootNode;
        if (root is not YamlMappingNode map) { Error(label, root.Start, "expected a mapping at the top of the file"); return null; }
        return map;
    }

    private void Error(FileContext ctx, YamlNode node, string message) => Error(ctx.File, node.Start, message);

    private void Error(string file, Mark mark, string message, bool wholeFile = false)
    {
        message = YamlGuard.Brief(message);
        var e = wholeFile ? new SceneLoadError(file, 0, 0, message) : new SceneLoadError(file, (int)mark.Line, (int)mark.Column, message);
        // A prefab used several times reports each of its faults once.
        if (_seen.Add(e)) _errors.Add(e);
    }

    /// <summary>
    /// Null means that the key is absent. A key with an empty value gives its node, which IsNull
    /// can tell apart.
    /// </summary>
    private static YamlNode? Find(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key) return v;
        return null;
    }

    /// <summary>A mapping key as text; other keys are faults.</summary>
    private string? Key(YamlNode keyNode, FileContext ctx)
    {
        if (keyNode is YamlScalarNode { Value: { } v }) return v;
        Error(ctx, keyNode, "a key must be a plain name");
        return null;
    }

    private void CheckKeys(YamlMappingNode map, string[] allowed, FileContext ctx)
    {
        foreach (var (k, _) in map.Children)
        {
            var key = Key(k, ctx);
            // A null key was already reported by Key and must not be reported twice.
            if (key != null && Array.IndexOf(allowed, key) < 0)
                Error(ctx, k, $"unknown key '{key}' (expected {string.Join(", ", allowed)})");
        }
    }

    /// <summary>~, null or an empty plain value.</summary>
    private static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any } s
        && (s.Value is null or "" or "~" or "null" or "Null" or "NULL");

    private string? ReadName(YamlNode node, FileContext ctx)
    {
        // An unquoted null is refused, but a quoted "null" is a valid name.
        if (node is not YamlScalarNode { Value: { Length: > 0 } name } || IsNull(node)) { Error(ctx, node, "expected an object name"); return null; }
        // These would be misread in a path, where '/' separates names, ':' starts a type, and '.'
        // and '..' are steps.
        if (name.Contains('/') || name.Contains(':') || name is "." or "..")
        {
            Error(ctx, node, $"object name '{name}' may not contain '/' or ':' or be '.' or '..'");
            return null;
        }
        return name;
    }

    private bool ReadFloat(YamlNode node, FileContext ctx, out float value)
    {
        value = 0;
        // Comes first because TryParse would reject ".nan" as no number at all, a less helpful
        // message.
        if (node is YamlScalarNode { Value: { } special } && IsNonFinite(special))
        {
            Error(ctx, node, $"'{special}' is not a finite number");
            return false;
        }
        if (node is YamlScalarNode { Value: { } text } && !IsNull(node)
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value))
        {
            // Catches numbers beyond the float range: 1e39 parses as infinity.
            if (float.IsFinite(value)) return true;
            Error(ctx, node, $"'{text}' is not a finite number");
            return false;
        }
        Error(ctx, node, $"expected a number, found {Describe(node)}");
        return false;
    }

    /// <summary>
    /// Sign and case are removed first, so "-.INF" and "NaN" are both recognised.
    /// </summary>
    private static bool IsNonFinite(string text) =>
        text.TrimStart('+', '-').ToLowerInvariant() is ".nan" or ".inf" or "nan" or "inf" or "infinity";

    private bool ReadBool(YamlNode node, FileContext ctx, out bool value)
    {
        value = false;
        // Accepts true and false in any case; yes, no, on and off are refused.
        if (node is YamlScalarNode { Value: { } text } && bool.TryParse(text, out value)) return true;
        Error(ctx, node, $"expected true or false, found {Describe(node)}");
        return false;
    }

    /// <summary>
    /// The null case must stand before the general scalar, or an empty value would be shown as ''.
    /// </summary>
    private static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s when IsNull(s) => "nothing",
        YamlScalarNode s => $"'{s.Value}'",
        YamlSequenceNode => "a list",
        YamlMappingNode => "a mapping",
        _ => "something else",
    };
}
