namespace ShadowMatch.Platform.Pictures;

/// <summary>A file of the folder that is not used, and why, in a plain sentence for a parent.</summary>
public sealed record LeftOutPicture(string Source, string Reason);
