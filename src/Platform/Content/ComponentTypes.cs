using System.Reflection;

namespace Portcullis.Platform;

/// <summary>Component classes by their exact (case-sensitive) name, from the engine and the game's assemblies.</summary>
public sealed class ComponentTypes
{
    readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    readonly Dictionary<Type, Dictionary<string, FieldInfo>> fields = new();

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        var list = new List<Assembly> { typeof(Component).Assembly };
        foreach (var a in assemblies) if (!list.Contains(a)) list.Add(a);
        foreach (var a in list)
        {
            Type[] types;
            // One unloadable type makes GetTypes throw for the whole assembly; the exception still
            // carries those that loaded, with null in place of the failures.
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                // Only a public parameterless constructor counts here.
                if (t.GetConstructor(Type.EmptyTypes) is null) continue;
                // Name omits the namespace, so A.Door and B.Door share one list, and Find then
                // reports "Door" as ambiguous.
                if (!byName.TryGetValue(t.Name, out var l)) byName[t.Name] = l = new List<Type>();
                if (!l.Contains(t)) l.Add(t);
            }
        }
    }

    public IEnumerable<string> Names => byName.Keys;

    /// <summary>The class named exactly so; an error message (with the nearest name) when there is none or several.</summary>
    public Type? Find(string name, out string? error)
    {
        error = null;
        if (byName.TryGetValue(name, out var l))
        {
            if (l.Count == 1) return l[0];
            error = $"component '{name}' is ambiguous: {string.Join(", ", l.Select(t => t.FullName))}";
            return null;
        }
        error = $"unknown component '{name}'{NearestName.Hint(name, byName.Keys)}";
        return null;
    }

    /// <summary>The public instance fields scene data may set, most derived first.</summary>
    public Dictionary<string, FieldInfo> Fields(Type type)
    {
        lock (fields)
        {
            if (fields.TryGetValue(type, out var d)) return d;
            d = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // DeclaredOnly takes one level at a time, so TryAdd keeps a derived field over a base
            // field it hides.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                    d.TryAdd(f.Name, f);
            fields[type] = d;
            // Callers share this cached instance, so changing it would alter later results.
            return d;
        }
    }

    /// <summary>
    /// The scene keys that fill the type's <see cref="LocalizedText"/> fields: the field's stem (its name, or
    /// its <see cref="TextStemAttribute"/>) followed by a language's code or long name.
    /// </summary>
    public static Dictionary<string, (FieldInfo Field, Language Language)> TextKeys(Type type)
    {
        lock (textKeys)
        {
            if (textKeys.TryGetValue(type, out var d)) return d;
            d = new Dictionary<string, (FieldInfo, Language)>(StringComparer.Ordinal);
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.FieldType != typeof(LocalizedText)) continue;
                var stem = StemOf(f);
                foreach (var l in Languages.All)
                {
                    d.TryAdd(stem + l.Code, (f, l));
                    d.TryAdd(stem + l.LongName, (f, l));
                }
            }
            textKeys[type] = d;
            return d;
        }
    }

    static readonly Dictionary<Type, Dictionary<string, (FieldInfo Field, Language Language)>> textKeys = new();

    public static string StemOf(FieldInfo f) => f.GetCustomAttribute<TextStemAttribute>()?.Stem ?? f.Name;
}
