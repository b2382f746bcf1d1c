/*
 * Redirects references between cloned components. Add must record every pair before RemapAll runs,
 * or references to copies not yet added would keep pointing at the originals. RemapAll then
 * rewrites the fields of each copied component and calls its OnCloned.
 */
using System.Reflection;

namespace Dustwell.Engine.Core;

/// <summary>Pairs originals with their copies during a clone, so references inside the tree can follow the copy.</summary>
public sealed class CloneMap
{
    readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);
    readonly List<Component> _copies = [];
    static readonly Dictionary<Type, FieldInfo[]> s_fields = [];

    internal void Add(EngineObject original, EngineObject copy)
    {
        _map[original] = copy;
        if (copy is Component c)
            _copies.Add(c);
    }

    /// <summary>The copy of an object inside the cloned tree, or the object itself when it lies outside.</summary>
    public T Map<T>(T original)
        where T : EngineObject => _map.TryGetValue(original, out var copy) ? (T)copy : original;

    internal void RemapAll()
    {
        foreach (var c in _copies)
        {
            foreach (var f in FieldsOf(c.GetType()))
            {
                // Objects outside the tree are not in the map, so their references stay shared
                // with the original.
                if (f.GetValue(c) is EngineObject o && _map.TryGetValue(o, out var copy))
                    f.SetValue(c, copy);
            }
            c.OnCloned(this);
        }
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var fields))
                return fields;
            var list = new List<FieldInfo>();
            // Reflection does not return a base type's private fields, so each level is asked in
            // turn. Stopping at Component leaves its own fields alone.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (
                    var f in t.GetFields(
                        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly
                    )
                )
                    if (typeof(EngineObject).IsAssignableFrom(f.FieldType) && !f.IsInitOnly)
                        list.Add(f);
            return s_fields[type] = [.. list];
        }
    }
}
