namespace Portcullis.Platform;

/// <summary>
/// The values of a store held in memory, read by type. A value of another type than the one asked for
/// (a hand-edited file, a key reused by another build) reads as missing, so the reading component keeps
/// its scene state; the value stays where it is until the game saves the key again, and the fault is
/// reported once per key.
/// </summary>
internal sealed class TypedValues(Dictionary<string, object> values)
{
    readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public Dictionary<string, object> Values => values;

    public event Action<string>? ReadFault;

    public bool Has(string key) => values.ContainsKey(key);

    public bool Has<T>(string key) => TryGet<T>(key, TypeName(typeof(T)), out _);

    public void Put(string key, object value)
    {
        values[key] = value;
        reported.Remove(key);
    }

    public bool TryGet<T>(string key, string typeName, out T value)
    {
        value = default!;
        if (!values.TryGetValue(key, out var v)) return false;
        if (v is T t) { value = t; return true; }
        if (reported.Add(key))
            ReadFault?.Invoke($"the saved value under '{key}' is a {TypeName(v)}, not a {typeName}; it reads as missing (the saved value is kept)");
        return false;
    }

    public T Get<T>(string key, string typeName) => TryGet<T>(key, typeName, out var v) ? v : throw new MissingKeyException(key);

    public T Get<T>(string key, string typeName, T fallback) => TryGet<T>(key, typeName, out var v) ? v : fallback;

    public static string TypeName(object v) => TypeName(v.GetType());

    public static string TypeName(Type t) =>
        t == typeof(bool) ? "bool" : t == typeof(float) ? "float" : t == typeof(string) ? "string"
        : t == typeof(int[]) ? "int list" : t == typeof(System.Numerics.Quaternion) ? "rotation" : t.Name;
}
