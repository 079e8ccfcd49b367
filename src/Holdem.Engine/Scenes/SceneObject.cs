using Holdem.Engine.UI;

namespace Holdem.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, a parent and children, an active flag, components, and a
/// <see cref="RectTransform"/> that places it on the canvas.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private SceneObject? parent;
    private bool activeSelf = true;

    /// <summary>Creates an object in the current runtime, under <paramref name="parent"/> or as a root of the active scene.</summary>
    public SceneObject(string name, SceneObject? parent = null)
        : this(parent?.Runtime ?? Runtime.Required, name, parent) { }

    public SceneObject(Runtime runtime, string name, SceneObject? parent = null)
    {
        Runtime = runtime;
        Name = name;
        Transform = new RectTransform();
        Transform.Attach(this);
        components.Add(Transform);
        if (parent != null)
        {
            this.parent = parent;
            Scene = parent.Scene;
            parent.children.Add(this);
        }
        else
        {
            Scene = runtime.Scenes.ActiveScene;
            Scene.roots.Add(this);
        }
        Transform.Awoken = true;
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public RectTransform Transform { get; }

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene the object belongs to (the keep-alive scene once kept across loads).</summary>
    public Scene Scene { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (parent?.ActiveInHierarchy ?? true);

    /// <summary>True once torn down at the end of the frame in which it was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to <see cref="Destroy()"/> until the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    public bool IsAlive => !IsDestroyed;

    public int SiblingIndex => parent?.children.IndexOf(this) ?? Scene.roots.IndexOf(this);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        if (was != ActiveInHierarchy) Runtime.Scenes.OnHierarchyActivationChanged(this, !was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> sets its fields before it wakes.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        if (typeof(T) == typeof(RectTransform)) throw new InvalidOperationException("Every object already has a RectTransform.");
        var component = new T();
        component.Attach(this);
        components.Add(component);
        if (component is Behaviour b) Runtime.Scenes.Register(b);
        init?.Invoke(component);
        Runtime.Scenes.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsTornDown) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsTornDown) yield return t;
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            into.AddRange(o.GetComponents<T>());
            foreach (var c in o.children) Collect(c, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The direct child with this name, active or not.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in children)
            if (c.Name == name && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>A descendant by path ("Panel/Words") or, without a slash, the first descendant of that name (depth first).</summary>
    public SceneObject? Find(string pathOrName)
    {
        if (pathOrName.Contains('/'))
        {
            SceneObject? o = this;
            foreach (var part in pathOrName.Split('/'))
            {
                o = o.FindChild(part);
                if (o == null) return null;
            }
            return o;
        }
        foreach (var c in children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == pathOrName) return c;
            var deeper = c.Find(pathOrName);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public SceneObject GetChild(int index) => children[index];

    public int ChildCount => children.Count;

    /// <summary>Moves the object under another parent (a root of its scene when null), keeping its anchored placement.</summary>
    public void SetParent(SceneObject? newParent)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        bool was = ActiveInHierarchy;
        Detach();
        if (newParent != null)
        {
            parent = newParent;
            newParent.children.Add(this);
            SetSceneRecursive(newParent.Scene);
        }
        else
        {
            Scene.roots.Add(this);
        }
        if (was != ActiveInHierarchy) Runtime.Scenes.OnHierarchyActivationChanged(this, !was);
    }

    public void SetSiblingIndex(int index)
    {
        var list = parent?.children ?? Scene.roots;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => Runtime.Scenes.QueueDestroy(this);

    internal void DestroyComponent(Component component)
    {
        if (component is RectTransform) { Destroy(); return; }
        Runtime.Scenes.QueueDestroy(component);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => obj.Runtime.Scenes.KeepAlive(obj);

    /// <summary>Builds a copy of a template under a parent; its components wake once it is complete.</summary>
    public static SceneObject Instantiate(Template template, SceneObject? parent = null)
    {
        var runtime = parent?.Runtime ?? Runtime.Required;
        using (runtime.Scenes.BeginBuild())
        {
            var root = new SceneObject(runtime, template.Name, parent);
            template.Build(root);
            return root;
        }
    }

    /// <summary>The first active object of that name (or path) in the loaded scenes of the current runtime.</summary>
    public static SceneObject? FindByName(string name) => Runtime.Required.Scenes.Find(name);

    internal void Detach()
    {
        if (parent != null) parent.children.Remove(this);
        else Scene.roots.Remove(this);
        parent = null;
    }

    internal void MoveToScene(Scene scene)
    {
        Detach();
        SetSceneRecursive(scene);
        scene.roots.Add(this);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in children) c.SetSceneRecursive(scene);
    }

    internal List<Component> ComponentList => components;
    internal List<SceneObject> ChildList => children;

    public override string ToString() => Name;
}
