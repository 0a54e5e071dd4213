using System.Numerics;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Lays the room's floor under the board: one sprite per tile of the 9 × 19 grid, at the
/// field's tile positions, drawn beneath everything else. The variants are spread by a fixed
/// pattern, mostly the first one, so the floor reads as one surface with a little texture.
/// In a run, every tile takes the tint of the current room's depth as each room starts.
/// </summary>
public sealed class TiledFloor : SceneComponent
{
    public List<Sprite> Tiles = new();
    public string Layer = DrawLayers.Background;
    public int Order = -10;

    private readonly List<SpriteRenderer> renderers = new(FieldScript.FIELD_WIDTH * FieldScript.FIELD_HEIGHT);
    private GameProgression? progression;

    /// <summary>The tint every tile is drawn with now.</summary>
    public Color Tint { get; private set; } = Color.White;

    protected override void OnCreate()
    {
        if (Tiles.Count == 0)
            return;
        for (var y = 0; y < FieldScript.FIELD_HEIGHT; y++)
        {
            for (var x = 0; x < FieldScript.FIELD_WIDTH; x++)
            {
                var tile = new SceneNode($"Floor {x},{y}");
                tile.SetParent(Node);
                tile.Position = new Vector3(x - 4f, y - 9f, 0f);
                var renderer = tile.AddComponent<SpriteRenderer>();
                renderer.Sprite = Tiles[VariantAt(x, y, Tiles.Count)];
                renderer.Layer = Layer;
                renderer.Order = Order;
                renderers.Add(renderer);
            }
        }
    }

    protected override void OnStart()
    {
        progression = World!.Scenes.FindFirstActive<GameProgression>();
        if (progression is null)
            return;
        progression.OnChangeCurrentLevel += OnRoomChanged;
        if (progression.LevelProgression.Length > 0)
            OnRoomChanged(progression.GetCurrentLevel());
    }

    protected override void OnDestroyed()
    {
        if (progression is not null)
            progression.OnChangeCurrentLevel -= OnRoomChanged;
    }

    /// <summary>The variant of tile (x, y): the first one on about two tiles in three.</summary>
    public static int VariantAt(int x, int y, int count)
    {
        if (count <= 1)
            return 0;
        var hash = unchecked((uint)(x * 73856093) ^ (uint)(y * 19349663));
        hash ^= hash >> 13;
        hash *= 0x5bd1e995;
        hash ^= hash >> 15;
        return hash % 3 != 0 ? 0 : 1 + (int)(hash / 3 % (uint)(count - 1));
    }

    private void OnRoomChanged(FieldConfig? room)
    {
        var tint = room?.Depth?.FloorTint ?? Color.White;
        if (tint == Tint)
            return;
        Tint = tint;
        foreach (var renderer in renderers)
            renderer.Tint = tint;
    }
}
