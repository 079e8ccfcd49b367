/*
 * Runs one timed pass: read the options, open the window, load the fonts, draw the same table
 * until the time is up or the window is closed, then print the timings. The top-level statements
 * own the clock, the counters and the two fonts, and DrawTable reads the fonts as captured
 * variables, so they have to be loaded before the first frame. DrawTable keeps no state: the frame
 * number moves the reel and the timer bars, so equal numbers at equal window sizes give equal
 * pictures. The exit code is 0 after a run, 1 without a window and 2 for an unknown option.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

// A plain Raylib-cs program that draws a three-seat table like the game's every frame, straight from
// shapes and text, with no caching: the yardstick the game's frame is measured against. It opens its
// window with the game's flags, runs for the given seconds, and prints the process's CPU time per drawn
// frame over the frames after a warm-up, in the same words the game logs.
//
//   dotnet run -c Release --project bench/Holdem.PlainTable -- [--width 1920] [--height 1080] [--seconds 12] [--warmup 3]
int width = 1920, height = 1080;
double seconds = 12, warmup = 3;
bool msaa = false;
// Options are read as name and value pairs. The bound i + 1 < args.Length keeps args[i + 1] in
// range, so a last name with no value after it is not looked at.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--width": width = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--height": height = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--warmup": warmup = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--msaa": msaa = args[i + 1] != "0"; break;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}");
            return 2;
    }
}

Rl.SetTraceLogLevel(TraceLogLevel.Warning);
// raylib reads these flags when it creates the window, so they must be set before InitWindow.
Rl.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
Rl.InitWindow(width, height, "Plain table");
if (!Rl.IsWindowReady())
{
    Console.Error.WriteLine("No window could be opened (is there a display?).");
    return 1;
}
// EndDrawing now waits out the rest of each 1/60 s. With the default 12 s and 3 s of warm-up,
// about 540 frames are measured at most.
Rl.SetTargetFPS(60);
// A font's glyphs live in a texture, so loading needs the open window.
var regular = LoadFont("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
var bold = LoadFont("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");

var clock = Stopwatch.StartNew();
var process = Process.GetCurrentProcess();
TimeSpan cpuAtStart = default;
long frames = 0, measured = 0;
bool measuring = false;
while (!Rl.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    // The starting CPU time is taken before the frame is drawn and the frame is counted after it,
    // so the first measured frame falls wholly inside the measurement.
    if (!measuring && clock.Elapsed.TotalSeconds >= warmup)
    {
        // Process may hold on to values it has read before; Refresh drops them ahead of each
        // reading.
        process.Refresh();
        cpuAtStart = process.TotalProcessorTime;
        measuring = true;
    }
    Rl.BeginDrawing();
    Rl.ClearBackground(new Color(14, 23, 38, 255));
    // The size is asked for on each frame because the window can be resized while it runs.
    DrawTable(Rl.GetScreenWidth(), Rl.GetScreenHeight(), frames);
    Rl.EndDrawing();
    frames++;
    if (measuring) measured++;
}
process.Refresh();
// Processor time adds up all threads of the process, so the cores figure can pass 1. For example,
// 1080 ms over 540 frames and 9 s prints 2.00 ms and 0.12 cores.
double cpuMs = (process.TotalProcessorTime - cpuAtStart).TotalMilliseconds;
double wall = clock.Elapsed.TotalSeconds - warmup;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Plain table: {frames} frames in {clock.Elapsed.TotalSeconds:0.00} s."));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Plain table: {measured} frames drawn in {wall:0.0} s after the warm-up; CPU per drawn frame {cpuMs / Math.Max(1, measured):0.00} ms ({cpuMs / 1000 / wall:0.00} cores)."));
// The font textures go before CloseWindow, which takes the graphics context with it.
Rl.UnloadFont(regular);
Rl.UnloadFont(bold);
Rl.CloseWindow();
return 0;

// Rasterises the glyphs once at 64 pixels and lets bilinear filtering smooth them when text is
// drawn at other sizes. Without the file, raylib's built-in font stands in and the run goes on.
static Font LoadFont(string path)
{
    if (!File.Exists(path)) return Rl.GetFontDefault();
    var font = Rl.LoadFontEx(path, 64, null, 0);
    Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    return font;
}

// Positions and sizes are written for a 1920 by 1080 layout and mapped to the window by the local
// functions below. Later shapes cover earlier ones, so the drawing order matters.
void DrawTable(int w, int h, long frame)
{
    // The smaller ratio keeps the whole layout visible, and the offsets centre it. A 1280 by 1024
    // window gives s = 0.667, ox = 0 and oy = 152.
    float s = MathF.Min(w / 1920f, h / 1080f);
    float ox = (w - 1920 * s) / 2, oy = (h - 1080 * s) / 2;
    // The result is in window pixels, so anything added to such a rectangle later must be
    // multiplied by s first.
    Rectangle R(float x, float y, float rw, float rh) => new(ox + x * s, oy + y * s, rw * s, rh * s);
    Vector2 P(float x, float y) => new(ox + x * s, oy + y * s);
    void Text(string t, float x, float y, float size, Color c, bool isBold = false) =>
        Rl.DrawTextEx(isBold ? bold : regular, t, P(x, y), size * s, 0, c);
    // Takes a rectangle in pixels but a font size in layout units.
    void TextCentred(string t, Rectangle r, float size, Color c, bool isBold = false)
    {
        var f = isBold ? bold : regular;
        var m = Rl.MeasureTextEx(f, t, size * s, 0);
        Rl.DrawTextEx(f, t, new Vector2(r.X + (r.Width - m.X) / 2, r.Y + (r.Height - m.Y) / 2), size * s, 0, c);
    }
    // raylib wants roundness as a share of half the shorter side, hence 2 * radius / side: the
    // rail's 345 on a height of 690 gives 1, fully round ends. A zero-width bar divides to
    // infinity, which the clamp turns into 1.
    void Box(Rectangle r, float radius, Color c) =>
        Rl.DrawRectangleRounded(r, Math.Clamp(2 * radius * s / MathF.Min(r.Width, r.Height), 0, 1), 16, c);
    void Outline(Rectangle r, float radius, float t, Color c) =>
        Rl.DrawRectangleRoundedLinesEx(r, Math.Clamp(2 * radius * s / MathF.Min(r.Width, r.Height), 0, 1), 16, t * s, c);

    var gold = new Color(232, 199, 103, 255);
    var ink = new Color(240, 240, 240, 255);
    var plate = new Color(20, 28, 40, 230);

    // Header: round, notes, the prize reel, the side buttons.
    Text("Round 1", 20, 26, 30, ink, true);
    Text("Practice table: no money moves.", 20, 82, 20, new Color(180, 186, 200, 255));
    Text("Speed: Normal", 20, 118, 20, new Color(180, 186, 200, 255));
    Text("PRIZE", 640, 48, 24, gold, true);
    var reel = R(722, 2, 476, 120);
    Box(reel, 14, new Color(40, 30, 10, 255));
    Outline(reel, 14, 3, gold);
    for (int i = 0; i < 6; i++)
    {
        var cell = R(738 + i * 76, 14, 64, 96);
        Rl.DrawRectangleGradientV((int)cell.X, (int)cell.Y, (int)cell.Width, (int)cell.Height, new Color(250, 246, 232, 255), new Color(200, 192, 170, 255));
        Outline(cell, 4, 2, new Color(120, 90, 30, 255));
        // Digits advance every 6 frames, and each cell is 3 ahead of its left neighbour: frame 0
        // shows 0, 3, 6, 9. The last two cells stay blank.
        if (i < 4) TextCentred(((frame / 6 + i * 3) % 10).ToString(CultureInfo.InvariantCulture), cell, 56, new Color(150, 10, 10, 255), true);
    }
    Text("UGX", 1202, 48, 24, gold, true);
    string[] side = ["History", "Sound: On", "Leave table"];
    for (int i = 0; i < side.Length; i++)
    {
        var b = R(1746, 122 + i * 60, 150, 52);
        Box(b, 10, i == 2 ? new Color(190, 60, 60, 255) : new Color(50, 64, 86, 255));
        TextCentred(side[i], b, 22, ink, true);
    }

    // The table: a wooden rail in rings, the felt lightening to the middle, the betting line.
    var rail = R(180, 180, 1560, 690);
    Box(rail, 345, new Color(59, 34, 16, 255));
    // Each ring's radius shrinks by its inset, which keeps the curves parallel: 345 - 20 = 325,
    // 345 - 62 = 283, 283 - 90 = 193.
    Box(Inset(rail, 20 * s), 325, new Color(138, 84, 40, 255));
    var felt = Inset(rail, 62 * s);
    Box(felt, 283, new Color(11, 77, 44, 255));
    Box(Inset(felt, 90 * s), 193, new Color(28, 138, 79, 255));
    Outline(Inset(felt, 55 * s), 228, 4, new Color(232, 199, 103, 140));

    // Three seats, each with an avatar, a name plate, a timer bar and two cards.
    (float x, float y, string name, bool faceUp)[] seats = [(240, 300, "Daudi", false), (1360, 300, "Brian", false), (800, 910, "Guest", true)];
    foreach (var (x, y, name, faceUp) in seats)
    {
        for (int c = 0; c < 2; c++)
        {
            var card = R(x + 75 + c * 98, y - 100, 78, 108);
            Box(card, 6, faceUp ? new Color(250, 250, 247, 255) : new Color(30, 60, 140, 255));
            Outline(card, 6, 3, new Color(240, 240, 240, 255));
            if (faceUp)
            {
                // Text expects layout units, so the card's pixel position is mapped back through s
                // and the offsets before 6 and 4 are added.
                Text(c == 0 ? "2" : "2", card.X / s - ox / s + 6, card.Y / s - oy / s + 4, 20, c == 0 ? new Color(200, 20, 30, 255) : new Color(20, 20, 20, 255), true);
                TextCentred(c == 0 ? "♥" : "♣", card, 40, c == 0 ? new Color(200, 20, 30, 255) : new Color(20, 20, 20, 255));
            }
            else
            {
                Rl.DrawCircleV(new Vector2(card.X + card.Width / 2, card.Y + card.Height / 2), 16 * s, gold);
                Rl.DrawCircleV(new Vector2(card.X + card.Width / 2, card.Y + card.Height / 2), 12 * s, new Color(30, 60, 140, 255));
            }
        }
        var plateRect = R(x + 60, y + 10, 230, 84);
        Box(plateRect, 10, plate);
        TextCentred(name, new Rectangle(plateRect.X, plateRect.Y + 4 * s, plateRect.Width, 36 * s), 24, ink, true);
        TextCentred("280", new Rectangle(plateRect.X, plateRect.Y + 42 * s, plateRect.Width, 36 * s), 22, gold);
        var centre = P(x + 50, y + 52);
        // Drawn after the plate because the avatar overlaps its left 40 units.
        Rl.DrawCircleV(centre, 50 * s, gold);
        Rl.DrawCircleV(centre, 44 * s, new Color(60, 70, 90, 255));
        Rl.DrawCircleV(centre + new Vector2(0, -8 * s), 18 * s, new Color(120, 80, 50, 255));
        var bar = R(x + 70, y + 100, 220, 8);
        Box(bar, 4, new Color(10, 14, 20, 255));
        // The bar fills over 600 frames, about 10 s at 60 a second, then starts again; frame 300
        // shows it half full.
        Box(new Rectangle(bar.X, bar.Y, bar.Width * ((frame % 600) / 600f), bar.Height), 4, new Color(80, 200, 100, 255));
    }
    var button = P(568, 258);
    Rl.DrawCircleV(button, 26 * s, new Color(154, 154, 154, 255));
    Rl.DrawCircleV(button, 24 * s, new Color(250, 250, 247, 255));
    TextCentred("D", new Rectangle(button.X - 26 * s, button.Y - 26 * s, 52 * s, 52 * s), 28, new Color(17, 17, 17, 255), true);

    // The pot: two chips and its amount.
    foreach (var (cx, label, color) in new[] { (930f, "25", new Color(40, 140, 60, 255)), (988f, "5", new Color(200, 30, 40, 255)) })
    {
        var c = P(cx, 404);
        Rl.DrawCircleV(c, 28 * s, color);
        Rl.DrawRing(c, 20 * s, 26 * s, 0, 360, 24, ink);
        Rl.DrawCircleV(c, 18 * s, color);
        TextCentred(label, new Rectangle(c.X - 20 * s, c.Y - 20 * s, 40 * s, 40 * s), 16, ink, true);
    }
    Text("60", 1026, 398, 20, gold, true);
    var pot = R(850, 446, 220, 40);
    Box(pot, 20, new Color(10, 50, 30, 220));
    TextCentred("Pot: 60", pot, 24, ink, true);

    // The action panel: the bet, four amount buttons, the slider and the two actions.
    var panel = R(1262, 770, 636, 300);
    Box(panel, 14, new Color(20, 28, 40, 240));
    Outline(panel, 14, 2, new Color(60, 70, 90, 255));
    Text("Bet: 0", 1280, 790, 26, gold, true);
    Text("Raise to", 1796, 794, 20, new Color(180, 186, 200, 255));
    string[] amounts = ["Min", "½ Pot", "Pot", "2× Bet"];
    for (int i = 0; i < amounts.Length; i++)
    {
        var b = R(1280 + i * 154, 834, 142, 52);
        Box(b, 10, new Color(50, 64, 86, 255));
        TextCentred(amounts[i], b, 22, ink, true);
    }
    Box(R(1284, 904, 62, 50), 10, new Color(50, 64, 86, 255));
    TextCentred("-", R(1284, 904, 62, 50), 26, ink, true);
    Box(R(1360, 910, 440, 38), 19, new Color(30, 40, 56, 255));
    Box(R(1364, 914, 44, 30), 15, gold);
    Box(R(1816, 904, 62, 50), 10, new Color(50, 64, 86, 255));
    TextCentred("+", R(1816, 904, 62, 50), 26, ink, true);
    Box(R(1434, 978, 140, 76), 10, new Color(40, 120, 80, 255));
    TextCentred("Check", R(1434, 978, 140, 76), 26, ink, true);
    Box(R(1586, 978, 140, 76), 10, new Color(120, 50, 160, 255));
    TextCentred("All In", R(1586, 982, 140, 36), 24, ink, true);
    TextCentred("280", R(1586, 1014, 140, 36), 24, ink, true);
}

// The inset is in the rectangle's own unit, so callers scale it by s. A side shorter than twice
// the inset becomes 0 instead of negative.
static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, MathF.Max(0, r.Width - 2 * by), MathF.Max(0, r.Height - 2 * by));
