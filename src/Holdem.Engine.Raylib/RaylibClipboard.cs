using Rl = Raylib_cs.Raylib;

namespace Holdem.Engine.Raylib;

/// <summary>The window system's clipboard. Called only on the main loop's thread, like all game code.</summary>
internal sealed class RaylibClipboard : Services.IClipboard
{
    public string GetText() => Rl.GetClipboardText_() ?? "";

    public void SetText(string text) => Rl.SetClipboardText(text ?? "");
}
