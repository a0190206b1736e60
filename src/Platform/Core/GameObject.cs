namespace PocketPutt.Platform.Core;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and a list of components.
/// A new object binds the current engine and joins its active scene as a root; its components
/// run in that engine from then on. Detached objects (template prototypes) belong to no scene
/// and never wake. An object made with no engine may be built and read, but its components
/// cannot wake: that throws and says so.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
        : this(name, detached: false)
    {
    }

    private GameObject(string name, bool detached)
    {
        Name = name;
        Transform = new Transform(this);
        IsDetached = detached;
        Engine = Engine.CurrentOrNull;
        if (!detached)
        {
            Scene = Engine?.Scenes.ActiveScene;
            Scene?.AddRoot(this);
        }
    }

    /// <summary>The engine this object was made in (or took from its parent); null if none was current.</summary>
    public Engine? Engine { get; private set; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>A layer number for the game's own filtering; the engine does not read it.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene whose root list holds this object's root; null for detached trees.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>True for template prototypes and their children: never active, never in a scene.</summary>
    public bool IsDetached { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || !_activeSelf)
            {
                return false;
            }

            var parent = Transform.Parent;
            if (parent is null)
            {
                return !IsDetached;
            }

            return parent.GameObject.ActiveInHierarchy;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Makes an object that belongs to no scene; used to hold template prototypes.</summary>
    public static GameObject CreateDetached(string name) => new(name, detached: true);

    public override string ToString() => Name;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds a component built elsewhere (with its fields already set).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        AttachComponent(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t)
            {
                list.Add(t);
            }
        }

        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var node in Transform.Walk())
        {
            if (!includeInactive && !node.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var c = node.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var node in Transform.Walk())
        {
            if (!includeInactive && !node.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            list.AddRange(node.GameObject.GetComponents<T>());
        }

        return list;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Sets the active flag. Components of every object whose hierarchy activity changes get
    /// Awake/OnEnable or OnDisable before this returns.
    /// </summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value)
        {
            return;
        }

        var was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActivityMaybeChanged(was);
    }

    /// <summary>Destroys this object and its children: OnDisable, then OnDestroy, then removal.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.DestroyNow();
    }

    /// <summary>Destroys one component, leaving its object in place.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        var owner = component.GameObject;
        if (component.IsActiveAndEnabled)
        {
            component.InvokeDisable();
        }

        component.InvokeDestroy();
        owner._components.Remove(component);
    }

    /// <summary>Keeps this object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (root.IsDetached || root.IsDestroyed)
        {
            return;
        }

        var engine = root.Engine ?? throw Engine.NoEngine($"'{root.Name}' was kept across loads but belongs to no engine");
        engine.Scenes.MakePersistent(root);
    }

    internal void AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        component.Bind(this);
        _components.Add(component);
        if (ActiveInHierarchy)
        {
            component.WakeAndEnable();
        }
    }

    internal void OnBecameChild()
    {
        Scene?.RemoveRoot(this);
        Scene = null;
    }

    internal void OnBecameRoot()
    {
        if (IsDetached)
        {
            return;
        }

        Scene = Engine?.Scenes.ActiveScene;
        Scene?.AddRoot(this);
    }

    /// <summary>
    /// Called after anything that may change whether this subtree is active in the hierarchy.
    /// Children inherit the detached state of a detached parent and lose it on a live one.
    /// </summary>
    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        var parent = Transform.Parent;
        if (parent is not null)
        {
            SetDetachedRecursive(parent.GameObject.IsDetached);
            AdoptEngine(parent.GameObject.Engine);
        }

        var now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }

        if (now)
        {
            Activate();
        }
        else
        {
            Deactivate();
        }
    }

    /// <summary>A tree made with no engine joins its parent's; two engines never share a tree.</summary>
    private void AdoptEngine(Engine? parentEngine)
    {
        if (parentEngine is null || ReferenceEquals(Engine, parentEngine))
        {
            return;
        }

        if (Engine is not null)
        {
            throw new InvalidOperationException($"'{Name}' belongs to another engine than its new parent: make it in the parent's engine.");
        }

        Engine = parentEngine;
        foreach (var child in Transform.Children)
        {
            child.GameObject.AdoptEngine(parentEngine);
        }
    }

    private void SetDetachedRecursive(bool detached)
    {
        if (IsDetached == detached)
        {
            return;
        }

        IsDetached = detached;
        foreach (var child in Transform.Children)
        {
            child.GameObject.SetDetachedRecursive(detached);
        }
    }

    private void Activate()
    {
        // Snapshot: a callback may add components or children.
        var comps = _components.ToArray();
        foreach (var c in comps)
        {
            if (!ActiveInHierarchy)
            {
                return;
            }

            if (!c.IsDestroyed)
            {
                c.WakeAndEnable();
            }
        }

        var children = Transform.Children.ToArray();
        foreach (var child in children)
        {
            if (!ActiveInHierarchy)
            {
                return;
            }

            if (child.GameObject._activeSelf && !child.GameObject.IsDestroyed)
            {
                child.GameObject.Activate();
            }
        }
    }

    private void Deactivate()
    {
        var comps = _components.ToArray();
        foreach (var c in comps)
        {
            if (c.WasEnabledCalled)
            {
                c.InvokeDisable();
            }

            c.StopAllCoroutines();
        }

        var children = Transform.Children.ToArray();
        foreach (var child in children)
        {
            if (child.GameObject._activeSelf)
            {
                child.GameObject.Deactivate();
            }
        }
    }

    private void DestroyNow()
    {
        if (ActiveInHierarchy)
        {
            Deactivate();
        }

        DestroyRecursive();
        var parent = Transform.Parent;
        if (parent is not null)
        {
            parent.DetachChild(Transform);
        }
        else
        {
            Scene?.RemoveRoot(this);
            Scene = null;
        }
    }

    private void DestroyRecursive()
    {
        foreach (var child in Transform.Children.ToArray())
        {
            child.GameObject.DestroyRecursive();
        }

        foreach (var c in _components.ToArray())
        {
            c.InvokeDestroy();
        }

        IsDestroyed = true;
    }
}
