namespace Brimble.Engine;

/// <summary>
/// An object of the scene: a name, a tag, an active switch, a transform and its components.
/// A destroyed object reads as gone at once (<see cref="IsDestroyed"/>, and queries skip it);
/// its components get their last calls and leave the scene at the end of the frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>A layer number (0 to 31), for cameras that draw only some layers.</summary>
    public int Layer { get; set; }
    public Scene Scene { get; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    internal long Sequence { get; }

    /// <summary>Creates an object at the root of <paramref name="scene"/>, or under <paramref name="parent"/> (local placement kept).</summary>
    public GameObject(Scene scene, string name = "GameObject", Transform? parent = null)
    {
        Scene = scene;
        Name = name;
        Sequence = scene.NextSequence();
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        scene.Register(this);
        if (parent is not null) Transform.SetParent(parent, worldPositionStays: false);
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        Scene.HierarchyChanged(this, was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        component.Attach(this);
        components.Add(component);
        Scene.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.DestroyRequested) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.DestroyRequested) list.Add(t);
        return list;
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on this object or its descendants in
    /// hierarchy order (depth first, children in sibling order). Inactive objects are skipped
    /// unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectInChildren(this, includeInactive, list);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    internal void RemoveComponent(Component c) => components.Remove(c);

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        if (go.IsDestroyed) return null;
        var own = go.GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in go.Transform.Children)
        {
            if (!includeInactive && !child.GameObject.activeSelf) continue;
            var found = FindInChildren<T>(child.GameObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> into) where T : class
    {
        if (go.IsDestroyed) return;
        foreach (var c in go.components)
            if (c is T t && !c.DestroyRequested) into.Add(t);
        foreach (var child in go.Transform.Children)
        {
            if (!includeInactive && !child.GameObject.activeSelf) continue;
            CollectInChildren(child.GameObject, includeInactive, into);
        }
    }
}

public static class SceneObjectExtensions
{
    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool Alive(this GameObject? go) => go is not null && !go.IsDestroyed;

    /// <summary>True for a live component: not null and neither it nor its object destroyed.</summary>
    public static bool Alive(this Component? c) => c is not null && !c.IsDestroyed;
}
