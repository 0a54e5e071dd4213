/*
 * Puts a floor and a run with three levels into one headless scene, then changes only the run's
 * current level and reads the tints back. Each pass compares the renderers with the floor's own
 * tint, and the last assertion compares the collected tints with the configured ones.
 */
using Torvane.Engine;

namespace Torvane.Tests.Presentation;

public sealed class TiledFloorTests
{
    [Fact]
    public void EveryTileTakesTheTintOfTheCurrentRoomsDepthAndARoomWithoutOneIsUntinted()
    {
        var moss = new Color(0.6f, 0.9f, 0.6f);
        var ember = new Color(1f, 0.7f, 0.5f);
        var host = new HeadlessHost(new WorldSettings { Seed = 7 });
        var scene = host.World.Scenes.CreateScene("Dungeon");
        var run = new SceneNode("run").AddComponent<GameProgression>();
        run.LevelProgression =
        [
            new FieldConfig { Depth = new DepthConfig { FloorTint = moss } },
            new FieldConfig { Depth = new DepthConfig { FloorTint = ember } },
            new FieldConfig(),
        ];
        scene.AddRoot(run.Node);
        var floor = new SceneNode("floor").AddComponent<TiledFloor>();
        floor.Tiles = [new Sprite(), new Sprite()];
        scene.AddRoot(floor.Node);
        host.Step();

        var tints = new List<Color>();
        for (var level = 0; level < 3; level++)
        {
            // No step follows this assignment, so the new tint must show on the very next read.
            run.CurrentLevel = level;
            var renderers = floor.Node.GetComponentsInChildren<SpriteRenderer>();
            // Assert.All passes on an empty list, so this count keeps the tint check from passing
            // with no tiles.
            Assert.Equal(FieldScript.FIELD_WIDTH * FieldScript.FIELD_HEIGHT, renderers.Count);
            Assert.All(renderers, r => Assert.Equal(floor.Tint, r.Tint));
            tints.Add(floor.Tint);
        }
        Assert.Equal([moss, ember, Color.White], tints);
    }
}
