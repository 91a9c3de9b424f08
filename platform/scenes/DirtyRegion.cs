namespace ShadowMatch.Platform.Scenes;

/// <summary>What changed on the canvas since the last draw, so a backend redraws only that.</summary>
public sealed class DirtyRegion
{
    private const int MaxRects = 40;
    private readonly CanvasRect[] _rects = new CanvasRect[MaxRects];

    public int Count { get; private set; }

    /// <summary>Everything must be redrawn (a new scene, a resize).</summary>
    public bool Full { get; private set; } = true;

    public bool IsClean => !Full && Count == 0;

    public ReadOnlySpan<CanvasRect> Rects => _rects.AsSpan(0, Count);

    /// <summary>Revision number, bumped on every change; lets a backend see that something happened.</summary>
    public long Revision { get; private set; }

    public void Add(CanvasRect rect)
    {
        if (rect.IsEmpty)
        {
            return;
        }
        Revision++;
        if (Full)
        {
            return;
        }
        // merge with an overlapping piece so a dragged figure stays one rectangle
        for (int i = 0; i < Count; i++)
        {
            if (_rects[i].Intersects(rect))
            {
                _rects[i] = CanvasRect.Union(_rects[i], rect);
                return;
            }
        }
        if (Count == MaxRects)
        {
            // many small pieces (confetti): join the new one to the piece it grows least, rather than redrawing all
            int best = 0;
            float growth = float.MaxValue;
            for (int i = 0; i < Count; i++)
            {
                var u = CanvasRect.Union(_rects[i], rect);
                float g = (u.Width * u.Height) - (_rects[i].Width * _rects[i].Height);
                if (g < growth)
                {
                    growth = g;
                    best = i;
                }
            }
            _rects[best] = CanvasRect.Union(_rects[best], rect);
            return;
        }
        _rects[Count++] = rect;
    }

    public void Invalidate()
    {
        Revision++;
        Full = true;
        Count = 0;
    }

    public void Clear()
    {
        Full = false;
        Count = 0;
    }
}
