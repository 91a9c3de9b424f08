namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// One rectangle for the sub-buffer copy, in OpenGL's window coordinates (rows counted from the bottom), clipped to
/// the window as it is now: the window may have shrunk since the frame was laid out, and a rectangle reaching past
/// its back buffer is refused by the X server (an error that, left to Xlib, ends the program).
/// </summary>
internal readonly record struct SubBufferRect(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// A rectangle of the frame drawn for a window <paramref name="frameHeight"/> pixels high (<paramref name="x"/>
    /// and <paramref name="y"/> from its top-left corner) in a window now <paramref name="width"/> ×
    /// <paramref name="height"/>; false when nothing of it is inside.
    /// </summary>
    public static bool TryClip(int x, int y, int w, int h, int frameHeight, int width, int height, out SubBufferRect rect)
    {
        int x0 = Math.Max(x, 0);
        int y0 = Math.Max(frameHeight - (y + h), 0); // OpenGL counts rows from the bottom
        int x1 = Math.Min(x + w, width);
        int y1 = Math.Min(frameHeight - y, height);
        rect = new SubBufferRect(x0, y0, x1 - x0, y1 - y0);
        return x1 > x0 && y1 > y0;
    }
}
