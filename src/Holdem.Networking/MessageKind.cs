namespace Holdem.Networking;

/// <summary>The first byte of every message between the host and a member.</summary>
internal enum MessageKind : byte
{
    // Host to member.
    Approved = 1,
    SyncBegin = 2,
    SyncEnd = 3,
    LoadScene = 4,
    Spawn = 5,
    Despawn = 6,
    Parent = 7,
    Variable = 8,
    ClientRpc = 9,
    Closing = 10,

    // Member to host.
    ServerRpc = 16,
    LoadComplete = 17,
    SyncComplete = 18,
}
