using System.Numerics;
using FizzClimb.Desktop.window;
using FizzClimb.hazards;
using FizzClimb.platform;
using FizzClimb.scenes;
using Raylib_cs;
using Material = FizzClimb.platform.Material;
using Mesh = FizzClimb.platform.Mesh;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// Draws the engine's drawing model into the window, in order: the canvases marked to sit behind the world,
/// the world through the main camera (sprites, cans and fizz by sorting order), the other canvases by their
/// sorting order, then the plain bars beside a game area narrower than the window. Only objects active in
/// the hierarchy and enabled components draw, the world at its drawn pose (between physics steps). Once warm
/// a frame allocates nothing. The work is in a world pass, a UI pass and a text cache; the pictures both
/// passes draw with, and the frame's clear, are shared between them.
/// Call <see cref="Draw"/> between BeginDrawing and EndDrawing (the engine does, from its frame).
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    public static readonly Colour BarColour = Colour.Hex(0x10131F);
    private static readonly Colour NoCameraColour = Colour.Hex(0x1B2240);

    private readonly GameFont _font;
    private readonly SpriteAtlas _atlas;
    private readonly CanLabels _labels;
    private readonly Particles _particles = new();
    private readonly TextCache _text = new();
    private readonly Pictures _pictures;
    private readonly WorldPass _worldPass;
    private readonly UiPass _uiPass;
    private int _lastFrame = -1;
    private int _sceneLoads = -1;
    private bool _disposed;

    /// <summary>Where the game sits in the window; the host keeps it current.</summary>
    public GameArea area;

    /// <summary>
    /// Makes the textures: the font (from <paramref name="glyphs"/> when they were rasterised ahead) and the
    /// art; the can wraps follow each scene's cans. <paramref name="betweenSteps"/> runs before the art is painted,
    /// so a host can keep its window drawn (read from the cache, the art takes less time than a frame).
    /// </summary>
    public RaylibRenderer(DebugLog? log = null, string? fontPath = null, GameFont.Glyphs? glyphs = null, Action? betweenSteps = null)
    {
        KeepFrameMemory();
        Rlgl.DisableBackfaceCulling();
        if (!MippedTexture.Direct) log?.Log("textures: filled through the window library's public calls, mipmaps by the driver");
        _labels = new CanLabels();
        _font = GameFont.Upload(glyphs ?? GameFont.Rasterise(fontPath ?? GameFont.DefaultPath()), log);
        bench.StartupPhases.Mark("fonts");
        _atlas = SpriteAtlas.Build(_font, Artwork.All(), log, beforePainting: betweenSteps,
            mipmaps: SpriteAtlas.MipmapsFor(GameArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).height));
        bench.StartupPhases.Mark("art");
        _pictures = new Pictures(_atlas);
        _worldPass = new WorldPass(_pictures, _atlas, _labels, _particles);
        _uiPass = new UiPass(_pictures, _font, _text);
    }

    public SpriteAtlas atlas => _atlas;
    public Particles particles => _particles;

    public void Draw(Engine engine)
    {
        var a = area;
        _atlas.Fit(a.height); // a window shrunk below the reference height gets the atlas's mipmaps
        var screen = engine.screen;
        bool advance = engine.time.frameCount != _lastFrame;
        _lastFrame = engine.time.frameCount;
        if (engine.sceneLoads != _sceneLoads)
        {
            // a new scene's can wraps are painted before its first frame, never on the frame a can first shows
            _sceneLoads = engine.sceneLoads;
            _labels.PrepareScene(engine.roots, WorldPass.DefaultMaterial, WorldPass.DefaultMesh);
        }

        var camera = engine.mainCamera;
        bool world = camera != null && !camera.gameObject.destroyed && camera.orthographicSize > 1e-4f;
        Rlgl.DisableBackfaceCulling();
        _pictures.BeginFrame(a, world ? camera!.background : NoCameraColour);
        _uiPass.Begin(a, screen.CanvasScale);
        _worldPass.Gather(engine.roots, _uiPass.canvases, a, world ? camera : null, advance, advance ? engine.time.frameDeltaTime : 0f,
            engine.time.time);
        _uiPass.FindStrips(screen.CanvasWidth);

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _pictures.UseAtlas();
        _uiPass.DrawCanvases(behindWorld: true, screen.CanvasWidth);
        if (world) _worldPass.Draw();
        _uiPass.DrawCanvases(behindWorld: false, screen.CanvasWidth);
        _uiPass.DrawBars();
        _pictures.Touch();
        Raylib.EndBlendMode();
        _text.EndFrame();
    }

    /// <summary>
    /// Clears the window's colour to an opaque colour, as every frame starts. Nothing reads the depth buffer, and
    /// with depth writes off the clear leaves it alone: a software renderer clears a multisampled depth buffer
    /// slowly, about a third of a bare frame.
    /// </summary>
    public static void Clear(Color colour)
    {
        Rlgl.DisableDepthMask();
        Raylib.ClearBackground(colour);
    }


    /// <summary>
    /// A software renderer takes its frame's working memory from the C heap and frees it when the frame is done;
    /// with the C library's defaults the top of the heap goes back to the system every frame and is faulted in
    /// again the next, 150 to 200 page faults a frame on the drawing thread. Keeping a few MiB of freed heap
    /// stops that; large blocks are still handed back as before, so the peak stays where it was.
    /// </summary>
    private static void KeepFrameMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            const int trimThreshold = -1, topPad = -2;
            mallopt(trimThreshold, 8 << 20);
            mallopt(topPad, 1 << 20);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // another C library: its own defaults stay
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int mallopt(int param, int value);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _worldPass.Dispose();
        _labels.Dispose();
        _atlas.Dispose();
        _font.Dispose();
    }
}

