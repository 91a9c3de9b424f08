using ShadowMatch.Game.Pictures;
using ShadowMatch.Tests.Harness;
using Xunit;
using Shape = ShadowMatch.Tests.Harness.OwnPictures.Shape;

namespace ShadowMatch.Tests.Game.Pictures;

/// <summary>Which of a grown-up's pictures play together, and which silhouettes a child could take for each other.</summary>
public sealed class RoundPickerTests
{
    public static TheoryData<Shape, int, Shape, int, bool> Likeness() => new()
    {
        { Shape.Circle, 64, Shape.Circle, 64, true },
        { Shape.Circle, 64, Shape.Circle, 23, true },     // the same shape from a smaller picture: scaled to one size first
        { Shape.Star, 64, Shape.Star, 40, true },
        { Shape.TallBar, 64, Shape.TallBar, 30, true },
        { Shape.Circle, 64, Shape.Square, 64, false },    // a circle covers π/4 of its square: 0.79
        { Shape.Circle, 64, Shape.Star, 64, false },
        { Shape.TallBar, 64, Shape.WideBar, 64, false },  // the same bar turned
        { Shape.Circle, 64, Shape.Ring, 64, false },      // a hole is part of the silhouette
        { Shape.Triangle, 64, Shape.Star, 64, false },
    };

    [Theory]
    [MemberData(nameof(Likeness))]
    public void SilhouettesAreComparedAtOneSize(Shape a, int aCells, Shape b, int bCells, bool confusable)
    {
        var first = OwnPictures.Prepared("a.png", a, aCells);
        var second = OwnPictures.Prepared("b.png", b, bCells);

        double overlap = SilhouetteLikeness.Overlap(first, second);

        Assert.True(confusable == SilhouetteLikeness.Confusable(first, second), $"{a} and {b} overlap {overlap:0.000}");
        Assert.Equal(overlap, SilhouetteLikeness.Overlap(second, first), 6);
    }

    [Fact]
    public void ABrokenMaskIsNeverConfusedWithAShape()
    {
        var broken = OwnPictures.Prepared("broken.png", Shape.Circle) with { Mask = [1, 2, 3], MaskWidth = 64, MaskHeight = 64 };

        Assert.False(SilhouetteLikeness.Confusable(broken, OwnPictures.Prepared("circle.png", Shape.Circle)));
    }

    /// <summary>
    /// The pictures (their shapes, in file name order) and the rounds expected, each round the letters of its pictures
    /// (a is the first picture): one figure, then two, then three, the least shown pictures first, never two alike.
    /// </summary>
    public static TheoryData<Shape[], string> Folders() => new()
    {
        { [], "" },
        { [Shape.Circle], "a" },
        { [Shape.Circle, Shape.Star], "a b,a" },
        { [Shape.Circle, Shape.Star, Shape.Triangle], "a b,c a,b,c" },
        { [Shape.Circle, Shape.Star, Shape.Triangle, Shape.TallBar, Shape.WideBar], "a b,c d,e,a" },
        { [Shape.Circle, Shape.Circle], "a b" },                                // alike: never together
        { [Shape.Star, Shape.Star, Shape.Star], "a b c" },                      // all alike: one figure a round
        { [Shape.Circle, Shape.Circle, Shape.Star], "a b,c a,c" },              // the two circles never share a round
        { [Shape.Circle, Shape.Star, Shape.Circle, Shape.Triangle], "a b,c d,a,b" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void RoundsGrowFromOneFigureToThreeWithoutTwoAlike(Shape[] shapes, string expected)
    {
        var pictures = shapes.Select((s, i) => OwnPictures.Prepared($"{(char)('a' + i)}.png", s)).ToList();

        var rounds = RoundPicker.Pick(pictures);

        Assert.Equal(expected, string.Join(" ", rounds.Select(r => string.Join(",", r.Select(p => Path.GetFileNameWithoutExtension(p.Source))))));
        foreach (var round in rounds)
        {
            Assert.All(round, p => Assert.DoesNotContain(round, q => q != p && SilhouetteLikeness.Confusable(p, q)));
        }
    }

    [Fact]
    public void FiftyPicturesAllComeUpWithinTheMostRounds()
    {
        Shape[] kinds = [Shape.Circle, Shape.Star, Shape.Triangle, Shape.TallBar, Shape.WideBar, Shape.Ring, Shape.Square];
        var pictures = Enumerable.Range(0, 50).Select(i => OwnPictures.Prepared($"p{i:00}.png", kinds[i % kinds.Length])).ToList();

        var rounds = RoundPicker.Pick(pictures);

        Assert.True(rounds.Count <= RoundPicker.MostRounds);
        Assert.Equal(pictures.Select(p => p.Source).Order(), rounds.SelectMany(r => r).Select(p => p.Source).Distinct().Order());
        Assert.All(rounds.Skip(2), r => Assert.Equal(3, r.Count));
    }
}
