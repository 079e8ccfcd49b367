/*
 * Splits a command's arguments into positional ones and named options in a single pass, then
 * answers lookups by the full name, dashes included. Numbers are parsed and range-checked at
 * lookup, so a bad one surfaces only when a command asks for it.
 */
using System.Globalization;

namespace Holdem.Cli;

/// <summary>Positional arguments and "--name value" / "--flag" options of one command.</summary>
public sealed class Options
{
    private static readonly HashSet<string> Flags = ["--five", "--json"];
    private readonly Dictionary<string, string?> named = new();

    public List<string> Positional { get; } = new();

    public static Options Parse(string[] args)
    {
        var options = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) { options.Positional.Add(a); continue; }
            if (Flags.Contains(a)) { options.named[a] = null; continue; }
            if (i + 1 >= args.Length) throw new ArgumentException($"Option {a} needs a value.");
            // Takes the next argument as it stands, so "--count -5" stores "-5"; a repeated option
            // keeps its last value.
            options.named[a] = args[++i];
        }
        return options;
    }

    public bool Has(string name) => named.ContainsKey(name);

    public string? Text(string name) => named.GetValueOrDefault(name);

    public long Number(string name, long fallback, long min, long max)
    {
        if (!named.TryGetValue(name, out var text) || text == null) return fallback;
        // Separators go first, so 200_000 and 200,000 both read as 200000.
        if (!long.TryParse(text.Replace("_", "").Replace(",", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new ArgumentException($"Option {name} must be a whole number from {min:N0} to {max:N0}, not '{text}'.");
        return value;
    }
}
