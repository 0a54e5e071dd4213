using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// The scene a world shows once it has failed (<see cref="GameWorld.Fail"/>): the fault's title
/// and message on a dark screen, and a Close button. It is built in code from the engine's own
/// parts, so it shows when no content could be loaded at all. Enter, Escape, Space or the
/// button ask the host to close.
/// </summary>
public static class FaultScreen
{
    public const string SceneName = "Fault";

    public static readonly Color Background = Color.FromHex("#15131c");

    /// <summary>Makes the fault screen loadable in <paramref name="world"/> (once).</summary>
    public static void Register(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Scenes.IsRegistered(SceneName))
            world.Scenes.Register(SceneDefinition.FromBuilder(SceneName, scene => Build(scene, world)));
    }

    private static void Build(Scene scene, GameWorld world)
    {
        var fault = world.Fault ?? new GameFault("The game cannot go on", "An unknown fault stopped it.");
        var cameraNode = new SceneNode("Camera") { LocalPosition = new Vector3(0f, 0f, -10f) };
        cameraNode.AddComponent<Camera>().ClearColor = Background;
        scene.AddRoot(cameraNode);

        var canvasNode = new SceneNode("Canvas");
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<LayoutRect>();
        scene.AddRoot(canvasNode);

        var title = AddRect(canvasNode, "Title", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(-60f, 120f), new Vector2(0f, -150f));
        AddLabel(title, $"<b>{fault.Title}</b>", 32f, TextAlignment.LowerCenter, "#f0c060");
        var message = AddRect(canvasNode, "Message", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(-60f, -480f), new Vector2(0f, -300f));
        AddLabel(message, fault.Message, 20f, TextAlignment.UpperCenter, "#e8e4f0");

        var button = AddRect(canvasNode, "Close", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(200f, 56f), new Vector2(0f, 120f));
        button.Node.AddComponent<Image>().Color = Color.FromHex("#e0a040");
        var close = button.Node.AddComponent<Button>();
        close.HoveredColor = new Color(1f, 0.9f, 0.8f);
        var caption = AddRect(button.Node, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        AddLabel(caption, "<b>CLOSE</b>", 24f, TextAlignment.MiddleCenter, "#1d1408");
        var hint = AddRect(canvasNode, "Hint", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(-60f, 40f), new Vector2(0f, 60f));
        AddLabel(hint, "Enter or Escape closes the game.", 18f, TextAlignment.MiddleCenter, "#8a8698");

        var closer = canvasNode.AddComponent<FaultScreenInput>();
        closer.Close = close;
    }

    private static void AddLabel(LayoutRect rect, string text, float size, TextAlignment alignment, string color)
    {
        var label = rect.Node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = Color.FromHex(color);
    }

    private static LayoutRect AddRect(SceneNode parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position)
    {
        var node = new SceneNode(name);
        var rect = node.AddComponent<LayoutRect>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        node.SetParent(parent);
        return rect;
    }
}
