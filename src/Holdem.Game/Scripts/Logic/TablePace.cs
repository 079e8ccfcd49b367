using Holdem.Engine;

namespace Holdem.Game.Logic;

/// <summary>The table speed the player chose in the lobby, kept in the stored settings like the sound switch.</summary>
public static class TablePace
{
    /// <summary>The stored setting (0 Normal, 1 Fast); a table plays at Normal when it is absent.</summary>
    public const string SpeedKey = "TableSpeed";

    public static TableSpeed Get(Runtime runtime) =>
        runtime.Settings.GetInt(SpeedKey, 0) == (int)TableSpeed.Fast ? TableSpeed.Fast : TableSpeed.Normal;

    public static void Set(Runtime runtime, TableSpeed speed) => runtime.Settings.SetInt(SpeedKey, (int)speed);

    /// <summary>The words for a speed, as the lobby's switch and the table show them.</summary>
    public static string Caption(TableSpeed speed) => speed == TableSpeed.Fast ? "Speed: Fast" : "Speed: Normal";

    /// <summary>A wait of the table at the given speed: whole at Normal, half at Fast.</summary>
    public static float Scale(TableSpeed speed, float seconds) => TableSpeeds.Scale(speed, seconds);
}
