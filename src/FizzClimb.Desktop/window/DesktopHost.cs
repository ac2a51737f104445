using FizzClimb.Desktop.audio;
using FizzClimb.Desktop.bench;
using FizzClimb.Desktop.rendering;
using FizzClimb.Desktop.window;
using FizzClimb.platform;
using FizzClimb.scenes;
using Raylib_cs;

namespace FizzClimb.Desktop;

/// <summary>
/// The game in a real window: resizable, portrait, drawn sharp on high-density screens, with the game area
/// fitted to the window's shape. Closing the window is the game's quit path (the save is written); every
/// texture, font and sound is released before the window closes.
/// </summary>
public static class DesktopHost
{
    public const string Title = "FizzClimb";
    /// <summary>Scripted runs step the game by exactly this much a frame, so they repeat.</summary>
    public const float ScriptedFrame = 1f / 60f;
    private const int MinWidth = 240, MinHeight = 320;
    /// <summary>While minimised the loop only watches for the window's return, a few times a second.</summary>
    private const int MinimisedWaitMs = 100;

    /// <summary>Runs until the window closes or the frame count is reached; returns the frames run (-1: no window, or the screenshot failed).</summary>
    public static int Run(Engine engine, LaunchOptions o, FrameTrace? trace = null, QuitSignals? signals = null)
    {
        // scripted runs neither read nor leave a remembered window, so they look the same on every machine
        bool remember = !o.Scripted && engine.storage != null;
        WindowState? remembered = null;
        if (remember && o.width == null)
        {
            remembered = WindowState.Load(engine.storage, engine.log, out bool mayWrite);
            remember = mayWrite;
        }

        var displayProblem = DisplayProbe.Problem();
        if (displayProblem != null)
        {
            Console.Error.WriteLine($"fizzclimb: {displayProblem}; --headless runs without a window");
            return -1;
        }
        MemoryReturn.KeepBigBlocksApart();
        // the font is rasterised while the window opens; it needs no window until it is uploaded
        var glyphs = Task.Run(() => GameFont.Rasterise(GameFont.DefaultPath()));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(o.width ?? remembered?.width ?? WindowSizing.ReferenceWidth,
            o.height ?? remembered?.height ?? WindowSizing.ReferenceHeight, Title);
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("fizzclimb: could not open a window (is there a display?); --headless runs without one");
            return -1;
        }
        StartupPhases.Mark("window");

        RaylibRenderer? renderer = null;
        RaylibAudioOutput? audio = null;
        RaylibInput? input = null;
        var awake = new ScreenAwake(ScreenAwake.ForThisSystem(), engine.log);
        var fullscreen = new Fullscreen();
        int frames = 0;
        bool shotFailed = false;
        var place = System.Numerics.Vector2.Zero;
        byte[]? shot = null;
        try
        {
            PlaceWindow(o, remembered);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            if (DesktopSettings.StartsFullscreen(engine, o.fullscreen, o.Scripted, remembered?.fullscreen)) fullscreen.Toggle();
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            Raylib.SetExitKey(KeyboardKey.Null); // escape belongs to the game
            // minimised, the library would wait inside EndDrawing until the restore and the game never see it go
            Raylib.SetWindowState(ConfigFlags.AlwaysRunWindow);
            WindowIcon.Apply();
            // never a black window: the splash is up before anything heavy is made
            Splash.Frame();
            StartupPhases.Mark("first frame");

            audio = new RaylibAudioOutput(background: true);
            renderer = new RaylibRenderer(engine.log, glyphs: glyphs.Result, betweenSteps: Splash.Frame);
            engine.renderer = renderer;
            engine.audio.output = audio;
            audio.SetPaused(engine.audio.paused);
            var settings = DesktopSettings.Attach(engine, fullscreen, audio);
            MemoryReturn.Trim();
            if (engine.inputSource == null)
            {
                input = new RaylibInput(engine.settings.keys) { sticky = StickyMouse.Open(out var noSticky) };
                if (noSticky != null) engine.log.Log($"Mouse: a click let go within one frame may be missed ({noSticky})");
                engine.inputSource = input;
            }
            engine.input.isDesktop = true;

            Fit(engine, renderer, input);
            float scriptedFrame = o.FrameSeconds;
            engine.time.maxFrameTime = MathF.Max(engine.time.maxFrameTime, scriptedFrame);
            int fps = ApplyFrameRate(engine, 0, o.frameRate);
            engine.LoadSceneNow(RaceScene.Name);
            fps = ApplyFrameRate(engine, fps, o.frameRate);
            StartupPhases.Mark("scene");

            // a lost display saves before the process ends; a window destroyed from outside quits as a close does
            XConnection.Install(() =>
            {
                engine.Quit();
                trace?.Dispose();
            });
            var pause = new FocusPause(o.Scripted);
            bool shotTaken = false;
            bool xErrorLogged = false;
            while (!engine.quitRequested && !Raylib.WindowShouldClose() && signals?.received != true && !XConnection.windowGone)
            {
                if (remember) place = Raylib.GetWindowPosition(); // a window destroyed from outside can no longer say
                if (!xErrorLogged && XConnection.TakeOtherError() is var xError and not 0)
                {
                    engine.log.Log($"X error {xError & 0xff} on request {xError >> 8}, ignored");
                    xErrorLogged = true;
                }
                settings.Update(engine);
                Fit(engine, renderer, input);
                bool minimised = Raylib.IsWindowMinimized();
                bool wasPaused = pause.paused;
                bool resumed = pause.Update(minimised, Raylib.IsWindowFocused());
                if (pause.menuDue) engine.ApplicationFocusLost(); // the pause menu opens, where there is one
                if (pause.paused != wasPaused) audio.SetPaused(pause.paused || engine.audio.paused);
                awake.Update(engine.screen.neverSleep && !pause.paused && !minimised && !engine.paused);

                bool last = false, first = false;
                Raylib.BeginDrawing();
                // away, the game stands still; an open pause menu keeps drawing (game time stands still in it)
                if (pause.paused && (minimised || !engine.paused))
                {
                    // the game stands still; the picture stays up
                    if (!minimised) renderer.Draw(engine);
                    else Thread.Sleep(MinimisedWaitMs); // nothing to draw, and no frame cap may hold the loop back
                }
                else
                {
                    float dt = o.Scripted ? scriptedFrame : resumed ? 1f / (fps > 0 ? fps : LaunchOptions.DefaultFrameRate) : Raylib.GetFrameTime();
                    engine.Frame(dt);
                    frames++;
                    first = frames == 1;
                    trace?.Write(engine);
                    last = o.frames.HasValue && frames >= o.frames.Value;
                    if (last && o.screenshot != null)
                    {
                        shot = CaptureScreen();
                        shotTaken = true;
                    }
                }
                Raylib.EndDrawing();
                if (first) StartupPhases.Mark("game frame"); // once, though the count stays at 1 while the window is away after it
                fps = ApplyFrameRate(engine, fps, o.frameRate);
                if (last) break;
            }
            if (o.screenshot != null && !shotTaken)
            {
                // closed before the frame count: the picture is the state the game was left in
                Raylib.BeginDrawing();
                renderer.Draw(engine);
                shot = CaptureScreen();
                Raylib.EndDrawing();
            }
            // the save comes first; the picture is written after it, so nothing it does can cost the race
            engine.Quit();
            XConnection.Closing();
            if (remember) SaveWindow(engine, fullscreen, XConnection.windowGone ? place : Raylib.GetWindowPosition());
            if (o.screenshot != null) shotFailed = shot == null || !WriteScreenshot(o.screenshot, shot);
        }
        finally
        {
            awake.Dispose();
            engine.renderer = null;
            if (input != null && engine.inputSource == input) engine.inputSource = null;
            if (audio != null)
            {
                engine.audio.output = null;
                audio.Dispose();
            }
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
        return shotFailed ? -1 : frames;
    }

    /// <summary>Whether a window can be opened (see <see cref="DisplayProbe"/>).</summary>
    public static bool DisplayAvailable()
    {
        bool available = DisplayProbe.Problem() == null;
        DisplayProbe.Release();
        return available;
    }

    /// <summary>The game area follows the window: the renderer, the input and the engine's screen.</summary>
    private static void Fit(Engine engine, RaylibRenderer renderer, RaylibInput? input)
    {
        var area = GameArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        renderer.area = area;
        if (input != null) input.area = area;
        engine.screen.width = area.width;
        engine.screen.height = area.height;
    }

    /// <summary>The frame cap: --frame-rate when given, else what the game asks for, else 60.</summary>
    private static int ApplyFrameRate(Engine engine, int current, int? asked)
    {
        int target = asked ?? engine.settings.FrameCapFor(engine.time.targetFrameRate > 0 ? engine.time.targetFrameRate : LaunchOptions.DefaultFrameRate);
        if (target != current) Raylib.SetTargetFPS(target);
        return target;
    }

    /// <summary>Size and place: --size as given; else the remembered window if it fits; else the default, centred.</summary>
    private static void PlaceWindow(LaunchOptions o, WindowState? remembered)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var dpi = Raylib.GetWindowScaleDPI();
        float sx = dpi.X > 0f ? dpi.X : 1f, sy = dpi.Y > 0f ? dpi.Y : 1f;
        // monitors are measured in pixels, the window in screen units
        int lw = (int)(mw / sx), lh = (int)(mh / sy);
        (int w, int h) size;
        if (o.width.HasValue && o.height.HasValue) size = (o.width.Value, o.height.Value);
        else if (remembered != null) size = WindowSizing.Fit(remembered.width, remembered.height, lw, lh);
        else size = WindowSizing.Default(lw, lh);
        if (size.w != Raylib.GetScreenWidth() || size.h != Raylib.GetScreenHeight())
        {
            // outside macOS a high-density window is sized in pixels
            float f = OperatingSystem.IsMacOS() ? 1f : sx;
            Raylib.SetWindowSize((int)(size.w * f), (int)(size.h * f));
        }
        if (remembered != null && OnSomeMonitor(remembered.x, remembered.y))
        {
            Raylib.SetWindowPosition(remembered.x, remembered.y);
            return;
        }
        var mp = Raylib.GetMonitorPosition(monitor);
        int pw = (int)(size.w * sx), ph = (int)(size.h * sy);
        Raylib.SetWindowPosition((int)mp.X + Math.Max(0, (mw - pw) / 2), (int)mp.Y + Math.Max(0, (mh - ph) / 2));
    }

    private static bool OnSomeMonitor(int x, int y)
    {
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            // the title bar's corner has to be reachable
            if (x + 40 >= p.X && x + 40 < p.X + w && y + 20 >= p.Y && y + 20 < p.Y + h) return true;
        }
        return false;
    }

    private static void SaveWindow(Engine engine, Fullscreen fullscreen, System.Numerics.Vector2 p)
    {
        if (engine.storage == null || Raylib.IsWindowMinimized() || Raylib.IsWindowFullscreen()) return;
        var (w, h, x, y) = fullscreen.on ? fullscreen.windowed : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y);
        if (w < WindowState.MinSide || h < WindowState.MinSide) return;
        new WindowState(w, h, x, y, fullscreen.on).Save(engine.storage, engine.log);
    }

    /// <summary>What has been drawn so far this frame as a PNG file's bytes, or null; call before EndDrawing.</summary>
    public static unsafe byte[]? CaptureScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (png == null || size <= 0)
            {
                Console.Error.WriteLine("fizzclimb: could not encode the screenshot");
                return null;
            }
            try
            {
                return new ReadOnlySpan<byte>(png, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Writes the picture as every file of ours is written: a temporary file beside <paramref name="path"/>,
    /// flushed and renamed over it, so a full disk leaves no torn picture and whatever stands at the name (a FIFO
    /// put there since) is replaced, never written into.
    /// </summary>
    public static bool WriteScreenshot(string path, byte[] png)
    {
        string full = Path.GetFullPath(path);
        try
        {
            new Storage(Path.GetDirectoryName(full) ?? ".").WriteAtomic(Path.GetFileName(full), png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"fizzclimb: could not write the screenshot '{path}': {DataFolderCheck.Reason(e)}");
            return false;
        }
    }
}
