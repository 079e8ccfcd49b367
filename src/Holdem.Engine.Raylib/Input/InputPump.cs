using System.Numerics;
using Holdem.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Holdem.Engine.Raylib.Input;

/// <summary>Turns the window's mouse and keyboard state into the runtime's queued input events.</summary>
internal sealed class InputPump
{
    private Vector2 lastMouse = new(float.NaN, float.NaN);

    /// <summary>Where the left button went down in the latest pumped frame, if it did.</summary>
    public Vector2? Press { get; private set; }

    /// <summary>Queues this frame's input; true when there was any.</summary>
    public bool Pump(Runtime runtime)
    {
        var ui = runtime.Ui;
        int before = ui.QueuedInputCount;
        var mouse = Rl.GetMousePosition();
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            ui.Enqueue(new InputEvent.PointerMove(mouse));
        }
        Press = null;
        if (Rl.IsMouseButtonPressed(MouseButton.Left))
        {
            ui.Enqueue(new InputEvent.PointerDown(mouse));
            Press = mouse;
        }
        if (Rl.IsMouseButtonReleased(MouseButton.Left)) ui.Enqueue(new InputEvent.PointerUp(mouse));
        float wheel = Rl.GetMouseWheelMove();
        if (wheel != 0) ui.Enqueue(new InputEvent.Scroll(mouse, wheel));

        bool ctrl = Rl.IsKeyDown(KeyboardKey.LeftControl) || Rl.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Rl.IsKeyDown(KeyboardKey.LeftShift) || Rl.IsKeyDown(KeyboardKey.RightShift);
        // Typed text: the window sends composed characters (code points), not key codes.
        for (int cp = Rl.GetCharPressed(); cp != 0; cp = Rl.GetCharPressed())
        {
            if (ctrl) continue;
            foreach (var c in char.ConvertFromUtf32(cp)) ui.Enqueue(new InputEvent.Character(c));
        }
        if (Pressed(KeyboardKey.Backspace)) ui.Enqueue(new InputEvent.KeyPress(Key.Backspace, shift));
        if (Pressed(KeyboardKey.Delete)) ui.Enqueue(new InputEvent.KeyPress(Key.Delete, shift));
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) ui.Enqueue(new InputEvent.KeyPress(Key.Enter, shift));
        if (Pressed(KeyboardKey.Left)) ui.Enqueue(new InputEvent.KeyPress(Key.Left, shift));
        if (Pressed(KeyboardKey.Right)) ui.Enqueue(new InputEvent.KeyPress(Key.Right, shift));
        if (Pressed(KeyboardKey.Home)) ui.Enqueue(new InputEvent.KeyPress(Key.Home, shift));
        if (Pressed(KeyboardKey.End)) ui.Enqueue(new InputEvent.KeyPress(Key.End, shift));
        if (Pressed(KeyboardKey.Up)) ui.Enqueue(new InputEvent.KeyPress(Key.Up, shift));
        if (Pressed(KeyboardKey.Down)) ui.Enqueue(new InputEvent.KeyPress(Key.Down, shift));
        if (Pressed(KeyboardKey.Tab)) ui.Enqueue(new InputEvent.KeyPress(Key.Tab, shift));
        if (Rl.IsKeyPressed(KeyboardKey.Escape)) ui.Enqueue(new InputEvent.KeyPress(Key.Escape, shift));
        if (ctrl && Rl.IsKeyPressed(KeyboardKey.V)) ui.Enqueue(new InputEvent.KeyPress(Key.Paste, shift));
        if (ctrl && Rl.IsKeyPressed(KeyboardKey.C)) ui.Enqueue(new InputEvent.KeyPress(Key.Copy, shift));
        // A held button or key counts too: a drag or a held key is the player at work.
        return ui.QueuedInputCount != before || Rl.IsMouseButtonDown(MouseButton.Left);
    }

    // Held editing keys repeat like in any text box.
    private static bool Pressed(KeyboardKey key) => Rl.IsKeyPressed(key) || Rl.IsKeyPressedRepeat(key);
}
