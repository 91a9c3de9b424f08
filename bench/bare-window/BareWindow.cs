using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace ShadowMatch.Bench.BareWindow;

/// <summary>
/// A bare Raylib-cs window of 1280 × 720, the floor of the window budgets. It draws one full frame (a background
/// picture of the window's size and one figure picture), writes "first-frame" to standard error, and then:
/// <list type="bullet">
/// <item><c>rest</c> (the default): only reads the devices and sleeps to the next frame, 60 times a second;</item>
/// <item><c>full</c>: redraws the whole frame 120 times (the background and 40 figure pictures, then a swap), as a
/// scene switch or a fade does, and writes the median milliseconds of one such frame; then stops;</item>
/// <item><c>drag</c>: moves the figure picture with the mouse, redrawing only the area it left and the area it
/// covers now (the background cut to that area, the figure over it) and copying that rectangle to the window with
/// Mesa's sub-buffer copy, as the cheapest way a window can show a moved picture on a software renderer.</item>
/// </list>
/// Options: <c>--figure N</c> the figure picture's side in pixels (default 285: level 1's lifted figure with its
/// shadow and glow at 1280 × 720); <c>--blit</c> (with <c>drag</c>) puts the background back by copying it from a
/// framebuffer of its own instead of drawing it. Stops when its window is closed or it is sent SIGTERM.
/// </summary>
internal static unsafe partial class BareWindow
{
    private const int Width = 1280, Height = 720;

    private static int Main(string[] args)
    {
        bool drag = args.Length > 0 && args[0] == "drag";
        int figureSide = 285;
        int at = Array.IndexOf(args, "--figure");
        if (at >= 0 && at + 1 < args.Length)
        {
            figureSide = int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Bare Raylib window");
        Raylib.SetExitKey(KeyboardKey.Null);

        var backgroundImage = Raylib.GenImageGradientLinear(Width, Height, 30, new Color(120, 200, 110, 255), new Color(90, 170, 230, 255));
        var background = Raylib.LoadTextureFromImage(backgroundImage);
        Raylib.UnloadImage(backgroundImage);
        var figureImage = Raylib.GenImageColor(figureSide, figureSide, new Color(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref figureImage, figureSide / 2, figureSide / 2, figureSide / 2 - 4, new Color(40, 30, 60, 90));
        Raylib.ImageDrawCircle(ref figureImage, figureSide / 2, figureSide / 2, figureSide / 2 - 20, new Color(250, 200, 60, 255));
        var figure = Raylib.LoadTextureFromImage(figureImage);
        Raylib.UnloadImage(figureImage);

        var figureAt = new Vector2(347 - (figureSide / 2), 427 - (figureSide / 2));
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexture(background, 0, 0, Color.White);
        Raylib.DrawTextureV(figure, figureAt, Color.White);
        Raylib.EndDrawing();
        Console.Error.WriteLine("first-frame");

        if (args.Length > 0 && args[0] == "full")
        {
            Console.Error.WriteLine($"full-frame-ms {FullFrames(background, figure):0.00}");
            Raylib.CloseWindow();
            return 0;
        }

        var copy = drag ? SubBufferCopy() : null;
        bool blit = Array.IndexOf(args, "--blit") >= 0;
        var under = default(RenderTexture2D);
        if (blit)
        {
            // the background kept in a framebuffer of its own: a moved picture's old place is copied back from it
            under = Raylib.LoadRenderTexture(Width, Height);
            Raylib.BeginTextureMode(under);
            Raylib.DrawTexture(background, 0, 0, Color.White);
            Raylib.EndTextureMode();
        }
        using var stop = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            s_stop = true;
        });
        var pacer = System.Diagnostics.Stopwatch.StartNew();
        double deadline = 0;
        var lastMouse = Raylib.GetMousePosition();
        while (!s_stop && !Raylib.WindowShouldClose())
        {
            deadline += 1.0 / 60;
            double ahead = deadline - pacer.Elapsed.TotalSeconds;
            if (ahead > 0.0005)
            {
                var span = new TimeSpec { Seconds = 0, Nanoseconds = (long)(ahead * 1e9) };
                _ = nanosleep(in span, 0);
            }
            else if (ahead < -1.0 / 60)
            {
                deadline = pacer.Elapsed.TotalSeconds;
            }
            Raylib.PollInputEvents();
            var mouse = Raylib.GetMousePosition();
            if (!drag || mouse == lastMouse)
            {
                continue;
            }
            lastMouse = mouse;
            var next = new Vector2(MathF.Round(mouse.X - (figureSide / 2f)), MathF.Round(mouse.Y - (figureSide / 2f)));
            var area = Union(Bounds(figureAt, figureSide), Bounds(next, figureSide));
            figureAt = next;
            Raylib.BeginDrawing();
            if (blit)
            {
                // a render texture's rows run from the bottom
                Rlgl.BindFramebuffer(0x8CA8, under.Id);
                Rlgl.BindFramebuffer(0x8CA9, 0);
                int bx = (int)area.X, by = Height - (int)(area.Y + area.Height), bw = (int)area.Width, bh = (int)area.Height;
                rlBlitFramebuffer(bx, by, bx + bw, by + bh, bx, by, bx + bw, by + bh, 0x4000);
                Rlgl.BindFramebuffer(0x8D40, 0);
            }
            else
            {
                // the background cut to the area by its own geometry, copied without blending; the figure blended over it
                Rlgl.SetBlendFactors(1, 0, 0x8006);
                Raylib.BeginBlendMode(BlendMode.Custom);
                Raylib.DrawTextureRec(background, area, new Vector2(area.X, area.Y), Color.White);
                Raylib.EndBlendMode();
            }
            Raylib.DrawTextureV(figure, figureAt, Color.White);
            Rlgl.DrawRenderBatchActive();
            if (copy is { } c)
            {
                c((int)area.X, Height - (int)(area.Y + area.Height), (int)area.Width, (int)area.Height);
            }
            else
            {
                Raylib.EndDrawing();
            }
        }
        Raylib.UnloadTexture(figure);
        Raylib.UnloadTexture(background);
        Raylib.CloseWindow();
        return 0;
    }

    private static volatile bool s_stop;

    /// <summary>The median wall-clock milliseconds of drawing and showing a whole frame, once the driver has warmed up.</summary>
    private static double FullFrames(Texture2D background, Texture2D figure)
    {
        var times = new List<double>();
        var clock = new System.Diagnostics.Stopwatch();
        for (int frame = 0; frame < 120; frame++)
        {
            clock.Restart();
            Raylib.BeginDrawing();
            Raylib.DrawTexture(background, 0, 0, Color.White);
            for (int i = 0; i < 40; i++)
            {
                Raylib.DrawTextureV(figure, new Vector2((i % 8 * 150) + frame % 7, i / 8 * 130), Color.White);
            }
            Raylib.EndDrawing(); // also reads the devices
            Rlgl.DrawRenderBatchActive();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    private static Rectangle Bounds(Vector2 at, int side) => new(at.X, at.Y, side, side);

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        float left = MathF.Max(0, MathF.Min(a.X, b.X)), top = MathF.Max(0, MathF.Min(a.Y, b.Y));
        float right = MathF.Min(Width, MathF.Max(a.X + a.Width, b.X + b.Width)), bottom = MathF.Min(Height, MathF.Max(a.Y + a.Height, b.Y + b.Height));
        return new Rectangle(left, top, MathF.Max(0, right - left), MathF.Max(0, bottom - top));
    }

    /// <summary>Mesa's glXCopySubBufferMESA for the current window, or null (then whole frames are swapped).</summary>
    private static Action<int, int, int, int>? SubBufferCopy()
    {
        nint display = glXGetCurrentDisplay(), drawable = glXGetCurrentDrawable();
        nint proc;
        fixed (byte* name = "glXCopySubBufferMESA\0"u8)
        {
            proc = glXGetProcAddressARB(name);
        }
        if (display == 0 || drawable == 0 || proc == 0)
        {
            return null;
        }
        var copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)proc;
        return (x, y, w, h) => copy(display, drawable, x, y, w, h);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("raylib")]
    private static partial void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    [LibraryImport("libc")]
    private static partial int nanosleep(in TimeSpec duration, nint remaining);

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentDrawable();

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetProcAddressARB(byte* name);
}
