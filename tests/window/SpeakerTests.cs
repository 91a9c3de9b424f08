using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>
/// The real window playing through a sound server of the test's own, whose speaker is a null sink that the test
/// records: what the child should hear really comes out. Only that sound came out is judged, never how long.
/// </summary>
public sealed class SpeakerTests
{
    [Fact]
    public void TheSnapThatSolvesLevelTwoComesOutOfTheSpeaker()
    {
        using var sink = NullSoundSink.Start();
        using var game = WindowSession.Start(["--scene", "Level2"], environment: sink.Environment);
        game.WaitForDrawn("Level2");
        var (apple, appleShadow) = LevelScene.FigureAndShadow("Level2", 1);
        var (banana, bananaShadow) = LevelScene.FigureAndShadow("Level2", 2);
        game.DragCanvas(apple, appleShadow);
        Thread.Sleep(1500); // the first chime has rung out

        using var solving = sink.Record();
        game.DragCanvas(banana, bananaShadow);
        game.WaitForStderr("scene-loaded 2 Paus");
        Thread.Sleep(1000);
        var heard = solving.Stop();

        Assert.True(heard.SoundCameOut, $"nothing came out of the speaker as level 2 was solved\n{heard.Report}\n{game.Transcript()}");
    }

    [Fact]
    public void TheCelebrationComesOutOfTheSpeakerAsPausOpens()
    {
        using var sink = NullSoundSink.Start();
        using var celebration = sink.Record();
        using var game = WindowSession.Start(["--scene", "Paus"], environment: sink.Environment);

        game.WaitForDrawn("Paus");
        Thread.Sleep(1500);
        var heard = celebration.Stop();

        Assert.True(heard.SoundCameOut, $"nothing came out of the speaker as Paus opened\n{heard.Report}\n{game.Transcript()}");
    }
}
