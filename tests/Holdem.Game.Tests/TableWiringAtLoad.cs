using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Holdem.Game.Logic;

namespace Holdem.Game.Tests;

internal static class TableWiringAtLoad
{
    // A test may reach the table's rules before any game type loads; they draw and log through the
    // test's runtime all the same, as they do in the game.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The wiring must precede the first test, whichever runs first.")]
    internal static void Wire() => TableWiring.Install();
}
