using ShadowMatch.Platform.Pictures;

namespace ShadowMatch.Game.Pictures;

/// <summary>
/// How alike two silhouettes look to a child: each picture's small mask is scaled to fit one square, centred (the way
/// a figure is drawn in its square), and the two are compared as intersection over union of their covered cells. Two
/// silhouettes that overlap more than <see cref="MostOverlap"/> could be taken for each other and never share a round.
/// </summary>
public static class SilhouetteLikeness
{
    /// <summary>The most two silhouettes of one round may overlap, as intersection over union.</summary>
    public const double MostOverlap = 0.8;

    /// <summary>Side of the square both masks are scaled into, in cells.</summary>
    public const int Side = 48;

    public static bool Confusable(PreparedPicture a, PreparedPicture b) => Overlap(a, b) > MostOverlap;

    /// <summary>Intersection over union of the two silhouettes after scaling, from 0 (apart) to 1 (the same); 1 for two empty masks.</summary>
    public static double Overlap(PreparedPicture a, PreparedPicture b) => FittedSilhouette.Of(a).Overlap(FittedSilhouette.Of(b));
}
