using System.Text;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Platform.Ads;

/// <summary>
/// The grown-ups' settings scene: shows the stored URL prefix in <see cref="current"/>, edits a new one in
/// <see cref="entry"/> from typed characters (backspace deletes), <see cref="Save"/> stores it (an http or https
/// address only; empty removes the entry), <see cref="Clear"/> removes it, so the house cards are used again.
/// <see cref="Back"/> returns to the banner scene. This scene is the only writer of the entry.
/// <para>
/// Typing enters the address field (the cursor shows); Save or Clear leaves it. The back key (Escape) while in the
/// field leaves it too, dropping what was typed and showing the saved address again, and does not end the game,
/// also not while that press is still held. Outside the field the back key ends the game, as in every
/// demonstration scene.
/// </para>
/// </summary>
public sealed class AdSettingsDemo : AdDemoScene
{
    /// <summary>Longest prefix a grown-up can type.</summary>
    public const int MaxLength = 300;

    private static readonly Phrase s_howTo = new("ad settings/how to", "Type an ad server address, then Save. Clear goes back to the house cards.");
    private static readonly Phrase s_houseCardsStay = new("ad settings/house cards stay", "Not changed: the house cards stay.");
    private static readonly Phrase s_addressKept = new("ad settings/address kept", "Not changed: the saved address is kept.");
    private static readonly Phrase s_notSaved = new("ad settings/not saved", "Not saved: the address must start with http:// or https:// and have no ? or #.");
    private static readonly Phrase s_saved = new("ad settings/saved", "Saved. Ad scenes now ask this server.");
    private static readonly Phrase s_cleared = new("ad settings/cleared", "Cleared. Ad scenes show the house cards.");
    private static readonly Phrase s_noServer = new("ad settings/no server", "Ad server: none, the game's own cards are shown");
    private static readonly Phrase s_server = new("ad settings/server", "Ad server: {0}");

    public SceneObject? current;
    public SceneObject? entry;
    public SceneObject? status;

    private readonly StringBuilder _text = new();
    private bool _typing;
    private bool _backKeySpent;

    /// <summary>A grown-up is typing in the address field.</summary>
    public bool Typing => _typing;

    public override void OnSetUp()
    {
        _text.Clear().Append(Stored);
        ShowStored();
        ShowEntry();
        Say(s_howTo);
    }

    public override void OnFrame()
    {
        var ads = Ads;
        var typed = ads.Typed;
        if (typed.Count > 0)
        {
            TypeIn(typed);
        }
        if (_typing && ads.BackKeyPressed)
        {
            LeaveField();
            _backKeySpent = true;
        }
        if (_backKeySpent)
        {
            // the press that left the field is not also the one that ends the game
            _backKeySpent = ads.BackKeyDown;
            return;
        }
        base.OnFrame();
    }

    private void TypeIn(IReadOnlyList<char> typed)
    {
        _typing = true;
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                if (_text.Length > 0)
                {
                    _text.Length--;
                }
            }
            else if (!char.IsControl(c) && !char.IsWhiteSpace(c) && _text.Length < MaxLength)
            {
                _text.Append(c);
            }
        }
        ShowEntry();
    }

    /// <summary>Out of the field without saving: the saved address stays, and shows again.</summary>
    private void LeaveField()
    {
        _typing = false;
        _text.Clear().Append(Stored);
        ShowEntry();
        Say(_text.Length == 0 ? s_houseCardsStay : s_addressKept);
    }

    public void Save()
    {
        var text = _text.ToString();
        if (text.Length == 0)
        {
            Clear();
            return;
        }
        if (!DesktopUrlOpener.IsWebAddress(text) || text.Contains('?') || text.Contains('#'))
        {
            Say(s_notSaved);
            return;
        }
        Context.Prefs.SetString(UrlPrefixKey, text);
        _typing = false;
        ShowStored();
        ShowEntry();
        Say(s_saved);
    }

    public void Clear()
    {
        Context.Prefs.DeleteKey(UrlPrefixKey);
        _typing = false;
        _text.Clear();
        ShowStored();
        ShowEntry();
        Say(s_cleared);
    }

    public void Back() => OpenBanner();

    private string Stored => Context.Prefs.GetString(UrlPrefixKey, "");

    private void ShowStored()
    {
        if (current is not null)
        {
            var stored = Stored;
            current.Text = stored.Length == 0 ? s_noServer : s_server.Format(stored);
        }
    }

    private void ShowEntry()
    {
        if (entry is not null)
        {
            entry.Text = _typing ? _text + "_" : _text.ToString();
        }
    }

    private void Say(string text)
    {
        if (status is not null)
        {
            status.Text = text;
        }
    }
}
