namespace ShadowMatch.Platform.Pictures;

/// <summary>
/// What the cache folder remembers of one version of a picture, beside its cut-out PNG: where the cut-out lies in
/// the picture, or why the picture was left out (so a picture refused once is not read again until it changes).
/// </summary>
internal sealed class CutoutRecord
{
    public string? Reason { get; set; }

    public int SourceWidth { get; set; }

    public int SourceHeight { get; set; }

    public float AreaX { get; set; }

    public float AreaY { get; set; }

    public float AreaWidth { get; set; }

    public float AreaHeight { get; set; }

    public bool CutFromBackground { get; set; }
}
