using System.Reflection;
using Holdem.Networking.Serialization;

namespace Holdem.Networking;

/// <summary>
/// The untyped side of a replicated variable, as its behaviour and the network manager handle it.
/// A behaviour's variables are its fields of this kind, base class first, each class's in
/// declaration order: that order is part of the wire form.
/// </summary>
public abstract class NetworkVariableBase
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldsByType = new();

    internal NetworkBehaviour? Behaviour { get; set; }

    internal ushort Index { get; set; }

    internal abstract void WriteValue(NetworkWriter writer);

    /// <summary>Reads a value sent by the host and takes it, raising the change handlers when it differs.</summary>
    internal abstract void ReadValue(NetworkReader reader);

    internal static List<NetworkVariableBase> Bind(NetworkBehaviour behaviour)
    {
        FieldInfo[] fields;
        var type = behaviour.GetType();
        lock (FieldsByType)
        {
            if (!FieldsByType.TryGetValue(type, out fields!))
            {
                fields = FieldsOf(type);
                FieldsByType[type] = fields;
            }
        }
        var list = new List<NetworkVariableBase>(fields.Length);
        foreach (var field in fields)
        {
            if (field.GetValue(behaviour) is not NetworkVariableBase variable) continue;
            if (variable.Behaviour is not null && variable.Behaviour != behaviour)
                throw new InvalidOperationException($"{type.Name}.{field.Name} is already a variable of another behaviour.");
            variable.Behaviour = behaviour;
            variable.Index = (ushort)list.Count;
            list.Add(variable);
        }
        return list;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(NetworkBehaviour); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        // Metadata tokens of one type's fields follow their order in the source.
        return chain
            .SelectMany(t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => typeof(NetworkVariableBase).IsAssignableFrom(f.FieldType))
                .OrderBy(f => f.MetadataToken))
            .ToArray();
    }
}
