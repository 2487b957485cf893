using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Portcullis.Platform;

/// <summary>
/// Operations called by name: messages to every component of an object, and delayed calls. Methods are
/// looked up once per type and name. A message nobody answers is normal; a delayed call to a missing
/// operation is a development error and says so loudly.
/// </summary>
public static class Messages
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly Dictionary<(Type, string, int), MethodInfo?> cache = new();

    /// <summary>The operation of <paramref name="type"/> named <paramref name="name"/> taking <paramref name="arity"/> arguments.</summary>
    public static MethodInfo? Lookup(Type type, string name, int arity)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name, arity), out var m)) return m;
            m = null;
            for (var t = type; t is not null && m is null; t = t.BaseType)
                foreach (var candidate in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (candidate.Name == name && candidate.GetParameters().Length == arity && !candidate.IsGenericMethodDefinition)
                    { m = candidate; break; }
            cache[(type, name, arity)] = m;
            return m;
        }
    }

    public static void Send(GameObject target, string method, object? argument = null)
    {
        if (target.IsDestroyed) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsRemoved) continue;
            var m = argument is null ? Lookup(c.GetType(), method, 0) ?? Lookup(c.GetType(), method, 1)
                                     : Lookup(c.GetType(), method, 1) ?? Lookup(c.GetType(), method, 0);
            if (m is null) continue;
            var args = m.GetParameters().Length == 0 ? null : new[] { Convert(argument, m.GetParameters()[0].ParameterType) };
            Call(c, m, args);
        }
    }

    static object? Convert(object? value, Type to)
    {
        if (value is null) return to.IsValueType ? Activator.CreateInstance(to) : null;
        if (to.IsInstanceOfType(value)) return value;
        return System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
    }

    internal static object? Call(Component c, MethodInfo m, object?[]? args)
    {
        try
        {
            return m.Invoke(c, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
