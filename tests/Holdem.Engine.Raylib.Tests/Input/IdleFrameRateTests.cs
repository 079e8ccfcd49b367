using System.Diagnostics;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Testing;

namespace Holdem.Engine.Raylib.Tests.Input;

/// <summary>A still screen is drawn at the idle rate; input, a change or an animation bring the full rate back at once.</summary>
[Collection(WindowCollection.Name)]
public sealed class IdleFrameRateTests
{
    private sealed class Spin : Behaviour
    {
        public bool On;

        protected override void Update()
        {
            if (On) Transform.Rotation -= 200 * Time.deltaTime;
        }
    }

    [SkippableFact]
    public void A_still_screen_draws_at_the_idle_rate_until_input_a_change_or_an_animation()
    {
        using var display = VirtualDisplay.Private();
        display.Require();
        using var x = FakeX11Input.Open(display.Display!, out var problem);
        Skip.If(x == null, $"Idle-rate test skipped: {problem}");
        display.ExportToProcess();

        var runtime = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        Text label = null!;
        Spin spin = null!;
        using (runtime.Enter())
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            label = new SceneObject("Status", canvas).AddComponent<Text>(t => t.text = "waiting");
            var spinner = new SceneObject("Spinner", canvas);
            spinner.Transform.Place(0.5f, 0.5f, 0, -200, 100, 100);
            spinner.AddComponent<Image>();
            spin = spinner.AddComponent<Spin>();
        }
        using var window = WindowSession.Open(runtime, new WindowOptions { Width = 640, Height = 360, TargetFps = 60, IdleFps = 2 });
        Assert.NotNull(window);

        // Nothing moves: after half a second the window draws about twice a second while the game still runs.
        Run(window, 1.0);
        Assert.True(window.IsIdle);
        var (ran, drawn) = Run(window, 1.5);
        Assert.True(window.IsIdle);
        Assert.InRange(drawn, 1, 5);
        Assert.True(ran >= 15, $"only {ran} frames ran while idle");

        // A changed label is drawn on the very next frame, at the full rate again.
        using (runtime.Enter()) label.text = "your turn";
        long before = window.DrawnFrames;
        Assert.True(window.Step());
        Assert.Equal(before + 1, window.DrawnFrames);
        Assert.False(window.IsIdle);

        // The pointer moving over the window is input: the frame that reads the move is drawn. How soon the
        // X server delivers the move depends on how busy the machine is, so the test waits for the move to
        // arrive (with a generous bound) and then asks that very frame to have been drawn.
        Run(window, 1.0);
        Assert.True(window.IsIdle);
        var pointer = runtime.Ui.PointerPosition;
        x!.MoveTo((int)window.Position.X + 100, (int)window.Position.Y + 100);
        var stopwatch = Stopwatch.StartNew();
        bool moved = false, drawnOnArrival = false;
        while (!moved && stopwatch.Elapsed < TimeSpan.FromSeconds(20))
        {
            before = window.DrawnFrames;
            Assert.True(window.Step());
            moved = runtime.Ui.PointerPosition != pointer;
            drawnOnArrival = window.DrawnFrames == before + 1;
        }
        Assert.True(moved, "the pointer move never reached the window");
        Assert.True(drawnOnArrival, "the frame that read the pointer move was not drawn");
        Assert.False(window.IsIdle);

        // A turning spinner keeps the full rate.
        spin.On = true;
        (_, drawn) = Run(window, 1.0);
        Assert.False(window.IsIdle);
        Assert.True(drawn >= 8, $"only {drawn} frames drawn while the spinner turned");
    }

    private static (long Ran, long Drawn) Run(WindowSession window, double seconds)
    {
        long frames = window.Frames, drawn = window.DrawnFrames;
        var stopwatch = Stopwatch.StartNew();
        while (stopwatch.Elapsed.TotalSeconds < seconds) Assert.True(window.Step(), "the window closed");
        return (window.Frames - frames, window.DrawnFrames - drawn);
    }
}
