namespace Torvane.Engine;

/// <summary>Placeholder: pointer and key input of one world, fed by the host.</summary>
public sealed class InputState
{
    public void BeginFrame()
    {
    }

    public void EndFrame()
    {
    }
}
