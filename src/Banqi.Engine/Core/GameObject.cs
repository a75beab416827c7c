/*
 * Builds the tree of scene objects. A new object gets its Transform and registers with the engine
 * that is current at that moment, and it keeps that engine for life. The hierarchy lives in the
 * transforms, so Parent, AddChild and Instantiate go through Transform.SetParent, while components
 * are listed here. Added components and changes of activity are reported to the object's own
 * engine; the static lookups ask whichever engine is current.
 */
namespace Banqi.Engine;

/// <summary>An object of a scene: a name, an active flag, a transform and its components.</summary>
public sealed class GameObject
{
    private readonly List<Behaviour> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        Runtime = Engine.Current;
        // Registration comes last, so the engine receives an object whose name, transform and
        // runtime are already set.
        Runtime.Register(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    internal Engine Runtime { get; }
    public IReadOnlyList<Behaviour> Components => _components;
    public bool IsDestroyed { get; internal set; }
    /// <summary>Not destroyed and part of the running engine (objects of an earlier host are not).</summary>
    public bool IsAlive => !IsDestroyed && Engine.HasCurrent && Runtime == Engine.Current;
    public bool SurvivesSceneLoad { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Asks up the chain of parents: one inactive or destroyed ancestor is enough for false, and a
    /// root has nothing above it to ask.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public GameObject? Parent
    {
        get => Transform.Parent?.GameObject;
        set => Transform.SetParent(value?.Transform);
    }

    public T AddComponent<T>() where T : Behaviour, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Behaviour
    {
        component.Attach(this);
        _components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>
    /// Searches depth first, starting with this object itself, and does not skip inactive children.
    /// </summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Activates or deactivates the object; behaviours that become active get OnEnable.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // Compared with the state after the change: under an inactive parent both are false, so
        // the flag flips without the engine being told.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (wasActive != ActiveInHierarchy) Runtime.OnActiveChanged(this, ActiveInHierarchy);
    }

    public GameObject AddChild(string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(Transform);
        return child;
    }

    public static void Destroy(GameObject obj) => obj.Runtime.Destroy(obj);

    /// <summary>Marks a root object to survive scene loads (with its children).</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.SurvivesSceneLoad = true;

    public static GameObject? Find(string name) => Engine.Current.Find(name);

    public static T? FindObjectOfType<T>() where T : class => Engine.Current.FindObjectOfType<T>();

    public static GameObject Instantiate(Template template, GameObject? parent = null)
    {
        var obj = template.Create();
        // The local position is kept, not the world position: a copy built at (1, 0, 0) under an
        // unrotated, unscaled parent at (5, 0, 0) lands at (6, 0, 0).
        if (parent != null) obj.Transform.SetParent(parent.Transform);
        return obj;
    }

    public override string ToString() => Name;
}
