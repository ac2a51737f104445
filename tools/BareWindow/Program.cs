using System.Diagnostics;
using Raylib_cs;

// Opens a 750 x 1334 window with the game's flags, clears one frame to the game's bar colour and closes,
// then prints when its window and its frame were up and its peak memory, as the game's start-up report does.
// With a third argument N it draws N frames in all, uncapped, each cleared as the game clears (colour only),
// for tools/frame-bench.sh to time beside the game.
var started = Stopwatch.GetTimestamp() - (long)((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds * Stopwatch.Frequency);
double Ms() => Stopwatch.GetElapsedTime(started).TotalMilliseconds;
int width = 750, height = 1334, frames = 1;
if (args.Length is 2 or 3 && int.TryParse(args[0], out var w) && int.TryParse(args[1], out var h)) (width, height) = (w, h);
if (args.Length == 3 && (!int.TryParse(args[2], out frames) || frames < 1))
{
    Console.Error.WriteLine("BareWindow: the frame count must be a whole number from 1");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(width, height, "bare");
if (!Raylib.IsWindowReady()) return 1;
double window = Ms();
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(0x10, 0x13, 0x1F, 0xFF));
Raylib.EndDrawing();
double frame = Ms();
if (frames > 1)
{
    Raylib.SetTargetFPS(0);
    for (int i = 1; i < frames && !Raylib.WindowShouldClose(); i++)
    {
        Raylib.BeginDrawing();
        Rlgl.DisableDepthMask(); // nothing reads depth: the game clears colour only
        Raylib.ClearBackground(new Color(0x10, 0x13, 0x1F, 0xFF));
        Raylib.EndDrawing();
    }
}
Raylib.CloseWindow();
long peak = -1;
foreach (var line in File.ReadLines("/proc/self/status"))
    if (line.StartsWith("VmHWM:")) peak = long.Parse(line[6..].Trim().Replace(" kB", ""));
Console.WriteLine($"startup window={window:0.0}ms first_frame={frame:0.0}ms peakKB={peak}");
return 0;
