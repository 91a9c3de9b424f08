using ShadowMatch.Platform.Graphics;

namespace ShadowMatch.Platform.Backends;

/// <summary>The colours and sizes of what the window draws around objects: rings, glow, pressed and dimmed buttons.</summary>
internal static class PictureLook
{
    /// <summary>Behind every scene, where no picture covers the canvas.</summary>
    public static readonly Rgba Backdrop = new(0xf4, 0xf1, 0xde);

    /// <summary>Text without a textColor.</summary>
    public static readonly Rgba Text = new(0x3d, 0x40, 0x5b);

    /// <summary>The halo of a held figure: its own outline, grown and filled with this colour, behind it.</summary>
    public static readonly Rgba Glow = new(0xff, 0xe6, 0x6d, 0xe0);

    /// <summary>Canvas units the glow reaches past the figure.</summary>
    public const float GlowReach = 14f;

    /// <summary>A pressed button is drawn this much smaller and darker.</summary>
    public const float PressedScale = 0.94f;
    public static readonly Rgba PressedShade = new(0xc8, 0xc8, 0xc8);

    /// <summary>A button that cannot be clicked now (a locked level) is drawn greyed.</summary>
    public static readonly Rgba DimmedShade = new(0xa0, 0xa0, 0xa0, 0xc0);

    /// <summary>
    /// Keyboard focus: a white band between two near-black edges, this many canvas units outside the object, so on
    /// any background one of them stands out (white on dark, black on light, each far above 3 : 1). Gap plus width
    /// stays within <see cref="Reach"/>.
    /// </summary>
    public const float FocusGap = 3f;
    public const float FocusOuterWidth = 13f;
    public const float FocusInnerWidth = 10f;
    public const float FocusEdgeWidth = 3f;
    public static readonly Rgba FocusOuter = new(0x10, 0x12, 0x1c);
    public static readonly Rgba FocusInner = new(0xff, 0xff, 0xff);

    /// <summary>
    /// The ring while switch scanning moves it: wider, farther out and black on bright yellow, to be seen from across
    /// a room (reaches <see cref="ScanGap"/> + <see cref="ScanOuterWidth"/> canvas units past the object).
    /// </summary>
    public const float ScanGap = 12f;
    public const float ScanOuterWidth = 24f;
    public const float ScanInnerWidth = 14f;
    public const float ScanEdgeWidth = 4f;
    public static readonly Rgba ScanOuter = new(0x00, 0x00, 0x00);
    public static readonly Rgba ScanInner = new(0xff, 0xea, 0x00);

    /// <summary>The scan ring's bright band on the second child's turn, when two children take turns (the first's is <see cref="ScanInner"/>).</summary>
    public static readonly Rgba ScanInnerSecond = new(0x00, 0xd8, 0xff);

    /// <summary>A hold-to-press button: a ring that fills clockwise from the top while it is held.</summary>
    public const float HoldRingWidth = 9f;
    public static readonly Rgba HoldTrack = new(0xff, 0xff, 0xff, 0xa0);
    public static readonly Rgba HoldFill = new(0x06, 0xd6, 0xa0);

    /// <summary>Behind a scene in high contrast: plain black.</summary>
    public static readonly Rgba ContrastBackdrop = new(0x00, 0x00, 0x00);

    /// <summary>In high contrast, round each figure (in its own colours): a bright white outline this many canvas units wide.</summary>
    public static readonly Rgba ContrastOutline = new(0xff, 0xff, 0xff);
    public const float ContrastOutlineWidth = 9f;

    /// <summary>In high contrast, each silhouette: its mask in one bright colour, with a yellow edge this wide round it.</summary>
    public static readonly Rgba ContrastSilhouette = new(0x00, 0xc8, 0xff);
    public static readonly Rgba ContrastEdge = new(0xff, 0xe6, 0x00);
    public const float ContrastEdgeWidth = 9f;

    /// <summary>
    /// The dwell ring round a resting pointer: a white track filling clockwise from the top in strong violet, on a
    /// dark rim, a colour no figure, silhouette or backdrop of the game has, so it shows on all of them.
    /// </summary>
    public static readonly Rgba DwellRim = new(0x1d, 0x1b, 0x2e, 0xe0);
    public static readonly Rgba DwellTrack = new(0xff, 0xff, 0xff);
    public static readonly Rgba DwellFill = new(0x8e, 0x24, 0xd8);

    /// <summary>Canvas units beyond an object's bounds that its decorations may cover (the scene marks 16 as changed).</summary>
    public const float Reach = 16f;
}
