using System.Globalization;

namespace Holdem.Contracts;

/// <summary>The players root of the backend: the backend login, a player's balance and the look-up by name.</summary>
public static class PlayerRoutes
{
    public const string Root = "/api/Players";
    public const string Login = Root + "/login";

    /// <summary>The balance route as the server maps it; <see cref="Balance"/> fills it in.</summary>
    public const string BalanceTemplate = Root + "/{id:int}/balance";

    /// <summary>Everything before the name in a look-up by name.</summary>
    public const string ByNamePrefix = Root + "/by-name/";

    /// <summary>The look-up route as the server maps it; <see cref="ByName"/> fills it in.</summary>
    public const string ByNameTemplate = ByNamePrefix + "{username}";

    public static string Balance(int playerId) => Root + "/" + playerId.ToString(CultureInfo.InvariantCulture) + "/balance";

    /// <summary>The name is escaped into one path segment, so a "/" or "?" in it cannot reach another route.</summary>
    public static string ByName(string username) => ByNamePrefix + Uri.EscapeDataString(username);
}
