using Torvane.Engine;

namespace Torvane;

/// <summary>The arrows that show which way an enemy will go next.</summary>
public sealed class EnemyView : SceneComponent
{
    public SceneNode? LeftHint;
    public SceneNode? RightHint;
    public SceneNode? UpHint;
    public SceneNode? DownHint;

    private SceneNode?[] HintList = [];

    protected override void OnCreate() => HintList = [LeftHint, RightHint, UpHint, DownHint];

    /// <summary>Hides every arrow.</summary>
    public void HideAllHints()
    {
        foreach (var hint in HintList)
            hint?.SetActive(false);
    }

    /// <summary>Shows only the arrow of <paramref name="dir"/>; any other value leaves all hidden.</summary>
    public void ShowOnly(Direction dir)
    {
        HideAllHints();
        var hint = dir switch
        {
            Direction.UP => UpHint,
            Direction.LEFT => LeftHint,
            Direction.DOWN => DownHint,
            Direction.RIGHT => RightHint,
            _ => null,
        };
        hint?.SetActive(true);
    }
}
