namespace ShadowMatch.Platform.Pictures;

/// <summary>A file in the pictures folder that is not used, and why, in a plain sentence for a parent.</summary>
/// <param name="Source">The file.</param>
/// <param name="Reason">For example "could not cut out: the background is too busy".</param>
public sealed record LeftOutPicture(string Source, string Reason);
