/*
 * Holds a scene node's components and active flag, and turns changes of state into lifecycle
 * calls. An object is live when it is not destroyed, its scene is live, and it and its ancestors
 * are active; SetActive and AddComponent test this and hand over to Lifecycle, which wakes,
 * enables or disables components. The constructor passes the object to the current world's scenes
 * unless a template is being built, so a template can be filled without waking anything. Component
 * searches read the component list, and go through Transform for children and parents, skipping
 * destroyed components.
 */
using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Scenes;

namespace Torqueline.Engine.Core;

/// <summary>A named node of a scene: tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal bool activeSelf = true;
    internal Scene? scene;

    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }

    /// <summary>Creates an object in the scene being built, or the active scene; inside a template build it stays detached.</summary>
    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        var world = TemplateBuilder.Building ? null : World.TryCurrent;
        world?.Scenes.Adopt(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        // The object is already in its scene here, so when it is live each component wakes as it
        // is added, before the later types exist.
        foreach (var t in componentTypes) AddComponent(t);
    }

    public Scene? Scene => scene;
    public bool IsTemplate => scene is null && !destroyed;
    public bool ActiveSelf => activeSelf;
    /// <summary>
    /// Recurses to the root, so a single inactive ancestor makes this false even when activeSelf is
    /// true.
    /// </summary>
    public bool ActiveInHierarchy => activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    /// <summary>True when the engine delivers lifecycle calls to this object's components.</summary>
    internal bool IsLive => !destroyed && scene is { IsLive: true } && ActiveInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        // Liveness is read before and after the flag changes, because the flag alone may not alter
        // it: under an inactive parent both readings are false, and no lifecycle call is due.
        bool wasLive = IsLive;
        activeSelf = value;
        bool isLive = IsLive;
        if (wasLive == isLive) return;
        if (isLive) Lifecycle.Activate(this); else Lifecycle.Deactivate(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component whose fields are set by <paramref name="configure"/> before it wakes.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        // The component has no owner yet, so reading its GameObject or Transform inside configure
        // throws.
        configure(c);
        return AddComponent(c);
    }

    /// <summary>
    /// The type must derive from Component and have a public parameterless constructor, otherwise
    /// creation or the cast throws.
    /// </summary>
    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObject is not null) throw new InvalidOperationException("Component already belongs to an object");
        component.gameObject = this;
        components.Add(component);
        // On a live object Awake runs before this method returns. Otherwise the component waits in
        // the list until Lifecycle.Activate reaches it.
        if (IsLive) Lifecycle.ActivateComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface or base type; the first match in the order of adding wins.
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null when the result is false, despite its non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node ends the search of its whole branch. Otherwise the search goes depth
        // first, with the node's own components before its children's.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in Transform.children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags on the way up.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>First active object in the running scenes with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.Current.FindGameObjectsWithTag(tag);

    /// <summary>First active object with this name in the running scenes.</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name);

    /// <summary>Convenience for procedural content: a child object placed in local space.</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(Transform, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
