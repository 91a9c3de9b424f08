using System.Numerics;
using Raylib_cs;
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// The desktop window: a resizable window that letterboxes the 1920 × 1080 canvas, mouse and first touch mapped
/// back into canvas units, F11 for full screen, sound through Raylib. Only the areas that changed are redrawn: with
/// Mesa straight into the back buffer and copied to the window rectangle by rectangle (<see cref="GlxSubBufferCopy"/>),
/// elsewhere into a canvas texture shown as a whole frame. A frame where nothing changed draws nothing at all, it
/// only reads the devices and sleeps to the next frame.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    /// <summary>How long a new scene may keep the previous picture on screen while its own pictures are rasterised.</summary>
    private const double SceneShowDelay = 0.5;

    /// <summary>
    /// Pixel bytes of freshly rasterised pictures kept in memory (a picture drawn at two tints, a resize back and
    /// forth); everything drawn is also kept in the disk cache, which is where scenes come back from.
    /// </summary>
    private const long PictureCacheBytes = 16L * 1024 * 1024;

    private readonly EngineDiagnostics _diagnostics;
    private readonly RaylibAudioOutput _audio;
    private readonly TextureStore _textures;
    private readonly SceneRenderer _renderer;
    private readonly RaylibInput _input = new();
    private readonly FramePacer _pacer = new();
    private readonly List<bool> _overlayOpen = [];
    private CanvasView _view;
    private GlxSubBufferCopy? _subCopy;
    private bool _swapAfterResize; // the driver learns a new window size only from a whole swap
    private readonly List<(int X, int Y, int Width, int Height)> _drawn = new(32);
    private RenderTexture2D _canvas;
    private bool _focused = true;
    private bool _wholeCanvas = true;
    private Scene? _scene;
    private bool _sceneDrawn;
    private double _showBy;
    private SceneObject? _lastFocused;
    private SceneObject? _lastHeld;
    private bool? _handCursor;
    private bool _closed;
    private readonly bool _firstRun; // no picture stored on disk yet: every picture is drawn from its SVG

    private RaylibBackend(EngineDiagnostics diagnostics, CanvasView expected)
    {
        _diagnostics = diagnostics;
        var disk = PictureDiskCache.ForUser();
        _firstRun = disk is null || disk.IsEmpty;
        _textures = new TextureStore(new PictureCache(PictureCacheBytes), disk, diagnostics);
        _renderer = new SceneRenderer(_textures) { View = expected };
        _audio = new RaylibAudioOutput(diagnostics);
    }

    /// <summary>The window is open: finish what needs its OpenGL context.</summary>
    private void WindowOpened()
    {
        _subCopy = GlxSubBufferCopy.TryCreate();
        Resize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    public IAudioOutput Audio => _audio;

    /// <summary>Frames drawn so far (frames with nothing changed are not drawn).</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>
    /// Opens the window; throws <see cref="BackendUnavailableException"/> when there is no display or it cannot open.
    /// </summary>
    public static RaylibBackend Open(WindowSettings settings, EngineDiagnostics diagnostics)
    {
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } problem)
        {
            throw new BackendUnavailableException(problem);
        }
        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.None); // Raylib's own log would go to standard output
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new BackendUnavailableException($"the window library could not be loaded ({e.Message})");
        }
        GlibcMalloc.KeepBigBlocksApart();
        // sound, the typeface and (on a first run) the picture code get going on other threads while the window opens
        var backend = new RaylibBackend(diagnostics, new CanvasView(settings.Width, settings.Height));
        backend._renderer.PrepareFont();
        if (backend._firstRun)
        {
            WarmUpRasterizer(); // later runs mostly read pictures from disk and need not load the SVG code at all
        }
        try
        {
            Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib_cs.Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            backend._audio.Dispose();
            throw new BackendUnavailableException($"the window library could not be loaded ({e.Message})");
        }
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            backend._audio.Dispose();
            string display = Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "";
            throw new BackendUnavailableException(
                $"the window could not be opened on display \"{display}\": it needs OpenGL 3.3 (on Debian: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri), or run under xvfb-run -a");
        }
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib_cs.Raylib.SetWindowMinSize(320, 180);
        backend._renderer.LoadFont();
        if (settings.Fullscreen)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }
        backend.WindowOpened();
        return backend;
    }

    /// <summary>The first rasterisation pays for loading and compiling the SVG code: pay it while the window opens.</summary>
    private static void WarmUpRasterizer() => Task.Run(() =>
    {
        try
        {
            SvgRasterizer.RasterizeText(
                "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 10 10'><defs><linearGradient id='g'><stop offset='0' stop-color='#fff'/><stop offset='1' stop-color='#000'/></linearGradient></defs><path d='M1 1 L9 1 L5 9 Z' fill='url(#g)' stroke='#000'/><circle cx='5' cy='5' r='2'/></svg>",
                16, 16, new Rgba(0, 0, 0));
        }
        catch (PictureException)
        {
        }
    });

    public bool Poll(InputSnapshot input)
    {
        Raylib_cs.Raylib.PollInputEvents();
        _input.Gather();
        if (Raylib_cs.Raylib.WindowShouldClose())
        {
            return false;
        }
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        if (w != _view.WindowWidth || h != _view.WindowHeight)
        {
            Resize(w, h);
        }
        bool focused = Raylib_cs.Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _wholeCanvas = true; // another window may have covered ours: put all of it back
        }
        _input.Fill(input, _view);
        if (_input.FullscreenToggle)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed(); // the new size is picked up on the next frame
        }
        return true;
    }

    private void Resize(int width, int height)
    {
        _view = new CanvasView(width, height);
        _renderer.View = _view;
        if (_subCopy is null)
        {
            if (_canvas.Id != 0)
            {
                Raylib_cs.Raylib.UnloadRenderTexture(_canvas);
            }
            _canvas = Raylib_cs.Raylib.LoadRenderTexture(_view.ViewWidth, _view.ViewHeight);
        }
        _swapAfterResize = true;
        _wholeCanvas = true;
        if (_scene is { } scene)
        {
            _renderer.Prepare(scene); // every picture again at the new size; the old ones stand in meanwhile
        }
    }

    public void SceneStarted(Scene scene)
    {
        _scene = scene;
        _sceneDrawn = false;
        _showBy = _pacer.Now + SceneShowDelay;
        _lastFocused = null;
        _lastHeld = null;
        _renderer.Prepare(scene);
    }

    public void SceneEnded(Scene scene) => _textures.Trim();

    public void Present(Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays)
    {
        if (NothingChanged(scene, ui, overlays))
        {
            return; // the usual idle frame: touch as little as possible
        }
        var ready = _textures.Update();
        _renderer.MarkReady(scene, ready, ui.Held);
        TrackOverlays(scene, overlays, ready);
        TrackInteraction(ui);
        if (_handCursor != ui.OverInteractive)
        {
            _handCursor = ui.OverInteractive;
            Raylib_cs.Raylib.SetMouseCursor(ui.OverInteractive ? MouseCursor.PointingHand : MouseCursor.Default);
        }

        // a new scene keeps the last picture up for a moment rather than showing half-drawn pictures
        bool complete = _sceneDrawn || _renderer.IsComplete(scene);
        if (!_sceneDrawn && !complete && _pacer.Now < _showBy)
        {
            return;
        }
        if (Raylib_cs.Raylib.IsWindowMinimized())
        {
            return;
        }
        bool drew = Draw(scene, ui, overlays);
        TellOverlaysDrawn(overlays);
        if (!drew)
        {
            return;
        }
        if (!_sceneDrawn && complete)
        {
            _sceneDrawn = true;
            _diagnostics.Trace($"scene-drawn {scene.Position} {scene.Name}");
        }
    }

    private bool NothingChanged(Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays)
    {
        if (!_sceneDrawn || _wholeCanvas || !scene.Dirty.IsClean || _textures.PendingCount > 0
            || ui.Focused != _lastFocused || ui.Held != _lastHeld || ui.OverInteractive != _handCursor || overlays.Count != _overlayOpen.Count)
        {
            return false;
        }
        for (int i = 0; i < overlays.Count; i++)
        {
            bool open = overlays[i].IsOpen;
            if (open != _overlayOpen[i] || (open && !overlays[i].Layer.Dirty.IsClean))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Redraws what changed and shows it; false when nothing had changed.</summary>
    private bool Draw(Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays)
    {
        bool whole = _wholeCanvas || scene.Dirty.Full;
        bool any = whole || scene.Dirty.Count > 0;
        for (int i = 0; i < overlays.Count; i++)
        {
            if (overlays[i].IsOpen)
            {
                var d = overlays[i].Layer.Dirty;
                whole |= d.Full;
                any |= d.Full || d.Count > 0;
            }
        }
        if (!any)
        {
            return false;
        }

        if (_subCopy is { } copy)
        {
            // straight into the back buffer, which keeps its pixels; then only the changed rectangles go on screen
            _renderer.Origin = new Vector2(_view.OffsetX, _view.OffsetY);
            Raylib_cs.Raylib.BeginDrawing();
            if (whole)
            {
                Raylib_cs.Raylib.ClearBackground(Color.Black);
            }
            DrawAreas(scene, ui, overlays, whole);
            Rlgl.DrawRenderBatchActive();
            if (_swapAfterResize)
            {
                // until a swap, Mesa's back buffer keeps the old size and a rectangle of the new one is out of bounds
                Raylib_cs.Raylib.EndDrawing();
                _input.Gather();
                _swapAfterResize = false;
                FramesDrawn++;
                return true; // _wholeCanvas stays set: the next frame draws all of it again at the new size
            }
            if (whole)
            {
                copy.Copy(0, 0, _view.WindowWidth, _view.WindowHeight, _view.WindowHeight);
            }
            else
            {
                foreach (var (x, y, w, h) in _drawn)
                {
                    copy.Copy(_view.OffsetX + x, _view.OffsetY + y, w, h, _view.WindowHeight);
                }
            }
        }
        else
        {
            _renderer.Origin = Vector2.Zero;
            Raylib_cs.Raylib.BeginTextureMode(_canvas);
            DrawAreas(scene, ui, overlays, whole);
            Raylib_cs.Raylib.EndTextureMode();
            Show();
        }

        scene.Dirty.Clear();
        for (int i = 0; i < overlays.Count; i++)
        {
            overlays[i].Layer.Dirty.Clear();
        }
        _wholeCanvas = false;
        FramesDrawn++;
        return true;
    }

    private void DrawAreas(Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays, bool whole)
    {
        _drawn.Clear();
        if (whole)
        {
            _drawn.Add(_renderer.DrawArea(Canvas.Area, scene, ui, overlays));
            return;
        }
        foreach (var rect in scene.Dirty.Rects)
        {
            _drawn.Add(_renderer.DrawArea(rect, scene, ui, overlays));
        }
        for (int i = 0; i < overlays.Count; i++)
        {
            if (overlays[i].IsOpen)
            {
                foreach (var rect in overlays[i].Layer.Dirty.Rects)
                {
                    _drawn.Add(_renderer.DrawArea(rect, scene, ui, overlays));
                }
            }
        }
    }

    /// <summary>Puts the canvas texture on screen between the bars (whole frames); Raylib reads the devices again on the way out.</summary>
    private void Show()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Color.Black);
        // a plain copy: the canvas is opaque, blending it would only cost time
        Rlgl.SetBlendFactors(1, 0, 0x8006); // GL_ONE, GL_ZERO, GL_FUNC_ADD
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Custom);
        var texture = _canvas.Texture;
        Raylib_cs.Raylib.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Vector2(_view.OffsetX, _view.OffsetY), Color.White);
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndDrawing();
        _input.Gather();
    }

    /// <summary>An overlay opening or closing changes the whole picture; its pictures are rasterised when first seen.</summary>
    private void TrackOverlays(Scene scene, IReadOnlyList<IOverlay> overlays, IReadOnlyList<TextureKey> ready)
    {
        while (_overlayOpen.Count < overlays.Count)
        {
            _overlayOpen.Add(false);
        }
        for (int i = 0; i < overlays.Count; i++)
        {
            bool open = overlays[i].IsOpen;
            if (open != _overlayOpen[i])
            {
                _overlayOpen[i] = open;
                scene.Dirty.Invalidate();
                if (open)
                {
                    _renderer.Prepare(overlays[i].Layer);
                }
            }
            if (open)
            {
                _renderer.MarkReady(overlays[i].Layer, ready, null);
            }
        }
    }

    /// <summary>An open overlay whose every picture is on screen has been seen (an ad counts its impression).</summary>
    private void TellOverlaysDrawn(IReadOnlyList<IOverlay> overlays)
    {
        for (int i = 0; i < overlays.Count; i++)
        {
            if (overlays[i].IsOpen && _renderer.IsComplete(overlays[i].Layer))
            {
                overlays[i].Presented();
            }
        }
    }

    /// <summary>Focus and the held figure can change without the objects knowing: redraw around the old and the new.</summary>
    private void TrackInteraction(InteractionState ui)
    {
        if (ui.Focused != _lastFocused)
        {
            _lastFocused?.MarkDirty();
            ui.Focused?.MarkDirty();
            _lastFocused = ui.Focused;
        }
        if (ui.Held != _lastHeld)
        {
            _lastHeld?.MarkDirty();
            ui.Held?.MarkDirty();
            _lastHeld = ui.Held;
        }
    }

    public double EndFrame() => _pacer.Wait();

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        _audio.Dispose();
        _textures.Dispose();
        _renderer.UnloadFont();
        if (_canvas.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_canvas);
        }
        Raylib_cs.Raylib.CloseWindow();
    }
}
