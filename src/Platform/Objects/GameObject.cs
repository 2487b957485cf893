namespace Portcullis.Platform;

/// <summary>
/// One object of a scene: a name, a tag, an active flag, a transform and its components. Engine parts
/// (sprite renderer, colliders, body, audio sources, UI elements) are components like the game's own.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> components = new();
    bool selfActive = true;

    public GameObject(Game game, string name, Transform? parent = null)
    {
        Game = game;
        this.name = name;
        transform = new Transform(this);
        if (parent is not null) transform.SetParent(parent, false);
        game.Objects.Register(this);
    }

    public Game Game { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public ReadOnlyItems<Component> Components => new(components);

    /// <summary>
    /// Kept alive across scene loads: marked so, or under an object that is (a child made or moved there
    /// later lives and keeps its delayed calls and tweens like the rest of the tree).
    /// </summary>
    public bool KeptAlive
    {
        get
        {
            for (var t = transform; t is not null; t = t.Parent)
                if (t.gameObject.keptAlive) return true;
            return false;
        }
        internal set => keptAlive = value;
    }

    bool keptAlive;

    /// <summary>Destroyed objects vanish from every lookup at once; they leave the lists after the step.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The scene load that created it; objects of an ended scene are destroyed with it.</summary>
    public int SceneGeneration { get; internal set; }

    public bool activeSelf => selfActive;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.Parent)
                if (!t.gameObject.selfActive || t.gameObject.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (selfActive == value) return;
        bool before = activeInHierarchy;
        selfActive = value;
        if (!before && activeInHierarchy) Game.Objects.Activated(this);
        else if (before && !activeInHierarchy) Game.Objects.Deactivated(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"cannot create component {type.Name}")));

    /// <summary>Attaches a component. Its created hook runs at once when the object is live and active.</summary>
    public Component AddComponent(Component component)
    {
        if (component.gameObject is not null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        components.Add(component);
        Game.Objects.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsRemoved) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsRemoved) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsRemoved) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed) return;
        if (includeInactive || activeInHierarchy)
            foreach (var c in components)
                if (c is T t && !c.IsRemoved) list.Add(t);
        foreach (var child in transform.Children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string value) => tag == value;

    /// <summary>Runs the operation named <paramref name="method"/> on every component that has one.</summary>
    public void SendMessage(string method, object? argument = null) => Messages.Send(this, method, argument);

    internal void OnParentChanged() => Game.Objects.HierarchyChanged(this);

    internal void RemoveComponentFromList(Component c) => components.Remove(c);

    public override string ToString() => transform.Path;
}
