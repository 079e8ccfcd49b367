using System.Collections.Concurrent;

namespace Holdem.Game.Tests.Lobby;

/// <summary>Passes every request to the real server and records each lobby call with the status it was answered.</summary>
internal sealed class LobbyRequests : DelegatingHandler
{
    private readonly ConcurrentQueue<(string Method, string Path, int Status)> calls = new();

    public LobbyRequests() : base(new SocketsHttpHandler()) { }

    public IReadOnlyList<(string Method, string Path, int Status)> Calls => calls.ToArray();

    /// <summary>The calls of that method whose path ends with <paramref name="suffix"/> (or, for "", any lobby call).</summary>
    public int Count(string method, string suffix = "") =>
        Calls.Count(c => c.Method == method && c.Path.StartsWith("/lobbies", StringComparison.Ordinal) && c.Path.EndsWith(suffix, StringComparison.Ordinal));

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        var response = await base.SendAsync(request, ct).ConfigureAwait(false);
        calls.Enqueue((request.Method.Method, request.RequestUri!.AbsolutePath, (int)response.StatusCode));
        return response;
    }
}
