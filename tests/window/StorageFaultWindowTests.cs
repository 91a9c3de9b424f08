/*
 * Wins level 1 in a running game whose data folder is read-only or whose lock another process
 * holds, and checks that play goes on and the progress reaches the file later. Both faults share
 * the path up to the win scene, then part: the read-only folder is saved to by closing, the locked
 * one while the game still runs.
 */
using ShadowMatch.Tests.Harness;
using ShadowMatch.Tests.Platform.Storage;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>Winning a level in the real window while the data folder cannot take the write at once.</summary>
public sealed class StorageFaultWindowTests
{
    public enum Fault
    {
        ReadOnlyFolder,
        LockHeldByAnotherCopy,
    }

    [Theory]
    [InlineData(Fault.ReadOnlyFolder)]
    [InlineData(Fault.LockHeldByAnotherCopy)]
    public void TheLevelIsWonAndTheProgressIsSavedOnceTheFolderTakesIt(Fault fault)
    {
        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        using var game = WindowSession.Start("--scene", "3");
        game.WaitForDrawn("Level1");
        // Made only once the level is drawn, so the game starts on a working folder. The fault not
        // under test leaves null, which using accepts.
        using var readOnly = fault == Fault.ReadOnlyFolder ? ReadOnlyFolder.Make(game.Data.Path) : null;
        using var holder = fault == Fault.LockHeldByAnotherCopy ? PrefsWriterProcess.HoldLock(game.Data.Path) : null;

        game.DragCanvas(figure, shadow);

        // the game goes on to the win scene with the progress in memory
        game.WaitForStdout("YOU WIN");
        game.WaitForStderr("scene-loaded 2 Paus");
        game.WaitForDrawn("Paus");
        // The win is shown while the file still lacks it, so the fault really held the write back.
        Assert.False(game.ReadPrefs().ContainsKey("Level1"));
        if (fault == Fault.ReadOnlyFolder)
        {
            Assert.Contains("read-only", Assert.Single(PreferenceLines(game)));
            // Must come before the close, as the file is next read after the exit.
            readOnly!.MakeWritable();
            game.CloseWindow();
            Assert.Equal(0, game.WaitForExit());
        }
        else
        {
            holder!.Release();
            game.WaitUntil(() => game.ReadPrefs().ContainsKey("Level1"), "the progress to reach the file");
            // One line or none: waiting for the lock may be reported, but not repeatedly.
            Assert.True(PreferenceLines(game).Length <= 1, game.Transcript());
        }

        Assert.Equal(1, game.ReadPrefs()["Level1"].GetInt32());
        Assert.True(fault == Fault.ReadOnlyFolder || !game.HasExited, game.Transcript());
    }

    private static string[] PreferenceLines(WindowSession game) =>
        [.. game.Stderr.Where(l => l.StartsWith("preferences:", StringComparison.Ordinal))];

}
