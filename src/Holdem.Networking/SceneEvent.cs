namespace Holdem.Networking;

/// <summary>A scene event: what happened, on which peer, for which scene.</summary>
public readonly record struct SceneEvent(SceneEventType Type, ulong ClientId, string SceneName);
