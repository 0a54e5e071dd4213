/*
 * Gives the content tests small types to build with, and a temporary folder to build in. The
 * records, components and enums are found by ContentBuilder through this assembly, and content
 * files name them and their fields as text, so renaming one breaks the strings in the tests.
 * TempContent writes the given files on construction, builds them on request and deletes the
 * folder when disposed.
 */
using Torvane.Engine;

namespace Torvane.ContentBuild.Tests;

// Stand-ins for the game's records, with the field names the content rules look for.

public enum FixtureDirection
{
    /// <summary>
    /// Numbering starts at 1, so an unset direction (0) equals none of the names.
    /// </summary>
    UP = 1,
    LEFT = 2,
    DOWN = 3,
    RIGHT = 4,
}

public struct FixtureEnemyConfig
{
    public int initialX;
    public int initialY;
    /// <summary>
    /// Stays 0 when a room's legend gives no health. The enemy's own HP is a separate value.
    /// </summary>
    public float health;
    public FixtureEnemy enemy;
}

public sealed class FixtureEnemy : SceneComponent
{
    /// <summary>
    /// The build refuses content outside these bounds, both ends being allowed: 0 fails, 1 passes.
    /// </summary>
    [ValueRange(1, 9999)]
    public int HP = 10;
}

public sealed class FixtureStep : DataAsset
{
    /// <summary>
    /// Plain text to the compiler, yet the build looks for a scene of this name and reports it if
    /// there is none.
    /// </summary>
    public string SceneToLoad = "";
}

public sealed class FixtureFieldConfig : DataAsset
{
    public List<FixtureStep> TutorialStep = new();
    public SceneNode? WallPrefab;
    /// <summary>
    /// One entry per tile, bottom row first: in a room nine wide, (x, y) is at y * 9 + x.
    /// BlockedTiles is laid out alike.
    /// </summary>
    public bool[] WallMatrix = [];
    public bool[] BlockedTiles = [];
    public List<FixtureEnemyConfig> enemies = new();
    /// <summary>
    /// Runs beside enemies: entry i is the direction of enemy i, so both lists need the same
    /// length.
    /// </summary>
    public List<FixtureDirection> enemiesDirections = new();
    public SceneNode? ExitPortalPrefab;
    public Vector2Int ExitPortalPosition;
    public int initialX;
    public int initialY;
}

public enum FixtureRarity
{
    /// <summary>
    /// Declared first but not numbered first, so mixing up position and value would show.
    /// </summary>
    BASIC = 5,
    ANY = 1,
    COMMON = 2,
}

public sealed class FixtureAction : DataAsset
{
    [ValueRange(0, 999)]
    public int Magnitude;

    [ValueRange(0, 18)]
    public int Range;

    [ValueRange(0, 60)]
    public float Seconds;
}

public sealed class FixtureCard : DataAsset
{
    public FixtureRarity Rarity;
    public string Title = "";
    public Sprite? Sprite;
    public FixtureAction[] Actions = [];
}

public sealed class FixtureDeck : DataAsset
{
    public List<FixtureCard> Cards = new();
}

public sealed class FixtureLabel : SceneComponent
{
    public SceneNode? Text;
    public FixtureLabel? Self;
    public AudioClip? Sound;
}

public sealed class FixtureDeckHolder : SceneComponent
{
    public FixtureDeck? Deck;
    public FixtureLabel? LabelTemplate;
}

/// <summary>A content tree in a temporary folder, built with the fixture types.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent(params (string Path, string Text)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "torvane-content-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        Output = Path.Combine(Root, "out");
        Directory.CreateDirectory(Content);
        foreach (var (path, text) in files)
            Write(path, text);
    }

    public string Root { get; }
    public string Content { get; }
    public string Output { get; }

    public string PathOf(string relative) => Path.Combine(Content, relative);

    public void Write(string relative, string text)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Without write the builder gets no output folder and the content is only checked.
    /// </summary>
    public BuildReport Build(bool write = true) =>
        new ContentBuilder([typeof(TempContent).Assembly]).Build(Content, write ? Output : null);

    /// <summary>
    /// A folder that cannot be removed, or is already gone, raises an IOException and must not fail
    /// a test that has otherwise passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
