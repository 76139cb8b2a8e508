using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

// The yardstick for the window's figures: a bare Raylib-cs window.
//   bare-window SECONDS [--paced] [--frames N] [--text GLYPHS] [--font PATH]
// By default it draws unpaced, with LP_NUM_THREADS=2 as the app sets it, so it runs in the app's own mode.
// --paced waits for 60 frames a second, as a plain game loop does. --frames N stops after N frames.
// --text GLYPHS draws a page of text each frame: a blended fill of the whole window and GLYPHS glyphs of one
// TrueType font in lines, the floor of any window that shows a page of text.
// Prints the time from process start to its first frame; runs for SECONDS (0: until closed or N frames).
int seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 0;
bool paced = args.Contains("--paced");
int frames = Option("--frames", 0);
int glyphs = Option("--text", 0);
string font = OptionText("--font", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null)
{
    _ = setenv("LP_NUM_THREADS", "2", 0);
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(540, 960, "bare");
if (paced)
{
    Raylib.SetTargetFPS(60);
}
Font? face = null;
var lines = new List<string>();
const int Px = 26;
if (glyphs > 0)
{
    face = Raylib.LoadFontEx(font, Px, null, 0);
    // Lines of about thirty glyphs, as a sheet's labels and fields run, until the count is reached.
    const string words = "Strength 14 (+2) Dexterity 17 (+3) Constitution 12 Wisdom 15 Perception Stealth ";
    var sb = new StringBuilder();
    for (int n = 0, i = 0; n < glyphs; n++, i++)
    {
        char c = words[i % words.Length];
        sb.Append(c == ' ' ? 'x' : c);
        if (sb.Length == 30 || n == glyphs - 1)
        {
            lines.Add(sb.ToString());
            sb.Clear();
        }
    }
}
bool first = true;
int drawn = 0;
var clock = Stopwatch.StartNew();
while (!Raylib.WindowShouldClose() && (seconds == 0 || clock.Elapsed.TotalSeconds < seconds) && (frames == 0 || drawn < frames))
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkGray);
    if (face is { } f)
    {
        Raylib.DrawRectangle(0, 0, 540, 960, new Color(240, 228, 200, 255));
        int perColumn = 960 / (Px + 4);
        for (int i = 0; i < lines.Count; i++)
        {
            // More lines than fit one column are drawn over the page again, as stacked cards are.
            int row = i % perColumn, layer = i / perColumn;
            Raylib.DrawTextEx(f, lines[i], new System.Numerics.Vector2(10 + layer * 7, 4 + row * (Px + 4)), Px, 0, new Color(40, 30, 20, 255));
        }
    }
    Raylib.EndDrawing();
    drawn++;
    if (first)
    {
        first = false;
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame {ms:0} ms"));
    }
}
Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{drawn} frames"));
if (face is { } loaded)
{
    Raylib.UnloadFont(loaded);
}
Raylib.CloseWindow();

int Option(string name, int fallback) =>
    Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;

string OptionText(string name, string fallback) =>
    Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;

[DllImport("libc", CharSet = CharSet.Ansi)]
static extern int setenv(string name, string value, int overwrite);
