namespace Holdem.Engine;

/// <summary>
/// One value per runtime behind a static: <c>static readonly PerRuntime&lt;GameManager?&gt; instance</c>
/// gives each running copy of the game its own singleton, event or counter.
/// </summary>
public sealed class PerRuntime<T>
{
    private readonly Func<T> initial;

    public PerRuntime() : this(() => default!) { }

    public PerRuntime(Func<T> initial) => this.initial = initial;

    /// <summary>The value of <see cref="Runtime.Current"/>; throws when no runtime is current.</summary>
    public T Value
    {
        get => Get(Runtime.Required);
        set => Set(Runtime.Required, value);
    }

    public T Get(Runtime runtime)
    {
        if (runtime.Statics.TryGetValue(this, out var boxed)) return (T)boxed!;
        var value = initial();
        runtime.Statics[this] = value;
        return value;
    }

    public void Set(Runtime runtime, T value) => runtime.Statics[this] = value;
}
