using Holdem.Engine;
using Holdem.Engine.Scenes;

namespace Holdem.Game;

/// <summary>
/// The slot behind a component's static <c>Instance</c>: one per runtime, holding the first live
/// component that claimed it. A component claims it from <c>Awake</c> and releases it from
/// <c>OnDestroy</c>; one destroyed with its scene no longer counts, so the next scene's copy takes
/// its place. The long-lived components claim it by the rule of <see cref="LongLived"/>.
/// </summary>
public sealed class SceneSingleton<T> where T : Component
{
    private readonly PerRuntime<T?> slot = new();
    private readonly bool destroyingIsGone;

    /// <param name="destroyingIsGone">A component whose object is being destroyed no longer counts (the long-lived ones).</param>
    public SceneSingleton(bool destroyingIsGone = false) => this.destroyingIsGone = destroyingIsGone;

    /// <summary>The live instance of the current runtime; null without a runtime, before any claim, or once it is gone.</summary>
    public T? Current => Runtime.Current is { } rt ? Live(rt) : null;

    /// <summary>Makes <paramref name="self"/> the instance unless another live one holds it; true when it does now.</summary>
    public bool Claim(T self)
    {
        var live = Live(self.Runtime);
        if (live != null && live != self) return false;
        slot.Set(self.Runtime, self);
        return true;
    }

    /// <summary>Claims the slot by the rule of the components that outlive their scene.</summary>
    public LongLived.Claim ClaimLongLived(T self) => LongLived.Take(self, slot);

    /// <summary>Forgets the instance when it is <paramref name="self"/>.</summary>
    public void Release(T self)
    {
        if (slot.Get(self.Runtime) == self) slot.Set(self.Runtime, null);
    }

    private T? Live(Runtime runtime)
    {
        var value = slot.Get(runtime);
        if (value is not { IsAlive: true }) return null;
        return destroyingIsGone && value.SceneObject.IsDestroying ? null : value;
    }
}
