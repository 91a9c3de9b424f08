using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Profiles;

/// <summary>
/// On the home screen of a game with more than one child: "Who is playing?", a panel of big picture cards over the
/// screen, one per child, each its own animal (no reading needed; the name, for the grown-ups, small under it). The
/// child taps its own card, and its progress and settings are the ones the next scene plays with. It asks when the
/// game starts and after a grown-up has been to the children's page; with one child the home screen is as it was.
/// </summary>
public sealed class WhoIsPlaying : Controller
{
    public override void OnSetUp()
    {
        if (Context.Find<ProfileBook>() is not { AskWhoIsPlaying: true } book || Context.Find<PictureChoice>() is not { } choice)
        {
            return;
        }
        var children = book.Profiles;
        if (children.Count < 2)
        {
            return;
        }
        var pictures = children.Select(book.PictureData).ToList();
        var names = children.Select(c => (string?)c.Name).ToList();
        var ids = children.Select(c => c.Id).ToList();
        choice.Open(pictures, names, i => book.Choose(ids[i]));
    }
}
