using Holdem.Engine;
using Holdem.Engine.Scenes;

namespace Holdem.Game.Scenes;

/// <summary>Turns its object clockwise at a steady speed: the busy spinner of a screen no component drives.</summary>
public sealed class Turning : Behaviour
{
    public float DegreesPerSecond { get; set; } = 240f;

    protected override void Update() => Transform.Rotation -= DegreesPerSecond * Time.deltaTime;
}
