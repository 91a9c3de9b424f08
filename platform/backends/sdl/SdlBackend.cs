using SDL;
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends.Sdl;

/// <summary>
/// The window through SDL3, for machines the Raylib window cannot open on (no OpenGL 3.3, arm64): a resizable window
/// that letterboxes the 1920 × 1080 canvas, input as events, sound through SDL's device, pictures as textures of SDL's
/// renderer, which uses the graphics card where it can and draws in software where it cannot. The canvas is kept in a
/// texture; only the areas that changed (<see cref="FrameChanges"/>) are redrawn into it, and a frame where nothing
/// changed draws nothing, it only takes the events and sleeps to the next frame.
/// </summary>
public sealed unsafe class SdlBackend : IBackend
{
    /// <summary>How long a new scene may keep the previous picture on screen while its own pictures are rasterised.</summary>
    private const double SceneShowDelay = 0.5;

    private readonly SDL_Window* _window;
    private readonly SDL_Renderer* _renderer;
    private readonly SDL_Cursor* _arrow;
    private readonly SDL_Cursor* _hand;
    private readonly EngineDiagnostics _diagnostics;
    private readonly SdlAudioOutput _audio;
    private readonly SdlTextureStore _textures;
    private readonly SdlText _text;
    private readonly SdlSceneRenderer _painter;
    private readonly SdlInput _input = new();
    private readonly FramePacer _pacer;
    private readonly FrameChanges _changes;
    private readonly List<(int X, int Y, int Width, int Height)> _drawn = [];
    private CanvasView _view;
    private SDL_Texture* _canvas;
    private SDL_Texture* _fadeFrom;
    private Scene? _scene;
    private bool _sceneDrawn;
    private bool _handCursor;
    private bool _fullscreen;
    private (int X, int Y, int Width, int Height) _windowed;
    private bool _screenStale = true;
    private double _showBy;
    private bool _closed;
    private bool _quit;

    private SdlBackend(SDL_Window* window, SDL_Renderer* renderer, FramePacer pacer, EngineDiagnostics diagnostics, SdlAudioOutput audio, PictureStores stores)
    {
        _window = window;
        _renderer = renderer;
        _pacer = pacer;
        _diagnostics = diagnostics;
        _audio = audio;
        _arrow = SDL3.SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_DEFAULT);
        _hand = SDL3.SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_POINTER);
        _textures = new SdlTextureStore(renderer, stores.Memory, stores.Disk, diagnostics);
        _text = new SdlText(renderer) { Disk = stores.Disk };
        _painter = new SdlSceneRenderer(renderer, _textures, _text);
        _changes = new FrameChanges(_painter);
        Resized();
    }

    public IAudioOutput Audio => _audio;

    /// <summary>The name of SDL's renderer in use ("opengl", "opengles2", "vulkan", "software", …).</summary>
    public string RendererName { get; private set; } = "";

    public bool Fullscreen
    {
        get => _fullscreen;
        set
        {
            if (value == _fullscreen)
            {
                return;
            }
            _fullscreen = value;
            // borderless and as large as its screen, as the Raylib window does: SDL's own full screen asks the
            // window manager, and on a screen without one (a kiosk, a bare X server) nothing would happen
            int x, y, w, h;
            if (value)
            {
                SDL3.SDL_GetWindowPosition(_window, &x, &y);
                SDL3.SDL_GetWindowSize(_window, &w, &h);
                _windowed = (x, y, w, h);
                SDL_Rect screen;
                if (!SDL3.SDL_GetDisplayBounds(SDL3.SDL_GetDisplayForWindow(_window), &screen))
                {
                    _fullscreen = false;
                    return;
                }
                SDL3.SDL_SetWindowBordered(_window, false);
                SDL3.SDL_SetWindowPosition(_window, screen.x, screen.y);
                SDL3.SDL_SetWindowSize(_window, screen.w, screen.h); // the new size comes as an event
            }
            else if (_windowed.Width <= 0)
            {
                SDL3.SDL_SetWindowFullscreen(_window, false); // made full screen by the window manager, not by us
            }
            else
            {
                (x, y, w, h) = _windowed;
                SDL3.SDL_SetWindowBordered(_window, true);
                SDL3.SDL_SetWindowSize(_window, w, h);
                SDL3.SDL_SetWindowPosition(_window, x, y);
            }
        }
    }

    /// <summary>Opens the window; throws <see cref="BackendUnavailableException"/> when there is no display or it cannot open.</summary>
    public static SdlBackend Open(WindowSettings settings, EngineDiagnostics diagnostics)
    {
        var pacer = new FramePacer();
        var stores = PictureStores.ForUser();
        // on a first run the fonts open and a first line is shaped on a worker while the window opens (if the first
        // scene shows text); later runs read their lines from disk
        _ = TextWarmUp.Start(settings.FirstSceneShowsText, linesOnDisk: !stores.FirstRun);
        // a software-drawn window goes to the screen as it is, not through OpenGL (on a machine whose OpenGL is itself
        // software, that costs most of a core while anything moves); SDL_FRAMEBUFFER_ACCELERATION still overrides it
        SDL3.SDL_SetHint(SDL3.SDL_HINT_FRAMEBUFFER_ACCELERATION, "0"u8);
        if (!SDL3.SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            throw new BackendUnavailableException($"the window cannot open ({SDL3.SDL_GetError() ?? ""}). Start the game from the desktop: from its menu, or from a terminal window on the desktop.");
        }
        var window = SDL3.SDL_CreateWindow(settings.Title, settings.Width, settings.Height, SDL_WindowFlags.SDL_WINDOW_RESIZABLE);
        if (window is null)
        {
            string error = SDL3.SDL_GetError() ?? "";
            SDL3.SDL_Quit();
            throw new BackendUnavailableException($"the window cannot open ({error}).");
        }
        // the graphics card's renderer, and software where none works or the OpenGL is itself software
        var renderer = SdlRendererChoice.Create(window);
        if (renderer is null)
        {
            string error = SDL3.SDL_GetError() ?? "";
            SDL3.SDL_DestroyWindow(window);
            SDL3.SDL_Quit();
            throw new BackendUnavailableException($"the window cannot draw ({error}).");
        }
        SDL3.SDL_StartTextInput(window);
        var audio = new SdlAudioOutput(diagnostics);
        var backend = new SdlBackend(window, renderer, pacer, diagnostics, audio, stores) { RendererName = SDL3.SDL_GetRendererName(renderer) ?? "" };
        diagnostics.Trace($"window: SDL {SDL3.SDL_GetCurrentVideoDriver()} with the {backend.RendererName} renderer");
        if (settings.Fullscreen)
        {
            backend.Fullscreen = true;
        }
        return backend;
    }

    public bool Poll(InputSnapshot input)
    {
        SDL_Event e;
        while (SDL3.SDL_PollEvent(&e))
        {
            if (_input.Take(e))
            {
                continue;
            }
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    _quit = true;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                    Resized();
                    break;
                case SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET:
                case SDL_EventType.SDL_EVENT_RENDER_DEVICE_RESET:
                    _changes.RedrawAll(); // the canvas texture lost what it held
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                    _screenStale = true; // uncovered: the canvas is whole, put it on screen again
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
                    _fullscreen = true;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
                    _fullscreen = false;
                    break;
            }
        }
        if (_quit)
        {
            return false;
        }
        _input.Fill(input, _view);
        if (_input.FullscreenToggle)
        {
            Fullscreen = !_fullscreen;
        }
        return true;
    }

    private void Resized()
    {
        int w, h;
        SDL3.SDL_GetWindowSizeInPixels(_window, &w, &h);
        _view = new CanvasView(Math.Max(1, w), Math.Max(1, h));
        _painter.View = _view;
        if (_canvas is not null)
        {
            SDL3.SDL_DestroyTexture(_canvas);
        }
        _canvas = SDL3.SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, _view.ViewWidth, _view.ViewHeight);
        DropPicture();
        _changes.RedrawAll();
        if (_scene is { } scene)
        {
            _painter.Prepare(scene); // every picture at the new size; the old sizes stand in meanwhile
        }
    }

    public void SceneStarted(Scene scene)
    {
        _scene = scene;
        _sceneDrawn = false;
        _showBy = _pacer.Now + SceneShowDelay;
        _painter.Prepare(scene);
    }

    public bool HasDrawn(Scene scene) => _sceneDrawn && ReferenceEquals(_scene, scene);

    public void SceneEnded(Scene scene) => _textures.Trim();

    public void Present(Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays, SceneTransition transition)
    {
        if (transition.Holding is not null)
        {
            // the old scene stays on screen, still moving, while the new one's pictures get ready
            var heldReady = _textures.Update();
            if (!transition.Holding.Dirty.IsClean || heldReady.Count > 0)
            {
                _changes.Collect(transition.Holding, ui, overlays, heldReady);
                Draw(transition.Holding, ui, overlays, 0f);
            }
            return;
        }
        bool fading = transition.Fading;
        if (!fading && _fadeFrom is null && !_screenStale && CursorShows(ui) && _sceneDrawn && _textures.PendingCount == 0 && _changes.NoneSinceDrawn(scene, overlays))
        {
            return; // the usual idle frame: touch as little as possible
        }
        var ready = _textures.Update();
        _changes.Collect(scene, ui, overlays, ready);
        ShowCursor(ui.OverInteractive);
        bool complete = _sceneDrawn || _painter.IsComplete(scene);
        if (!_sceneDrawn && !complete && _pacer.Now < _showBy)
        {
            return; // a new scene keeps the last picture up for a moment rather than showing half-drawn pictures
        }
        if ((SDL3.SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0)
        {
            return;
        }
        if (fading && _fadeFrom is null)
        {
            KeepPicture(); // what is on screen now is the old scene's last picture
        }
        if (_fadeFrom is not null)
        {
            _changes.RedrawAll(); // a cross-fade changes every pixel
        }
        if (!Draw(scene, ui, overlays, fading ? 1f - transition.FadeIn : 0f))
        {
            return;
        }
        if (!fading)
        {
            DropPicture();
        }
        if (!_sceneDrawn && complete)
        {
            _sceneDrawn = true;
        }
    }

    private bool CursorShows(InteractionState ui) => _handCursor == ui.OverInteractive;

    /// <summary>Redraws what changed into the canvas texture and puts the canvas on screen; false when nothing was drawn.</summary>
    private bool Draw(Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays, float oldPicture)
    {
        bool any = _changes.AnyToDraw(scene, overlays, out bool whole);
        if (!any && !_screenStale)
        {
            TellOverlaysDrawn(overlays);
            return false;
        }
        if (any)
        {
            SDL3.SDL_SetRenderTarget(_renderer, _canvas);
            _changes.Redraw(scene, ui, overlays, whole, _drawn);
            _changes.Drawn(scene, overlays);
        }
        SDL3.SDL_SetRenderTarget(_renderer, null);
        SDL3.SDL_SetRenderDrawColor(_renderer, 0, 0, 0, 255);
        SDL3.SDL_RenderClear(_renderer); // the bars around the canvas
        var at = new SDL_FRect { x = _view.OffsetX, y = _view.OffsetY, w = _view.ViewWidth, h = _view.ViewHeight };
        SDL3.SDL_SetTextureBlendMode(_canvas, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL3.SDL_RenderTexture(_renderer, _canvas, null, &at);
        if (oldPicture > 0 && _fadeFrom is not null)
        {
            SDL3.SDL_SetTextureBlendMode(_fadeFrom, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            SDL3.SDL_SetTextureAlphaMod(_fadeFrom, (byte)Math.Clamp(oldPicture * 255f, 0f, 255f));
            SDL3.SDL_RenderTexture(_renderer, _fadeFrom, null, &at);
        }
        SDL3.SDL_RenderPresent(_renderer);
        _screenStale = false;
        FramesDrawn++;
        TellOverlaysDrawn(overlays);
        return true;
    }

    /// <summary>Frames put on screen so far (frames with nothing changed are not).</summary>
    public long FramesDrawn { get; private set; }

    private void TellOverlaysDrawn(IReadOnlyList<IOverlay> overlays)
    {
        for (int i = 0; i < overlays.Count; i++)
        {
            if (overlays[i].IsOpen && _painter.IsComplete(overlays[i].Layer))
            {
                overlays[i].Presented();
            }
        }
    }

    /// <summary>Keeps the canvas as it is now (the last picture of the old scene) to fade the new one in over it.</summary>
    private void KeepPicture()
    {
        _fadeFrom = SDL3.SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, _view.ViewWidth, _view.ViewHeight);
        if (_fadeFrom is null)
        {
            return;
        }
        SDL3.SDL_SetRenderTarget(_renderer, _fadeFrom);
        SDL3.SDL_SetTextureBlendMode(_canvas, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL3.SDL_RenderTexture(_renderer, _canvas, null, null);
        SDL3.SDL_SetRenderTarget(_renderer, null);
    }

    private void DropPicture()
    {
        if (_fadeFrom is not null)
        {
            SDL3.SDL_DestroyTexture(_fadeFrom);
            _fadeFrom = null;
        }
    }

    /// <summary>The pointing hand over something that reacts to a press, else the arrow.</summary>
    private void ShowCursor(bool hand)
    {
        if (_handCursor != hand)
        {
            _handCursor = hand;
            SDL3.SDL_SetCursor(hand ? _hand : _arrow);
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
        _text.Dispose();
        DropPicture();
        if (_canvas is not null)
        {
            SDL3.SDL_DestroyTexture(_canvas);
        }
        SDL3.SDL_DestroyCursor(_arrow);
        SDL3.SDL_DestroyCursor(_hand);
        SDL3.SDL_DestroyRenderer(_renderer);
        SDL3.SDL_DestroyWindow(_window);
        SDL3.SDL_Quit();
    }
}
