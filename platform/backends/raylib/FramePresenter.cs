using System.Numerics;
using Raylib_cs;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Puts what changed on screen. With Mesa the changed areas are drawn straight into the back buffer, which keeps its
/// pixels, and copied to the window rectangle by rectangle (<see cref="GlxSubBufferCopy"/>); elsewhere they are drawn
/// into a canvas texture that is shown as a whole frame. After a resize the first frame is one whole swap: that is
/// how the driver learns the new window size.
/// </summary>
internal sealed class FramePresenter : IDisposable
{
    private readonly SceneRenderer _renderer;
    private readonly RaylibInput _input;
    private readonly GlxSubBufferCopy? _subCopy;
    private readonly List<(int X, int Y, int Width, int Height)> _drawn = new(32);
    private RenderTexture2D _canvas;
    private RenderTexture2D _fadeFrom; // the last picture of the old scene while the new one fades in over it
    private CanvasView _view;
    private bool _swapAfterResize; // the driver learns a new window size only from a whole swap

    /// <summary>For the window just opened (its OpenGL context is current on this thread); <see cref="Resize"/> before the first frame.</summary>
    public FramePresenter(SceneRenderer renderer, RaylibInput input)
    {
        _renderer = renderer;
        _input = input;
        _subCopy = GlxSubBufferCopy.TryCreate();
    }

    /// <summary>Frames drawn so far (frames with nothing changed are not drawn).</summary>
    public long FramesDrawn { get; private set; }

    public void Resize(CanvasView view)
    {
        _view = view;
        DropPicture(); // a fade going on ends: its picture has the old size
        _renderer.FreeBackdrops();
        if (_subCopy is null)
        {
            if (_canvas.Id != 0)
            {
                Raylib_cs.Raylib.UnloadRenderTexture(_canvas);
            }
            _canvas = Raylib_cs.Raylib.LoadRenderTexture(_view.ViewWidth, _view.ViewHeight);
        }
        _swapAfterResize = true;
    }

    /// <summary>The next frame drawn is swapped whole (the X server refused a request: what is on screen is unsure).</summary>
    public void SwapWhole() => _swapAfterResize = true;

    /// <summary>
    /// Redraws what changed and shows it, then tells every open overlay seen whole; false when nothing had changed.
    /// <paramref name="oldPicture"/> above 0: the kept picture of the old scene is laid over the frame that
    /// transparent (a cross-fade; draw whole frames then).
    /// </summary>
    public bool Present(Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays, FrameChanges changes, float oldPicture)
    {
        bool drew = Draw(scene, ui, overlays, changes, oldPicture);
        TellOverlaysDrawn(overlays);
        return drew;
    }

    /// <summary>A picture is kept for a cross-fade.</summary>
    public bool KeepsPicture => _fadeFrom.Id != 0;

    /// <summary>Keeps what is on screen now (the last picture of the old scene) to fade the new one in over it.</summary>
    public void KeepPicture()
    {
        if (_fadeFrom.Id == 0)
        {
            _fadeFrom = Raylib_cs.Raylib.LoadRenderTexture(_view.ViewWidth, _view.ViewHeight);
        }
        Rlgl.DrawRenderBatchActive();
        // OpenGL counts rows from the bottom: the copy is upside down, as a render texture always is
        int sourceFramebuffer = _subCopy is null ? (int)_canvas.Id : 0;
        int x = _subCopy is null ? 0 : _view.OffsetX;
        int y = _subCopy is null ? 0 : _view.WindowHeight - _view.OffsetY - _view.ViewHeight;
        Rlgl.BindFramebuffer(ReadFramebuffer, (uint)sourceFramebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, _fadeFrom.Id);
        // raylib hands these straight to glBlitFramebuffer, whose corners are (x0, y0) and (x1, y1)
        rlBlitFramebuffer(x, y, x + _view.ViewWidth, y + _view.ViewHeight, 0, 0, _view.ViewWidth, _view.ViewHeight, ColourBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>The cross-fade is over: the kept picture is freed.</summary>
    public void DropPicture()
    {
        if (_fadeFrom.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_fadeFrom);
            _fadeFrom = default;
        }
    }

    [System.Runtime.InteropServices.DllImport(Raylib_cs.Raylib.NativeLibName)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColourBufferBit = 0x4000;

    /// <summary>The kept picture over what was just drawn, <paramref name="opacity"/> opaque, at <paramref name="at"/>.</summary>
    private void LayOldPicture(float opacity, Vector2 at)
    {
        if (opacity <= 0 || _fadeFrom.Id == 0)
        {
            return;
        }
        var texture = _fadeFrom.Texture;
        var shade = new Color((byte)255, (byte)255, (byte)255, (byte)Math.Clamp(opacity * 255f, 0f, 255f));
        Raylib_cs.Raylib.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), at, shade);
    }

    private bool Draw(Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays, FrameChanges changes, float oldPicture)
    {
        if (!changes.AnyToDraw(scene, overlays, out bool whole))
        {
            return false;
        }

        _renderer.PrepareGroups(scene, ui.Held);
        if (_subCopy is { } copy)
        {
            // straight into the back buffer, which keeps its pixels; then only the changed rectangles go on screen
            _renderer.Origin = new Vector2(_view.OffsetX, _view.OffsetY);
            _renderer.PrepareBackdrops(scene, ui.Held, whole);
            Raylib_cs.Raylib.BeginDrawing();
            if (whole)
            {
                Raylib_cs.Raylib.ClearBackground(Color.Black);
            }
            changes.Redraw(scene, ui, overlays, whole, _drawn);
            LayOldPicture(oldPicture, new Vector2(_view.OffsetX, _view.OffsetY));
            Rlgl.DrawRenderBatchActive();
            if (_swapAfterResize || !copy.StillSized(_view.WindowWidth, _view.WindowHeight))
            {
                // until a swap, Mesa's back buffer keeps the old size and a rectangle of the new one is out of bounds;
                // a window resized since the devices were read is swapped whole too, its new size read next frame
                Raylib_cs.Raylib.EndDrawing();
                _input.Gather();
                _swapAfterResize = false;
                FramesDrawn++;
                return true; // the changes are kept: the next frame draws all of it again at the new size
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
            changes.Redraw(scene, ui, overlays, whole, _drawn);
            LayOldPicture(oldPicture, Vector2.Zero);
            Raylib_cs.Raylib.EndTextureMode();
            Show();
        }

        changes.Drawn(scene, overlays);
        FramesDrawn++;
        return true;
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

    /// <summary>Frees the canvas texture and a picture kept for a cross-fade (before the window closes).</summary>
    public void Dispose()
    {
        DropPicture();
        _renderer.FreeGroups();
        _renderer.FreeBackdrops();
        if (_canvas.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_canvas);
        }
    }
}
