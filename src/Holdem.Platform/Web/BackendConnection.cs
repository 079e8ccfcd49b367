namespace Holdem.Platform;

/// <summary>
/// The game's link to its backend: the origin (scheme and host, no path), the web client, and the
/// signed-in player's bearer token, which goes with every call to this origin except the ones the
/// caller marks as anonymous (the backend login). The token is never sent to any other host.
/// </summary>
public sealed class BackendConnection
{
    /// <summary>The stored setting that names an external backend origin.</summary>
    public const string OriginSettingKey = "BackendOrigin";

    /// <summary>The stored setting that names the update document's address.</summary>
    public const string UpdateUrlSettingKey = "UpdateDocumentUrl";

    /// <summary>Where the backend answers health probes, under the origin.</summary>
    public const string HealthPath = "/health";

    /// <summary>Where the backend serves the update document when no address is configured, under the origin.</summary>
    public const string DefaultUpdatePath = "/updates/latest.json";

    private volatile string? accessToken;

    public BackendConnection(Uri origin, WebClient? web = null)
    {
        if (origin.Scheme != Uri.UriSchemeHttp && origin.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException("The backend origin must be an http or https address.", nameof(origin));
        Origin = new Uri(origin.GetLeftPart(UriPartial.Authority));
        Web = web ?? new WebClient();
    }

    public Uri Origin { get; }

    /// <summary>The origin as text without a trailing slash ("https://host:port"), the start of every backend address.</summary>
    public string OriginText => Origin.GetLeftPart(UriPartial.Authority);

    public WebClient Web { get; }

    /// <summary>True while a signed-in player's token is held.</summary>
    public bool HasToken => accessToken != null;

    /// <summary>Set by the sign-in client; null when nobody is signed in.</summary>
    internal string? AccessToken
    {
        get => accessToken;
        set => accessToken = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>
    /// Makes every later call carry a credential the server issued to a program of its own (the
    /// table host of a server-dealt table) instead of a player's sign-in.
    /// </summary>
    public void UseServerCredential(string token) => AccessToken = token;

    /// <summary>An address under the origin.</summary>
    public string Url(string path) => OriginText + (path.StartsWith('/') ? path : "/" + path);

    public Task<WebResult> GetAsync(string url, IReadOnlyDictionary<string, string>? headers = null, bool anonymous = false, TimeSpan? timeout = null) =>
        SendAsync(HttpMethod.Get, url, null, headers, anonymous, timeout);

    public Task<WebResult> PostJsonAsync(string url, string json, IReadOnlyDictionary<string, string>? headers = null, bool anonymous = false, TimeSpan? timeout = null) =>
        SendAsync(HttpMethod.Post, url, json, headers, anonymous, timeout);

    public Task<WebResult> SendAsync(HttpMethod method, string url, string? json, IReadOnlyDictionary<string, string>? headers = null, bool anonymous = false, TimeSpan? timeout = null)
    {
        var all = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (headers != null)
            foreach (var (k, v) in headers) all[k] = v;
        all.Remove("Authorization");
        var token = accessToken;
        if (!anonymous && token != null && IsOwnAddress(url)) all["Authorization"] = "Bearer " + token;
        return Web.SendAsync(method, url, json, all, timeout);
    }

    /// <summary>Whether an address belongs to this backend (same scheme, host and port).</summary>
    public bool IsOwnAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && Uri.Compare(uri, Origin, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0;

    public override string ToString() => $"Backend {OriginText}";
}
