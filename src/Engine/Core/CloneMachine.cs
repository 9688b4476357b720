using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Glimtide.Engine.Hosting;

namespace Glimtide.Engine;

/// <summary>
/// Deep copy of an object tree. Component fields are copied one by one: references to objects
/// and components inside the copied tree point to their copies, lists and arrays are new
/// containers (their elements remapped the same way), delegates are dropped (creation code binds
/// them again), and every other value is shared.
/// </summary>
internal static class CloneMachine
{
    private enum FieldKind { Plain, Reference, List, Array, Delegate }

    private sealed record FieldPlan(FieldInfo Field, FieldKind Kind);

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
            }
        }
    }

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
                    else kind = FieldKind.Reference;
                    if (kind != FieldKind.Plain) plans.Add(new FieldPlan(f, kind));
                }
            }
            return plans.ToArray();
        });
}
