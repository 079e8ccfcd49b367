/*
 * Turns one HTTP exchange into a WebResult, so callers branch on an outcome instead of catching
 * transfer exceptions. GetAsync and PostJsonAsync both go through SendAsync, which checks the
 * address, builds the request, waits for the headers and then reads the body under one time limit.
 * Error texts come from WebErrors. Cancellation by the caller's own token is not turned into a
 * result: it leaves as an OperationCanceledException.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Holdem.Platform;

/// <summary>
/// Sends one HTTP request and reports how it went as a <see cref="WebResult"/>; it never throws for
/// a failed transfer. Awaiting it from game code resumes on the runtime's main loop.
/// </summary>
public sealed class WebClient
{
    /// <summary>
    /// One client for every instance that is given none, so they reuse the same connection pool.
    /// </summary>
    private static readonly HttpClient Shared = CreateClient();

    private readonly HttpClient http;

    public WebClient(HttpClient? http = null) => this.http = http ?? Shared;

    /// <summary>The longest a request may take when its caller gives no time-out, so no screen waits forever.</summary>
    public TimeSpan DefaultTimeout { get; init; } = TimeSpan.FromSeconds(30);

    public Task<WebResult> GetAsync(string url, IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Get, url, null, headers, timeout, ct);

    public Task<WebResult> PostJsonAsync(string url, string json, IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Post, url, json, headers, timeout, ct);

    /// <summary>Sends a request; a body is sent as UTF-8 JSON.</summary>
    public async Task<WebResult> SendAsync(HttpMethod method, string url, string? jsonBody,
        IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null, CancellationToken ct = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new WebResult(WebOutcome.ConnectionError, 0, "", WebErrors.CannotResolveHost);

        using var request = new HttpRequestMessage(method, uri);
        if (jsonBody != null)
        {
            request.Content = new StringContent(jsonBody, new UTF8Encoding(false));
            // Replaces the text/plain type that StringContent sets by default, and sends no
            // charset.
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        if (headers != null)
        {
            foreach (var (name, value) in headers)
            {
                // Content-Type belongs to the body's headers, not the request's, and is already
                // set above; a caller's value is ignored.
                if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) continue;
                if (name.Equals("Authorization", StringComparison.OrdinalIgnoreCase))
                {
                    // Parsing splits "Bearer abc" into the scheme "Bearer" and the parameter
                    // "abc".
                    request.Headers.Authorization = AuthenticationHeaderValue.Parse(value);
                    continue;
                }
                request.Headers.TryAddWithoutValidation(name, value);
            }
        }

        // Fires on the caller's cancellation or on the time-out, whichever comes first. The clock
        // starts here and keeps running through the body read, so a slow body cannot outlast the
        // limit.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(timeout ?? DefaultTimeout);
        HttpResponseMessage response;
        try
        {
            // Returns once the headers are in, which lets a failure while reading the body be told
            // apart from a failure to get any answer.
            response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
        }
        catch (HttpRequestException ex)
        {
            return new WebResult(WebOutcome.ConnectionError, 0, "", WebErrors.Describe(ex));
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            // The filter lets only the time-out reach this point, since the caller's token has not
            // been cancelled.
            return new WebResult(WebOutcome.ConnectionError, 0, "", WebErrors.Timeout);
        }

        using (response)
        {
            string text;
            try
            {
                text = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or DecoderFallbackException)
            {
                // An answer did arrive, so its status is kept although the text is empty.
                return new WebResult(WebOutcome.DataProcessingError, (int)response.StatusCode, "", WebErrors.BodyUnreadable);
            }
            catch (OperationCanceledException) when (!ct.IsCancellationRequested)
            {
                // Timing out in mid-body counts as a connection error but still carries the status
                // already received.
                return new WebResult(WebOutcome.ConnectionError, (int)response.StatusCode, "", WebErrors.Timeout);
            }
            int status = (int)response.StatusCode;
            var answerHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            // Covers the response headers only; body headers such as Content-Type are not copied.
            // Two values "a" and "b" become "a,b".
            foreach (var (name, values) in response.Headers)
                answerHeaders[name] = string.Join(",", values);
            // The body is kept with the error, because callers such as RelayServiceClient read the
            // refusal's message and reason from it. Status 399 would still be a success, 400 is
            // not.
            if (status >= 400)
                return new WebResult(WebOutcome.ProtocolError, status, text, WebErrors.DescribeStatus(response.StatusCode, response.ReasonPhrase)) { Headers = answerHeaders };
            return new WebResult(WebOutcome.Success, status, text, "") { Headers = answerHeaders };
        }
    }

    private static HttpClient CreateClient()
    {
        // Retiring pooled connections after five minutes makes the long-lived shared client look
        // up host names again, so it notices address changes.
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(10),
        };
        // Each request carries its own time-out.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
