namespace Holdem.Engine.Raylib;

/// <summary>
/// Screenshots asked for while the game runs (a journey script's "shot" step): each is saved from the
/// next frame the window draws, in the order asked, without closing the window.
/// </summary>
public sealed class ScreenshotQueue
{
    private readonly Queue<string> paths = new();

    public void Request(string path) => paths.Enqueue(path);

    public bool TryTake(out string path) => paths.TryDequeue(out path!);

    /// <summary>Whether a picture is waiting to be taken.</summary>
    public bool HasPending => paths.Count > 0;
}
