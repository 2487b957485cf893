using System.Numerics;

namespace Portcullis.Platform;

/// <summary>
/// The base of every component. The engine calls the hooks at these moments:
/// <list type="number">
/// <item><c>OnCreated</c>: once, when the object is first live and active; at a scene load every component of the
///   scene gets it before any component gets <c>OnSceneStart</c>.</item>
/// <item><c>OnSceneStart</c>: once, after every <c>OnCreated</c> of the load, in file order (templates first,
///   a parent before its children, components in the order listed). A component whose object is inactive
///   at that moment gets both hooks when the object is first activated, before its next frame.</item>
/// <item>Each frame: pointer hooks (<c>OnTap</c>, <c>OnDrag</c>, <c>OnRelease</c>), then <c>OnFrame</c>, then the
///   physics steps with <c>OnPhysicsStep</c> and the trigger and collision hooks, then delayed calls,
///   sequences and tweens.</item>
/// <item><c>OnSceneLoaded</c>: after every scene load, on objects kept alive from an earlier scene.</item>
/// <item><c>OnScreenResized</c>: at the start of the first frame that sees a new screen size.</item>
/// </list>
/// Hooks run only while the component is enabled and its object active in the hierarchy.
/// A component reaches the engine through its own members, never through globals.
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    /// <summary>A disabled component gets no hooks; for engine parts it means "not drawn / not colliding".</summary>
    public bool enabled { get; set; } = true;

    public bool isActiveAndEnabled => enabled && !IsRemoved && gameObject.activeInHierarchy;

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool IsRemoved { get; set; }
    internal int Order { get; set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    // --- engine services -------------------------------------------------------------------------------
    public Game Game => gameObject.Game;
    protected IProgressStore Store => Game.Store;
    protected GameClock Time => Game.Clock;
    protected InputState Input => Game.Input;
    protected AudioSystem Audio => Game.Audio;
    protected SceneFade Fade => Game.Fade;
    protected FrostEffect Frost => Game.Frost;
    protected Camera Camera => Game.Camera;
    protected RandomSource Random => Game.Random;
    protected DeviceInfo Device => Game.Device;
    protected TweenRunner Tween => Game.Tweens;
    protected SceneManager Scenes => Game.Scenes;
    protected PhysicsWorld Physics => Game.Physics;
    protected ItemCatalog Catalog => Game.Catalog;

    // --- finding ----------------------------------------------------------------------------------------
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>An active object by name or path ("Cajon/Contenido").</summary>
    protected GameObject? Find(string nameOrPath) => Game.Objects.Find(nameOrPath);
    protected GameObject? FindWithTag(string value) => Game.Objects.FindWithTag(value);
    protected List<GameObject> FindGameObjectsWithTag(string value) => Game.Objects.FindAllWithTag(value);
    protected T? FindObjectOfType<T>() where T : class => Game.Objects.FindObjectOfType<T>();
    protected List<T> FindObjectsOfType<T>() where T : class => Game.Objects.FindObjectsOfType<T>();

    // --- life -------------------------------------------------------------------------------------------
    protected void KeepAlive(GameObject obj) => Game.Objects.KeepAlive(obj);
    protected void Destroy(GameObject obj) => Game.Objects.Destroy(obj);
    protected void Destroy(GameObject obj, float delay) => Game.Scheduler.DestroyLater(this, obj, delay);
    protected GameObject CreateObject(string objectName, Transform? parent = null) => new(Game, objectName, parent);

    // --- scheduling -------------------------------------------------------------------------------------
    /// <summary>After <paramref name="delay"/> s, run the operation named <paramref name="method"/> of this component once.</summary>
    public void Invoke(string method, float delay) => Game.Scheduler.Invoke(this, method, delay, 0f);

    /// <summary>Run <paramref name="method"/> after <paramref name="delay"/> s and then every <paramref name="interval"/> s.</summary>
    public void InvokeRepeating(string method, float delay, float interval) => Game.Scheduler.Invoke(this, method, delay, interval);

    public void CancelInvoke() => Game.Scheduler.CancelInvokes(this, null);
    public void CancelInvoke(string method) => Game.Scheduler.CancelInvokes(this, method);
    public bool IsInvoking(string method) => Game.Scheduler.IsInvoking(this, method);
    public bool IsInvoking() => Game.Scheduler.IsInvoking(this, null);

    /// <summary>Starts a timed sequence; its first steps run at once, up to the first wait.</summary>
    public Sequence StartSequence(IEnumerator<Wait> steps, string? sequenceName = null) =>
        Game.Scheduler.StartSequence(this, steps, sequenceName);

    /// <summary>Starts the sequence returned by the operation named <paramref name="method"/>, under that name.</summary>
    public Sequence StartSequence(string method) => Game.Scheduler.StartSequence(this, method);

    public void StopSequence(string sequenceName) => Game.Scheduler.StopSequences(this, sequenceName);
    public void StopSequence(Sequence sequence) => sequence.Stop();
    public void StopAllSequences() => Game.Scheduler.StopSequences(this, null);

    /// <summary>Runs the operation <paramref name="method"/> of every component of <paramref name="target"/> that has one.</summary>
    public void SendMessage(GameObject target, string method, object? argument = null) => Messages.Send(target, method, argument);

    // --- hooks ------------------------------------------------------------------------------------------
    protected virtual void OnCreated() { }
    protected virtual void OnSceneStart() { }
    protected virtual void OnFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnTap() { }
    protected virtual void OnDrag() { }
    protected virtual void OnRelease() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollision(Collision collision) { }
    protected virtual void OnSceneLoaded() { }

    /// <summary>The screen changed size (a window resized or made fullscreen), before the next frame's input.</summary>
    protected virtual void OnScreenResized() { }

    /// <summary>Called when the component or its object stops being live (destroyed or its scene ended).</summary>
    protected virtual void OnDestroyed() { }


    // the engine calls hooks through these, so game classes override them as plain protected members
    internal void CallOnCreated() => OnCreated();
    internal void CallOnSceneStart() => OnSceneStart();
    internal void CallOnFrame() => OnFrame();
    internal void CallOnPhysicsStep() => OnPhysicsStep();
    internal void CallOnTap() => OnTap();
    internal void CallOnDrag() => OnDrag();
    internal void CallOnRelease() => OnRelease();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollision(Collision collision) => OnCollision(collision);
    internal void CallOnSceneLoaded() => OnSceneLoaded();
    internal void CallOnScreenResized() => OnScreenResized();
    internal void CallOnDestroyed() => OnDestroyed();

    protected static Vector3 V(float x, float y, float z = 0) => new(x, y, z);

    public override string ToString() => $"{GetType().Name} ({gameObject?.transform.Path})";
}
