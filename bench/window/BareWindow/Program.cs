using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The yardstick for the window's figures: a Raylib-cs window that only clears the screen at 60 frames a
// second. Prints the time from process start to its first frame; runs for the given seconds (0: until closed).
int seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 0;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(540, 960, "bare");
Raylib.SetTargetFPS(60);
bool first = true;
var clock = Stopwatch.StartNew();
while (!Raylib.WindowShouldClose() && (seconds == 0 || clock.Elapsed.TotalSeconds < seconds))
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkGray);
    Raylib.EndDrawing();
    if (first)
    {
        first = false;
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame {ms:0} ms"));
    }
}
Raylib.CloseWindow();
