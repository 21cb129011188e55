/*
 * Gives scene loading access to component members by name, through reflection. The first query for
 * a type builds a table of its settable members, which is then kept in a static cache shared by
 * all loads. Find and Required read the same table and return the same SceneMember objects, so
 * callers can compare them by reference.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gubbo.Platform;

/// <summary>A public field or public settable property of a component that a scene file can set.</summary>
internal sealed class SceneMember
{
    /// <summary>
    /// Exactly one of these two is set, each by its own constructor; Set, Get and IsRequired rely
    /// on that.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private SceneMember(FieldInfo f) { _field = f; Name = f.Name; Type = f.FieldType; }
    private SceneMember(PropertyInfo p) { _property = p; Name = p.Name; Type = p.PropertyType; }

    public string Name { get; }
    public Type Type { get; }
    public bool IsRequired => (_field as MemberInfo ?? _property)!.IsDefined(typeof(RequiredAttribute), true);

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    private static readonly ConcurrentDictionary<Type, MemberTable> Tables = new();

    /// <summary>Finds a member by exact name, else case-insensitively when only one member matches.</summary>
    public static SceneMember? Find(Type type, string name, out string? error)
    {
        var table = Tables.GetOrAdd(type, Build);
        error = null;
        if (table.Exact.TryGetValue(name, out var m)) return m;
        // Checked before the case-insensitive lookup, so that asking for a read-only 'Speed'
        // cannot end up writing a settable 'speed'.
        if (table.ReadOnly.Contains(name)) { error = $"{type.Name}.{name} is read-only"; return null; }
        // With only 'Speed' settable, "speed" and "SPEED" both find it. With 'speed' settable too,
        // "SPEED" matches two and is refused.
        if (table.Folded.TryGetValue(name.ToLowerInvariant(), out var list))
        {
            if (list.Count == 1) return list[0];
            error = $"{type.Name} has several members named like '{name}' ({string.Join(", ", list.Select(x => x.Name))}); use the exact name";
            return null;
        }
        error = $"{type.Name} has no field or property '{name}'";
        return null;
    }

    /// <summary>Members marked [Required].</summary>
    public static IReadOnlyList<SceneMember> Required(Type type) => Tables.GetOrAdd(type, Build).RequiredMembers;

    private sealed class MemberTable
    {
        public readonly Dictionary<string, SceneMember> Exact = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<SceneMember>> Folded = new(StringComparer.Ordinal);
        public readonly HashSet<string> ReadOnly = new(StringComparer.Ordinal);
        public readonly List<SceneMember> RequiredMembers = new();
    }

    private static MemberTable Build(Type type)
    {
        var table = new MemberTable();
        void Add(SceneMember m)
        {
            // A name can come twice when a derived class hides an inherited member. Keeping only
            // the first leaves one entry under the folded name, so the lookup does not become
            // ambiguous.
            if (!table.Exact.TryAdd(m.Name, m)) return;
            var key = m.Name.ToLowerInvariant();
            if (!table.Folded.TryGetValue(key, out var list)) table.Folded[key] = list = new List<SceneMember>();
            list.Add(m);
            if (m.IsRequired) table.RequiredMembers.Add(m);
        }
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly) { table.ReadOnly.Add(f.Name); continue; }
            Add(new SceneMember(f));
        }
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            // An indexer needs arguments, so a plain field name cannot address it.
            if (p.GetIndexParameters().Length > 0) continue;
            // A property with no setter or a non-public one is kept by name only, which lets Find
            // say why it cannot be set.
            if (p.SetMethod is not { IsPublic: true }) { table.ReadOnly.Add(p.Name); continue; }
            Add(new SceneMember(p));
        }
        return table;
    }
}
