/*
 * Represents colours as four floats and converts them to and from hexadecimal text. Parsing widens
 * short forms to two digits per component and then reads each pair as a byte; formatting does the
 * reverse, rounding to bytes. The constructor does not clamp, so components can leave the 0 to 1
 * range until they are formatted.
 */
using System.Globalization;

namespace Holdem.Engine.UI;

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>
    /// Multiplies component by component, alpha included, so white leaves a colour unchanged and
    /// gray times gray gives 0.25 with alpha 1.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping keeps the result between the two colours: t = 1.5 gives y.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA"; throws on anything else.</summary>
    public static Color FromHex(string text) =>
        ColorUtility.TryParseHtmlString(text, out var c) ? c : throw new FormatException($"Not a colour: {text}");

    /// <summary>
    /// Alpha is written only below 1, so yellow becomes "#FFEB04" and clear becomes "#00000000".
    /// </summary>
    public string ToHex() =>
        $"#{To255(r):X2}{To255(g):X2}{To255(b):X2}" + (a < 1f ? $"{To255(a):X2}" : "");

    private static int To255(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>Colour parsing from hexadecimal text such as "#5E5E5E".</summary>
public static class ColorUtility
{
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        color = Color.white;
        if (string.IsNullOrEmpty(text) || text[0] != '#') return false;
        var hex = text.AsSpan(1);
        if (hex.Length is 3 or 4)
        {
            Span<char> wide = stackalloc char[hex.Length * 2];
            // Doubles each digit, so "#5AF" is read as "55AAFF"; a fourth digit becomes alpha.
            for (int i = 0; i < hex.Length; i++) wide[2 * i] = wide[2 * i + 1] = hex[i];
            return Parse(wide, out color);
        }
        return hex.Length is 6 or 8 && Parse(hex, out color);
    }

    private static bool Parse(ReadOnlySpan<char> hex, out Color color)
    {
        color = Color.white;
        // Alpha starts at 1, so six digits give an opaque colour. A bad pair returns false with
        // the output still white.
        Span<float> parts = stackalloc float[4] { 1, 1, 1, 1 };
        for (int i = 0; i < hex.Length / 2; i++)
        {
            if (!byte.TryParse(hex.Slice(2 * i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            parts[i] = v / 255f;
        }
        color = new Color(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }
}
