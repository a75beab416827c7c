using Banqi.Engine;

namespace Banqi.Device;

/// <summary>
/// A native plug-in class reached through the Android bridge. Without a bridge, without the class
/// or when a call fails, commands do nothing and queries answer the given fallback: callers expect
/// every call to return normally. Each failing method is logged once.
/// </summary>
internal sealed class PluginClass
{
    private readonly IAndroidClass? _class;
    private readonly ILogSink _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public PluginClass(IAndroidBridge? bridge, string className, ILogSink log)
    {
        Bridge = bridge;
        _log = log;
        if (bridge != null) _class = Guard(className, () => bridge.GetClass(className), null);
    }

    public IAndroidBridge? Bridge { get; }
    public bool IsPresent => _class != null;

    public void CallStatic(string method, params object[] args)
    {
        if (_class is { } c) Guard(method, () => { c.CallStatic(method, args); return true; }, false);
    }

    public T AskStatic<T>(string method, T fallback, params object[] args) =>
        _class is { } c ? Guard(method, () => c.CallStatic<T>(method, args), fallback) : fallback;

    /// <summary>An instance made with the no-argument constructor; absent when the class is.</summary>
    public PluginObject New() => new(this, _class is { } c ? Guard("new", () => c.New(), null) : null);

    internal T Guard<T>(string what, Func<T> call, T fallback)
    {
        try
        {
            return call() ?? fallback;
        }
        catch (Exception ex)
        {
            if (_reported.Add(what)) _log.Write($"Plug-in call {what} failed: {ex.Message}");
            return fallback;
        }
    }
}

/// <summary>An instance of a plug-in class; see <see cref="PluginClass"/> for the failure rules.</summary>
internal sealed class PluginObject(PluginClass owner, IAndroidObject? instance)
{
    public void Call(string method, params object[] args)
    {
        if (instance is { } o) owner.Guard(method, () => { o.Call(method, args); return true; }, false);
    }

    public T Ask<T>(string method, T fallback, params object[] args) =>
        instance is { } o ? owner.Guard(method, () => o.Call<T>(method, args), fallback) : fallback;
}
