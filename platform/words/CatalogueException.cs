namespace ShadowMatch.Platform.Words;

/// <summary>A catalogue file that cannot be read: the message names the file and the line.</summary>
public sealed class CatalogueException(string message) : Exception(message);
