using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Holdem.Engine.Logging;
using Holdem.Engine.Randomness;
using Holdem.Table;

namespace Holdem.Game.Logic;

/// <summary>
/// Gives the table's rules the game's shared random generator and log: each draw and line goes to
/// the runtime current at that moment, so a seeded runtime draws the same cards every run.
/// </summary>
public static class TableWiring
{
    /// <summary>Wires the table's rules to the game's runtime; done once when the game is loaded, and safe to call again.</summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game library is loaded by every program that plays a table; its rules must draw from the runtime from the first card on.")]
    public static void Install()
    {
        TableAmbient.NextRandom = static () => SharedRandom.Generator.NextUInt64();
        // The players of a friends' table come back to the Play with Friends tab, where they found it.
        Holdem.Game.Multiplayer.TableStart.SessionEnding = static runtime =>
        {
            ModeManager.OpenNextOn(runtime, ModeManager.FriendsTab);
            // The lobby then asks the server what became of the table.
            Holdem.Game.Multiplayer.MultiplayerManager.Instance?.TableSessionEnded();
        };
        TableAmbient.Log = static (level, message) =>
        {
            switch (level)
            {
                case TableLogLevel.Error: Log.Error(message); break;
                case TableLogLevel.Warning: Log.Warning(message); break;
                default: Log.Info(message); break;
            }
        };
    }
}
