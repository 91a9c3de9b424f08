/*
 * Carries out the drawing steps of ScenePainter as SDL render calls, on whatever render target is
 * current when they run; SdlBackend sets its canvas texture before a redraw. Pictures and text
 * lines are tinted textures, plain areas are filled rectangles, and stars, strips, rings and bands
 * become triangles. The triangles gather in one shared vertex list, which Flush sends in a single
 * call and empties. Particles fill that list between BeginParticles and EndParticles, while rings
 * and bands clear it, fill it and flush it themselves, so neither may be drawn inside a particle
 * batch.
 */
using System.Numerics;
using SDL;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends.Sdl;

/// <summary>
/// Draws a scene through SDL's renderer into the canvas texture (what is drawn where is
/// <see cref="ScenePainter{TTexture}"/>'s, as in the Raylib window): textures, triangles for shapes, text from
/// <see cref="SdlText"/>.
/// </summary>
internal sealed unsafe class SdlSceneRenderer(SDL_Renderer* renderer, SdlTextureStore textures, SdlText text) : ScenePainter<nint>(textures, text)
{
    private readonly List<SDL_Vertex> _vertices = new(1024);
    /// <summary>
    /// The area last begun, in pixels, kept so that FillArea can cover exactly the clipped part.
    /// </summary>
    private SDL_FRect _area;

    protected override void BeginArea(int x, int y, int width, int height)
    {
        var rect = new SDL_Rect { x = x, y = y, w = width, h = height };
        SDL3.SDL_SetRenderClipRect(renderer, &rect);
        _area = new SDL_FRect { x = x, y = y, w = width, h = height };
    }

    /// <summary>
    /// The clip stays on the render target until it is lifted, so without this later drawing there
    /// would be cut to the old area.
    /// </summary>
    protected override void EndArea() => SDL3.SDL_SetRenderClipRect(renderer, null);

    protected override void FillArea(Rgba colour) => Fill(_area, colour);

    protected override void FillPanel(CanvasRect area, Rgba colour) => Fill(ToPixels(area), colour);

    /// <summary>
    /// False means no texture was available and nothing was drawn.
    /// </summary>
    protected override bool DrawPicture(TextureKey key, Vector2 centre, float width, float height, Rgba shade, float angle)
    {
        var texture = textures.Get(key);
        if (texture is null)
        {
            return false;
        }
        DrawCentred(texture, centre, width, height, shade, angle, key);
        return true;
    }

    /// <summary>
    /// The centre is in canvas units and is scaled here, but width and height are already pixels.
    /// </summary>
    private void DrawCentred(SDL_Texture* texture, Vector2 centre, float width, float height, Rgba shade, float angle, TextureKey key)
    {
        // Colour and alpha stay set on the texture, which other draws may share, so both are set
        // before each draw.
        SDL3.SDL_SetTextureColorMod(texture, shade.R, shade.G, shade.B);
        SDL3.SDL_SetTextureAlphaMod(texture, shade.A);
        // whole pixels: a picture rasterised at its on-screen size stays sharp, and pixel for pixel needs no smoothing
        var dest = new SDL_FRect
        {
            x = MathF.Round((centre.X * View.Scale) - (width / 2f)),
            y = MathF.Round((centre.Y * View.Scale) - (height / 2f)),
            w = MathF.Round(width),
            h = MathF.Round(height),
        };
        // Nearest sampling suits only an unrotated picture at its own size: for a key 120 wide, a
        // width of 120.3 rounds to 120 and is exact, while 119.4 rounds to 119 and is smoothed. A
        // texture standing in for one not yet ready is smoothed too.
        bool exact = angle == 0f && textures.IsReady(key) && (int)dest.w == key.Width && (int)dest.h == key.Height;
        SDL3.SDL_SetTextureScaleMode(texture, exact ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        if (angle == 0f)
        {
            SDL3.SDL_RenderTexture(renderer, texture, null, &dest);
        }
        else
        {
            SDL3.SDL_RenderTextureRotated(renderer, texture, null, &dest, angle, null, SDL_FlipMode.SDL_FLIP_NONE);
        }
    }

    /// <summary>
    /// Unlike a picture's, this centre is already in pixels.
    /// </summary>
    protected override void DrawText(TextLine<nint> line, Vector2 centre, float width, float height, Rgba colour)
    {
        var texture = (SDL_Texture*)line.Texture;
        var dest = new SDL_FRect { x = MathF.Round(centre.X - (width / 2f)), y = MathF.Round(centre.Y - (height / 2f)), w = width, h = height };
        SDL3.SDL_SetTextureColorMod(texture, colour.R, colour.G, colour.B);
        SDL3.SDL_SetTextureAlphaMod(texture, colour.A);
        bool exact = line.Width == (int)width && line.Height == (int)height;
        SDL3.SDL_SetTextureScaleMode(texture, exact ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        SDL3.SDL_RenderTexture(renderer, texture, null, &dest);
    }

    protected override void BeginParticles() => _vertices.Clear();

    protected override void DrawStar(Vector2 centre, ReadOnlySpan<Vector2> points, Rgba colour)
    {
        for (int i = 0; i < points.Length; i++)
        {
            // A fan around the centre; the remainder joins the last point back to the first,
            // closing the outline.
            Triangle(centre, points[i], points[(i + 1) % points.Length], colour);
        }
    }

    protected override void DrawStrip(Vector2 centre, float width, float height, float angle, Rgba colour)
    {
        float a = angle * (MathF.PI / 180f);
        // Half the width along the turned axis and half the height across it; at 90 degrees ax is
        // (0, width / 2) and ay is (-height / 2, 0).
        var ax = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (width / 2f);
        var ay = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * (height / 2f);
        Quad(centre - ax - ay, centre + ax - ay, centre + ax + ay, centre - ax + ay, colour);
    }

    protected override void EndParticles() => Flush();

    protected override void Ring(Vector2 centre, float inner, float outer, float startDegrees, float endDegrees, int segments, Rgba colour)
    {
        if (endDegrees <= startDegrees || outer <= 0)
        {
            return;
        }
        // A negative inner radius would put points on the far side of the centre; at 0 the ring
        // becomes a filled sector.
        inner = MathF.Max(0f, inner);
        // The segments are for a full circle and an arc takes its share, rounded up: 48 segments
        // over 100 degrees give 13.3, so 14 steps.
        int steps = Math.Max(1, (int)MathF.Ceiling(segments * (endDegrees - startDegrees) / 360f));
        _vertices.Clear();
        for (int i = 0; i < steps; i++)
        {
            // Both angles come from the step number rather than a running sum, so neighbouring
            // pieces meet on the same edge and no error builds up.
            float a0 = (startDegrees + ((endDegrees - startDegrees) * i / steps)) * (MathF.PI / 180f);
            float a1 = (startDegrees + ((endDegrees - startDegrees) * (i + 1) / steps)) * (MathF.PI / 180f);
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            Quad(centre + (d0 * inner), centre + (d0 * outer), centre + (d1 * outer), centre + (d1 * inner), colour);
        }
        Flush();
    }

    protected override void RoundedBand(CanvasRect area, float width, Rgba colour) => RoundedBand(ToPixels(area), width, colour);

    /// <summary>A band of <paramref name="width"/> pixels just outside a rounded rectangle (corners a fifth of its shorter side).</summary>
    private void RoundedBand(SDL_FRect r, float width, Rgba colour)
    {
        const int cornerSteps = 12;
        // A 200 × 100 rectangle gets a radius of 10, making the corner's diameter, not its radius,
        // a fifth of the shorter side.
        float radius = 0.2f * MathF.Min(r.w, r.h) / 2f;
        _vertices.Clear();
        // corner centres, clockwise from the top left, each with the quarter it turns through
        Span<Vector2> centres =
        [
            new(r.x + radius, r.y + radius), new(r.x + r.w - radius, r.y + radius),
            new(r.x + r.w - radius, r.y + r.h - radius), new(r.x + radius, r.y + r.h - radius),
        ];
        Vector2 lastIn = default, lastOut = default, firstIn = default, firstOut = default;
        for (int c = 0; c < 4; c++)
        {
            float start = (180f + (90f * c)) * (MathF.PI / 180f);
            for (int i = 0; i <= cornerSteps; i++)
            {
                float a = start + (MathF.PI / 2f * i / cornerSteps);
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var pin = centres[c] + (d * radius);
                var pout = centres[c] + (d * (radius + width));
                if (c == 0 && i == 0)
                {
                    firstIn = pin;
                    firstOut = pout;
                }
                else
                {
                    // From one corner's last point to the next corner's first, this quad is the
                    // straight side between them.
                    Quad(lastIn, lastOut, pout, pin, colour);
                }
                lastIn = pin;
                lastOut = pout;
            }
        }
        // Closes the band along the left side, from the bottom left corner back to the first
        // point.
        Quad(lastIn, lastOut, firstOut, firstIn, colour);
        Flush();
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rgba colour)
    {
        Triangle(a, b, c, colour);
        // The second half shares the diagonal from a to c, so the corners must come in order
        // around the outline.
        Triangle(a, c, d, colour);
    }

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Rgba colour)
    {
        var fc = new SDL_FColor { r = colour.R / 255f, g = colour.G / 255f, b = colour.B / 255f, a = colour.A / 255f };
        _vertices.Add(new SDL_Vertex { position = new SDL_FPoint { x = a.X, y = a.Y }, color = fc });
        _vertices.Add(new SDL_Vertex { position = new SDL_FPoint { x = b.X, y = b.Y }, color = fc });
        _vertices.Add(new SDL_Vertex { position = new SDL_FPoint { x = c.X, y = c.Y }, color = fc });
    }

    private void Flush()
    {
        if (_vertices.Count == 0)
        {
            return;
        }
        // The span looks straight into the list's own storage, so nothing may be added until the
        // draw call returns.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices);
        fixed (SDL_Vertex* v = span)
        {
            // With no index list, each three vertices in a row form one triangle, which is why
            // Triangle adds them in threes.
            SDL3.SDL_RenderGeometry(renderer, null, v, span.Length, null, 0);
        }
        _vertices.Clear();
    }

    private void Fill(SDL_FRect rect, Rgba colour)
    {
        // An opaque colour simply replaces what is there; only a translucent one has to be mixed
        // with it.
        SDL3.SDL_SetRenderDrawBlendMode(renderer, colour.A == 255 ? SDL_BlendMode.SDL_BLENDMODE_NONE : SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL3.SDL_SetRenderDrawColor(renderer, colour.R, colour.G, colour.B, colour.A);
        SDL3.SDL_RenderFillRect(renderer, &rect);
    }

    private SDL_FRect ToPixels(CanvasRect r) => new() { x = r.X * View.Scale, y = r.Y * View.Scale, w = r.Width * View.Scale, h = r.Height * View.Scale };
}
