using System.Buffers;
using System.Text.Json;

namespace Holdem.Server.Hosting;

/// <summary>
/// The limits every request meets before any endpoint reads it: a body of at most
/// <see cref="MaxBodyBytes"/>, JSON nested at most <see cref="MaxJsonDepth"/> deep, no text longer
/// than <see cref="MaxTextLength"/> characters, and no NUL character or broken UTF-16 in any text
/// of the body, the path or the query (PostgreSQL cannot store either, and no field of ours needs
/// them). A refusal is answered in the area's own error form and nothing is stored for it.
/// Bodies that are not JSON at all pass through: each endpoint refuses those in its own words.
/// </summary>
internal sealed class RequestLimits(RequestDelegate next)
{
    /// <summary>The largest body any endpoint takes: a lobby with all its entries at their longest fits well inside.</summary>
    public const int MaxBodyBytes = 256 * 1024;
    public const int MaxJsonDepth = 16;
    /// <summary>The longest text of any field (lobby values are at most 2,048).</summary>
    public const int MaxTextLength = 4096;

    public const string TooLarge = "The request body is too large.";
    public const string BadText = "The request holds a NUL character or text that is not valid Unicode.";

    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        if (HasBadText(request.Path.Value) || request.Query.Any(q => HasBadText(q.Key) || q.Value.Any(HasBadText)))
        {
            await AreaErrors.WriteAsync(context, StatusCodes.Status400BadRequest, BadText);
            return;
        }
        if (request.ContentLength is 0 || (request.ContentLength is null && !HasBody(request)))
        {
            await next(context);
            return;
        }
        if (request.ContentLength > MaxBodyBytes)
        {
            await AreaErrors.WriteAsync(context, StatusCodes.Status413PayloadTooLarge, TooLarge);
            return;
        }
        var body = await ReadBoundedAsync(request, context.RequestAborted);
        if (body is null)
        {
            await AreaErrors.WriteAsync(context, StatusCodes.Status413PayloadTooLarge, TooLarge);
            return;
        }
        if (Check(body) is { } refusal)
        {
            await AreaErrors.WriteAsync(context, StatusCodes.Status400BadRequest, refusal);
            return;
        }
        request.Body = new MemoryStream(body, writable: false);
        request.ContentLength = body.Length;
        await next(context);
    }

    private static bool HasBody(HttpRequest request) =>
        request.Headers.TransferEncoding.Count > 0 || request.Headers.ContentType.Count > 0;

    /// <summary>The whole body, or null as soon as it passes the limit (the rest is never read).</summary>
    private static async Task<byte[]?> ReadBoundedAsync(HttpRequest request, CancellationToken ct)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            using var copy = new MemoryStream();
            int read;
            while ((read = await request.Body.ReadAsync(buffer, ct)) > 0)
            {
                if (copy.Length + read > MaxBodyBytes)
                    return null;
                copy.Write(buffer, 0, read);
            }
            return copy.ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Why a JSON body is refused, or null when it keeps the limits (or is no JSON at all).</summary>
    internal static string? Check(ReadOnlySpan<byte> body)
    {
        var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = 1024, CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            while (reader.Read())
            {
                if (reader.CurrentDepth >= MaxJsonDepth)
                    return $"The request body is nested more than {MaxJsonDepth} levels deep.";
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName))
                    continue;
                string text;
                try
                {
                    text = reader.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    return BadText;
                }
                if (text.Length > MaxTextLength)
                    return $"A text in the request body is longer than {MaxTextLength} characters.";
                if (HasBadText(text))
                    return BadText;
            }
        }
        catch (JsonException)
        {
            // Not JSON: the endpoint answers that in its own words.
        }
        return null;
    }

    /// <summary>A NUL character or a surrogate without its pair.</summary>
    internal static bool HasBadText(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\0')
                return true;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    i++;
                    continue;
                }
                return true;
            }
            if (char.IsLowSurrogate(c))
                return true;
        }
        return false;
    }
}
