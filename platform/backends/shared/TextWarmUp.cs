using ShadowMatch.Platform.Text;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// Opens the game's fonts and shapes and draws a line of several scripts once on a worker while the window opens, so
/// the first scene's text costs the frame loop nothing. Only on a first run, and only when the first scene shows
/// text: later runs read their lines and sizes from disk (<see cref="TextLineBook{TTexture}.Disk"/>,
/// <see cref="TextSizeBook"/>) and need not load the text libraries at all, and a scene without words never does.
/// </summary>
internal static class TextWarmUp
{
    private const string Sample = "Shadow Match 123 Привет שלום مرحبا";

    /// <summary>
    /// Warms the text up once <paramref name="wanted"/> says the first scene shows text (at once when it is null),
    /// unless <paramref name="linesOnDisk"/>; a task that failed counts as no text.
    /// </summary>
    public static Task Start(Task<bool>? wanted, bool linesOnDisk = false, TextFonts? fonts = null) =>
        linesOnDisk ? Task.CompletedTask
        : wanted is null ? Task.Run(() => Warm(fonts))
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
