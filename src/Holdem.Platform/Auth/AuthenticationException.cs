namespace Holdem.Platform;

/// <summary>The sign-in service refused a request (wrong password, a name taken, a rule broken); the message says why.</summary>
public sealed class AuthenticationException : Exception
{
    public AuthenticationException(string message, int status = 0) : base(message) => Status = status;

    /// <summary>The HTTP status of the refusal.</summary>
    public int Status { get; }
}
