namespace Portcullis.Platform;

[Flags]
public enum SaveKeyUse { Read = 1, Write = 2, ReadWrite = Read | Write }

/// <summary>
/// Tells <c>portcullis check</c> how a component uses a save key. On a string field (or list of strings)
/// it says what the component does with the key written in that field; on a class, with a fixed key its
/// code uses whenever it is in a scene. Key fields without it (<c>llaveSalvado</c>, <c>llave...</c>,
/// <c>key...</c>) count as read and written, so they are never reported.
/// </summary>
/// <example>
/// <code>
/// [SaveKey("arregloItems", SaveKeyUse.ReadWrite)]
/// public sealed class inventario : Component { ... }
///
/// public sealed class abrirSiResuelto : Component
/// {
///     [SaveKey(SaveKeyUse.Read)] public string llaveRequerida = "";   // written by the puzzle that solves it
/// }
/// </code>
/// </example>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, AllowMultiple = true)]
public sealed class SaveKeyAttribute : Attribute
{
    public SaveKeyAttribute(SaveKeyUse use) => Use = use;

    public SaveKeyAttribute(string key, SaveKeyUse use)
    {
        Key = key;
        Use = use;
    }

    public string? Key { get; }
    public SaveKeyUse Use { get; }

    /// <summary>As a key: the name of the scene the component is in (scene-visited flags).</summary>
    public const string OwnScene = "{scene}";
}

public enum ItemUse { Needed, Given }

/// <summary>
/// Tells <c>portcullis check</c> that an item field names an item the player must use here (needed) or
/// receives here (given); every needed item must be given somewhere. Fields named <c>itemNecesario...</c>
/// count as needed and <c>item</c>, <c>itemEntregado...</c> as given without it. On a class with a key it
/// declares an item its code hands out or needs.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, AllowMultiple = true)]
public sealed class ItemUseAttribute : Attribute
{
    public ItemUseAttribute(ItemUse use) => Use = use;

    public ItemUseAttribute(string itemKey, ItemUse use)
    {
        Key = itemKey;
        Use = use;
    }

    public string? Key { get; }
    public ItemUse Use { get; }
}

/// <summary>
/// Marks a string field (or list) as naming scenes, so <c>portcullis check</c> verifies each has a scene
/// file. <c>[SceneName(false)]</c> excludes a field whose name merely looks like a destination.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneNameAttribute(bool isSceneName = true) : Attribute
{
    public bool IsSceneName { get; } = isSceneName;
}

/// <summary>
/// Marks a reference or item field the component cannot do without: <c>portcullis check</c> reports
/// a scene that leaves it unset, at the component's line, with the hint given here.
/// </summary>
/// <example>
/// <code>
/// [Required("the bar slides this panel up and down")] public RectTransform panel = null!;
/// </code>
/// </example>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute(string hint = "") : Attribute
{
    public string Hint { get; } = hint;
}

/// <summary>
/// Tells <c>portcullis check</c> that the component finds an object by name on scene start and cannot
/// work without it (for example "Canvas" with its notification panel): a scene whose objects, templates
/// included, hold no such object is reported.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class NeedsObjectAttribute(string name, Type? component = null) : Attribute
{
    public string Name { get; } = name;

    /// <summary>The component the object must carry, or null when any object of that name serves.</summary>
    public Type? Component { get; } = component;
}

/// <summary>
/// On a component that keeps its object alive from the first scene that brings it and removes every later
/// copy: a reference from a scene object into such a copy holds the removed copy, not the kept object, so
/// <c>portcullis check</c> reports it.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class KeptAliveOnceAttribute : Attribute;

/// <summary>
/// On a reference field declared without '?' that the component fills itself at scene start (from its own
/// object, by name or from a parent): scene data need not set it, so <c>portcullis check</c> does not ask
/// for it. Every other reference field declared without '?' is one the scene must set.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FoundAtStartAttribute : Attribute;

/// <summary>
/// On a save-key field that may stay empty (the component then keeps no state of its own, or waits for
/// nothing): <c>portcullis check</c> does not ask for it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalKeyAttribute : Attribute;

/// <summary>
/// The stem scene keys use for a <see cref="LocalizedText"/> field whose own name is taken (a label's
/// <c>texto</c> is its text element; its texts come as <c>textoEspanol</c> … <c>textoFrances</c>).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TextStemAttribute(string stem) : Attribute
{
    public string Stem { get; } = stem;
}

/// <summary>
/// On a shared helper that finds an object by name for the component calling it (the room's bar): the
/// component reference says so of every component whose code calls it.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class FindsObjectAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
