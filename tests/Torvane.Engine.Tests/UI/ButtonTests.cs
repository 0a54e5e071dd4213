using System.Numerics;

namespace Torvane.Engine.Tests.UI;

public sealed class ButtonTests
{
    [Fact]
    public void ClickInsideFiresOnRelease()
    {
        var ui = new UIFixture();
        var button = ui.AddButton(ui.CanvasNode, "Ok", new Vector2(100, 50), Vector2.Zero);
        var presses = 0;
        button.AddPressHandler(() => presses++);
        ui.Host.Step();

        ui.World.Input.PressPointer(0, 270, 480);
        ui.Host.Step();
        Assert.Equal(0, presses);
        Assert.True(button.IsPressed);

        ui.World.Input.ReleasePointer(0);
        ui.Host.Step();
        Assert.Equal(1, presses);
        Assert.False(button.IsPressed);
    }
}
