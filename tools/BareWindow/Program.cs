using Raylib_cs;

// Opens a 750 x 1334 window with the game's flags, clears one frame to the game's bar colour and closes.
int width = 750, height = 1334;
if (args.Length == 2 && int.TryParse(args[0], out var w) && int.TryParse(args[1], out var h)) (width, height) = (w, h);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(width, height, "bare");
if (!Raylib.IsWindowReady()) return 1;
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(0x10, 0x13, 0x1F, 0xFF));
Raylib.EndDrawing();
Raylib.CloseWindow();
return 0;
