namespace Banqi.Engine;

/// <summary>
/// A component with the engine's callbacks. Awake runs on creation (for scene set-up: once every
/// object of the scene exists), OnEnable on activation, Start once before the first Update.
/// </summary>
public abstract class Behaviour
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Behaviour is not attached.");
    public Transform transform => gameObject.Transform;
    public bool enabled { get; set; } = true;
    public bool IsActiveAndEnabled => enabled && _gameObject is { ActiveInHierarchy: true };

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool Enabled { get; set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    // The engine calls the callbacks through these, so that subclasses anywhere override them as protected.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Starts a stepwise task; it runs at once up to its first wait.</summary>
    public TaskHandle StartCoroutine(IEnumerator<Wait> routine) => gameObject.Runtime.Tasks.Start(routine, this);

    public void StopCoroutine(TaskHandle? handle) => handle?.Stop();

    public void StopAllCoroutines() => gameObject.Runtime.Tasks.StopAll(this);

    /// <summary>Calls the operation once, after a delay in seconds.</summary>
    public TaskHandle Invoke(Action action, double delaySeconds) => StartCoroutine(Delayed(action, delaySeconds));

    private static IEnumerator<Wait> Delayed(Action action, double delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }
}
