using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// What changed on the canvas this frame: the changed areas of the scene and of every open overlay, objects whose
/// pictures just arrived, an overlay opening or closing (all of it), and all of it again after a resize or when the
/// window's focus changed. Knows when nothing changed at all, so an idle frame draws nothing.
/// </summary>
internal sealed class FrameChanges(ICanvasPainter renderer)
{
    private readonly List<bool> _overlayOpen = [];
    private bool _wholeCanvas = true;

    /// <summary>Draw all of the canvas next time (a new window size; another window may have covered ours).</summary>
    public void RedrawAll() => _wholeCanvas = true;

    /// <summary>Nothing on the canvas has changed since it was last drawn.</summary>
    public bool NoneSinceDrawn(Scene scene, IReadOnlyList<IOverlay> overlays)
    {
        if (_wholeCanvas || !scene.Dirty.IsClean || overlays.Count != _overlayOpen.Count)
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

    /// <summary>Marks what changed outside the objects' own notice: pictures now ready and overlays opening or closing.</summary>
    public void Collect(Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays, IReadOnlyList<TextureKey> ready)
    {
        renderer.MarkReady(scene, ready, ui.Held);
        TrackOverlays(scene, overlays, ready);
    }

    /// <summary>Whether there is anything to draw; <paramref name="whole"/>: all of the canvas.</summary>
    public bool AnyToDraw(Scene scene, IReadOnlyList<IOverlay> overlays, out bool whole)
    {
        whole = _wholeCanvas || scene.Dirty.Full;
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
        return any;
    }

    /// <summary>Redraws every changed area into the bound target; <paramref name="drawn"/> gets the pixels each covered.</summary>
    public void Redraw(Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays, bool whole, List<(int X, int Y, int Width, int Height)> drawn)
    {
        drawn.Clear();
        if (whole)
        {
            drawn.Add(renderer.DrawArea(Canvas.Area, scene, ui, overlays));
            return;
        }
        foreach (var rect in scene.Dirty.Rects)
        {
            drawn.Add(renderer.DrawArea(rect, scene, ui, overlays));
        }
        for (int i = 0; i < overlays.Count; i++)
        {
            if (overlays[i].IsOpen)
            {
                foreach (var rect in overlays[i].Layer.Dirty.Rects)
                {
                    drawn.Add(renderer.DrawArea(rect, scene, ui, overlays));
                }
            }
        }
    }

    /// <summary>What was redrawn is on screen: the next frame starts with nothing changed.</summary>
    public void Drawn(Scene scene, IReadOnlyList<IOverlay> overlays)
    {
        scene.Dirty.Clear();
        for (int i = 0; i < overlays.Count; i++)
        {
            overlays[i].Layer.Dirty.Clear();
        }
        _wholeCanvas = false;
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
                    renderer.Prepare(overlays[i].Layer);
                }
            }
            if (open)
            {
                renderer.MarkReady(overlays[i].Layer, ready, null);
            }
        }
    }
}
