using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// What a step of switch scanning sounds like when <see cref="ScanSettings.StepSounds"/> is on, so a child who cannot
/// follow the ring with its eyes can scan by ear: one sound for a button, one for "put it back" (the ring on the
/// lifted figure itself), and a short motif for each figure of the scene, which its silhouette plays lower.
/// <para>
/// A scene's figures take the motifs in the order of the scene file, one a picture: the first picture the first
/// motif, and so on (round again past the last), so a figure keeps its motif wherever it is moved; a silhouette is drawn from its figure's picture, so it plays that figure's motif,
/// from <see cref="Places"/>.
/// </para>
/// </summary>
public sealed class ScanSounds(SoundClip? button, SoundClip? putBack, IReadOnlyList<SoundClip> figures, IReadOnlyList<SoundClip> places)
{
    public SoundClip? Button { get; } = button;

    public SoundClip? PutBack { get; } = putBack;

    /// <summary>The figures' motifs, in turn.</summary>
    public IReadOnlyList<SoundClip> Figures { get; } = figures;

    /// <summary>The same motifs, lower, for the silhouettes: as many as <see cref="Figures"/>, in the same order.</summary>
    public IReadOnlyList<SoundClip> Places { get; } = places;

    /// <summary>
    /// The sound of the ring on <paramref name="ringed"/>; <paramref name="figures"/> are the scene's figures in the order of
    /// the scene file and <paramref name="lifted"/> the figure waiting to be put somewhere (null when none). Null: nothing fits.
    /// </summary>
    public SoundClip? For(SceneObject ringed, IReadOnlyList<SceneObject> figures, SceneObject? lifted)
    {
        if (ReferenceEquals(ringed, lifted))
        {
            return PutBack;
        }
        if (ringed.Draggable || ringed.Properties.Target)
        {
            int motif = MotifOf(ringed.Properties.Picture, figures);
            var list = ringed.Draggable ? Figures : Places;
            return motif >= 0 && list.Count > 0 ? list[motif % list.Count] : null;
        }
        return ringed.Button is not null ? Button : null;
    }

    /// <summary>The index of <paramref name="picture"/> among the distinct pictures of the figures; -1 when none has it.</summary>
    private static int MotifOf(string? picture, IReadOnlyList<SceneObject> figures)
    {
        if (picture is null)
        {
            return -1;
        }
        int distinct = 0;
        for (int i = 0; i < figures.Count; i++)
        {
            string? p = figures[i].Properties.Picture;
            if (p is null || SeenBefore(figures, i, p))
            {
                continue;
            }
            if (p == picture)
            {
                return distinct;
            }
            distinct++;
        }
        return -1;
    }

    private static bool SeenBefore(IReadOnlyList<SceneObject> figures, int until, string picture)
    {
        for (int i = 0; i < until; i++)
        {
            if (figures[i].Properties.Picture == picture)
            {
                return true;
            }
        }
        return false;
    }
}
