using Holdem.Engine.Scenes;
using Holdem.Platform;

namespace Holdem.Game.Multiplayer;

/// <summary>Fixes the frame rate when created: vertical sync off, <see cref="target"/> frames per second.</summary>
public sealed class TargetFPS : Behaviour
{
    public int target = 60;

    protected override void Awake()
    {
        var frameRate = DeviceServices.FrameRate(Runtime);
        frameRate.VSync = false;
        frameRate.TargetFrameRate = target;
    }
}
