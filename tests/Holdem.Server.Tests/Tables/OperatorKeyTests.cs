/*
 * Calls TableHandsEndpoint.IsOperator on a bare request, without a running server, for pairs of
 * configured key and Authorization header.
 */
using Holdem.Server.Tables;
using Microsoft.AspNetCore.Http;

namespace Holdem.Server.Tests.Tables;

/// <summary>The operator's bearer key reads every table's hands whole; with no key set, nobody is the operator.</summary>
public class OperatorKeyTests
{
    /// <summary>
    /// The scheme is accepted as "Bearer" or "bearer", but the key must match whole: one character
    /// short or one extra is refused, as is the key without its scheme. With a null or empty key,
    /// even an empty bearer token is refused.
    /// </summary>
    [Theory]
    [InlineData("s3cret-key", "Bearer s3cret-key", true)]
    [InlineData("s3cret-key", "bearer s3cret-key", true)]
    [InlineData("s3cret-key", "Bearer s3cret-ke", false)]
    [InlineData("s3cret-key", "Bearer s3cret-key2", false)]
    [InlineData("s3cret-key", "s3cret-key", false)]
    [InlineData("s3cret-key", null, false)]
    [InlineData(null, "Bearer ", false)]
    [InlineData("", "Bearer ", false)]
    [InlineData(null, "Bearer anything", false)]
    public void Only_the_configured_key_makes_the_caller_the_operator(string? key, string? header, bool isOperator)
    {
        var context = new DefaultHttpContext();
        if (header != null) context.Request.Headers.Authorization = header;
        Assert.Equal(isOperator, TableHandsEndpoint.IsOperator(context.Request, key));
    }
}
