namespace ShadowMatch.Platform.Pictures;

/// <summary>
/// A picture is left out; the message is the plain sentence a parent reads. <see cref="Lasting"/> is false where
/// trying again later may help (the file was busy, the cache could not be written).
/// </summary>
internal sealed class PictureRefusedException(string reason, bool lasting = true) : Exception(reason)
{
    public bool Lasting { get; } = lasting;
}
