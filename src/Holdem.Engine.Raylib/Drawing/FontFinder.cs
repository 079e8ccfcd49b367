/*
 * Locates the font files that FontSet opens: a regular face, a bold face and a fallback for
 * Chinese characters. Each lookup takes the first listed path that exists and runs fc-match only
 * when none does, so a machine with a listed font starts no process. Null means no usable file was
 * found. Results are not cached, so each call checks the disk again.
 */
using System.Diagnostics;

namespace Holdem.Engine.Raylib.Drawing;

/// <summary>Finds a TrueType sans font on the machine: DejaVu Sans where Debian installs it, else what fontconfig picks, else common paths.</summary>
internal static class FontFinder
{
    /// <summary>
    /// The order is the preference, since the search stops at the first existing file. Listed paths
    /// skip the extension check in FcMatch, so an entry must itself be a format that FontFace can
    /// load.
    /// </summary>
    private static readonly string[] RegularPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    /// <summary>
    /// Entries match RegularPaths position by position; keeping both in step gives regular and bold
    /// from one family when both files are installed.
    /// </summary>
    private static readonly string[] BoldPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    // Faces for the scripts the sans faces lack (Chinese, Japanese, Korean), in the order they are tried.
    private static readonly string[] FallbackPaths =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/arphic/uming.ttc",
        "/System/Library/Fonts/PingFang.ttc",
        @"C:\Windows\Fonts\msyh.ttc",
    };

    /// <summary>A font covering Chinese characters, when one is installed.</summary>
    public static string? Fallback() => FallbackPaths.FirstOrDefault(File.Exists) ?? FcMatch("sans-serif:charset=4e00", allowCollections: true);

    public static string? Regular() => RegularPaths.FirstOrDefault(File.Exists) ?? FcMatch("sans-serif");

    /// <summary>
    /// On null, FontSet opens the regular file again as its bold face.
    /// </summary>
    public static string? Bold() => BoldPaths.FirstOrDefault(File.Exists) ?? FcMatch("sans-serif:bold");

    /// <summary>
    /// fc-match answers with the nearest font even when none fully meets the pattern, so the path
    /// returned for charset 4e00 is no proof of coverage; FontSet still checks each character
    /// against the face.
    /// </summary>
    private static string? FcMatch(string pattern, bool allowCollections = false)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) p.Kill();
            // Raylib reads TrueType and OpenType outlines, not bitmap or Type 1 fonts.
            bool outline = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
                || allowCollections && path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);
            // An empty answer fails File.Exists and gives null. A .ttc match passes for Fallback
            // but is refused for Regular and Bold.
            return File.Exists(path) && outline ? path : null;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
