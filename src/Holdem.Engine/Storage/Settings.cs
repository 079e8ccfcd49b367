/*
 * Keeps each setting as a kind plus its text in one dictionary, loaded once by the constructor and
 * written back in full by setters and deletions. Typed setters turn values into text and share one
 * private method; typed getters parse the text back, or return the caller's default if the key is
 * missing or holds another kind. The gate covers both the dictionary and the file write.
 */
using System.Globalization;
using System.Text.Json;

namespace Holdem.Engine.Storage;

/// <summary>
/// Stored settings: string keys with int, float or string values, written to
/// <c>settings.json</c> in the data folder as soon as they change (in memory only without a folder).
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly string? file;
    private readonly object gate = new();

    public Settings(string? dataDirectory)
    {
        if (dataDirectory == null) return;
        file = Path.Combine(dataDirectory, "settings.json");
        Load();
    }

    /// <summary>The file the settings are kept in; null when they live in memory only.</summary>
    public string? FilePath => file;

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        // The kind must match exactly, with no conversion: after SetFloat("x", 5f), GetInt("x", 1)
        // returns 1.
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? int.Parse(e.Text, CultureInfo.InvariantCulture) : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? float.Parse(e.Text, CultureInfo.InvariantCulture) : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The round-trip format with the invariant culture reads back as the same float whatever the
    /// system's language: 0.1f is stored as "0.1".
    /// </summary>
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, value.ToString("R", CultureInfo.InvariantCulture)));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, value));

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) Save();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Save();
        }
    }

    /// <summary>
    /// A key has a single entry, so storing another kind under it replaces the earlier value.
    /// </summary>
    private void Set(string key, Entry entry)
    {
        lock (gate)
        {
            values[key] = entry;
            Save();
        }
    }

    private void Load()
    {
        if (file == null || !File.Exists(file)) return;
        try
        {
            // Parsing finishes before anything is copied, so malformed JSON leaves the dictionary
            // empty.
            var stored = JsonSerializer.Deserialize<Dictionary<string, Entry>>(File.ReadAllText(file));
            if (stored != null)
                foreach (var (k, v) in stored) values[k] = v;
        }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            // A damaged settings file is set aside, not fatal: the game starts with defaults.
            try { File.Move(file, file + ".damaged", overwrite: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Callers hold the gate, which also keeps two saves from using the same temp file at once. The
    /// move swaps in the new file only after it is fully written.
    /// </summary>
    private void Save()
    {
        if (file == null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var temp = file + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(values, new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temp, file, overwrite: true);
    }

    /// <summary>
    /// The serializer writes these as numbers (Int 0, Float 1, String 2), so reordering them would
    /// change the meaning of files already saved.
    /// </summary>
    private enum Kind { Int, Float, String }

    /// <summary>
    /// The property names are also the JSON names, so renaming one breaks reading of existing
    /// files.
    /// </summary>
    private sealed record Entry(Kind Kind, string Text);
}
