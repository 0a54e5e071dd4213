using System.Globalization;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The defeat screen: when shown, it reads the stage reached and the record from before this
/// defeat, then keeps the best score ("BESTSCORE", the highest 0-based level index at which
/// the hero died) in the persistent store.
/// </summary>
public sealed class LosePopup : SceneComponent
{
    public const string BestScoreKey = "BESTSCORE";

    public Label Score = null!;

    private GameProgression progression = null!;

    protected override void OnEnabled()
    {
        progression = World!.Scenes.FindFirstActive<GameProgression>()!;
        var reached = progression.CurrentLevel;
        Score.Text = string.Create(CultureInfo.InvariantCulture,
            $"<b>Reached:</b>\nStage {reached}\n<b>Record:</b>\nStage {ReadBestScore()}");
        if (ReadBestScore() < reached)
            WriteBestScore(reached);
    }

    private int ReadBestScore() => World!.Store?.GetInt(BestScoreKey, 0) ?? 0;

    private void WriteBestScore(int value)
    {
        var store = World!.Store;
        if (store is null)
            return;
        store.SetInt(BestScoreKey, value);
        store.Save();
    }
}
