using ShadowMatch.Platform.Text;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// Opens the game's fonts and shapes and draws a line of several scripts once on a worker while the window opens, so
/// the first scene's text (and the first shaping under the JIT) costs the frame loop nothing.
/// </summary>
internal static class TextWarmUp
{
    private const string Sample = "Shadow Match 123 Привет שלום مرحبا";

    public static Task Start(TextFonts? fonts = null) => Task.Run(() =>
    {
        try
        {
            _ = TextRaster.Draw(fonts ?? TextFonts.Default, Sample, 32f, null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            // no shaping or drawing library here: the window shows no text, and says nothing more about it
        }
    });
}
