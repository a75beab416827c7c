namespace Banqi.Engine;

/// <summary>Scenes by name: a set-up function builds a scene's objects; a load replaces the scene at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action> _setups = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(Engine engine) => _engine = engine;

    public string? CurrentName { get; private set; }
    public bool IsBuilding { get; private set; }
    /// <summary>Counts completed loads; tests wait on it.</summary>
    public int LoadCount { get; private set; }
    public event Action<string>? Loaded;

    public void Register(string name, Action setup) => _setups[name] = setup;

    public bool Has(string name) => _setups.ContainsKey(name);

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!_setups.ContainsKey(name))
        {
            _engine.Platform.Log.Write($"No scene named {name}.");
            return;
        }
        _pending = name;
    }

    /// <summary>Replaces the current scene at once (the first scene of a run).</summary>
    public void LoadNow(string name)
    {
        _pending = name;
        ApplyPendingLoad();
    }

    /// <summary>True when a scene was loaded.</summary>
    internal bool ApplyPendingLoad()
    {
        if (_pending is null) return false;
        var name = _pending;
        _pending = null;
        foreach (var obj in _engine.Objects.ToArray())
            if (obj.Parent is null && !obj.SurvivesSceneLoad) _engine.DestroyNow(obj);
        CurrentName = name;
        IsBuilding = true;
        try { _setups[name](); }
        finally
        {
            IsBuilding = false;
            _engine.FinishSceneBuild();
        }
        LoadCount++;
        Loaded?.Invoke(name);
        return true;
    }
}
