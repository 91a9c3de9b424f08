namespace ShadowMatch.Platform.Services;

/// <summary>Writes each line to standard output and flushes it, so a watching process sees it at once.</summary>
public sealed class ConsoleDebugLog(TextWriter output) : IDebugLog
{
    public ConsoleDebugLog() : this(Console.Out)
    {
    }

    public void Write(string line)
    {
        output.WriteLine(line);
        output.Flush();
    }
}
