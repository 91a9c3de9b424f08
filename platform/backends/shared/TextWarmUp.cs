using ShadowMatch.Platform.Text;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// Opens the game's fonts and shapes and draws a line of several scripts once on a worker while the window opens, so
/// the first scene's text costs the frame loop nothing. A first scene without text skips it: the text libraries and
/// fonts are then loaded only by the first scene that shows words, its lines drawn on workers as it starts.
/// </summary>
internal static class TextWarmUp
{
    private const string Sample = "Shadow Match 123 Привет שלום مرحبا";

    /// <summary>
    /// Warms the text up once <paramref name="wanted"/> says the first scene shows text (at once when it is null); a
    /// task that failed counts as no text.
    /// </summary>
    public static Task Start(Task<bool>? wanted, TextFonts? fonts = null) => wanted is null
        ? Task.Run(() => Warm(fonts))
        : wanted.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result)
            {
                Warm(fonts);
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    private static void Warm(TextFonts? fonts)
    {
        try
        {
            _ = TextRaster.Draw(fonts ?? TextFonts.Default, Sample, 32f, null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            // no shaping or drawing library here: the window shows no text, and says nothing more about it
        }
    }
}
