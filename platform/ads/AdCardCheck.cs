using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Ads;

/// <summary>
/// What every card must be, whichever network served it. Runs off the main thread: the picture passes
/// <see cref="SvgPictureCheck"/> before the SVG library sees it, then is drawn once, at the size of the ad window's
/// card, within a time budget.
/// </summary>
internal static class AdCardCheck
{
    /// <summary>Size of the trial drawing: the card as the ad window shows it on a full-HD screen.</summary>
    private static readonly int TrialWidth = (int)AdWindow.CardArea.Width;
    private static readonly int TrialHeight = (int)AdWindow.CardArea.Height;

    /// <summary>The SVG code is compiled once before the first timed drawing, so the budget measures the picture alone.</summary>
    private static readonly Lazy<bool> s_warm = new(() =>
    {
        SvgRasterizer.Rasterize(AdPictures.Close, 16, 16);
        return true;
    });

    /// <summary>Null when the card is fit to show, else the error text of the failed load.</summary>
    /// <param name="drawBudget">The trial drawing must be done within this time, or the load fails.</param>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled.</exception>
    public static async Task<string?> ProblemAsync(AdCard card, int maxPictureBytes, TimeSpan drawBudget, CancellationToken cancel = default)
    {
        if (card.Picture.Length == 0)
        {
            return $"{card.Source}: the picture is empty";
        }
        if (card.Picture.Length > maxPictureBytes)
        {
            return $"{card.Source}: the picture is larger than {maxPictureBytes} bytes";
        }
        if (!IsHttpsAddress(card.Link))
        {
            return $"{card.Source}: the link \"{Shorten(card.Link)}\" is not an https address";
        }
        if (SvgPictureCheck.Problem(card.Picture) is { } problem)
        {
            return $"picture {card.Source}: {problem}";
        }
        _ = s_warm.Value;
        // the drawing cannot be stopped once begun: past the budget it is left to finish on its own, unseen. It gets a
        // thread of its own, and the budget counts from the moment it begins, so a busy machine's queue of work (the
        // game starting up beside it) is never charged to the picture
        var begun = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var trial = Task.Factory.StartNew(() =>
        {
            begun.SetResult();
            SvgRasterizer.Rasterize(card.Picture, TrialWidth, TrialHeight, sourceName: card.Source);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        _ = trial.ContinueWith(t => t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        try
        {
            await begun.Task.WaitAsync(cancel).ConfigureAwait(false);
            await trial.WaitAsync(drawBudget, cancel).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            return $"picture {card.Source}: takes longer than {drawBudget.TotalMilliseconds:0} ms to draw";
        }
        catch (PictureException e)
        {
            return e.Message;
        }
        return null;
    }

    public static bool IsHttpsAddress(string? link) =>
        link is not null
        && DesktopUrlOpener.IsWebAddress(link)
        && link.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>Keeps an error text one readable line when a server sends something huge.</summary>
    internal static string Shorten(string text, int max = 120)
    {
        var flat = new string([.. text.Take(max + 1).Select(c => char.IsControl(c) ? ' ' : c)]);
        return flat.Length > max ? flat[..max] + "…" : flat;
    }
}
