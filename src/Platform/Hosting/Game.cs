using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Portcullis.Platform;

/// <summary>What a game is built from. Tests pass an in-memory store, a seed and a device language.</summary>
public sealed class GameOptions
{
    public IProgressStore? Store { get; init; }
    public int Seed { get; init; } = 12345;
    public string SystemLanguage { get; init; } = "EN";
    public ISceneSource? Scenes { get; init; }
    public ItemCatalog? Catalog { get; init; }
    public Vector2 ScreenSize { get; init; } = new(1920, 1080);
}

/// <summary>
/// One running game: its objects, scene manager, store, clock, input, audio, random source. Nothing of it
/// is global, so many games can run side by side in one test process.
/// </summary>
public sealed class Game
{
    readonly List<GameObject> pressTargets = new();
    readonly List<Component> hookBuffer = new();
    GameObject? pressedUi;
    Camera? camera;
    Vector2 fittedScreen;

    public Game(GameOptions? options = null)
    {
        options ??= new GameOptions();
        Store = options.Store ?? new MemoryProgressStore();
        Random = new RandomSource(options.Seed);
        Device = new DeviceInfo { SystemLanguage = options.SystemLanguage };
        Catalog = options.Catalog ?? new ItemCatalog();
        ScreenSize = options.ScreenSize;
        fittedScreen = ScreenSize;
        Objects = new ObjectRegistry(this);
        Clock = new GameClock();
        Scheduler = new Scheduler(this);
        Input = new InputState();
        Audio = new AudioSystem();
        Fade = new SceneFade(this);
        Frost = new FrostEffect();
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this) { Source = options.Scenes };
        // between rooms the store's journal is written back, so the file stays near the size of its data
        Scenes.Loaded += _ => Store.Checkpoint();
        Ui = new UiSystem(this);
        Focus = new Focus(this);
        Input.Holdable = at => Tappables.IsHeldAt(this, at);
    }

    /// <summary>The progress store; a value read as the wrong type is reported on the game's log.</summary>
    public IProgressStore Store
    {
        get => store;
        set
        {
            if (store is not null) store.ReadFault -= Write;
            store = value;
            store.ReadFault += Write;
        }
    }

    IProgressStore store = null!;
    public RandomSource Random { get; }
    public DeviceInfo Device { get; }
    public ItemCatalog Catalog { get; set; }
    public ObjectRegistry Objects { get; }
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public InputState Input { get; }
    public AudioSystem Audio { get; }
    public SceneFade Fade { get; }
    public FrostEffect Frost { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public SceneManager Scenes { get; }
    public UiSystem Ui { get; }

    /// <summary>The keyboard and gamepad focus: what the arrows move between and Enter presses.</summary>
    public Focus Focus { get; }

    /// <summary>
    /// The current language code ("ES", "EN", "IT", "FR", or any other, which reads as English). It lives
    /// for the whole run and survives scene loads; localised components pick their texts by it.
    /// </summary>
    public string Language { get; set; } = Languages.Fallback;

    readonly Dictionary<Type, object> runState = new();

    /// <summary>
    /// A piece of the game's own state that lives for the whole run, made on first use (the code a class of
    /// puzzle remembers across rooms). Frame thread only.
    /// </summary>
    public T RunState<T>() where T : class, new()
    {
        if (runState.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        runState[typeof(T)] = made;
        return made;
    }

    /// <summary>Puts the language and every <see cref="RunState{T}"/> back as at a fresh start (a play script's reset).</summary>
    public void ResetRunState()
    {
        Language = Languages.Fallback;
        runState.Clear();
    }

    /// <summary>
    /// What the player must be told once about the progress store (a damaged file kept aside, a file in use
    /// so this run is not saved), or null. Set by the host that opened the store; a title screen may show it.
    /// </summary>
    public string? StoreNotice { get; set; }

    /// <summary>Why the store is not the player's file as it was (null when it is), for the title to say in the player's language.</summary>
    public StoreOpenOutcome? StoreProblem { get; set; }

    /// <summary>With a <see cref="StoreProblem"/>: the saved progress was read and is played on, though this run is not saved.</summary>
    public bool StoreProgressRead { get; set; }

    /// <summary>Set once the player has been told about <see cref="StoreProblem"/>, so it is said only once.</summary>
    public bool StoreProblemTold { get; set; }

    /// <summary>The screen (window or headless) in pixels.</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>The scene's main camera (one is made when a scene brings none).</summary>
    public Camera Camera
    {
        get
        {
            if (camera is null || camera.IsRemoved) EnsureCamera();
            return camera!;
        }
    }

    internal bool InStep { get; private set; }

    // The first fault of game code in this step or load. One broken hook must not stop the others, nor the
    // physics, the delayed calls, the tweens or a running fade (a room left frozen mid-fade); the fault is
    // still thrown to the host once the step or load is over, with its own stack.
    ExceptionDispatchInfo? fault;

    internal void Fault(Exception e) => fault ??= ExceptionDispatchInfo.Capture(e);

    internal void ThrowFault()
    {
        var f = fault;
        fault = null;
        f?.Throw();
    }

    /// <summary>Notes for the development overlay and logs (missing images, silent audio...).</summary>
    public event Action<string>? Log;

    public void Write(string line) => Log?.Invoke(line);

    internal void EnsureCamera()
    {
        camera = Objects.FindObjectOfType<Camera>();
        if (camera is not null) return;
        var o = new GameObject(this, "Main Camera");
        o.transform.Position = new Vector3(0, 0, -10);
        camera = o.AddComponent<Camera>();
    }

    public void LoadScene(string sceneName) => Scenes.LoadScene(sceneName);

    /// <summary>
    /// One frame: input and pointer hooks, then every frame hook, then the physics steps, then delayed
    /// calls, sequences and tweens, then the fade; a scene change waits for the end of the frame.
    /// </summary>
    public void Step(float dt)
    {
        InStep = true;
        try
        {
            Clock.Advance(dt);
            Objects.FlushStarts();
            if (ScreenSize != fittedScreen)
            {
                fittedScreen = ScreenSize;
                Objects.RunScreenResized();
            }
            Ui.Layout();
            Input.BeginFrame();
            Focus.Update(dt);
            DispatchPointer();
            // presses and releases that came within this frame, each its own tap, drag or release
            while (Input.NextPointerEvent())
            {
                Objects.FlushStarts();
                Ui.Layout();
                DispatchPointer();
            }
            Objects.FlushStarts();
            Objects.RunFrameHooks();
            Physics.Advance(dt);
            Scheduler.Advance();
            Tweens.Advance(dt);
            Audio.Advance();
            Fade.Advance(dt);
            Objects.Compact();
        }
        finally
        {
            InStep = false;
        }
        try
        {
            Scenes.ApplyRequested();
        }
        catch when (fault is not null)
        {
            // the failed load is what the host must act on; the earlier fault is only told
            Write($"error during the frame: {fault.SourceException}");
            fault = null;
            throw;
        }
        ThrowFault();
    }

    void DispatchPointer()
    {
        var screen = Input.PointerPosition;
        var (ui, dropdown, option) = Ui.HitTestDetailed(screen);
        Input.IsPointerOverUI = ui is not null;

        if (Input.PointerPressed)
        {
            pressTargets.Clear();
            pressedUi = ui;
            if (ui is not null)
            {
                pressTargets.Add(ui);
                if (dropdown is not null)
                {
                    dropdown.IsExpanded = false;
                    dropdown.value = option;
                }
                else if (ui.GetComponent<Dropdown>() is { } d && d.enabled) d.IsExpanded = !d.IsExpanded;
                SlideTo(ui, screen);
            }
            CollapseDropdowns(except: ui);
            var world = Camera.ScreenToWorldPoint(screen);
            var hit = TopmostAt(new Vector2(world.X, world.Y));
            if (hit is not null) pressTargets.Add(hit.gameObject);
            foreach (var o in pressTargets) Each(o, c => c.CallOnTap());
        }
        else if (Input.PointerHeld)
        {
            if (pressedUi is not null) SlideTo(pressedUi, screen);
            foreach (var o in pressTargets) Each(o, c => c.CallOnDrag());
        }
        else if (Input.PointerReleased)
        {
            foreach (var o in pressTargets) Each(o, c => c.CallOnRelease());
            if (pressedUi is not null && pressedUi == ui && !pressedUi.IsDestroyed && pressedUi.activeInHierarchy)
                pressedUi.GetComponent<Button>()?.Click();
            pressTargets.Clear();
            pressedUi = null;
        }
    }

    void CollapseDropdowns(GameObject? except)
    {
        foreach (var o in Objects.All)
        {
            var d = o.GetComponent<Dropdown>();
            if (d is not null && d.gameObject != except) d.IsExpanded = false;
        }
    }

    static void SlideTo(GameObject ui, Vector2 screen)
    {
        var slider = ui.GetComponent<Slider>();
        var rt = ui.GetComponent<RectTransform>();
        if (slider is null || rt is null || !slider.enabled) return;
        var canvas = ui.GetComponentInParent<Canvas>();
        if (canvas is null) return;
        var p = canvas.ScreenToCanvas(screen);
        var (min, size) = rt.CanvasRect;
        if (size.X <= 0) return;
        slider.normalizedValue = Math.Clamp((p.X - min.X) / size.X, 0, 1);
    }

    // copied first, as a hook may add or remove components; the buffer is reused since a drag calls this every frame
    void Each(GameObject o, Action<Component> hook)
    {
        if (o.IsDestroyed || !o.activeInHierarchy) return;
        hookBuffer.Clear();
        foreach (var c in o.Components) hookBuffer.Add(c);
        foreach (var c in hookBuffer)
            if (c.Started && c.isActiveAndEnabled)
            {
                try { hook(c); }
                catch (Exception e) { Fault(e); }
            }
        hookBuffer.Clear();
    }

    /// <summary>The collider a tap at this world point reaches: the topmost by sorting order.</summary>
    public Collider? TopmostAt(Vector2 world)
    {
        Collider? best = null;
        int bestOrder = int.MinValue;
        // walked in place rather than through OverlapPointAll: the window asks this every frame for its cursor
        var colliders = Physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.TakesPart || !c.OverlapPoint(world)) continue;
            var sr = c.gameObject.GetComponentInParent<SpriteRenderer>();
            int order = sr?.sortingOrder ?? int.MinValue + 1;
            if (best is null || order >= bestOrder) { best = c; bestOrder = order; }
        }
        return best;
    }
}
