namespace Portcullis.Platform;

/// <summary>
/// Every live object of one game, in creation order (which is file order for a loaded scene), and the
/// per-hook lists the frame loop walks. Structural changes made while a list is walked join or leave it
/// after the walk: destroyed objects are skipped at once and compacted away at the end of the step.
/// </summary>
public sealed class ObjectRegistry
{
    readonly Game game;
    readonly List<GameObject> objects = new();
    readonly List<Component> frameHooks = new();
    readonly List<Component> physicsHooks = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> startBuffer = new();
    readonly List<Component> resizeBuffer = new();
    int nextOrder;
    bool dirty;

    internal ObjectRegistry(Game game) => this.game = game;

    /// <summary>While a scene is being built, created and start hooks wait for the scene manager.</summary>
    internal bool Loading { get; set; }

    /// <summary>A game only built, never played (the checker, the room warmer): no component hook ever runs.</summary>
    internal bool HooksOff { get; set; }

    // inside a step or a load a throwing hook is noted and the others go on; called from outside
    // (a tool adding a component), it throws at once to its caller
    bool startingScene;
    bool Isolating => game.InStep || startingScene;
    internal int CurrentGeneration { get; set; }

    public ReadOnlyItems<GameObject> All => new(objects);

    internal void Register(GameObject obj)
    {
        obj.SceneGeneration = CurrentGeneration;
        objects.Add(obj);
    }

    internal void ComponentAdded(Component c)
    {
        c.Order = nextOrder++;
        if (HookTable.Overrides(c.GetType(), "OnFrame")) frameHooks.Add(c);
        if (HookTable.Overrides(c.GetType(), "OnPhysicsStep")) physicsHooks.Add(c);
        if (c is IEngineComponent ec) ec.Attached();
        if (Loading || HooksOff) return;
        if (c.gameObject.activeInHierarchy && !c.gameObject.IsDestroyed)
        {
            RunCreated(c);
            if (!c.IsRemoved) pendingStart.Add(c);
        }
    }

    internal void RunCreated(Component c)
    {
        if (c.Created || c.IsRemoved || HooksOff) return;
        c.Created = true;
        try { c.CallOnCreated(); }
        catch (Exception e) when (Isolating) { game.Fault(e); }
    }

    internal void RunStart(Component c)
    {
        if (c.Started || c.IsRemoved || !c.Created) return;
        if (!c.gameObject.activeInHierarchy) return;
        c.Started = true;
        try { c.CallOnSceneStart(); }
        catch (Exception e) when (Isolating) { game.Fault(e); }
    }

    internal void Activated(GameObject obj)
    {
        if (Loading || HooksOff || obj.IsDestroyed) return;
        // created hooks of everything that just became active, then start hooks before the next frame
        Walk(obj, c =>
        {
            if (!c.Created) RunCreated(c);
            if (!c.Started && !c.IsRemoved) pendingStart.Add(c);
        });
        game.Physics.ObjectActivated(obj);
    }

    internal void Deactivated(GameObject obj)
    {
        game.Physics.ObjectDeactivated(obj);
    }

    internal void HierarchyChanged(GameObject obj) { }

    static void Walk(GameObject obj, Action<Component> action)
    {
        if (!obj.activeSelf || obj.IsDestroyed) return;
        foreach (var c in obj.Components.ToArray()) action(c);
        foreach (var child in obj.transform.Children.ToArray()) Walk(child.gameObject, action);
    }

    /// <summary>Runs pending start hooks (components that became active since the last frame).</summary>
    internal void FlushStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBuffer.Clear();
            startBuffer.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startBuffer)
                if (c.isActiveAndEnabled) RunStart(c);
                else if (!c.IsRemoved && !c.Started && c.gameObject.activeInHierarchy) pendingStart.Add(c); // disabled: wait
            if (pendingStart.Count > 0 && AllDisabled(pendingStart)) break;
        }
    }

    static bool AllDisabled(List<Component> list)
    {
        foreach (var c in list) if (c.enabled) return false;
        return true;
    }

    internal void RunFrameHooks()
    {
        int n = frameHooks.Count;
        for (int i = 0; i < n; i++)
        {
            var c = frameHooks[i];
            if (!c.Started || !c.isActiveAndEnabled) continue;
            try { c.CallOnFrame(); }
            catch (Exception e) { game.Fault(e); }
        }
    }

    /// <summary>The screen changed size: every live component that cares hears it, in creation order.</summary>
    internal void RunScreenResized()
    {
        resizeBuffer.Clear();
        foreach (var o in objects)
            if (!o.IsDestroyed)
                foreach (var c in o.Components)
                    if (HookTable.Overrides(c.GetType(), "OnScreenResized")) resizeBuffer.Add(c);
        foreach (var c in resizeBuffer)
        {
            if (!c.Started || !c.isActiveAndEnabled) continue;
            try { c.CallOnScreenResized(); }
            catch (Exception e) { game.Fault(e); }
        }
        resizeBuffer.Clear();
    }

    internal void RunPhysicsHooks()
    {
        int n = physicsHooks.Count;
        for (int i = 0; i < n; i++)
        {
            var c = physicsHooks[i];
            if (!c.Started || !c.isActiveAndEnabled) continue;
            try { c.CallOnPhysicsStep(); }
            catch (Exception e) { game.Fault(e); }
        }
    }

    // --- finding ---------------------------------------------------------------------------------------

    /// <summary>The first active object with this name, or the object at this path ("Root/Child").</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/')) return FindAtPath(nameOrPath, activeOnly: true);
        foreach (var o in objects)
            if (!o.IsDestroyed && o.name == nameOrPath && o.activeInHierarchy) return o;
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also sees inactive objects (for tools and play scripts).</summary>
    public GameObject? FindIncludingInactive(string nameOrPath)
    {
        if (nameOrPath.Contains('/')) return FindAtPath(nameOrPath, activeOnly: false);
        GameObject? inactive = null;
        foreach (var o in objects)
        {
            if (o.IsDestroyed || o.name != nameOrPath) continue;
            if (o.activeInHierarchy) return o;
            inactive ??= o;
        }
        return inactive;
    }

    // "Root/Child/...": the first root of that name under which the rest of the path leads somewhere
    GameObject? FindAtPath(string path, bool activeOnly)
    {
        var slash = path.IndexOf('/');
        var rootName = path[..slash];
        var rest = path[(slash + 1)..];
        foreach (var o in objects)
        {
            if (o.IsDestroyed || o.transform.Parent is not null || o.name != rootName) continue;
            var t = o.transform.Find(rest);
            if (t is not null && (!activeOnly || t.gameObject.activeInHierarchy)) return t.gameObject;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.tag == tag && o.activeInHierarchy) return o;
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in objects)
            if (!o.IsDestroyed && o.tag == tag && o.activeInHierarchy) list.Add(o);
        return list;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || !o.activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is Component comp && !comp.enabled) continue;
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (o.IsDestroyed || !o.activeInHierarchy) continue;
            foreach (var c in o.GetComponents<T>())
                if (c is not Component comp || comp.enabled) list.Add(c);
        }
        return list;
    }

    // --- life ------------------------------------------------------------------------------------------

    public void KeepAlive(GameObject obj)
    {
        var root = obj.transform;
        while (root.Parent is not null) root = root.Parent;
        Mark(root.gameObject, o => o.KeptAlive = true);
    }

    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.transform.Parent?.DetachChild(obj.transform);
        DestroyTree(obj);
    }

    void DestroyTree(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        game.Physics.ObjectDeactivated(obj);
        obj.IsDestroyed = true;
        dirty = true;
        foreach (var c in obj.Components.ToArray())
        {
            c.IsRemoved = true;
            game.Scheduler.CancelAll(c);
            if (c.Created) c.CallOnDestroyed();
            if (c is IEngineComponent ec) ec.Detached();
        }
        game.Tweens.KillAll(obj);
        foreach (var child in obj.transform.Children.ToArray()) DestroyTree(child.gameObject);
    }

    /// <summary>Ends the scene: every object that is not kept alive goes, except those of the scene just built.</summary>
    internal void DestroySceneObjects(int newGeneration)
    {
        foreach (var o in objects.ToArray())
            if (!o.KeptAlive && !o.IsDestroyed && o.transform.Parent is null && o.SceneGeneration != newGeneration) Destroy(o);
        pendingStart.RemoveAll(c => c.IsRemoved);
    }

    static void Mark(GameObject o, Action<GameObject> act)
    {
        act(o);
        foreach (var c in o.transform.Children) Mark(c.gameObject, act);
    }

    /// <summary>End of step: destroyed objects and removed components leave the lists.</summary>
    internal void Compact()
    {
        if (!dirty) return;
        dirty = false;
        objects.RemoveAll(o => o.IsDestroyed);
        frameHooks.RemoveAll(c => c.IsRemoved);
        physicsHooks.RemoveAll(c => c.IsRemoved);
        pendingStart.RemoveAll(c => c.IsRemoved);
    }

    internal void LoadedObjectsCreated(IReadOnlyList<GameObject> roots)
    {
        // created hooks of the whole scene, then start hooks, both in file order
        var comps = new List<Component>();
        foreach (var r in roots) Collect(r, comps);
        startingScene = true;
        try
        {
            RunLoadHooks(comps);
        }
        finally
        {
            startingScene = false;
        }
    }

    void RunLoadHooks(List<Component> comps)
    {
        foreach (var c in comps) if (c.gameObject.activeInHierarchy && !c.gameObject.IsDestroyed) RunCreated(c);
        foreach (var c in comps)
            if (!c.IsRemoved && c.gameObject.activeInHierarchy && !c.gameObject.IsDestroyed)
            {
                if (c.enabled) RunStart(c); else pendingStart.Add(c);
            }
    }

    static void Collect(GameObject o, List<Component> into)
    {
        into.AddRange(o.Components);
        foreach (var c in o.transform.Children) Collect(c.gameObject, into);
    }
}

/// <summary>Engine parts (renderers, colliders, bodies, sources) that must know when they join or leave.</summary>
internal interface IEngineComponent
{
    void Attached();
    void Detached();
}

/// <summary>Which hook methods a component class overrides, looked up once per type.</summary>
internal static class HookTable
{
    static readonly Dictionary<(Type, string), bool> cache = new();

    public static bool Overrides(Type type, string hook)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, hook), out var v)) return v;
            var m = type.GetMethod(hook, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            v = m is not null && m.DeclaringType != typeof(Component);
            cache[(type, hook)] = v;
            return v;
        }
    }
}
