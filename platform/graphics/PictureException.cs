namespace ShadowMatch.Platform.Graphics;

/// <summary>A picture could not be read or drawn. <see cref="PictureSource"/> names the file (or where the data came from).</summary>
public sealed class PictureException : Exception
{
    public PictureException(string source, string message, Exception? inner = null)
        : base(message, inner)
    {
        PictureSource = source;
    }

    /// <summary>The picture's file path, or a description of where run-time picture data came from.</summary>
    public string PictureSource { get; }
}
