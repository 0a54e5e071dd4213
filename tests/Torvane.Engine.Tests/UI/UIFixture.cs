using System.Numerics;

namespace Torvane.Engine.Tests.UI;

/// <summary>A headless world with one 540×960 screen and a canvas of the same reference size,
/// so one canvas unit is one pixel.</summary>
internal sealed class UIFixture
{
    public UIFixture(int screenWidth = 540, int screenHeight = 960)
    {
        Host = new HeadlessHost(new WorldSettings { ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        Scene = Host.World.Scenes.CreateScene("UI");
        CanvasNode = new SceneNode("Canvas");
        Canvas = CanvasNode.AddComponent<Canvas>();
        CanvasNode.AddComponent<LayoutRect>();
        Scene.AddRoot(CanvasNode);
    }

    public HeadlessHost Host { get; }
    public GameWorld World => Host.World;
    public Engine.Scene Scene { get; }
    public SceneNode CanvasNode { get; }
    public Canvas Canvas { get; }

    /// <summary>A child rectangle anchored at one point of its parent, placed by its pivot.</summary>
    public static LayoutRect AddRect(SceneNode parent, string name, Vector2 size, Vector2? anchor = null,
        Vector2? position = null, Vector2? pivot = null)
    {
        var node = new SceneNode(name);
        var rect = node.AddComponent<LayoutRect>();
        rect.SetAnchors(anchor ?? new Vector2(0.5f), anchor ?? new Vector2(0.5f));
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position ?? Vector2.Zero;
        node.SetParent(parent);
        return rect;
    }

    public Button AddButton(SceneNode parent, string name, Vector2 size, Vector2 position)
    {
        var rect = AddRect(parent, name, size, position: position);
        rect.Node.AddComponent<Image>();
        return rect.Node.AddComponent<Button>();
    }
}
