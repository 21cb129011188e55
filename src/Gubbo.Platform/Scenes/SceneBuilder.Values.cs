/*
 * Converts a YAML node into a value of a given .NET type. TryConvert is the entry: it unwraps
 * nullable types, then tests the type case by case and passes the longer cases to a method of
 * their own. Lists and arrays come back to it for each element, so they can be nested. A false
 * result means that a fault has already been recorded at a node, so callers stop or go on without
 * reporting it again. The holder is passed down because object paths and method calls inside a
 * value may start from it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Gubbo.Platform;

// Turning a YAML node into a field value of a given type.
internal sealed partial class SceneBuilder
{
    /// <summary>Converts <paramref name="node"/> to <paramref name="type"/>; on failure the fault is
    /// reported at the node. <paramref name="holder"/> is where relative paths start.</summary>
    private bool TryConvert(YamlNode node, Type type, SceneObject? holder, FileContext ctx, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            // Null is a real value for a nullable type; a plain number or bool refuses it further
            // down.
            if (IsNull(node)) return true;
            type = underlying;
        }

        if (type == typeof(string))
        {
            // A null node gives an empty text, so a string set through here is not null.
            if (IsNull(node)) { value = ""; return true; }
            if (node is YamlScalarNode { Value: { } s }) { value = s; return true; }
            return Fail(ctx, node, $"expected a text, found {Describe(node)}");
        }
        if (type == typeof(bool))
        {
            if (!ReadBool(node, ctx, out bool b)) return false;
            value = b;
            return true;
        }
        if (type == typeof(float) || type == typeof(double))
        {
            // Tested before the parse so that ".inf", which TryParse cannot read, gets a message
            // about finite numbers.
            if (node is YamlScalarNode { Value: { } special } && IsNonFinite(special)) return Fail(ctx, node, $"'{special}' is not a finite number");
            if (node is not YamlScalarNode { Value: { } text } || IsNull(node)
                || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d))
                return Fail(ctx, node, $"expected a number, found {Describe(node)}");
            // A number too large for a double, such as 1e999, parses as infinity and is caught
            // here.
            if (!double.IsFinite(d)) return Fail(ctx, node, $"'{text}' is not a finite number");
            // The cast to object keeps the conditional from widening the float to double, which
            // would box the wrong type for a float field.
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }
        if (IsInteger(type))
        {
            // A decimal holds the full range of both long and ulong exactly, so one parse serves
            // all the integer types. NumberStyles.Integer refuses "1.5".
            if (node is not YamlScalarNode { Value: { } text } || IsNull(node)
                || !decimal.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out decimal n))
                return Fail(ctx, node, $"expected a whole number, found {Describe(node)}");
            // ChangeType does the range check: 300 for a byte, or -1 for a uint, overflows and is
            // reported as out of range.
            try { value = Convert.ChangeType(n, type, CultureInfo.InvariantCulture); return true; }
            catch (OverflowException) { return Fail(ctx, node, $"{text} is out of range for {type.Name}"); }
        }
        if (type.IsEnum) return ConvertEnum(node, type, ctx, out value);
        if (type == typeof(Vector2)) return ConvertVector(node, 2, ctx, out value);
        if (type == typeof(Vector3)) return ConvertVector(node, 3, ctx, out value);
        if (type == typeof(Vector4)) return ConvertVector(node, 4, ctx, out value);
        if (type == typeof(Quaternion))
        {
            // A rotation is written as three Euler angles, not as the four parts of a quaternion.
            if (!ConvertVector(node, 3, ctx, out var e)) return false;
            value = MathX.FromEuler((Vector3)e!);
            return true;
        }
        if (type == typeof(Color)) return ConvertColor(node, ctx, out value);

        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            if (IsNull(node)) return true;
            return ConvertReference(node, type, holder, ctx, out value);
        }
        if (type == typeof(Picture)) return ConvertAsset(node, ctx, out value, _host.Assets.Picture);
        if (type == typeof(AudioClip)) return ConvertAsset(node, ctx, out value, _host.Assets.Clip);
        if (type == typeof(AnimationClip)) return ConvertAnimationClip(node, ctx, out value);
        if (type == typeof(EventHook)) return ConvertHook(node, holder, ctx, out value);

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            // An array needs its length up front, so the elements are gathered as objects first;
            // the copy then unboxes them into the typed array. A null node gives an array of
            // length 0.
            var items = new List<object?>();
            if (!ConvertList(node, type.GetElementType()!, holder, ctx, items)) return false;
            var array = NewArray(type.GetElementType()!, items.Count);
            ((System.Collections.ICollection)items).CopyTo(array, 0);
            value = array;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // The list is built with the field's own element type, because a List<object> could
            // not be assigned to a List<int> field.
            var items = NewList(type.GetGenericArguments()[0]);
            if (!ConvertList(node, type.GetGenericArguments()[0], holder, ctx, items)) return false;
            value = items;
            return true;
        }
        return Fail(ctx, node, $"fields of type {FriendlyName(type)} cannot be set from a scene file");
    }

    /// <summary>
    /// Returns false so that a caller can report and leave in one statement. The caller must have
    /// set its out value before.
    /// </summary>
    private bool Fail(FileContext ctx, YamlNode node, string message)
    {
        Error(ctx, node, message);
        return false;
    }

    /// <summary>
    /// The types that take the decimal route in TryConvert; a type added here must be one that
    /// Convert.ChangeType can produce from a decimal.
    /// </summary>
    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private bool ConvertEnum(YamlNode node, Type type, FileContext ctx, out object? value)
    {
        value = null;
        if (node is not YamlScalarNode { Value: { Length: > 0 } text } || IsNull(node))
            return Fail(ctx, node, $"expected a {type.Name} name, found {Describe(node)}");
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Only an enum marked with Flags is split at commas. For any other enum the whole trimmed
        // text is one name, so "A, B" is refused.
        var parts = flags ? text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : [text.Trim()];
        ulong bits = 0;
        bool ok = true;
        // Runs through all the names before failing, so that each wrong one is reported.
        foreach (var part in parts)
        {
            string? name = MatchEnumName(type, part);
            if (name == null)
            {
                Error(ctx, node, $"'{part}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
                ok = false;
                continue;
            }
            // Flags are joined bit by bit: names with the values 1 and 4 give 5.
            bits |= Convert.ToUInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture);
        }
        if (!ok) return false;
        value = Enum.ToObject(type, bits);
        return true;
    }

    // Exact name first; a case-insensitive match only when it is the only one. Numbers are refused so
    // that a reordered enum cannot silently change a scene.
    private static string? MatchEnumName(Type type, string text)
    {
        // With members On and ON, the text "ON" is found exactly, but "on" matches both when case
        // is ignored and is refused.
        string? folded = null;
        int foldedCount = 0;
        foreach (var n in Enum.GetNames(type))
        {
            if (n == text) return n;
            if (string.Equals(n, text, StringComparison.OrdinalIgnoreCase)) { folded = n; foldedCount++; }
        }
        return foldedCount == 1 ? folded : null;
    }

    /// <summary>
    /// The list must have exactly n numbers, with n from 2 to 4; the switches below treat anything
    /// other than 2 and 3 as 4.
    /// </summary>
    private bool ConvertVector(YamlNode node, int n, FileContext ctx, out object? value)
    {
        value = null;
        string shape = n switch { 2 => "[x, y]", 3 => "[x, y, z]", _ => "[x, y, z, w]" };
        if (node is not YamlSequenceNode seq || seq.Children.Count != n)
            return Fail(ctx, node, $"expected {shape}, found {Describe(node)}{(node is YamlSequenceNode s ? $" of {s.Children.Count}" : "")}");
        // Room for the longest vector; only the first n places are filled and read.
        Span<float> c = stackalloc float[4];
        for (int i = 0; i < n; i++)
            if (!ReadFloat(seq.Children[i], ctx, out c[i])) return false;
        // The vector types have no common type of their own, so the cast in the last arm makes the
        // whole switch an object.
        value = n switch
        {
            2 => new Vector2(c[0], c[1]),
            3 => new Vector3(c[0], c[1], c[2]),
            _ => (object)new Vector4(c[0], c[1], c[2], c[3]),
        };
        return true;
    }

    private bool ConvertColor(YamlNode node, FileContext ctx, out object? value)
    {
        value = null;
        // An unquoted #ff0000 after a key is a YAML comment, which leaves the value null. It fails
        // this test and is reported below as "nothing".
        if (node is YamlScalarNode { Value: { } text } && !IsNull(node))
        {
            if (!Color.TryParseHex(text.Trim(), out var hex)) return Fail(ctx, node, $"'{text}' is not a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a])");
            value = hex;
            return true;
        }
        if (node is YamlSequenceNode { Children.Count: 3 or 4 } seq)
        {
            // Alpha starts at 1, so a list of three such as [1, 0, 0] is opaque.
            Span<float> c = [0, 0, 0, 1];
            for (int i = 0; i < seq.Children.Count; i++)
                if (!ReadFloat(seq.Children[i], ctx, out c[i])) return false;
            value = new Color(c[0], c[1], c[2], c[3]);
            return true;
        }
        return Fail(ctx, node, $"expected a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]), found {Describe(node)}");
    }

    /// <summary>
    /// The caller passes the store's lookup as load, so pictures and sounds share the same checks.
    /// A null node leaves the value null and counts as success.
    /// </summary>
    private bool ConvertAsset<T>(YamlNode node, FileContext ctx, out object? value, Func<string, T> load)
    {
        value = null;
        if (IsNull(node)) return true;
        if (node is not YamlScalarNode { Value: { Length: > 0 } path }) return Fail(ctx, node, $"expected an asset path, found {Describe(node)}");
        // A missing file is not a load fault: the store logs it once and the game shows a placeholder.
        value = load(path);
        return true;
    }

    /// <summary>
    /// Unlike ConvertAsset, this treats a file that gives no clip as a fault, with the reader's own
    /// message when there is one.
    /// </summary>
    private bool ConvertAnimationClip(YamlNode node, FileContext ctx, out object? value)
    {
        value = null;
        if (IsNull(node)) return true;
        if (node is not YamlScalarNode { Value: { Length: > 0 } path }) return Fail(ctx, node, $"expected an animation clip path, found {Describe(node)}");
        var clip = AnimationClips.Load(_host.Assets, path, out string? error);
        if (clip == null) return Fail(ctx, node, error ?? $"cannot load animation clip '{path}'");
        value = clip;
        return true;
    }

    // Every list field of a component is built in its constructor, so the natively compiled game
    // has each List<T> a scene file can fill (the release checks load every shipped scene).
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "component list fields are constructed in code")]
    private static IList NewList(Type element) => (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;

    // The same for array fields: the field's array type is in the compiled game.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "the array type is a component field's type")]
    private static Array NewArray(Type element, int length) => Array.CreateInstance(element, length);

    /// <summary>
    /// Adds the converted items to list and goes on past a bad one, so that each faulty item is
    /// reported. On false the list holds only the good items, and TryConvert then discards it. A
    /// null node leaves the list empty and succeeds.
    /// </summary>
    private bool ConvertList(YamlNode node, Type element, SceneObject? holder, FileContext ctx, IList list)
    {
        if (IsNull(node)) return true;
        if (node is not YamlSequenceNode seq) return Fail(ctx, node, $"expected a list, found {Describe(node)}");
        bool ok = true;
        foreach (var item in seq.Children)
        {
            if (TryConvert(item, element, holder, ctx, out var v)) list.Add(v);
            else ok = false;
        }
        return ok;
    }

    /// <summary>
    /// Writes generic types the way C# does, for messages: Dictionary`2 becomes
    /// Dictionary&lt;String, Int32&gt;. Type arguments go through the same method, so nested
    /// generics are readable too.
    /// </summary>
    private static string FriendlyName(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(FriendlyName))}>" : t.Name;
}
