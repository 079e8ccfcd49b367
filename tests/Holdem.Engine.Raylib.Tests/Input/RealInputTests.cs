using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using Holdem.Testing;

namespace Holdem.Engine.Raylib.Tests.Input;

/// <summary>A real window under the display, driven by real X mouse and keyboard events.</summary>
[Collection(WindowCollection.Name)]
public sealed class RealInputTests
{
    [SkippableFact]
    public void Clicks_typing_editing_keys_copy_and_paste_reach_the_controls_through_the_window()
    {
        // Its own display: a window another test opens on a shared one could take the pointer's presses.
        using var display = VirtualDisplay.Private();
        display.Require();
        using var x = FakeX11Input.Open(display.Display!, out var problem);
        Skip.If(x == null, $"Real-input test skipped: {problem}");
        display.ExportToProcess();

        var runtime = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        var presses = 0;
        Button button = null!, behind = null!;
        InputField name = null!, copy = null!;
        using (runtime.Enter())
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.Transform.Stretch();
            button = MakeButton(canvas, "Press", 0, 300);
            button.onClick.AddListener(() => presses++);
            // A button covered by a visible panel group cannot be pressed through it.
            behind = MakeButton(canvas, "Behind", 700, 300);
            behind.onClick.AddListener(() => presses += 100);
            var cover = new SceneObject("Cover", canvas);
            cover.Transform.Place(0.5f, 0.5f, 700, 300, 400, 200);
            cover.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
            cover.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.5f));
            name = MakeField(canvas, "Name", 0);
            copy = MakeField(canvas, "Copy", -200);
        }
        using var window = WindowSession.Open(runtime, new WindowOptions { Width = 960, Height = 540, TargetFps = 60 });
        Assert.NotNull(window);
        Frames(window, 5);

        ClickOn(x, window, button.Transform.ScreenRect);
        ClickOn(x, window, behind.Transform.ScreenRect);
        Assert.Equal(1, presses);

        ClickOn(x, window, name.Transform.ScreenRect);
        Assert.True(name.IsFocused);
        foreach (var c in "holdem1") Tap(x, window, c);
        Tap(x, window, FakeX11Input.BackSpace);
        Assert.Equal("holdem", name.text);
        Tap(x, window, FakeX11Input.Left);
        Tap(x, window, FakeX11Input.Left);
        Tap(x, window, FakeX11Input.Minus);
        Assert.Equal("hold-em", name.text);

        // Copy from one field and paste into another through the window system's clipboard.
        Chord(x, window, 'c');
        ClickOn(x, window, copy.Transform.ScreenRect);
        Chord(x, window, 'v');
        Assert.Equal("hold-em", copy.text);

        // A press at the field's left edge puts the caret before the first character.
        var left = copy.Transform.ScreenRect;
        ClickOn(x, window, left with { Width = 12 });
        Tap(x, window, '1');
        Assert.Equal("1hold-em", copy.text);
    }

    private static Button MakeButton(SceneObject canvas, string name, float x, float y)
    {
        var o = new SceneObject(name, canvas);
        o.Transform.Place(0.5f, 0.5f, x, y, 400, 200);
        o.AddComponent<Image>(i => i.Sprite = Sprite.RoundedRect);
        return o.AddComponent<Button>();
    }

    private static InputField MakeField(SceneObject canvas, string name, float y)
    {
        var o = new SceneObject(name, canvas);
        o.Transform.Place(0.5f, 0.5f, 0, y, 600, 90);
        o.AddComponent<Image>();
        return o.AddComponent<InputField>();
    }

    // Each real event is given a few frames, as a person's presses are far apart compared with frames.
    private static void Frames(WindowSession window, int n)
    {
        for (int i = 0; i < n; i++) Assert.True(window.Step(), "the window closed");
    }

    private static void ClickOn(FakeX11Input x, WindowSession window, ScreenRect target)
    {
        var at = window.Position + target.Center;
        x.MoveTo((int)at.X, (int)at.Y);
        Frames(window, 3);
        x.Button(true);
        Frames(window, 3);
        x.Button(false);
        Frames(window, 3);
    }

    private static void Tap(FakeX11Input x, WindowSession window, ulong keysym)
    {
        x.Key(keysym, true);
        Frames(window, 2);
        x.Key(keysym, false);
        Frames(window, 2);
    }

    private static void Chord(FakeX11Input x, WindowSession window, char letter)
    {
        x.Key(FakeX11Input.ControlL, true);
        Frames(window, 2);
        Tap(x, window, letter);
        x.Key(FakeX11Input.ControlL, false);
        Frames(window, 2);
    }

}
