/*
 * Records the engine callbacks it receives in Calls, so that a test can check which came and in
 * what order; tests also use it as a plain owner for tasks.
 */
using Banqi.Engine;

namespace Banqi.Tests.EngineLayer;

/// <summary>Lists its callbacks in the order they arrive.</summary>
public sealed class Recorder : Behaviour
{
    public List<string> Calls { get; } = new();
    public string Tag { get; set; } = "";
    /// <summary>
    /// With Tag "a", Start is listed as "a.Start". Tag is read at each call, so callbacks that
    /// arrive before it is set carry no prefix.
    /// </summary>
    private void Add(string what) => Calls.Add(Tag.Length == 0 ? what : $"{Tag}.{what}");
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void OnDisable() => Add("OnDisable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDestroy() => Add("OnDestroy");
}
