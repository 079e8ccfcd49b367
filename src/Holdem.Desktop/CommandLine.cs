using System.Text;

namespace Holdem.Desktop;

/// <summary>A bad command line: the message says what is wrong, for the user.</summary>
public sealed class OptionException(string message) : Exception(message);

/// <summary>
/// A small command-line parser over a table of options. Each option is one entry: its name, the
/// name of its value (null for a switch), a help line, and what it sets.
/// </summary>
public sealed class CommandLine<T> : IEnumerable<CommandLine<T>.Option> where T : new()
{
    public sealed record Option(string Name, string? ValueName, string Help, Action<T, string> Apply);

    private readonly List<Option> options = new();

    /// <summary>Adds an option that takes a value.</summary>
    public void Add(string name, string valueName, string help, Action<T, string> apply) => options.Add(new Option(name, valueName, help, apply));

    /// <summary>Adds a switch.</summary>
    public void Add(string name, string help, Action<T> apply) => options.Add(new Option(name, null, help, (t, _) => apply(t)));

    public T Parse(IReadOnlyList<string> args)
    {
        var result = new T();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            var option = options.FirstOrDefault(o => o.Name == name)
                ?? throw new OptionException(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            if (option.ValueName == null)
            {
                if (value != null) throw new OptionException($"option '{name}' takes no value");
                option.Apply(result, "");
                continue;
            }
            if (value == null)
            {
                if (i + 1 >= args.Count) throw new OptionException($"option '{name}' needs a value ({option.ValueName})");
                value = args[++i];
            }
            option.Apply(result, value);
        }
        return result;
    }

    public string Usage(string program, string summary)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"Usage: {program} [options]");
        sb.AppendLine();
        sb.AppendLine(summary);
        sb.AppendLine();
        sb.AppendLine("Options:");
        var names = options.Select(o => o.ValueName == null ? o.Name : $"{o.Name} {o.ValueName}").ToList();
        int width = names.Max(n => n.Length) + 2;
        for (int i = 0; i < options.Count; i++) sb.AppendLine($"  {names[i].PadRight(width)}{options[i].Help}");
        return sb.ToString();
    }

    public IEnumerator<Option> GetEnumerator() => options.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
