using System.Text.Json.Serialization;
using ShadowMatch.Platform.Graphics;

namespace ShadowMatch.Platform.Scenes;

/// <summary>
/// The properties a scene file gives an object as plain values, declared once: the file is read into them (an
/// <see cref="ObjectData"/> is one of these and more), the loader checks them (<see cref="Problem"/>) and resolves the
/// picture, the plan keeps them, and the live object shows them (<see cref="SceneObject.Properties"/>). A new property
/// is one more member here, and its check in <see cref="Problem"/> when it needs one. What the loader works out from
/// the values (the picture's file, the colours) are fields, which scene data cannot name: a file that tries is refused
/// like any other unknown entry.
/// </summary>
public record ObjectProperties
{
    /// <summary>Font size of a text when the file gives none, in canvas units.</summary>
    public const float DefaultFontSize = 48;

    private readonly string? _tint;
    private readonly string? _textColor;
    private readonly float? _fontSize;

    /// <summary>No picture, no colours, no text; shown, and neither a target, a decoy nor a decoration.</summary>
    public static ObjectProperties None { get; } = new();

    /// <summary>Asset path of an SVG picture, relative to the assets folder, as written.</summary>
    [JsonPropertyName("picture")] public string? Picture { get; init; }

    /// <summary>Full path of the <see cref="Picture"/> file, found by the loader.</summary>
    public readonly string? PicturePath;

    /// <summary>The <see cref="Tint"/> colour; null when there is none (or it is not a colour, which the loader refuses).</summary>
    public readonly Rgba? TintRgba;

    /// <summary>The <see cref="TextColor"/> colour; null: the engine's text colour.</summary>
    public readonly Rgba? TextColorRgba;

    /// <summary>The size the text is drawn at, in canvas units: <see cref="FontSize"/>, or the engine's default.</summary>
    public readonly float TextSize = DefaultFontSize;

    /// <summary>
    /// "#rrggbb" or "#rrggbbaa": the picture's alpha mask is drawn in this one colour (that is how a silhouette is
    /// drawn from its figure's picture); with no picture, a plain panel of it.
    /// </summary>
    [JsonPropertyName("tint")]
    public string? Tint
    {
        get => _tint;
        init
        {
            _tint = value;
            TintRgba = ColourOf(value);
        }
    }

    /// <summary>The text the object shows when the scene starts (controllers change the live object's <see cref="SceneObject.Text"/>).</summary>
    [JsonPropertyName("text")] public string? Text { get; init; }

    /// <summary>"#rrggbb" or "#rrggbbaa": the colour of the text.</summary>
    [JsonPropertyName("textColor")]
    public string? TextColor
    {
        get => _textColor;
        init
        {
            _textColor = value;
            TextColorRgba = ColourOf(value);
        }
    }

    /// <summary>Null keeps the engine's default size (<see cref="TextSize"/>).</summary>
    [JsonPropertyName("fontSize")]
    public float? FontSize
    {
        get => _fontSize;
        init
        {
            _fontSize = value;
            TextSize = value ?? DefaultFontSize;
        }
    }

    /// <summary>False: hidden when the scene starts (the live object's <see cref="SceneObject.Active"/>); not said: shown.</summary>
    [JsonPropertyName("active")] public bool? Active { get; init; }

    /// <summary>
    /// A place a lifted figure can be taken to, such as a silhouette: once a figure is lifted, switch scanning offers
    /// these in reading order.
    /// </summary>
    [JsonPropertyName("target")][JsonConverter(typeof(FlagConverter))] public bool Target { get; init; }

    /// <summary>A silhouette that belongs to no figure: hidden when a grown-up chose to leave decoys out.</summary>
    [JsonPropertyName("decoy")][JsonConverter(typeof(FlagConverter))] public bool Decoy { get; init; }

    /// <summary>Drawn for looks alone (a background, a balloon): left out in high contrast.</summary>
    [JsonPropertyName("decoration")][JsonConverter(typeof(FlagConverter))] public bool Decoration { get; init; }

    /// <summary>No picture, no colours, no text; set what is wanted with an initializer.</summary>
    public ObjectProperties()
    {
    }

    private ObjectProperties(ObjectProperties values, string? picturePath)
        : this(values)
    {
        PicturePath = picturePath;
    }

    /// <summary>These properties alone (not the rest of an object's entry), with the picture's file found at <paramref name="picturePath"/>.</summary>
    internal ObjectProperties Resolved(string? picturePath) => new(this, picturePath);

    /// <summary>These properties with the picture file at <paramref name="path"/> (a full path) instead: a picture chosen while the game runs.</summary>
    internal ObjectProperties ShowingFile(string path) => new(this with { Picture = path }, path);

    /// <summary>
    /// What is wrong with the values as written, worded for a message that names the file and the object before it;
    /// null when nothing is.
    /// </summary>
    internal string? Problem()
    {
        if (Tint is not null && TintRgba is null)
        {
            return NotAColour("tint", Tint);
        }
        if (TextColor is not null && TextColorRgba is null)
        {
            return NotAColour("textColor", TextColor);
        }
        if (FontSize is { } size && (!float.IsFinite(size) || size <= 0 || size > 1000))
        {
            return "\"fontSize\" must be a number between 0 and 1000";
        }
        return null;
    }

    private static string NotAColour(string key, string text) => $"\"{key}\" must be a colour like \"#2b2d42\", not \"{text}\"";

    private static Rgba? ColourOf(string? text) =>
        text is not null && ColourText.IsValid(text) && Rgba.TryParse(text, out var colour) ? colour : null;
}
