using System.Diagnostics;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>
/// With no window manager and no compositor nobody keeps the pixels of a covered window: the game's picture comes
/// back whole once what covered it is gone.
/// </summary>
public sealed class ExposeWindowTests
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(5);

    public enum Cover
    {
        /// <summary>Another program's window laid over part of the game's, then closed.</summary>
        AnotherWindow,

        /// <summary>
        /// The game's window taken off the screen and put back (as a minimise and restore do); the focus it loses
        /// and gets back redraws it too.
        /// </summary>
        Unmapped,
    }

    [Theory]
    [InlineData(Cover.AnotherWindow, "raylib")]
    [InlineData(Cover.Unmapped, "raylib")]
    [InlineData(Cover.AnotherWindow, "sdl")]
    [InlineData(Cover.Unmapped, "sdl")]
    public void ThePictureIsWholeAgainOnceNothingCoversIt(Cover cover, string backend)
    {
        // slowed down: the level's idle hint stays away while the pictures are compared
        using var game = WindowSession.Start(WindowSession.On(backend, "--scene", "3", "--slow-motion", "20"));
        game.WaitForDrawn("Level1");
        var window = game.Geometry();
        var whole = ScreenPicture.Load(game.Screenshot());

        if (cover == Cover.AnotherWindow)
        {
            using var other = StartOther(game, $"500x400+{window.X + 300}+{window.Y + 150}");
            try
            {
                game.Display.Run("xdotool", "search", "--sync", "--onlyvisible", "--classname", "^xlogo$");
                Assert.True(Differs(game, whole, window) > 0, "the other window never showed over the game");
            }
            finally
            {
                other.Kill();
                other.WaitForExit();
            }
        }
        else
        {
            game.Display.Run("xdotool", "windowunmap", "--sync", game.Window);
            game.Display.Run("xdotool", "windowmap", "--sync", game.Window);
        }

        var until = DateTime.UtcNow + Deadline;
        int differing;
        while ((differing = Differs(game, whole, window)) > 0 && DateTime.UtcNow < until)
        {
            Thread.Sleep(100);
        }
        Assert.True(differing == 0, $"{differing} pixels still not the game's {Deadline.TotalSeconds} s after it was uncovered\n{game.Transcript()}");
    }

    private static int Differs(WindowSession game, ScreenPicture whole, (int X, int Y, int Width, int Height) window) =>
        ScreenPicture.Load(game.Screenshot()).Difference(whole, window).Count;

    /// <summary>xlogo on the game's display; the caller ends it by its process id.</summary>
    private static Process StartOther(WindowSession game, string geometry)
    {
        if (VirtualDisplay.Which("xlogo") is null)
        {
            Assert.Skip("this test lays xlogo over the game: install x11-apps");
        }
        var info = new ProcessStartInfo("xlogo", ["-geometry", geometry]) { UseShellExecute = false };
        info.Environment["DISPLAY"] = game.Display.Name;
        return Process.Start(info)!;
    }
}
