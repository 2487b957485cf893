using System.Numerics;

namespace Portcullis.Platform;

/// <summary>
/// The persistent key-value store of the player's progress. Keys are case-sensitive. Each save is
/// durable when the call returns, or, when the disk refuses it, kept in memory and written with the next
/// save the disk takes; a save never throws for the disk's sake. A key read as another type than it was
/// saved with reads as missing (the value is kept, the fault reported once through <see cref="ReadFault"/>);
/// reading a missing key without a default is an error.
/// </summary>
public interface IProgressStore
{
    bool Has(string key);

    /// <summary>True if the key holds a value of type <typeparamref name="T"/>; one of another type reads as missing (and is reported).</summary>
    bool Has<T>(string key);

    void Save(string key, bool value);
    void Save(string key, float value);
    void Save(string key, string value);
    void Save(string key, IReadOnlyList<int> value);
    void Save(string key, Quaternion value);

    bool LoadBool(string key);
    float LoadFloat(string key);
    string LoadString(string key);
    List<int> LoadIntList(string key);
    Quaternion LoadRotation(string key);

    bool Load(string key, bool fallback);
    float Load(string key, float fallback);
    string Load(string key, string fallback);
    List<int> Load(string key, IReadOnlyList<int> fallback);
    Quaternion Load(string key, Quaternion fallback);

    /// <summary>Erases every key (a new game).</summary>
    void EraseAll();

    /// <summary>Every key and its value, for tools and play scripts.</summary>
    IReadOnlyDictionary<string, object> Snapshot();

    /// <summary>Called once a save is durable (at once, or when a save kept back reaches the disk), with the key and the value saved.</summary>
    event Action<string, object>? Saved;

    /// <summary>A key was read as another type than the one it holds (once per key until it is saved again): what was found.</summary>
    event Action<string>? ReadFault;

    /// <summary>A quiet moment (between rooms): a store on disk tidies its files. Never throws.</summary>
    void Checkpoint() { }
}

/// <summary>A missing key read without a default: the reading operation stops with no further effect.</summary>
public sealed class MissingKeyException(string key) : Exception($"no saved value under key '{key}'")
{
    public string Key { get; } = key;
}

public static class ProgressStoreValues
{
    /// <summary>Saves a value as <see cref="IProgressStore.Snapshot"/> gives it (a bool, float, string, int[] or rotation).</summary>
    public static void SaveValue(this IProgressStore store, string key, object value)
    {
        switch (value)
        {
            case bool b: store.Save(key, b); break;
            case float f: store.Save(key, f); break;
            case string s: store.Save(key, s); break;
            case int[] list: store.Save(key, list); break;
            case Quaternion q: store.Save(key, q); break;
            default: throw new ArgumentException($"a progress value is never a {value.GetType().Name}", nameof(value));
        }
    }
}
