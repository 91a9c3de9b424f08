using ShadowMatch.Platform.Pictures;

namespace ShadowMatch.Game.Pictures;

/// <summary>
/// One round made from a grown-up's pictures: its number (from 1) and the pictures of its figures, in order.
/// <see cref="Key"/> names it in the settings (its file names), so a round stays done while its pictures stay.
/// </summary>
public sealed record MyPicturesRound(int Number, IReadOnlyList<PreparedPicture> Pictures)
{
    /// <summary>The file names of the round's pictures, joined by "+".</summary>
    public string Key => string.Join("+", Pictures.Select(p => Path.GetFileName(p.Source)));

    /// <summary>The trace line of the round: "picture-level N" and its file names.</summary>
    public string TraceLine =>
        FormattableString.Invariant($"picture-level {Number} {string.Join(" ", Pictures.Select(p => Path.GetFileName(p.Source)))}");
}
