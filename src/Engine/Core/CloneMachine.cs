using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Glimtide.Engine.Hosting;

namespace Glimtide.Engine;

/// <summary>
/// Deep copy of an object tree. Component fields are copied one by one: references to objects
/// and components inside the copied tree point to their copies; lists, arrays, dictionaries,
/// sets, queues and stacks are new containers (their elements, and a dictionary's keys and
/// values, remapped the same way; containers inside them are shared); delegates are dropped
/// (creation code binds them again); every other value is shared. A field of another mutable
/// collection class is refused, as a copy would share it with its template.
/// </summary>
internal static class CloneMachine
{
    private enum FieldKind { Plain, Reference, List, Array, Delegate, Dictionary, Sequence, Refused }

    /// <param name="Add">For a set, queue or stack: the method that puts one element in.</param>
    /// <param name="Reversed">A stack lists its top first, so it is refilled from the end.</param>
    private sealed record FieldPlan(FieldInfo Field, FieldKind Kind, MethodInfo? Add = null, bool Reversed = false);

    private static readonly ConcurrentDictionary<Type, FieldPlan[]> Plans = new();

    public static SceneObject Clone(SceneObject original, SceneObject? parent, GameHost host)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Copy)>();
        var copy = CopyTree(original, map, pairs);

        foreach (var (orig, c) in pairs) Remap(c, map);

        using (host.BeginBatch())
        {
            copy.AttachCopiedRoot(parent, host);
            copy.SetHostRecursive(host);
            copy.ComputeActiveRecursive();
            foreach (var (orig, c) in pairs) c.OnCopied(orig);
            foreach (var (_, c) in pairs) host.OnComponentAdded(c);
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = SceneObject.CreateDetachedCopy(source);
        map[source] = copy;
        foreach (var c in source.components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.ShallowCopy();
            cc.ResetEngineState();
            cc.owner = copy;
            copy.components.Add(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in source.children)
        {
            if (child.IsDestroyed || child.IsDestroying) continue;
            var childCopy = CopyTree(child, map, pairs);
            copy.AttachCopiedChild(childCopy);
        }
        return copy;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var plan in PlanFor(c.GetType()))
        {
            var value = plan.Field.GetValue(c);
            if (value == null) continue;
            switch (plan.Kind)
            {
                case FieldKind.Reference:
                    if (map.TryGetValue(value, out var mapped)) plan.Field.SetValue(c, mapped);
                    break;
                case FieldKind.Delegate:
                    plan.Field.SetValue(c, null);
                    break;
                case FieldKind.List:
                    plan.Field.SetValue(c, CopyList((IList)value, map));
                    break;
                case FieldKind.Array:
                    plan.Field.SetValue(c, CopyArray((Array)value, map));
                    break;
                case FieldKind.Dictionary:
                    plan.Field.SetValue(c, CopyDictionary((IDictionary)value, map));
                    break;
                case FieldKind.Sequence:
                    plan.Field.SetValue(c, CopySequence(value, plan, map));
                    break;
                case FieldKind.Refused:
                    throw new NotSupportedException(
                        $"{plan.Field.DeclaringType?.Name}.{plan.Field.Name} is a {value.GetType().Name}, which a copy would share with its template: "
                        + "hold a List, array, Dictionary, HashSet, Queue or Stack instead");
            }
        }
    }

    private static object? Remapped(object? item, Dictionary<object, object> map) =>
        item != null && map.TryGetValue(item, out var m) ? m : item;

    // The collection types a copy rebuilds (PlanFor sorts fields into them) keep the constructors,
    // comparers and adders it calls through reflection.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicProperties, typeof(Dictionary<,>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only Dictionary<TKey, TValue> comes here; its constructors are kept.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only Dictionary<TKey, TValue> comes here; its Comparer is kept.")]
    private static IDictionary CopyDictionary(IDictionary source, Dictionary<object, object> map)
    {
        var type = source.GetType();
        // The same key comparison as the original (a case-insensitive name table stays one).
        var comparer = type.GetProperty(nameof(Dictionary<int, int>.Comparer))?.GetValue(source);
        var copy = (IDictionary)(comparer == null ? Activator.CreateInstance(type)! : Activator.CreateInstance(type, comparer)!);
        foreach (DictionaryEntry entry in source) copy[Remapped(entry.Key, map)!] = Remapped(entry.Value, map);
        return copy;
    }

    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicProperties, typeof(HashSet<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(Queue<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(Stack<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only HashSet<T>, Queue<T> and Stack<T> come here; their constructors are kept.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only HashSet<T>, Queue<T> and Stack<T> come here; HashSet's Comparer is kept.")]
    private static object CopySequence(object source, FieldPlan plan, Dictionary<object, object> map)
    {
        var type = source.GetType();
        var comparer = type.GetProperty(nameof(HashSet<int>.Comparer))?.GetValue(source);
        var copy = comparer == null ? Activator.CreateInstance(type)! : Activator.CreateInstance(type, comparer)!;
        var items = new List<object?>();
        foreach (var item in (IEnumerable)source) items.Add(Remapped(item, map));
        if (plan.Reversed) items.Reverse();
        var args = new object?[1];
        foreach (var item in items)
        {
            args[0] = item;
            plan.Add!.Invoke(copy, args);
        }
        return copy;
    }

    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only List<T> comes here; its constructor is kept.")]
    private static IList CopyList(IList source, Dictionary<object, object> map)
    {
        var list = (IList)Activator.CreateInstance(source.GetType())!;
        var elementType = source.GetType().IsGenericType ? source.GetType().GetGenericArguments()[0] : typeof(object);
        if (typeof(Delegate).IsAssignableFrom(elementType)) return list;
        foreach (var item in source) list.Add(item != null && map.TryGetValue(item, out var m) ? m : item);
        return list;
    }

    private static Array CopyArray(Array source, Dictionary<object, object> map)
    {
        var copy = (Array)source.Clone();
        if (copy.Rank != 1) return copy;
        for (int i = 0; i < copy.Length; i++)
        {
            var item = copy.GetValue(i);
            if (item != null && map.TryGetValue(item, out var m)) copy.SetValue(m, i);
        }
        return copy;
    }

    // A field a trimmed build removed is read nowhere in the program, so a copy without it is the same copy.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Fields the trimmer removed are never read; copying the rest is the whole copy.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Fields the trimmer removed are never read; copying the rest is the whole copy.")]
    private static FieldPlan[] PlanFor(Type type) =>
        Plans.GetOrAdd(type, static t =>
        {
            var plans = new List<FieldPlan>();
            for (var current = t; current != null && current != typeof(Component); current = current.BaseType)
            {
                foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    FieldKind kind;
                    if (ft.IsValueType || ft == typeof(string)) kind = FieldKind.Plain;
                    else if (typeof(Delegate).IsAssignableFrom(ft)) kind = FieldKind.Delegate;
                    else if (ft.IsArray) kind = FieldKind.Array;
                    else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) kind = FieldKind.List;
                    else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(Dictionary<,>)) kind = FieldKind.Dictionary;
                    else if (SequenceAdd(ft) is { } add)
                    {
                        plans.Add(new FieldPlan(f, FieldKind.Sequence, add, ft.GetGenericTypeDefinition() == typeof(Stack<>)));
                        continue;
                    }
                    else if (IsOtherCollection(ft)) kind = FieldKind.Refused;
                    else kind = FieldKind.Reference;
                    if (kind != FieldKind.Plain) plans.Add(new FieldPlan(f, kind));
                }
            }
            return plans.ToArray();
        });

    [DynamicDependency(nameof(HashSet<int>.Add), typeof(HashSet<>))]
    [DynamicDependency(nameof(Queue<int>.Enqueue), typeof(Queue<>))]
    [DynamicDependency(nameof(Stack<int>.Push), typeof(Stack<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only HashSet<T>, Queue<T> and Stack<T> are asked; their adders are kept.")]
    private static MethodInfo? SequenceAdd(Type t)
    {
        if (!t.IsGenericType) return null;
        var definition = t.GetGenericTypeDefinition();
        string? name = definition == typeof(HashSet<>) ? nameof(HashSet<int>.Add)
            : definition == typeof(Queue<>) ? nameof(Queue<int>.Enqueue)
            : definition == typeof(Stack<>) ? nameof(Stack<int>.Push)
            : null;
        return name == null ? null : t.GetMethod(name, [t.GetGenericArguments()[0]]);
    }

    // A concrete collection class the copy cannot rebuild (sorted, linked, concurrent...). Fields
    // typed as an interface are left shared: they usually hold read-only data.
    // It only decides what a copy refuses: an interface the trimmer dropped from a class is one the
    // program never uses that class through.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only narrows what a copy refuses; dropped interfaces are unused ones.")]
    private static bool IsOtherCollection(Type t) =>
        !t.IsInterface && !t.IsAbstract && !IsReadOnlyCollection(t) && (typeof(ICollection).IsAssignableFrom(t)
            || t.GetInterfaces().Any(static i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)));

    // Nothing can change these, so sharing them is safe.
    private static bool IsReadOnlyCollection(Type t) =>
        t.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen"
        || (t.Namespace == "System.Collections.ObjectModel" && t.Name.StartsWith("ReadOnly", StringComparison.Ordinal));
}
