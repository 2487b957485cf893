/*
 * Every Save overload goes through Put, which boxes the value under its exact type and raises
 * Saved at once, since memory cannot refuse a write. The typed loads go through Get, which demands
 * that same type back.
 */
using System.Numerics;

namespace Portcullis.Platform;

/// <summary>The store kept in memory only: tests and headless play.</summary>
public sealed class MemoryProgressStore : IProgressStore
{
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public event Action<string, object>? Saved;

    public bool Has(string key) => values.ContainsKey(key);

    void Put(string key, object value)
    {
        // Stored before the event, so a handler that reads the key sees the new value.
        values[key] = value;
        Saved?.Invoke(key, value);
    }

    public void Save(string key, bool value) => Put(key, value);
    public void Save(string key, float value) => Put(key, value);
    public void Save(string key, string value) => Put(key, value);
    /// <summary>
    /// Copied to an array so later changes to the caller's list stay out, and because Get and
    /// SaveValue expect int[].
    /// </summary>
    public void Save(string key, IReadOnlyList<int> value) => Put(key, value.ToArray());
    public void Save(string key, Quaternion value) => Put(key, value);

    T Get<T>(string key, string typeName)
    {
        if (!values.TryGetValue(key, out var v)) throw new MissingKeyException(key);
        // No conversion is tried: a float 1 read as a bool throws.
        if (v is T t) return t;
        throw new StoreTypeException(key, TypeName(v), typeName);
    }

    internal static string TypeName(object v) => TypeName(v.GetType());

    internal static string TypeName(Type t) =>
        t == typeof(bool) ? "bool" : t == typeof(float) ? "float" : t == typeof(string) ? "string"
        : t == typeof(int[]) ? "int list" : t == typeof(Quaternion) ? "rotation" : t.Name;

    public bool LoadBool(string key) => Get<bool>(key, "bool");
    public float LoadFloat(string key) => Get<float>(key, "float");
    public string LoadString(string key) => Get<string>(key, "string");
    public List<int> LoadIntList(string key) => Get<int[]>(key, "int list").ToList();
    public Quaternion LoadRotation(string key) => Get<Quaternion>(key, "rotation");

    /// <summary>
    /// The fallback covers a missing key only; a value of another type still throws.
    /// </summary>
    public bool Load(string key, bool fallback) => Has(key) ? LoadBool(key) : fallback;
    public float Load(string key, float fallback) => Has(key) ? LoadFloat(key) : fallback;
    public string Load(string key, string fallback) => Has(key) ? LoadString(key) : fallback;
    public List<int> Load(string key, IReadOnlyList<int> fallback) => Has(key) ? LoadIntList(key) : fallback.ToList();
    public Quaternion Load(string key, Quaternion fallback) => Has(key) ? LoadRotation(key) : fallback;

    public void EraseAll() => values.Clear();

    /// <summary>Drops a value read from a file that the game cannot use.</summary>
    internal void Forget(string key) => values.Remove(key);

    /// <summary>
    /// A copied dictionary, so keys can be forgotten while a caller walks it; int arrays inside are
    /// still the stored ones.
    /// </summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values);
}
