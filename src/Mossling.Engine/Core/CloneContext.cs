using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Mossling.Engine;

/// <summary>
/// Implemented by field values that hold their own mutable state (event listener lists,
/// parameter tables) so that an instantiated clone gets its own copy.
/// </summary>
public interface ICloneForInstance
{
    object CloneFor(CloneContext context);
}

/// <summary>
/// Maps originals to clones while an object tree is instantiated, then rewrites the clones' fields:
/// references to objects and components inside the tree point at their clones; arrays and lists are
/// copied; delegates bound to a component of the tree are re-bound to its clone. Anything else
/// (sprites, clips, strings, records) is shared, as assets are.
/// </summary>
public sealed class CloneContext
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Original, Component Copy)> components = new();

    internal void Map(GameObject original, GameObject clone) => map[original] = clone;

    internal void Map(Component original, Component clone)
    {
        map[original] = clone;
        if (original is not Transform)
        {
            components.Add((original, clone));
        }
    }

    /// <summary>The clone of an object or component of the tree, or the value itself when outside it.</summary>
    public T Remap<T>(T value) where T : class => value is not null && map.TryGetValue(value, out object? c) ? (T)c : value!;

    internal void RemapAll()
    {
        foreach ((Component _, Component copy) in components)
        {
            foreach (FieldInfo field in FieldsOf(copy.GetType()))
            {
                object? value = field.GetValue(copy);
                if (value is null)
                {
                    continue;
                }
                object? remapped = RemapValue(value);
                if (!ReferenceEquals(remapped, value))
                {
                    field.SetValue(copy, remapped);
                }
            }
        }
        foreach ((Component _, Component copy) in components)
        {
            copy.OnCloned(this);
        }
    }

    /// <summary>Rewrites one field value by the rules above.</summary>
    public object? RemapValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Component:
                return map.TryGetValue(value, out object? clone) ? clone : value;
            case string:
                return value;
            case Delegate d:
                return RemapDelegate(d);
            case ICloneForInstance own:
                return own.CloneFor(this);
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < copy.Length; i++)
                    {
                        copy.SetValue(RemapValue(copy.GetValue(i)), i);
                    }
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list)
                {
                    copy.Add(RemapValue(item));
                }
                return copy;
            }
            default:
                return value;
        }
    }

    private Delegate RemapDelegate(Delegate d)
    {
        Delegate[] parts = d.GetInvocationList();
        Delegate? result = null;
        foreach (Delegate part in parts)
        {
            Delegate mapped = part;
            if (part.Target is not null && map.TryGetValue(part.Target, out object? target))
            {
                mapped = Delegate.CreateDelegate(part.GetType(), target, part.Method);
            }
            result = Delegate.Combine(result, mapped);
        }
        return result!;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (Type? k = t; k is not null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType)
                {
                    fields.Add(f);
                }
            }
        }
        return fields.ToArray();
    });
}
