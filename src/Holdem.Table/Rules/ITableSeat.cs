namespace Holdem.Game.Logic;

/// <summary>A seat the table rules can play: whatever object stands for it, with its state behind <see cref="ISeatState"/>.</summary>
public interface ITableSeat
{
    ISeatState State { get; }
}
