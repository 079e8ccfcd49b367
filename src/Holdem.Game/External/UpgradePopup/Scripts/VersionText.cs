using System.Globalization;

namespace UpgradeSystem;

/// <summary>Version texts of two to four non-negative decimal components ("1.2", "1.2.0", "1.2.3.4").</summary>
public static class VersionText
{
    /// <summary>Reads the components; a missing build or revision is −1, below any present one.</summary>
    public static bool TryParse(string? text, out int[] components)
    {
        components = Array.Empty<int>();
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('.');
        if (parts.Length is < 2 or > 4) return false;
        var values = new[] { -1, -1, -1, -1 };
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.Length == 0 || !part.All(char.IsAsciiDigit)) return false;
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out values[i])) return false;
        }
        components = values;
        return true;
    }

    /// <summary>Compares component by component from major to revision; null when either text is not a version.</summary>
    public static int? Compare(string? a, string? b)
    {
        if (!TryParse(a, out var x) || !TryParse(b, out var y)) return null;
        for (int i = 0; i < 4; i++)
            if (x[i] != y[i]) return x[i].CompareTo(y[i]);
        return 0;
    }
}
