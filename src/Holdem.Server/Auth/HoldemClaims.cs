using System.Globalization;
using System.Security.Claims;

namespace Holdem.Server.Auth;

/// <summary>
/// What a signed-in principal carries: <see cref="ClaimTypes.NameIdentifier"/> is the sign-in
/// service's player id, <see cref="BackendId"/> the backend's integer player id (absent for an
/// anonymous player without a backend record), <see cref="ClaimTypes.Name"/> the user name if any.
/// </summary>
public static class HoldemClaims
{
    public const string Scheme = "HoldemBearer";
    public const string BackendId = "holdem:backend_id";
    public const string Anonymous = "holdem:anonymous";

    public static string? GetAuthPlayerId(this ClaimsPrincipal user) => user.FindFirstValue(ClaimTypes.NameIdentifier);

    public static int? GetBackendPlayerId(this ClaimsPrincipal user) =>
        int.TryParse(user.FindFirstValue(BackendId), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
}
