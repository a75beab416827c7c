namespace Banqi.Engine;

/// <summary>
/// A template object: scenes describe it as a factory, and every <see cref="GameObject.Instantiate"/>
/// builds a fresh copy, so copies never share state.
/// </summary>
public sealed class Template(string name, Func<GameObject> build)
{
    public string Name { get; } = name;
    public GameObject Create() => build();
}
