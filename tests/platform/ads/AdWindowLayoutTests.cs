using ShadowMatch.Platform.Ads;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Ads;

/// <summary>Where the ad window puts its card and close button, against the home screen it opens over.</summary>
public sealed class AdWindowLayoutTests
{
    /// <summary>How far the close button keeps from any grown-up control of the home screen, in canvas units.</summary>
    private const float DistanceFromGrownUpControls = 400;

    [Fact]
    public void TheCloseButtonIsALargeQuickTapApartFromTheCardAndFarFromTheHomeScreensGrownUpControls()
    {
        using var game = GameHarness.Start();
        var window = game.Ads().Window;
        var close = window.CloseObject.Bounds;
        var card = window.CardObject.Bounds;

        Assert.Equal(AdWindow.CloseArea, close);
        Assert.True(close.Width >= 120 && close.Height >= 120, $"the close button is {close.Width} × {close.Height}");
        Assert.True(close.X >= 0 && close.Y >= 0 && close.Right <= Canvas.Width && close.Bottom <= Canvas.Height, $"{close} leaves the canvas");
        // a press that misses the close button lands on the backdrop, not on the card
        Assert.False(close.Inflate(20).Intersects(card), $"the close button {close} touches the card {card}");

        var grownUp = game.Scene.Objects.Where(o => o.Button is { HoldSeconds: > 0 }).ToList();
        Assert.NotEmpty(grownUp);
        Assert.All(grownUp, o => Assert.False(close.Inflate(DistanceFromGrownUpControls).Intersects(o.Bounds),
            $"the close button {close} is within {DistanceFromGrownUpControls} of the home screen's {o.Name} {o.Bounds}"));

        // the card's gate is the home screen's: the same hold and the same grown-up gate before the store page and an ad's link
        Assert.All(grownUp, o => Assert.Equal(o.Button!.HoldSeconds, window.CardObject.Button!.HoldSeconds));
        Assert.All(grownUp, o => Assert.True(o.Button!.Gated, o.Name));
        Assert.True(window.CardObject.Button!.Gated);
        Assert.Equal(0, window.CloseObject.Button!.HoldSeconds);
        Assert.False(window.CloseObject.Button!.Gated);
    }

    [Fact]
    public void APlainWordAboveTheCardTellsAGrownUpItIsAnAdvertisement()
    {
        using var game = GameHarness.Start();
        var window = game.Ads().Window;
        var label = Assert.Single(window.Layer.Objects, o => o.Text == AdWindow.Label);

        Assert.Equal("Advertisement", label.Text);
        Assert.Null(label.Button);
        Assert.True(label.Bounds.Bottom <= window.CardObject.Bounds.Y, $"the word {label.Bounds} overlaps the card {window.CardObject.Bounds}");
        Assert.False(label.Bounds.Intersects(window.CloseObject.Bounds));
    }
}
