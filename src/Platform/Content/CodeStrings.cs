using System.Reflection;

namespace Portcullis.Platform;

/// <summary>
/// The text literals a component's own code holds (scene names it fades to, for one): read from the
/// compiled methods, so a room that only the code leads to is not taken for one nothing leads to.
/// </summary>
internal static class CodeStrings
{
    const byte Ldstr = 0x72;
    static readonly Dictionary<Type, HashSet<string>> cache = new();

    public static IReadOnlySet<string> Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var known)) return known;
            var found = new HashSet<string>(StringComparer.Ordinal);
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
                    Collect(m, found);
            // iterators and lambdas live in nested classes
            foreach (var nested in type.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public))
                foreach (var m in nested.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
                    Collect(m, found);
            return cache[type] = found;
        }
    }

    static void Collect(MethodInfo m, HashSet<string> found)
    {
        byte[]? il;
        try { il = m.GetMethodBody()?.GetILAsByteArray(); }
        catch (InvalidOperationException) { return; }
        if (il is null) return;
        // a byte that looks like ldstr inside another operand resolves to no string, or to one that names no scene
        for (int i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] != Ldstr) continue;
            int token = BitConverter.ToInt32(il, i + 1);
            if ((token >> 24) != 0x70) continue;
            try { found.Add(m.Module.ResolveString(token)); i += 4; }
            catch (ArgumentException) { }
        }
    }
}
