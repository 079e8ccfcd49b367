using Holdem.Networking.Serialization;

namespace Holdem.Networking;

/// <summary>
/// A value every peer reads and only the host writes: <c>bool</c>, <c>int</c> or
/// <see cref="FixedString32"/>. Declare it as a field of a <see cref="NetworkBehaviour"/>. A write
/// that changes the value raises <see cref="OnValueChanged"/> on the host at once and, through the
/// message it sends, on every member; an equal write raises nothing and sends nothing. A member that
/// connects later receives the current value with the object's spawn.
/// </summary>
public sealed class NetworkVariable<T> : NetworkVariableBase where T : struct, IEquatable<T>
{
    private static readonly Action<NetworkWriter, T> Write;
    private static readonly Func<NetworkReader, T> Read;

    private T value;

    static NetworkVariable()
    {
        if (typeof(T) == typeof(bool))
        {
            Write = (w, v) => w.WriteBool((bool)(object)v);
            Read = r => (T)(object)r.ReadBool();
        }
        else if (typeof(T) == typeof(int))
        {
            Write = (w, v) => w.WriteInt32((int)(object)v);
            Read = r => (T)(object)r.ReadInt32();
        }
        else if (typeof(T) == typeof(FixedString32))
        {
            Write = (w, v) => w.WriteFixedString((FixedString32)(object)v);
            Read = r => (T)(object)r.ReadFixedString();
        }
        else
        {
            Write = (_, _) => throw new NotSupportedException();
            Read = _ => throw new NotSupportedException();
        }
    }

    public NetworkVariable(T initial = default)
    {
        if (typeof(T) != typeof(bool) && typeof(T) != typeof(int) && typeof(T) != typeof(FixedString32))
            throw new NotSupportedException($"A replicated variable holds bool, int or FixedString32, not {typeof(T).Name}.");
        value = initial;
    }

    /// <summary>Raised with the previous and the new value, on every peer, when the value really changes.</summary>
    public event Action<T, T>? OnValueChanged;

    /// <summary>The value. Only the host may write once the object is spawned (before that, anyone: initial values).</summary>
    public T Value
    {
        get => value;
        set
        {
            if (Behaviour is { IsSpawned: true } owner && !owner.NetworkManager.IsHost)
                throw new InvalidOperationException("Only the host can write a replicated variable.");
            if (EqualityComparer<T>.Default.Equals(value, this.value)) return;
            var previous = this.value;
            this.value = value;
            Behaviour?.OnVariableWritten(this);
            OnValueChanged?.Invoke(previous, value);
        }
    }

    internal override void WriteValue(NetworkWriter writer) => Write(writer, value);

    internal override void ReadValue(NetworkReader reader)
    {
        var received = Read(reader);
        if (EqualityComparer<T>.Default.Equals(received, value)) return;
        var previous = value;
        value = received;
        OnValueChanged?.Invoke(previous, received);
    }

    public override string ToString() => value.ToString() ?? "";
}
