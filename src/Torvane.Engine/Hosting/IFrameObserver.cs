namespace Torvane.Engine;

/// <summary>Told after each frame has been drawn and before it is presented, so it can save
/// the picture (<see cref="HostFrame.Capture"/>) or look at the world the picture shows.</summary>
public interface IFrameObserver
{
    void FrameDrawn(in HostFrame frame);
}
