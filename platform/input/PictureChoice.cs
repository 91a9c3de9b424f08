using System.Globalization;
using System.Text;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// A layer over the scene of big picture cards, one of which the player taps (no reading needed): up to
/// <see cref="MaxCards"/>, in one row of up to four or two rows. While it is open nothing of the scene takes input;
/// the pointer, the keys and the focus ring, and switch scanning all work on the cards. It has no close button and
/// Escape does not shut it: the player's choice is what closes it. Each card may carry a short caption under its
/// picture (for the grown-ups; the player needs only the picture).
/// </summary>
public sealed class PictureChoice : IOverlay
{
    public const int MaxCards = 8;

    /// <summary>Side of a card, in canvas units.</summary>
    public const float CardSize = 360;

    /// <summary>Between two cards.</summary>
    public const float CardGap = 60;

    // one warm colour per card, so that even two children with the same animal tell their cards apart
    private static readonly string[] s_cardColours = ["#ffd166", "#8ecae6", "#b5e48c", "#ffafcc", "#cdb4db", "#f4a261", "#90e0ef", "#e9c46a"];

    // opaque: nothing of the screen below (an ad on its way) shows through
    private static readonly ObjectProperties s_backdrop = new() { Tint = "#fdf6e3" };
    private static readonly ObjectProperties s_caption = new() { FontSize = 40, TextColor = "#2b2d42" };

    private readonly EngineDiagnostics? _diagnostics;
    private readonly Scene _layer = new(-1, "PictureChoice") { PointerFirst = true };
    private readonly SceneObject[] _cards = new SceneObject[MaxCards];
    private readonly SceneObject[] _pictures = new SceneObject[MaxCards];
    private readonly SceneObject[] _captions = new SceneObject[MaxCards];
    private Action<int>? _chosen;
    private int _count;

    public PictureChoice(EngineDiagnostics? diagnostics = null)
    {
        _diagnostics = diagnostics;
        var backdrop = _layer.AddObject("ChoiceBackdrop");
        Place(backdrop, Canvas.Area);
        backdrop.Properties = s_backdrop;
        for (int i = 0; i < MaxCards; i++)
        {
            int at = i;
            var card = _layer.AddObject($"ChoiceCard{i + 1}");
            card.PictureData = CardPicture(s_cardColours[i]);
            card.MakeButton($"PictureChoice.Card{i + 1}", () => Choose(at));
            card.Active = false;
            _cards[i] = card;
            var picture = _layer.AddObject($"ChoicePicture{i + 1}");
            picture.Active = false;
            _pictures[i] = picture;
            var caption = _layer.AddObject($"ChoiceCaption{i + 1}");
            caption.Properties = s_caption;
            caption.Active = false;
            _captions[i] = caption;
        }
    }

    public bool IsOpen { get; private set; }

    public Scene Layer => _layer;

    /// <summary>The keys and the focus ring work on the cards, and switch scanning steps over them.</summary>
    public bool TakesKeys => true;

    /// <summary>How many cards are shown.</summary>
    public int Count => _count;

    /// <summary>The card at <paramref name="index"/> (0 on), for tests and tools that press it.</summary>
    public SceneObject CardAt(int index) => _cards[index];

    /// <summary>Where card <paramref name="index"/> of <paramref name="count"/> sits: rows of up to four, centred.</summary>
    public static CanvasRect CardArea(int index, int count)
    {
        int rows = count > 4 ? 2 : 1;
        int perRow = (count + rows - 1) / rows;
        int row = index / perRow;
        int inRow = row == rows - 1 ? count - (perRow * (rows - 1)) : perRow;
        int column = index % perRow;
        float step = CardSize + CardGap;
        float x = Canvas.Centre.X + ((column - ((inRow - 1) / 2f)) * step);
        float rowStep = CardSize + 110;
        float y = Canvas.Centre.Y + ((row - ((rows - 1) / 2f)) * rowStep) - 20;
        return CanvasRect.Centered(x, y, CardSize, CardSize);
    }

    /// <summary>
    /// Opens with one card per picture (SVG documents; at most <see cref="MaxCards"/>), each with the caption of the
    /// same index (null or empty: none). <paramref name="chosen"/> gets the index of the card pressed, after the layer
    /// has closed.
    /// </summary>
    public void Open(IReadOnlyList<byte[]> pictures, IReadOnlyList<string?> captions, Action<int> chosen)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        ArgumentNullException.ThrowIfNull(chosen);
        _count = Math.Min(pictures.Count, MaxCards);
        _chosen = chosen;
        for (int i = 0; i < MaxCards; i++)
        {
            bool shown = i < _count;
            _cards[i].Active = shown;
            _pictures[i].Active = shown;
            _captions[i].Active = shown;
            if (!shown)
            {
                continue;
            }
            var area = CardArea(i, _count);
            Place(_cards[i], area);
            Place(_pictures[i], CanvasRect.Centered(area.Centre.X, area.Centre.Y, CardSize - 70, CardSize - 70));
            _pictures[i].PictureData = pictures[i];
            Place(_captions[i], CanvasRect.Centered(area.Centre.X, area.Bottom + 45, CardSize + CardGap, 60));
            _captions[i].Text = i < captions.Count && !string.IsNullOrEmpty(captions[i]) ? captions[i] : null;
        }
        IsOpen = true;
        _layer.Dirty.Invalidate();
        _diagnostics?.Trace(string.Create(CultureInfo.InvariantCulture, $"choice-open {_count}"));
    }

    public bool BeforeInput(InputSnapshot input) => IsOpen;

    private void Choose(int index)
    {
        if (!IsOpen || index >= _count || _chosen is not { } chosen)
        {
            return;
        }
        IsOpen = false;
        _chosen = null;
        _layer.Dirty.Invalidate();
        _diagnostics?.Trace(string.Create(CultureInfo.InvariantCulture, $"choice-made {index}"));
        chosen(index);
    }

    private static byte[] CardPicture(string colour) => Encoding.UTF8.GetBytes(
        $"""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 360 360"><rect x="8" y="8" width="344" height="344" rx="56" fill="{colour}" stroke="#ffffff" stroke-width="12"/></svg>""");

    private static void Place(SceneObject obj, CanvasRect area)
    {
        obj.Position = new Position(area.X + (area.Width / 2), area.Y + (area.Height / 2), 0);
        obj.Width = area.Width;
        obj.Height = area.Height;
    }
}
