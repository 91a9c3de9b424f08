using ShadowMatch.Platform.Scenes;
using Xunit;

namespace ShadowMatch.Tests.Platform.Scenes;

public sealed class ObjectPoseTests
{
    // a 300 x 400 object: its corners are 250 canvas units from its centre
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)] // the same pose
    [InlineData(3f, -4f, 1f, 0f, 4f)] // a shift: the larger of its two parts
    [InlineData(0f, 0f, 1.02f, 0f, 5f)] // grown by 2 %: the corners move 2 % of 250
    [InlineData(0f, 0f, 1f, 1f, 4.363f)] // turned by one degree: an arc of 250 units
    [InlineData(1f, 0f, 1.02f, 0f, 6f)] // both at once add up
    public void TheFarthestMoveIsHowFarACornerOfTheObjectGoes(float x, float y, float scale, float angle, float expected)
    {
        var moved = new ObjectPose(x, y, scale, angle, 0.5f);
        Assert.Equal(expected, ObjectPose.Still.FarthestMove(moved, 300, 400), 2);
        Assert.Equal(expected, moved.FarthestMove(ObjectPose.Still, 300, 400), 2);
    }
}
