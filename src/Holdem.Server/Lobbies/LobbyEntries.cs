using Holdem.Contracts;

namespace Holdem.Server.Lobbies;

/// <summary>Checks and applies data entries sent by a client.</summary>
internal static class LobbyEntries
{
    /// <summary>
    /// Merges <paramref name="changes"/> into <paramref name="target"/>: a null value removes the key,
    /// anything else sets it. Returns the reason when a key, value, visibility or the entry count is
    /// out of bounds; <paramref name="target"/> is then unchanged.
    /// </summary>
    public static string? Merge(Dictionary<string, LobbyDataEntry> target, Dictionary<string, LobbyDataEntry>? changes, int maxEntries)
    {
        if (changes is null || changes.Count == 0) return null;
        var result = new Dictionary<string, LobbyDataEntry>(target);
        foreach (var (key, entry) in changes)
        {
            if (string.IsNullOrEmpty(key) || key.Length > LobbyLimits.MaxKeyLength)
                return $"A data key is 1 to {LobbyLimits.MaxKeyLength} characters.";
            if (entry is null || entry.Value is null)
            {
                result.Remove(key);
                continue;
            }
            if (entry.Value.Length > LobbyLimits.MaxValueLength)
                return $"The value of \"{key}\" is longer than {LobbyLimits.MaxValueLength} characters.";
            var visibility = LobbyVisibility.Normalise(entry.Visibility);
            if (visibility is null)
                return $"The visibility of \"{key}\" must be \"{LobbyVisibility.Public}\" or \"{LobbyVisibility.Member}\".";
            result[key] = new LobbyDataEntry(entry.Value, visibility);
        }
        if (result.Count > maxEntries) return $"At most {maxEntries} data entries.";
        target.Clear();
        foreach (var (key, entry) in result) target[key] = entry;
        return null;
    }
}
