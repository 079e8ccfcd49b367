namespace Holdem.Networking;

public enum SceneEventType
{
    /// <summary>A peer finished loading a scene the host loaded for everyone, or that a late member was synchronised into.</summary>
    LoadComplete,

    /// <summary>A member that connected has received the host's scene and spawned objects.</summary>
    SynchronizeComplete,
}
