namespace ShadowMatch.Platform.Pictures;

/// <summary>What became of one version of one picture file: ready, or left out. <see cref="Key"/> names the version.</summary>
internal sealed record PictureOutcome(string Key, PreparedPicture? Ready, LeftOutPicture? LeftOut);
