namespace Torvane.Engine;

/// <summary>The fault screen's input: its button, or Enter, Escape or Space, close the game.</summary>
public sealed class FaultScreenInput : SceneComponent
{
    public Button? Close;

    protected override void OnStart() => Close?.AddPressHandler(Quit);

    protected override void OnUpdate()
    {
        var input = World!.Input;
        if (input.IsKeyDown(Key.Enter) || input.IsKeyDown(Key.Escape) || input.IsKeyDown(Key.Space))
            Quit();
    }

    private void Quit() => World!.Quit();
}
