namespace Holdem.Engine.Input;

/// <summary>The keys the UI reacts to; text itself arrives as typed characters.</summary>
public enum Key
{
    Backspace,
    Delete,
    Enter,
    Tab,
    Escape,
    Paste,
    Copy,
    Left,
    Right,
    Home,
    End,
    Up,
    Down,
}

/// <summary>One queued input event, delivered at the start of the next frame.</summary>
public abstract record InputEvent
{
    public sealed record PointerMove(System.Numerics.Vector2 Position) : InputEvent;
    public sealed record PointerDown(System.Numerics.Vector2 Position) : InputEvent;
    public sealed record PointerUp(System.Numerics.Vector2 Position) : InputEvent;
    public sealed record KeyPress(Key Key, bool Shift = false) : InputEvent;
    public sealed record Character(char Value) : InputEvent;
    /// <summary>The mouse wheel turned over a point: positive away from the user (up), in notches.</summary>
    public sealed record Scroll(System.Numerics.Vector2 Position, float Notches) : InputEvent;
}
