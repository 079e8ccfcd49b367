namespace Holdem.Contracts;

/// <summary>The sign-in service's paths, relative to the backend origin.</summary>
public static class AuthRoutes
{
    public const string Root = "/auth";
    public const string SignUp = Root + "/sign-up";
    public const string SignIn = Root + "/sign-in";
    public const string Anonymous = Root + "/anonymous";
    public const string SignOut = Root + "/sign-out";

    /// <summary>Who the bearer token belongs to.</summary>
    public const string Me = Root + "/me";
}
