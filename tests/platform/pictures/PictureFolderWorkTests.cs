/*
 * Checks the folder's background work as its caller sees it: the order of preparation, Busy and
 * Version, snapshots, faults and the time limit. A test opens a folder, sets handlers or a
 * preference, calls Start or Rescan, and waits with WaitUntilIdle before judging the results.
 * Where timing or failure has to be controlled, PrepareOne is replaced by a delegate that blocks,
 * throws or hands back a ready result. Some of these delegates pass the work on to a second folder
 * that is opened but never started. State shared with the worker is an event, a counter or a
 * captured local.
 */
using ShadowMatch.Platform.Pictures;
using SkiaSharp;
using Xunit;
using static ShadowMatch.Tests.Platform.Pictures.PhotoMaker;

namespace ShadowMatch.Tests.Platform.Pictures;

/// <summary>How the folder's background work runs: in what order, what the frame loop sees meanwhile, and a stalling file.</summary>
public sealed class PictureFolderWorkTests
{
    /// <summary>
    /// Small and with its own transparency, so each picture is quick to prepare and needs no
    /// background removed.
    /// </summary>
    private static byte[] Sticker(Shape shape) => Make(shape, Backdrop.Transparent, SKColors.SeaGreen, SKColors.Transparent, width: 120, height: 90).Bytes;

    /// <summary>
    /// File name order ignores case: C.png comes between b.png and d.png, where a comparison by
    /// character code would put it first.
    /// </summary>
    [Theory]
    [InlineData(null, "a.png b.png C.png d.png")]
    [InlineData("C.png", "C.png a.png b.png d.png")]
    [InlineData("d.png", "d.png a.png b.png C.png")]
    public void PicturesArePreparedInFileNameOrderOrTheOneAskedForFirstAndListedInFileNameOrder(string? preferred, string order)
    {
        using var dir = new PreparedFolder();
        // Added in reverse, so an order taken from when the files were made would not pass by
        // chance.
        foreach (var name in new[] { "d.png", "C.png", "b.png", "a.png" })
        {
            dir.Add(name, Sticker(Shape.Disc));
        }
        using var folder = dir.Open();
        if (preferred is not null)
        {
            // The wish is given before Start, so it already counts when the first picture is
            // chosen.
            folder.Prefer(Path.Combine(dir.Pictures, preferred));
        }

        folder.Start();
        Assert.True(folder.WaitUntilIdle(TimeSpan.FromSeconds(60)));

        // The trace writes one picture-ready line as each picture is done, so the sequence of
        // lines shows the order of the work. Ready is sorted by name and could not show it.
        var prepared = dir.Errors.Split('\n').Where(l => l.StartsWith("picture-ready ", StringComparison.Ordinal)).Select(l => l["picture-ready ".Length..]);
        Assert.Equal(order, string.Join(' ', prepared));
        Assert.Equal(["a.png", "b.png", "C.png", "d.png"], folder.Ready.Select(r => Path.GetFileName(r.Source)));
        Assert.Contains("pictures-prepared 4 ready 0 left-out", dir.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void TheFrameLoopSeesBusyAndARisingVersionUntilAllIsPreparedAndRescanFollowsTheFolder()
    {
        using var dir = new PreparedFolder();
        dir.Add("a.png", Sticker(Shape.Disc));
        string b = dir.Add("b.png", Sticker(Shape.Star));
        using var folder = dir.Open();
        int changes = 0;
        // The event may be raised on the worker's thread, hence the interlocked count here and the
        // volatile read later.
        folder.Changed += () => Interlocked.Increment(ref changes);
        Assert.False(folder.Busy);
        int before = folder.Version;

        folder.Start();
        Assert.True(folder.Busy); // at once: the game can say the pictures are being prepared from the first frame
        Assert.True(folder.WaitUntilIdle(TimeSpan.FromSeconds(60)));
        Assert.Equal(2, folder.Ready.Count);
        Assert.True(folder.Version > before);
        Assert.True(Volatile.Read(ref changes) > 0);

        // Ready is in file name order, so index 1 is b.png. The path is kept now because the entry
        // is gone after the rescan.
        string bCutout = folder.Ready[1].CutoutPath;
        File.Delete(b);
        dir.Add("c.heic", [0, 0, 0, 0x18, .. "ftypheic"u8, .. new byte[40]]);
        dir.Add("d.png", Sticker(Shape.Ring));
        // Read again just before Rescan, so the rise checked below can only come from the second
        // round.
        int seen = folder.Version;
        folder.Rescan();
        Assert.True(folder.Busy);
        Assert.True(folder.WaitUntilIdle(TimeSpan.FromSeconds(60)));

        Assert.True(folder.Version > seen);
        Assert.Equal(["a.png", "d.png"], folder.Ready.Select(r => Path.GetFileName(r.Source)));
        Assert.Equal("c.heic", Path.GetFileName(Assert.Single(folder.LeftOut).Source));
        Assert.False(File.Exists(bCutout), "a removed picture's cut-out stayed in the cache");
    }

    [Fact]
    public void StartAndRescanReturnAtOnceWhilePicturesAreStillBeingPrepared()
    {
        using var dir = new PreparedFolder();
        dir.Add("a.png", Sticker(Shape.Disc));
        using var release = new ManualResetEventSlim();
        int callerThread = Environment.CurrentManagedThreadId;
        // Starts as the caller's own thread, so the last comparison also fails if the delegate
        // never runs.
        int preparedOn = callerThread;
        var real = dir.Open();
        // The time during which the picture is held up counts towards the decode limit, so the
        // limit is set far above what the test needs.
        using var folder = new PictureFolder(dir.Pictures, dir.Cache, PictureLimits.Default with { DecodeTime = TimeSpan.FromMinutes(2) }, dir.Diagnostics())
        {
            PrepareOne = (path, key, cancel) =>
            {
                preparedOn = Environment.CurrentManagedThreadId;
                // Waiting with the token lets a cancelled run leave by an exception and not hang
                // when an assertion fails before release is set.
                release.Wait(cancel);
                return real.PrepareOne(path, key, cancel);
            },
        };

        // the frame loop's calls come back while the picture is held up in its decoder
        folder.Start();
        folder.Rescan();
        folder.Prefer(Path.Combine(dir.Pictures, "a.png"));
        Assert.True(folder.Busy);
        // Nothing is published for a picture that is still being worked on.
        Assert.Empty(folder.Ready);

        release.Set();
        Assert.True(folder.WaitUntilIdle(TimeSpan.FromSeconds(60)));
        // One entry, although both Start and Rescan asked for the same file.
        Assert.Single(folder.Ready);
        Assert.NotEqual(callerThread, preparedOn);
        real.Dispose();
    }

    [Fact]
    public void AFaultInAPicturesWorkOrInAListenerLeavesOutThatPictureAndTheGameGoesOn()
    {
        using var dir = new PreparedFolder();
        dir.Add("a-faulty.png", Sticker(Shape.Disc));
        dir.Add("b.png", Sticker(Shape.Star));
        var real = dir.Open();
        using var folder = new PictureFolder(dir.Pictures, dir.Cache, PictureLimits.Default with { DecodeTime = TimeSpan.FromMinutes(2) }, dir.Diagnostics())
        {
            PrepareOne = (path, key, cancel) => path.EndsWith("a-faulty.png", StringComparison.Ordinal)
                ? throw new InvalidDataException("a decoder's own fault")
                : real.PrepareOne(path, key, cancel),
        };
        // Throws on each notification, so b.png becoming ready also proves that a failing listener
        // does not end the work.
        folder.Changed += () => throw new InvalidOperationException("a listener's fault");

        folder.Start();
        Assert.True(folder.WaitUntilIdle(TimeSpan.FromSeconds(60)));

        // The reason given for the picture names only the type of the exception; its message is
        // not part of it.
        Assert.Equal("the picture could not be read (InvalidDataException)", Assert.Single(folder.LeftOut).Reason);
        Assert.Equal("b.png", Path.GetFileName(Assert.Single(folder.Ready).Source));
        Assert.Contains("pictures: a listener of the folder failed (InvalidOperationException: a listener's fault)", dir.Errors, StringComparison.Ordinal);
        real.Dispose();
    }

    [Fact]
    public void AMissingFolderHasNoPicturesAndIsNotMade()
    {
        using var dir = new PreparedFolder();
        // Two levels are missing, so the check below on the upper one would notice either being
        // created.
        string gone = Path.Combine(dir.Pictures, "not-there", "my-pictures");
        using var folder = new PictureFolder(gone, dir.Cache, null, dir.Diagnostics());

        folder.Start();
        Assert.True(folder.WaitUntilIdle(TimeSpan.FromSeconds(60)));

        Assert.Empty(folder.Ready);
        Assert.Empty(folder.LeftOut);
        // a folder of a data folder already deleted (a closed game, a finished test) is not made again
        Assert.False(Directory.Exists(Path.Combine(dir.Pictures, "not-there")));
        Assert.DoesNotContain("picture left out", dir.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void ASnapshotTheFrameLoopHoldsNeverChangesUnderIt()
    {
        using var dir = new PreparedFolder();
        dir.Add("a.png", Sticker(Shape.Disc));
        using var folder = dir.Prepare();
        // Holds on to the list across a rescan. It must still have one entry afterwards, so new
        // results have to arrive as a new list and not be added to this one.
        var held = folder.Ready;

        dir.Add("b.png", Sticker(Shape.Star));
        folder.Rescan();
        Assert.True(folder.WaitUntilIdle(TimeSpan.FromSeconds(60)));

        Assert.Single(held);
        Assert.Equal(2, folder.Ready.Count);
    }

    [Fact]
    public void AFileThatStallsItsDecoderIsLeftOutAtTheTimeLimitAndTheRestArePrepared()
    {
        using var dir = new PreparedFolder();
        dir.Add("a-stalls.png", Sticker(Shape.Disc));
        dir.Add("b.png", Sticker(Shape.Star));
        using var release = new ManualResetEventSlim();
        bool stopped = false;
        // b.png prepared beforehand, so that within the limit it only has to be handed back, however busy the machine
        PreparedPicture b;
        using (var before = dir.Prepare())
        {
            b = before.Ready.Single(r => r.Source.EndsWith("b.png", StringComparison.Ordinal));
        }
        // Two seconds is what a-stalls.png has to use up, and the same figure appears in the
        // expected reason.
        using var folder = new PictureFolder(dir.Pictures, dir.Cache, PictureLimits.Default with { DecodeTime = TimeSpan.FromSeconds(2) }, dir.Diagnostics())
        {
            PrepareOne = (path, key, cancel) =>
            {
                if (path.EndsWith("a-stalls.png", StringComparison.Ordinal))
                {
                    // a decoder that never returns on this file, until it is told to stop
                    WaitHandle.WaitAny([release.WaitHandle, cancel.WaitHandle]);
                    // Noted before the throw on the next line, which would otherwise skip it.
                    // Nothing in this test sets release, so cancellation is what ends the wait.
                    stopped = cancel.IsCancellationRequested;
                    cancel.ThrowIfCancellationRequested();
                }
                // The finished picture is passed back under the key of the current request, with
                // no decoding done.
                return new PictureOutcome(key, b, null);
            },
        };

        folder.Start();
        Assert.True(folder.WaitUntilIdle(TimeSpan.FromSeconds(60)));

        var left = Assert.Single(folder.LeftOut);
        Assert.Equal("took too long to read (more than 2 s)", left.Reason);
        Assert.Contains("picture left out: a-stalls.png: took too long to read (more than 2 s)\n", dir.Errors, StringComparison.Ordinal);
        Assert.Equal("b.png", Path.GetFileName(Assert.Single(folder.Ready).Source));
        // The folder may be idle before the stalled thread has woken and noted its cancellation,
        // so the flag is given time to appear.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref stopped), TimeSpan.FromSeconds(30)), "the stalled work was not told to stop");
    }
}
