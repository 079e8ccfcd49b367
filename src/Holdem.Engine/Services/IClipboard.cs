namespace Holdem.Engine.Services;

/// <summary>The system clipboard (the window's), or an in-memory one in headless runtimes.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard that lives in memory, for headless runtimes.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    public string GetText() => text;

    public void SetText(string value) => text = value ?? "";
}
