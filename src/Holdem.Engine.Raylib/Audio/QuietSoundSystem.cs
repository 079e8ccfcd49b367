using System.Runtime.InteropServices;

namespace Holdem.Engine.Raylib.Audio;

/// <summary>
/// On Linux the sound system (ALSA) prints a few lines to standard error for every device it probes
/// and cannot open; on a machine without a sound card that is some thirty lines before the game's
/// own "No audio device". Its error handler is replaced with one that prints nothing. Elsewhere, or
/// without ALSA, nothing is done.
/// </summary>
internal static unsafe class QuietSoundSystem
{
    private static bool applied;

    public static void Apply()
    {
        if (applied || !OperatingSystem.IsLinux()) return;
        applied = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // ALSA's handler takes a format and its arguments; the fixed ones are declared, the rest go unread.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
