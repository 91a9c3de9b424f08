using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Text;
using Xunit;

namespace ShadowMatch.Tests.Platform.Scenes;

/// <summary>A line of text is drawn at its size while it fits its object, and only as much smaller as it takes when it does not.</summary>
public sealed class DrawnFontSizeTests
{
    private static SceneObject Line(string text, float width, float height = 60, float size = 30)
    {
        var obj = new Scene(0, "Words").AddObject("Status");
        obj.Width = width;
        obj.Height = height;
        obj.Properties = new ObjectProperties { FontSize = size };
        obj.Text = text;
        return obj;
    }

    [Theory]
    [InlineData("Sound: loud", 1800)]
    [InlineData("Ton: laut", 1800)]
    [InlineData("", 10)]
    public void ALineThatFitsIsDrawnAtItsSize(string text, float width)
    {
        Assert.Equal(30, Line(text, width).DrawnFontSize);
    }

    [Theory]
    [InlineData("Scanning is on: the ring moves every 1.25 s, and any press chooses.", 600)]
    [InlineData("Сканирование включено: кольцо каждые 1,25 с, выбор любым нажатием.", 600)]
    [InlineData("הסריקה פועלת: הטבעת זזה כל 1.25 שנ׳, וכל לחיצה בוחרת.", 500)]
    public void ALineTooLongForItsObjectIsDrawnJustSmallEnoughToFit(string text, float width)
    {
        var obj = Line(text, width);

        float drawn = obj.DrawnFontSize;

        Assert.InRange(drawn, 1, 29.9f);
        Assert.True(TextMeasure.Fits(text, width, obj.Height, drawn));
        Assert.False(TextMeasure.Fits(text, width, obj.Height, drawn * 1.05f));
        obj.Text = "Sound: off"; // a shorter line takes its size again
        Assert.Equal(30, obj.DrawnFontSize);
    }
}
