namespace ShadowMatch.Platform.Audio;

/// <summary>A sound file could not be loaded; the message names the file and what is wrong with it.</summary>
public sealed class SoundException : Exception
{
    public SoundException(string file, string problem, Exception? inner = null)
        : base($"{file}: {problem}", inner)
    {
        FilePath = file;
    }

    /// <summary>The file (or clip name) the problem was found in.</summary>
    public string FilePath { get; }
}
