namespace ShadowMatch.Platform.Words;

/// <summary>
/// The language the grown-ups' texts are shown in now: one catalogue for the program, chosen when it starts and
/// again when a grown-up picks another. A flow of work (a test, say) can keep a language of its own with
/// <see cref="UseHere"/>, so that it neither sees nor changes the program's.
/// </summary>
public static class Translation
{
    private static Catalogue s_program = Catalogue.English;
    private static readonly AsyncLocal<Box?> s_here = new();

    /// <summary>The catalogue in use.</summary>
    public static Catalogue Current => s_here.Value?.Catalogue ?? s_program;

    /// <summary>Shows every text from <paramref name="catalogue"/> from now on (in this flow only, inside <see cref="UseHere"/>).</summary>
    public static void Use(Catalogue catalogue)
    {
        if (s_here.Value is { } here)
        {
            here.Catalogue = catalogue;
        }
        else
        {
            s_program = catalogue;
        }
    }

    /// <summary>
    /// Gives the calling flow of work (and what it starts) a language of its own until the result is disposed: what it
    /// shows and chooses stays in it.
    /// </summary>
    public static IDisposable UseHere(Catalogue catalogue)
    {
        var before = s_here.Value;
        s_here.Value = new Box { Catalogue = catalogue };
        return new Restore(before);
    }

    private sealed class Box
    {
        public required Catalogue Catalogue { get; set; }
    }

    private sealed class Restore(Box? before) : IDisposable
    {
        public void Dispose() => s_here.Value = before;
    }
}
