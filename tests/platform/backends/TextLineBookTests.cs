/*
 * Checks when TextLineBook makes, reuses and frees the textures of text lines. CountedLines
 * replaces real textures with numbers and records which are live. The scene tests call Prepare
 * with the scene and its scale, then Get for the lines as a frame would; Get makes a texture on
 * demand and returns it with the scale to draw it at. HoldNewSizes, set during a resize, makes Get
 * stretch an existing texture instead of making one.
 */
using ShadowMatch.Platform.Backends;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Text;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Backends;

/// <summary>The text textures a window keeps, with a texture that is only a number, so that what is made and freed can be counted.</summary>
public sealed class TextLineBookTests
{
    /// <summary>
    /// Replace is case-sensitive, so swapping TITLE and HINT changes the texts and leaves the
    /// object names alone.
    /// </summary>
    private const string Objects = """
        [ { "name": "Title", "position": [960, 100, 0], "size": [1200, 100], "text": "TITLE", "fontSize": 60 },
          { "name": "Hint", "position": [960, 300, 0], "size": [1200, 100], "text": "HINT", "fontSize": 40 },
          { "name": "Plain", "position": [960, 500, 0], "size": [100, 100] } ]
        """;

    private sealed class CountedLines : TextLineBook<int>
    {
        /// <summary>
        /// Numbers are never used again, so a second free of the same texture cannot be mistaken
        /// for the free of a newer one.
        /// </summary>
        private int _next;

        public HashSet<int> Live { get; } = [];

        public int Made { get; private set; }

        protected override int? Create(RasterImage image)
        {
            Made++;
            Live.Add(++_next);
            return _next;
        }

        protected override void Destroy(int texture) => Assert.True(Live.Remove(texture), $"texture {texture} freed twice or never made");
    }

    [Fact]
    public void TheLinesOfAScenePastAreFreedAndScenesGoingRoundKeepNoMore()
    {
        string[] titles = ["Настройки", "הגדרות", "Einstellungen", "الإعدادات", "Ρυθμίσεις"];
        using var fixture = new SceneFixture();
        for (int i = 0; i < titles.Length; i++)
        {
            fixture.Add($"S{i}", Objects.Replace("TITLE", titles[i]).Replace("HINT", $"{titles[i]}: 2"));
        }
        using var game = GameHarness.Start(fixture.Load(), "S0");
        using var lines = new CountedLines();

        for (int visit = 0; visit < 20; visit++)
        {
            game.Engine.LoadScene($"S{visit % titles.Length}");
            game.Run();
            // The factor must match the one used for Get below, or the sizes drawn would not be
            // those the book was prepared for.
            lines.Prepare(game.Scene, 2f / 3f); // what the window does when a scene starts
            foreach (var obj in game.Scene.Objects.Where(o => o.Text is not null))
            {
                Assert.NotNull(lines.Get(obj.Text!, obj.Properties.TextSize * 2f / 3f, obj.TextDirection));
            }
            Assert.InRange(lines.Live.Count, 2, 4); // this scene's lines and the last one's, no more
        }
        // 20 visits with two lines each. The five scenes take turns, so a scene's lines are long
        // freed when it comes round again.
        Assert.Equal(40, lines.Made); // each scene's two lines made again on every visit, once freed

        // The using declaration disposes the book a second time at the end; Destroy would fail the
        // test if that freed a texture again.
        lines.Dispose();
        Assert.Empty(lines.Live);
    }

    [Fact]
    public void AStatusLineThatChangesEveryFrameKeepsABoundedNumberOfTextures()
    {
        using var lines = new CountedLines();

        // The 1000 texts all differ, from 0:00 to 16:39, and Prepare is never called, so Get alone
        // has to keep the number down.
        for (int second = 0; second < 1000; second++)
        {
            Assert.NotNull(lines.Get($"Locked for {second / 60}:{second % 60:00}", 40f, null));
        }

        Assert.InRange(lines.Live.Count, 1, 256);
        var again = lines.Get("Locked for 16:39", 40f, null); // the last one drawn is still at hand
        // Still 1000 after the 1001st Get: the last line was found, not made again.
        Assert.Equal(1000, lines.Made);
        Assert.NotNull(again);
    }

    [Fact]
    public void WhileTheWindowIsResizedALineIsScaledAndOnceItSettlesTheSizesItWentThroughAreFreed()
    {
        using var fixture = new SceneFixture();
        using var game = GameHarness.Start(fixture.Add("S", Objects.Replace("TITLE", "Настройки").Replace("HINT", "הגדרות")).Load(), "S");
        using var lines = new CountedLines();
        lines.Prepare(game.Scene, 0.5f);
        var atRest = lines.Get("Настройки", 30f, null)!.Value;

        lines.HoldNewSizes = true;
        // Twenty sizes from 31 to 59.5, so the expected scale runs from about 1.03 to 1.98.
        for (float size = 31; size < 60; size += 1.5f) // the frames of a resize
        {
            var standIn = lines.Get("Настройки", size, null)!.Value;
            Assert.Equal(atRest.Texture, standIn.Texture);
            Assert.Equal(size / 30f, standIn.Scale, 0.001f);
        }
        // The scene's hint was never asked for, so this also shows that Prepare makes no textures
        // itself.
        Assert.Equal(1, lines.Made); // the one size of the title, nothing more

        // The hold must end first, or Get could go on handing out the stretched texture at size
        // 60.
        lines.HoldNewSizes = false;
        lines.Prepare(game.Scene, 1f); // settled at twice the size
        var settled = lines.Get("Настройки", 60f, null)!.Value;
        Assert.Equal(1f, settled.Scale);
        Assert.NotEqual(atRest.Texture, settled.Texture);
        Assert.DoesNotContain(atRest.Texture, lines.Live);
    }

    /// <summary>
    /// NaN needs its own case because it fails every ordered comparison, so a plain "size &lt;= 0"
    /// test would let it through.
    /// </summary>
    [Theory]
    [InlineData("", 40f)]
    [InlineData("Hello", 0f)]
    [InlineData("Hello", float.NaN)]
    [InlineData("Hello", -3f)]
    public void ALineWithNothingToDrawMakesNoTexture(string text, float size)
    {
        using var lines = new CountedLines();

        Assert.Null(lines.Get(text, size, TextDirection.LeftToRight));
        // The null must come from refusing the line before Create is called.
        Assert.Equal(0, lines.Made);
    }
}
