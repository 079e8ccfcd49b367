namespace Holdem.Server.Tables.Storage;

/// <summary>One finished hand of a server-dealt table, whole: every seat's hole cards, the board, the actions and the pots, as its table host recorded it.</summary>
public sealed class TableHandRecord
{
    public long Id { get; set; }
    public string TableId { get; set; } = "";
    public int Hand { get; set; }
    public DateTime RecordedAt { get; set; }
    public string RecordJson { get; set; } = "";
}
