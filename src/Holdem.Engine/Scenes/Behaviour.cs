using System.Collections;
using Holdem.Engine.Routines;

namespace Holdem.Engine.Scenes;

/// <summary>
/// A component with the per-frame hooks and routines. Hook order for one behaviour:
/// <see cref="Component.Awake"/> → <see cref="OnEnable"/> → <see cref="Start"/> (before its first
/// frame) → <see cref="Update"/>/<see cref="LateUpdate"/> every frame → <see cref="OnDisable"/> →
/// <see cref="Component.OnDestroy"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    /// <summary>Switches the behaviour's hooks on and off (<see cref="OnEnable"/>/<see cref="OnDisable"/>).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Awoken && !IsTornDown) SceneObject.Runtime.Scenes.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && EnabledState;

    internal bool EnabledState { get; set; }
    internal bool Started { get; set; }
    internal long Order { get; set; }

    /// <summary>Runs when the behaviour becomes active and enabled (after <c>Awake</c> the first time).</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Runs once, before the behaviour's first <see cref="Update"/>.</summary>
    protected internal virtual void Start() { }

    /// <summary>Runs every frame while active and enabled.</summary>
    protected internal virtual void Update() { }

    /// <summary>Runs every frame after routines and awaits have been resumed.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Runs when the behaviour stops being active and enabled, and before <c>OnDestroy</c>.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Starts a routine on this behaviour; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) Runtime.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => Runtime.Routines.StopAll(this);
}
