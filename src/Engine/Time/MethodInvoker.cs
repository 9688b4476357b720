using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Glimtide.Engine.Time;

/// <summary>Finds a parameterless instance method by name once per type, for calls scheduled by name.</summary>
internal static class MethodInvoker
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> Cache = new();

    public static Action<Component> For(Type type, string method) =>
        Cache.GetOrAdd((type, method), static key =>
        {
            var (t, name) = key;
            for (var current = t; current != null; current = current.BaseType)
            {
                var m = current.GetMethod(name, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null)
                {
                    // A compiled call dispatches virtually: an override in a subclass is what runs.
                    var c = Expression.Parameter(typeof(Component), "c");
                    var body = Expression.Call(Expression.Convert(c, m.DeclaringType!), m);
                    return Expression.Lambda<Action<Component>>(body, c).Compile();
                }
            }
            throw new MissingMethodException(t.Name, name);
        });
}
