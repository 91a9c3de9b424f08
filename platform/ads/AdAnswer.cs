namespace ShadowMatch.Platform.Ads;

/// <summary>A network's answer to one request: a card, or the error text of a failed load.</summary>
public sealed class AdAnswer
{
    private AdAnswer(AdCard? card, string? error)
    {
        Card = card;
        Error = error;
    }

    public AdCard? Card { get; }

    /// <summary>Set when there is no card; may be empty.</summary>
    public string? Error { get; }

    public static AdAnswer Fill(AdCard card) => new(card ?? throw new ArgumentNullException(nameof(card)), null);

    public static AdAnswer Fail(string error) => new(null, error ?? throw new ArgumentNullException(nameof(error)));
}
