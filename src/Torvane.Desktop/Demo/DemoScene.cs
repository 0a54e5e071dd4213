/*
 * Builds the demo scene from nodes in code, through the builder that Register hands to the world.
 * Build adds a camera, a board of sprites, a canvas with the labels, cards and button, and lastly
 * the controller. The layout hangs on one chain of numbers: the two band heights fix the pixels
 * per world unit, which fix the camera's height and centre, while TileToWorld places the sprites
 * on the board.
 */
using System.Numerics;
using Torvane.Engine;

namespace Torvane.Desktop.Demo;

/// <summary>
/// A scene built in code that exercises everything the window draws: the room grid with its
/// ring of walls, a few sprites (one flipped), world text on the "UI" layer, a heads-up label
/// with bold text, a row of three cards (one dissolving) and a button. Arrow keys or WASD move
/// the hero; the button counts its presses and clicks.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Canvas units (of the 540 × 960 design) of the heads-up band at the top.</summary>
    public const float HudHeight = 80f;

    /// <summary>Canvas units of the card row band at the bottom.</summary>
    public const float CardBandHeight = 250f;

    /// <summary>The room with its ring spans 11 × 21 world units.</summary>
    public const float BoardHeight = 21f;

    public static readonly Color Background = Color.FromHex("#1b1d2a");
    public static readonly Color ButtonColor = Color.FromHex("#e0a040");
    public static readonly Color ButtonNormalTint = new(0.85f, 0.85f, 0.85f);
    public static readonly Color HudColor = Color.FromHex("#101218");

    /// <summary>Pixels per world unit on the design screen: the board fills the band between
    /// the heads-up display and the cards.</summary>
    public static float DesignPixelsPerUnit => (960f - HudHeight - CardBandHeight) / BoardHeight;

    /// <summary>World units the camera shows from bottom to top.</summary>
    public static float CameraWorldHeight => 960f / DesignPixelsPerUnit;

    /// <summary>Camera centre: the room's centre tile (the world origin) sits in the middle of
    /// the band, which lies above the screen's middle.</summary>
    public static float CameraY => -((CardBandHeight + (960f - HudHeight - CardBandHeight) / 2f) - 480f) / DesignPixelsPerUnit;

    /// <summary>World position of tile (x, y): the room's centre tile (4, 9) is the origin.</summary>
    public static Vector3 TileToWorld(int x, int y) => new(x - 4f, y - 9f, -0.5f);

    public static void Register(GameWorld world) =>
        world.Scenes.Register(SceneDefinition.FromBuilder(Name, Build));

    private static void Build(Scene scene)
    {
        // The bands leave 960 - 80 - 250 = 630 units for 21 tiles, so 30 per tile and a view 32
        // world units high. The band's middle is at 250 + 315 = 565, 85 above the screen's middle,
        // so CameraY is -85 / 30, about -2.83: a lower camera shows the board higher.
        var cameraNode = new SceneNode("Camera") { LocalPosition = new Vector3(0f, CameraY, -10f) };
        var camera = cameraNode.AddComponent<Camera>();
        camera.WorldHeight = CameraWorldHeight;
        camera.ClearColor = Background;
        scene.AddRoot(cameraNode);

        var board = new SceneNode("Board");
        scene.AddRoot(board);
        var floor = DemoArt.Tile("Floor", DemoArt.Floor, DemoArt.Floor);
        var floorAlt = DemoArt.Tile("FloorAlt", DemoArt.FloorAlt, DemoArt.FloorAlt);
        var wall = DemoArt.Tile("Wall", DemoArt.Wall, DemoArt.WallEdge);
        // An even x + y takes floor and an odd one floorAlt, so neighbours differ. TileToWorld
        // gives every tile the same z, so the layer, not the depth, has to separate a sprite from
        // the floor under it.
        for (var x = 0; x < 9; x++)
            for (var y = 0; y < 19; y++)
                AddSprite(board, $"Floor {x},{y}", (x + y) % 2 == 0 ? floor : floorAlt, TileToWorld(x, y), DrawLayers.Background);
        // The ring lies one tile outside the floor: rows -1 and 19 here, columns -1 and 9 below,
        // which makes the 11 × 21 that BoardHeight counts on. A room of another size needs these
        // bounds, BoardHeight, TileToWorld and the clamps in DemoController changed together.
        for (var i = -1; i <= 9; i++)
        {
            AddSprite(board, "Wall", wall, TileToWorld(i, -1), DrawLayers.Default);
            AddSprite(board, "Wall", wall, TileToWorld(i, 19), DrawLayers.Default);
        }
        for (var j = -1; j <= 19; j++)
        {
            AddSprite(board, "Wall", wall, TileToWorld(-1, j), DrawLayers.Default);
            AddSprite(board, "Wall", wall, TileToWorld(9, j), DrawLayers.Default);
        }
        foreach (var (x, y) in new[] { (2, 6), (3, 6), (6, 12), (6, 13) })
            AddSprite(board, "Wall", wall, TileToWorld(x, y), DrawLayers.Default);

        AddSprite(board, "Portal", DemoArt.Portal(), TileToWorld(4, 17), DrawLayers.Default);
        // One sprite serves three slimes: the flip is set on the node and the tint on the
        // renderer, so neither affects the others.
        var slime = DemoArt.Slime();
        AddSprite(board, "Slime", slime, TileToWorld(1, 14), DrawLayers.Characters);
        var flipped = AddSprite(board, "Slime (flipped)", slime, TileToWorld(7, 4), DrawLayers.Characters);
        flipped.Node.LocalScale = new Vector3(-1f, 1f, 1f);
        var tinted = AddSprite(board, "Slime (tinted)", slime, TileToWorld(5, 9), DrawLayers.Characters);
        tinted.Tint = Color.FromHex("#ff9090");
        // Tile (4, 2) is also the start value of DemoController.tile; change both together.
        var hero = AddSprite(board, "Hero", DemoArt.Hero(), TileToWorld(4, 2), DrawLayers.Characters);
        hero.Node.LocalScale = new Vector3(1.2f, 1.2f, 1f);

        // The same tile as the tinted slime, moved 0.1 right and 0.8 up: (1, 0) becomes (1.1,
        // 0.8).
        var damage = new SceneNode("Damage label") { LocalPosition = TileToWorld(5, 9) + new Vector3(0.1f, 0.8f, 0f) };
        var text = damage.AddComponent<WorldText>();
        text.Text = "<b>12</b>";
        text.FontSize = 0.8f;
        text.Color = Color.FromHex("#ff4a3a");
        board.AddChild(damage);

        var canvasNode = new SceneNode("Canvas");
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<LayoutRect>();
        scene.AddRoot(canvasNode);

        var hud = AddRect(canvasNode, "HUD", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, HudHeight));
        hud.Node.AddComponent<Image>().Color = HudColor;
        // The anchors span the whole band, so the size is a change from the parent's: -40 and -20
        // leave margins of 20 at the sides and 10 above and below.
        var title = AddRect(hud.Node, "Title", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-40f, -20f));
        AddLabel(title, "<b>Stage 1</b>  HP 20/20  Enemies 3", 27f, TextAlignment.MiddleLeft, "#f0e6d0");

        var cards = AddRect(canvasNode, "Cards", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 190f));
        // The row covers 50 to 240 from the bottom, inside the 250 of CardBandHeight and above the
        // button, which ends at 6 + 40 = 46.
        cards.AnchoredPosition = new Vector2(0f, 50f);
        var row = cards.Node.AddComponent<HorizontalLayoutGroup>();
        // Three cards of 150, two gaps of 14 and 24 at either side need 526 of the 540 units.
        row.Spacing = 14f;
        row.Padding = new LayoutPadding(24, 24, 0, 0);
        row.ChildAlignment = TextAlignment.MiddleCenter;
        row.ControlChildWidth = true;
        row.ControlChildHeight = true;
        var dissolve = new Material(Torvane.Engine.ShaderNames.Dissolve);
        dissolve.SetFloat("_Level", 0f);
        dissolve.SetFloat("_EdgeWidth", 0.08f);
        string[] titles = ["<b>Strike</b>\nDeal 3", "<b>Guard</b>\nBlock 2", "<b>Unique use.</b>\nHeal 4"];
        for (var i = 0; i < titles.Length; i++)
        {
            var card = AddRect(cards.Node, $"Card {i}", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(150f, 190f));
            var face = card.Node.AddComponent<Image>();
            face.Color = DemoArt.CardFace;
            if (i == 2)
            {
                // DemoDissolve takes the material from its target in OnStart and does nothing if
                // there is none, so it has to be in place by then.
                face.Material = dissolve;
                card.Node.AddComponent<DemoDissolve>().Target = face;
            }
            var caption = AddRect(card.Node, "Caption", new Vector2(0f), new Vector2(1f), new Vector2(0.5f), new Vector2(-16f, -16f));
            AddLabel(caption, titles[i], 20f, TextAlignment.MiddleCenter, "#2a2118");
        }

        var button = AddRect(canvasNode, "Button", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(150f, 40f));
        // Anchors and pivot share the bottom right corner, so the offset counts from there: the
        // button spans 366 to 516 of the 540 units, clear of the status text, which ends at 24 +
        // 330 = 354.
        button.AnchoredPosition = new Vector2(-24f, 6f);
        var buttonImage = button.Node.AddComponent<Image>();
        buttonImage.Color = ButtonColor;
        var buttonComponent = button.Node.AddComponent<Button>();
        buttonComponent.NormalColor = ButtonNormalTint;
        buttonComponent.HoveredColor = Color.White;
        buttonComponent.PressedColor = new Color(0.6f, 0.6f, 0.6f);
        var buttonText = AddRect(button.Node, "Text", new Vector2(0f), new Vector2(1f), new Vector2(0.5f), Vector2.Zero);
        AddLabel(buttonText, "<b>Press me</b>", 20f, TextAlignment.MiddleCenter, "#1d1408");

        var status = AddRect(canvasNode, "Status", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(330f, 40f));
        status.AnchoredPosition = new Vector2(24f, 6f);
        var statusLabel = AddLabel(status, "Arrows or WASD move the hero.", 18f, TextAlignment.MiddleLeft, "#a0a8c0");

        // Comes last because it needs the hero's node, the button and the status label. Its fields
        // are filled before the node joins the scene, as OnStart looks at Button once.
        var controller = new SceneNode("Demo").AddComponent<DemoController>();
        controller.Hero = hero.Node;
        controller.Button = buttonComponent;
        controller.Status = statusLabel;
        scene.AddRoot(controller.Node);
    }

    private static Label AddLabel(LayoutRect rect, string text, float fontSize, TextAlignment alignment, string color)
    {
        var label = rect.Node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = Color.FromHex(color);
        return label;
    }

    /// <summary>
    /// Returns the renderer so that the caller can go on to set its tint or, through Node, the
    /// scale.
    /// </summary>
    private static SpriteRenderer AddSprite(SceneNode parent, string name, Sprite sprite, Vector3 position, string layer)
    {
        var node = new SceneNode(name) { LocalPosition = position };
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Layer = layer;
        parent.AddChild(node);
        return renderer;
    }

    /// <summary>
    /// sizeDelta is the full size where the two anchors coincide and is added to the span where
    /// they differ. The rect starts with no offset from its anchors; callers that need one, such as
    /// the card row, set AnchoredPosition afterwards.
    /// </summary>
    private static LayoutRect AddRect(SceneNode parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        var node = new SceneNode(name);
        var rect = node.AddComponent<LayoutRect>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = Vector2.Zero;
        node.SetParent(parent);
        return rect;
    }
}
