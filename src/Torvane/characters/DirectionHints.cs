using Torvane.Engine;

namespace Torvane;

/// <summary>Four arrows around a character, at most one of them shown: which way it goes next.</summary>
public class DirectionHints : SceneComponent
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

    /// <summary>The direction whose arrow is shown, if any.</summary>
    public Direction? Shown =>
        UpHint is { ActiveSelf: true } ? Direction.UP
        : LeftHint is { ActiveSelf: true } ? Direction.LEFT
        : DownHint is { ActiveSelf: true } ? Direction.DOWN
        : RightHint is { ActiveSelf: true } ? Direction.RIGHT
        : null;
}
