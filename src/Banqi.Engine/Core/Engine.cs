namespace Banqi.Engine;

public sealed class EngineOptions
{
    /// <summary>Folder of the preferences file; null keeps preferences in memory.</summary>
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }
    public DateTime? UtcStart { get; init; }
}

/// <summary>
/// The running game: its objects, the current scene, and the services every object reaches
/// through <see cref="Current"/>. One frame is one call of <see cref="Step"/>.
/// </summary>
public sealed partial class Engine
{
    private static Engine? _current;
    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly List<Behaviour> _deferredAwake = new();
    private readonly InputSteps _steps = new();
    // Reused every frame so that a frame in which nothing happens allocates nothing.
    private readonly List<Behaviour> _frame = new();
    private readonly List<UiRoot> _roots = new();
    private bool _quitting;

    public Engine(IPlatform platform, EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Platform = platform;
        Clock = new Clock(options.UtcStart ?? DateTime.UtcNow);
        Random = new RandomSource(options.Seed);
        Tasks = new TaskScheduler(Clock, platform.Log.Write);
        Tweens = new Tweener(Clock);
        Prefs = new PreferencesStore(options.DataDirectory, platform.Log.Write);
        Scenes = new SceneManager(this);
        _current = this;
    }

    /// <summary>The engine of this process. Each host makes a new one: a clean slate.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running.");
    public static bool HasCurrent => _current != null;

    public IPlatform Platform { get; }
    public Clock Clock { get; }
    public RandomSource Random { get; }
    public TaskScheduler Tasks { get; }
    public Tweener Tweens { get; }
    public PreferencesStore Prefs { get; }
    public LocalizationTable Localization { get; } = new();
    public TextureLibrary Textures { get; } = new();
    public SceneManager Scenes { get; }
    public UiInput Ui { get; } = new();
    /// <summary>The current input step, less the keys the interface took.</summary>
    public InputFrame RawInput => _steps.Frame;
    public bool QuitRequested { get; private set; }
    /// <summary>Objects whose behaviours raised in a callback are logged, not fatal; this counts them.</summary>
    public int CallbackFailures { get; private set; }

    public IReadOnlyList<GameObject> Objects => _objects;

    // ----- objects -----

    internal void Register(GameObject obj) => _objects.Add(obj);

    internal void OnComponentAdded(Behaviour b)
    {
        _behaviours.Add(b);
        if (Scenes.IsBuilding) { _deferredAwake.Add(b); return; }
        Awaken(b);
    }

    private void Awaken(Behaviour b)
    {
        if (b.Awoken) return;
        b.Awoken = true;
        Call(b, Callback.Awake);
        if (b.IsActiveAndEnabled && !b.gameObject.IsDestroyed) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        if (b.Enabled) return;
        b.Enabled = true;
        Call(b, Callback.OnEnable);
    }

    internal void FinishSceneBuild()
    {
        var list = _deferredAwake.ToArray();
        _deferredAwake.Clear();
        foreach (var b in list) Awaken(b);
    }

    internal void OnActiveChanged(GameObject obj, bool active)
    {
        foreach (var b in Collect(obj))
        {
            if (!b.Awoken) continue;
            if (active && b.IsActiveAndEnabled) Enable(b);
            else if (!active && b.Enabled)
            {
                b.Enabled = false;
                Call(b, Callback.OnDisable);
            }
        }
    }

    private static List<Behaviour> Collect(GameObject obj)
    {
        var list = new List<Behaviour>(obj.Components);
        foreach (var child in obj.Transform.Children) list.AddRange(Collect(child.GameObject));
        return list;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (!obj.IsDestroyed && !_pendingDestroy.Contains(obj)) _pendingDestroy.Add(obj);
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        foreach (var b in obj.Components)
        {
            if (b.Enabled) { b.Enabled = false; Call(b, Callback.OnDisable); }
            if (b.Awoken) Call(b, Callback.OnDestroy);
        }
        obj.IsDestroyed = true;
        Tasks.StopOwnedBy(obj);
        Tweens.Kill(obj.Transform);
        obj.Transform.SetParent(null);
        _objects.Remove(obj);
        _behaviours.RemoveAll(b => b.gameObject == obj);
    }

    public GameObject? Find(string name) => _objects.Find(o => o.Name == name && !o.IsDestroyed);

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && !b.gameObject.IsDestroyed) return t;
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var b in _behaviours)
            if (b is T t && !b.gameObject.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>FindAll into a list the caller keeps, for code that looks every frame and must not make garbage.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var b in _behaviours)
            if (b is T t && !b.gameObject.IsDestroyed) into.Add(t);
    }

    internal Camera? FindMainCamera()
    {
        foreach (var b in _behaviours)
            if (b is Camera { IsMain: true } c && c.IsActiveAndEnabled) return c;
        return null;
    }

    // ----- the frame -----

    /// <summary>
    /// One frame, in this order: time; input, in steps (each step: the interface's share of the
    /// pointer and keys, Start, Update); stepwise tasks, tweens, LateUpdate, drawing, end-of-frame
    /// tasks, then destroys and the scene change.
    /// A step delivers at most one press, release or key (see <see cref="InputSteps"/>): a frame
    /// whose events hold a press and its release runs two steps, so both are acted on in order.
    /// Steps after the first see a frame duration of zero. LateUpdate sees the last step's pointer
    /// and every key of the frame.
    /// </summary>
    public void Step(double deltaTime, Action? render = null)
    {
        _current = this;
        Clock.Advance(deltaTime);
        BeginPacing();
        _steps.Poll(Platform.Input);
        for (bool first = true; _steps.Next(first); first = false)
        {
            if (!first) Clock.SetStepDelta(0);
            // Before the interface takes its keys: a key that only moved the focus ring is input too.
            NoteInput(_steps.Frame);
            DeliverStep();
            Ui.EndStep(_steps.Frame);
        }
        Clock.SetStepDelta((float)deltaTime);
        _steps.ShowFrameKeys();

        Tasks.RunFramePhase();
        Tweens.Update();
        TakeSnapshot();
        foreach (var b in _frame)
            if (b.Started && b.IsActiveAndEnabled) Call(b, Callback.LateUpdate);

        render?.Invoke();
        // What changes after the picture was drawn is seen in the next frame.
        if (Tasks.RunEndOfFramePhase() > 0) RequestFrame();

        if (_pendingDestroy.Count > 0)
        {
            foreach (var obj in _pendingDestroy.ToArray()) DestroyNow(obj);
            _pendingDestroy.Clear();
            RequestFrame();
        }
        if (Scenes.ApplyPendingLoad()) RequestFrame();
    }

    private void DeliverStep()
    {
        _roots.Clear();
        foreach (var b in _behaviours)
            if (b is UiRoot root) _roots.Add(root);
        Ui.Process(_steps.Frame, Platform.Screen, _roots);
        _steps.NoteKeys();

        TakeSnapshot();
        foreach (var b in _frame)
            if (!b.Started && b.Awoken && b.IsActiveAndEnabled) { b.Started = true; Call(b, Callback.Start); }
        TakeSnapshot();
        foreach (var b in _frame)
            if (b.Started && b.IsActiveAndEnabled) Call(b, Callback.Update);
    }

    private void TakeSnapshot()
    {
        _frame.Clear();
        _frame.AddRange(_behaviours);
    }

    private Behaviour[] Snapshot() => _behaviours.ToArray();

    public void Pause(bool paused)
    {
        foreach (var b in Snapshot()) if (b.Awoken) Call(b, paused ? Callback.Pause : Callback.Resume);
    }

    /// <summary>Runs the quit callbacks once and writes the preferences.</summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        foreach (var b in Snapshot()) if (b.Awoken) Call(b, Callback.Quit);
        Prefs.Flush();
    }

    public void RequestQuit()
    {
        QuitRequested = true;
        Platform.RequestQuit();
    }

    private enum Callback { Awake, OnEnable, OnDisable, Start, Update, LateUpdate, OnDestroy, Pause, Resume, Quit }

    // A switch rather than a delegate: calling a callback allocates nothing.
    private void Call(Behaviour b, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: b.CallAwake(); break;
                case Callback.OnEnable: b.CallOnEnable(); break;
                case Callback.OnDisable: b.CallOnDisable(); break;
                case Callback.Start: b.CallStart(); break;
                case Callback.Update: b.CallUpdate(); break;
                case Callback.LateUpdate: b.CallLateUpdate(); break;
                case Callback.OnDestroy: b.CallOnDestroy(); break;
                case Callback.Pause: b.CallOnApplicationPause(true); break;
                case Callback.Resume: b.CallOnApplicationPause(false); break;
                case Callback.Quit: b.CallOnApplicationQuit(); break;
            }
        }
        catch (Exception ex) when (!ThrowOnCallbackFailure)
        {
            CallbackFailures++;
            Platform.Log.Write($"{b.GetType().Name} on {b.gameObject.Name} failed: {ex}");
        }
    }

    /// <summary>Tests turn this on so that a failing callback fails the test instead of only being logged.</summary>
    public bool ThrowOnCallbackFailure { get; set; }
}
