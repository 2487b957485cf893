/*
 * Holds progress in a dictionary for the life of the object, and also serves as the fallback when
 * the SQLite store cannot use its file. The Save overloads go through one private method that
 * stores the value and then raises the saved event. Typed reads, and the reporting of wrong-type
 * reads, are left to the shared TypedValues.
 */
using System.Numerics;

namespace Portcullis.Platform;

/// <summary>The store kept in memory only: tests and headless play.</summary>
public sealed class MemoryProgressStore : IProgressStore
{
    readonly TypedValues values = new(new Dictionary<string, object>(StringComparer.Ordinal));

    public event Action<string, object>? Saved;

    public event Action<string>? ReadFault
    {
        add => values.ReadFault += value;
        remove => values.ReadFault -= value;
    }

    public bool Has(string key) => values.Has(key);
    public bool Has<T>(string key) => values.Has<T>(key);

    /// <summary>
    /// Stores before raising Saved, so a handler that reads the key back finds the new value.
    /// </summary>
    void Put(string key, object value)
    {
        values.Put(key, value);
        Saved?.Invoke(key, value);
    }

    public void Save(string key, bool value) => Put(key, value);
    public void Save(string key, float value) => Put(key, value);
    public void Save(string key, string value) => Put(key, value);
    /// <summary>
    /// Copied to an int[] because the loads ask for exactly that type and SaveValue matches it; a
    /// stored List&lt;int&gt; would fit neither.
    /// </summary>
    public void Save(string key, IReadOnlyList<int> value) => Put(key, value.ToArray());
    public void Save(string key, Quaternion value) => Put(key, value);

    internal static string TypeName(object v) => TypedValues.TypeName(v);

    internal static string TypeName(Type t) => TypedValues.TypeName(t);

    public bool LoadBool(string key) => values.Get<bool>(key, "bool");
    public float LoadFloat(string key) => values.Get<float>(key, "float");
    public string LoadString(string key) => values.Get<string>(key, "string");
    public List<int> LoadIntList(string key) => values.Get<int[]>(key, "int list").ToList();
    public Quaternion LoadRotation(string key) => values.Get<Quaternion>(key, "rotation");

    public bool Load(string key, bool fallback) => values.Get(key, "bool", fallback);
    public float Load(string key, float fallback) => values.Get(key, "float", fallback);
    public string Load(string key, string fallback) => values.Get(key, "string", fallback);
    /// <summary>
    /// Both branches build a new list, so a caller can change the result without altering the
    /// stored array or the fallback.
    /// </summary>
    public List<int> Load(string key, IReadOnlyList<int> fallback) =>
        values.TryGet<int[]>(key, "int list", out var list) ? list.ToList() : fallback.ToList();
    public Quaternion Load(string key, Quaternion fallback) => values.Get(key, "rotation", fallback);

    /// <summary>
    /// Raises no Saved event.
    /// </summary>
    public void EraseAll() => values.Values.Clear();

    /// <summary>Drops a value read from a file that the game cannot use.</summary>
    internal void Forget(string key) => values.Values.Remove(key);

    /// <summary>
    /// A shallow copy: later saves don't show in it, but its int arrays are the stored ones.
    /// </summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values.Values);
}
