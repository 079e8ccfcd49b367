namespace Holdem.LobbyLoad;

/// <summary>Whether a run met its target: the rate served, with no poll and no heartbeat failed (a failed poll is a lobby lost, not load served).</summary>
internal sealed record Verdict(bool Met, string Text)
{
    public static Verdict Of(int target, double rate, long failedPolls, long failedBeats)
    {
        var problems = new List<string>();
        if (rate < target) problems.Add($"{rate:F0}/s served");
        if (failedPolls > 0) problems.Add($"{failedPolls} polls failed");
        if (failedBeats > 0) problems.Add($"{failedBeats} heartbeats failed");
        return problems.Count == 0
            ? new Verdict(true, $"Target of {target} polls per second: met ({rate:F0}/s, no poll failed).")
            : new Verdict(false, $"Target of {target} polls per second: NOT met ({string.Join(", ", problems)}).");
    }
}
