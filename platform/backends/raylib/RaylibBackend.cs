using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// The desktop backend: a resizable window that letterboxes the 1920 × 1080 canvas (<see cref="WindowHost"/>), mouse
/// and first touch mapped back into canvas units, F11 for full screen, sound through Raylib. Only the areas that
/// changed (<see cref="FrameChanges"/>) are redrawn and put on screen (<see cref="FramePresenter"/>). A frame where
/// nothing changed draws nothing at all, it only reads the devices and sleeps to the next frame.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    /// <summary>How long a new scene may keep the previous picture on screen while its own pictures are rasterised.</summary>
    private const double SceneShowDelay = 0.5;

    private readonly WindowHost _window;
    private readonly RaylibAudioOutput _audio;
    private readonly TextureStore _textures;
    private readonly SceneRenderer _renderer;
    private readonly RaylibInput _input;
    private readonly FramePacer _pacer;
    private readonly FrameChanges _changes;
    private readonly FramePresenter _presenter;
    private readonly ResizeSettling _resizing;
    private Scene? _scene;
    private bool _sceneDrawn;
    private double _showBy;
    private bool _closed;

    /// <summary>The window is open: the rest needs its OpenGL context.</summary>
    private RaylibBackend(WindowHost window, FramePacer pacer, RaylibInput input, RaylibAudioOutput audio, TextureStore textures, SceneRenderer renderer)
    {
        _window = window;
        _pacer = pacer;
        _input = input;
        _audio = audio;
        _textures = textures;
        _renderer = renderer;
        _changes = new FrameChanges(_renderer);
        _presenter = new FramePresenter(_renderer, _input);
        _resizing = new ResizeSettling(_textures, () =>
        {
            if (_scene is { } scene)
            {
                _renderer.Prepare(scene); // every picture again at the size kept; the scaled ones stand in meanwhile
            }
        });
        _window.SizeChanged(); // the first size: always a change from none
        Resized();
    }

    public IAudioOutput Audio => _audio;

    public bool Fullscreen
    {
        get => _window.IsFullscreen;
        set
        {
            if (value != _window.IsFullscreen)
            {
                _window.ToggleFullscreen(); // the new size is picked up on the next frame
            }
        }
    }

    /// <summary>Frames drawn so far (frames with nothing changed are not drawn).</summary>
    public long FramesDrawn => _presenter.FramesDrawn;

    /// <summary>
    /// Whether this build carries the window library: the linux-arm64 build does not (Raylib-cs ships none for it), and
    /// draws through SDL alone.
    /// </summary>
    public static bool Shipped => WindowHost.LibraryShipped;

    /// <summary>
    /// Opens the window; throws <see cref="BackendUnavailableException"/> when there is no display or it cannot open.
    /// </summary>
    public static RaylibBackend Open(WindowSettings settings, EngineDiagnostics diagnostics)
    {
        GlibcMalloc.KeepBigBlocksApart();
        SoftwareRendererThreads.Limit(); // before the graphics driver starts: the check of its OpenGL starts it
        WindowHost.CheckCanOpen(); // before the sound starts, which would say its own line again in the other window
        var pacer = new FramePacer(); // the clock of the frames starts before the window opens
        var input = new RaylibInput(diagnostics);
        // sound, and on a first run the picture code and (when the first scene shows text) the typeface, get going on other
        // threads while the window opens
        var stores = PictureStores.ForUser();
        var textures = new TextureStore(stores.Memory, stores.Disk, diagnostics);
        var renderer = new SceneRenderer(textures, stores.Disk) { View = new CanvasView(settings.Width, settings.Height) };
        var audio = new RaylibAudioOutput(diagnostics);
        renderer.PrepareFont(settings.FirstSceneShowsText, linesOnDisk: !stores.FirstRun);
        if (stores.FirstRun)
        {
            WarmUpRasterizer(); // later runs mostly read pictures from disk and need not load the SVG code at all
        }
        WindowHost window;
        try
        {
            window = WindowHost.Open(settings);
        }
        catch (BackendUnavailableException)
        {
            audio.Dispose();
            throw;
        }
        WindowIcon.Set(settings.IconFiles ?? [], diagnostics);
        window.WatchDamage(diagnostics);
        renderer.LoadFont();
        if (settings.Fullscreen)
        {
            window.ToggleFullscreen();
        }
        return new RaylibBackend(window, pacer, input, audio, textures, renderer);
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
        _window.PollEvents();
        _input.Gather();
        if (_window.ShouldClose)
        {
            return false;
        }
        if (_window.SizeChanged())
        {
            Resized();
            _resizing.Resized(_pacer.Now);
        }
        if (_resizing.Waiting)
        {
            _resizing.Step(_pacer.Now); // the clock is read only while a resize settles
        }
        if (_window.FocusChanged())
        {
            _changes.RedrawAll(); // another window may have covered ours: put all of it back
        }
        if (_window.Damaged(out bool refused))
        {
            _changes.RedrawAll(); // uncovered, or a request refused: what is on screen is not sure to be ours
            if (refused)
            {
                _presenter.SwapWhole();
            }
        }
        _input.Fill(input, _window.View);
        if (_input.FullscreenToggle)
        {
            _window.ToggleFullscreen(); // the new size is picked up on the next frame
        }
        return true;
    }

    /// <summary>One pixel of the window, in canvas units.</summary>
    private float OnePixel => 1f / _window.View.Scale;

    private void Resized()
    {
        var view = _window.View;
        _renderer.View = view;
        _presenter.Resize(view);
        _changes.RedrawAll(); // the pictures at the new size are asked for once it holds (ResizeSettling)
        if (_scene is { } scene)
        {
            scene.Motion.VisibleStep = OnePixel;
        }
    }

    public void SceneStarted(Scene scene)
    {
        _scene = scene;
        _sceneDrawn = false;
        _showBy = _pacer.Now + SceneShowDelay;
        scene.Motion.VisibleStep = OnePixel; // motion is drawn as often as it moves by a pixel, no more
        _renderer.Prepare(scene);
    }

    public bool HasDrawn(Scene scene) => _sceneDrawn && ReferenceEquals(_scene, scene);

    public void SceneEnded(Scene scene) => _textures.Trim();

    public void Present(Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays, SceneTransition transition)
    {
        if (transition.Holding is not null)
        {
            HoldOldScene(scene, ui, overlays);
            return;
        }
        bool fading = transition.Fading;
        if (!fading && !_presenter.KeepsPicture && NothingChanged(scene, ui, overlays))
        {
            return; // the usual idle frame: touch as little as possible
        }
        var ready = _textures.Update();
        _changes.Collect(scene, ui, overlays, ready);
        _window.ShowCursor(ui.OverInteractive);

        // a new scene keeps the last picture up for a moment rather than showing half-drawn pictures
        bool complete = _sceneDrawn || _renderer.IsComplete(scene);
        if (!_sceneDrawn && !complete && _pacer.Now < _showBy)
        {
            return;
        }
        if (_window.IsMinimized)
        {
            return;
        }
        if (fading && !_presenter.KeepsPicture)
        {
            _presenter.KeepPicture(); // what is on screen now is the old scene's last picture
        }
        if (_presenter.KeepsPicture)
        {
            _changes.RedrawAll(); // a cross-fade changes every pixel
        }
        if (!_presenter.Present(scene, ui, overlays, _changes, fading ? 1f - transition.FadeIn : 0f))
        {
            return;
        }
        if (!fading)
        {
            _presenter.DropPicture();
        }
        if (!_sceneDrawn && complete)
        {
            _sceneDrawn = true;
            PictureMemory.GiveBack();
        }
    }

    /// <summary>The old scene stays on screen, still moving (its sparkles), while the new one's pictures get ready.</summary>
    private void HoldOldScene(Scene old, InteractionState ui, IReadOnlyList<IOverlay> overlays)
    {
        var ready = _textures.Update();
        if (_window.IsMinimized || (old.Dirty.IsClean && ready.Count == 0))
        {
            return;
        }
        _changes.Collect(old, ui, overlays, ready);
        _presenter.Present(old, ui, overlays, _changes, 0f);
    }

    private bool NothingChanged(Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays) =>
        _sceneDrawn && _textures.PendingCount == 0 && _window.CursorShows(ui.OverInteractive) && _changes.NoneSinceDrawn(scene, overlays);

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
        _presenter.Dispose();
        _window.Close();
    }
}
