using Holdem.Engine.UI;

namespace Holdem.Engine.Scenes;

/// <summary>A part of a scene object. Plain components have only <see cref="Awake"/> and <see cref="OnDestroy"/>.</summary>
public abstract class Component
{
    private SceneObject? sceneObject;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("Component is not attached to an object.");

    public RectTransform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public Runtime Runtime => SceneObject.Runtime;

    internal bool Awoken { get; set; }
    internal bool IsTornDown { get; set; }

    /// <summary>True once the component (or its object) has been torn down at the end of a frame.</summary>
    public bool IsDestroyed => IsTornDown;

    /// <summary>False once destroyed; lets code test a reference the way it would test for null.</summary>
    public bool IsAlive => !IsTornDown && sceneObject is { IsDestroyed: false };

    internal void Attach(SceneObject owner) => sceneObject = owner;

    /// <summary>Runs once, when the object is first active in the scene (after a scene or template is fully built).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs once, when the component or its object is torn down at the end of a frame.</summary>
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Destroys an object at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => obj?.Destroy();

    /// <summary>Destroys a single component at the end of the frame.</summary>
    public static void Destroy(Component? component) => component?.SceneObject.DestroyComponent(component);

    public override string ToString() => $"{GetType().Name} on {sceneObject?.Name ?? "(detached)"}";
}
