namespace ShadowMatch.Game.Profiles;

/// <summary>
/// The animals a child's card can show, by the word stored for it in the list of children, each one of the game's
/// own pictures. A stored word that is not here (a hand-edited list, a picture of a later version) shows the
/// animal <see cref="DefaultFor"/> gives instead.
/// </summary>
public static class ProfilePictures
{
    /// <summary>Word and asset, in the order the grown-ups' page offers them.</summary>
    public static IReadOnlyList<(string Word, string Asset)> All { get; } =
    [
        ("cat", "art/levels/animals/cat.svg"),
        ("elephant", "art/levels/animals/elephant.svg"),
        ("giraffe", "art/levels/animals/giraffe.svg"),
        ("duck", "art/levels/birds/duck.svg"),
        ("owl", "art/levels/birds/owl.svg"),
        ("pig", "art/levels/farm/pig.svg"),
        ("cow", "art/levels/farm/cow.svg"),
        ("fish", "art/levels/sea/fish.svg"),
        ("octopus", "art/levels/sea/octopus.svg"),
        ("crab", "art/levels/sea/crab.svg"),
        ("hen", "art/levels/farm/hen.svg"),
        ("flamingo", "art/levels/birds/flamingo.svg"),
    ];

    /// <summary>The picture of child <paramref name="id"/> when none of its own is stored: a different one per child.</summary>
    public static string DefaultFor(int id) => All[(id - 1) % All.Count].Word;

    /// <summary>True when <paramref name="word"/> names one of the pictures.</summary>
    public static bool Knows(string word) => IndexOf(word) >= 0;

    public static int IndexOf(string word)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (All[i].Word == word)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The asset of <paramref name="word"/>, or of the default picture of <paramref name="id"/>.</summary>
    public static string AssetOf(string word, int id) => All[Knows(word) ? IndexOf(word) : IndexOf(DefaultFor(id))].Asset;
}
