namespace Holdem.Game.Logic;

public sealed partial class PlayerCore
{
    public enum AIDifficulty
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
        Pro = 3,

        /// <summary>Decides from its equity against the hands the other seats' play shows, the pot odds and the stacks.</summary>
        Expert = 4,
    }

    /// <summary>The computer opponent's difficulty; set in the seat template.</summary>
    public AIDifficulty aiDifficulty = AIDifficulty.Pro;
}
