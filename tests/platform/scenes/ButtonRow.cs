using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Tests.Platform.Scenes;

/// <summary>A controller of the tests' own: a list of buttons from scene data, and a handler that notes the number it is bound with.</summary>
public sealed class ButtonRow : Controller
{
    public Button?[] buttons = [];

    public List<int> Pressed { get; } = [];

    public void Press(int number) => Pressed.Add(number);
}
