/*
 * Turns the charset text printed by fc-query into sorted codepoint ranges and answers whether a
 * character falls inside one of them. Query runs the tool on a font file and hands its output to
 * Parse, which builds the instances that Contains searches. A null result from either means the
 * coverage is unknown, and FontFace then treats the face as covering everything.
 */
using System.Diagnostics;
using System.Globalization;

namespace Holdem.Engine.Raylib.Drawing;

/// <summary>The characters a font file has outlines for, as fontconfig reports them ("20-7e a0-17f 391").</summary>
internal sealed class CharCoverage
{
    private readonly (int from, int to)[] ranges;

    private CharCoverage((int, int)[] ranges) => this.ranges = ranges;

    public bool Contains(int codepoint)
    {
        // Binary search, relying on ranges being in ascending order. With 20-7e, a0-17f and 391,
        // looking up 0x391 tries a0-17f first, moves lo up to 2 and hits.
        int lo = 0, hi = ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (codepoint < ranges[mid].from) hi = mid - 1;
            else if (codepoint > ranges[mid].to) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>Reads fontconfig's charset text; null when it holds no range.</summary>
    public static CharCoverage? Parse(string charset)
    {
        var list = new List<(int, int)>();
        foreach (var part in charset.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-');
            if (ends.Length is < 1 or > 2) continue;
            if (!int.TryParse(ends[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var from)) continue;
            // A lone value such as 391 becomes the range 0x391 to 0x391. Parts that are malformed
            // or reversed are skipped without rejecting the rest.
            int to = from;
            if (ends.Length == 2 && !int.TryParse(ends[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out to)) continue;
            if (to >= from) list.Add((from, to));
        }
        if (list.Count == 0) return null;
        // Tuples sort by their start, then their end, which gives Contains the order it depends
        // on.
        list.Sort();
        return new CharCoverage(list.ToArray());
    }

    /// <summary>Asks fontconfig which characters the file's first face covers; null without fontconfig.</summary>
    public static CharCoverage? Query(string path)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-query", ["--index", "0", "--format", "%{charset}", path])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) p.Kill();
            return Parse(text);
        }
        catch (Exception)
        {
            // Process.Start throws when fc-query is not installed, so that case also ends as
            // unknown coverage.
            return null;
        }
    }
}
