using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Scenes;

public sealed class SceneDataFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("game", "game/scenes.json", "game")]
    [InlineData("Shadow Match.app/Contents/MacOS", "Shadow Match.app/Contents/Resources/scenes.json", "Shadow Match.app/Contents/Resources")]
    // a scene list beside the program wins over the bundle's
    [InlineData("Shadow Match.app/Contents/MacOS", "Shadow Match.app/Contents/MacOS/scenes.json", "Shadow Match.app/Contents/MacOS")]
    // only a bundle's Contents/MacOS looks in Resources
    [InlineData("other/MacOS", "other/Resources/scenes.json", "other/MacOS")]
    // no scene list anywhere: the program's folder, where the catalog reports it missing
    [InlineData("Shadow Match.app/Contents/MacOS", "Shadow Match.app/Contents/Resources/assets/a.svg", "Shadow Match.app/Contents/MacOS")]
    public void TheSceneDataLiesBesideTheProgramOrInItsBundlesResources(string program, string file, string expected)
    {
        Directory.CreateDirectory(_temp.File(program));
        Directory.CreateDirectory(Path.GetDirectoryName(_temp.File(file))!);
        File.WriteAllText(_temp.File(file), "{}");

        Assert.Equal(_temp.File(expected), SceneDataFolder.Find(_temp.File(program) + Path.DirectorySeparatorChar));
    }
}
