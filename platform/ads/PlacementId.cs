namespace ShadowMatch.Platform.Ads;

/// <summary>A placement identifier: the 15-digit account number and the 15-digit placement number joined by "_".</summary>
public static class PlacementId
{
    public const int Length = 31;
    public const int PartLength = 15;

    public static bool IsValid(string? id)
    {
        if (id is null || id.Length != Length || id[PartLength] != '_')
        {
            return false;
        }
        for (int i = 0; i < Length; i++)
        {
            if (i != PartLength && !char.IsAsciiDigit(id[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The account number, the part before the "_".</summary>
    public static string AccountOf(string id) => IsValid(id) ? id[..PartLength] : throw Invalid(id);

    /// <exception cref="ArgumentException">The text is not a placement identifier.</exception>
    public static void Check(string? id)
    {
        if (!IsValid(id))
        {
            throw Invalid(id);
        }
    }

    private static ArgumentException Invalid(string? id) =>
        new($"\"{id}\" is not a placement identifier: it must be two {PartLength}-digit numbers joined by \"_\" ({Length} characters)", nameof(id));
}
