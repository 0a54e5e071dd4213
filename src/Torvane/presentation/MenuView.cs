using Torvane.Engine;

namespace Torvane;

/// <summary>The menu's own look: the best stage on record (the defeat screen keeps it under
/// "BESTSCORE"), the Settings and Quit controls.</summary>
public sealed class MenuView : SceneComponent
{
    public Label? BestScore;

    protected override void OnStart() => Refresh();

    /// <summary>Shows the record as it is stored now.</summary>
    public void Refresh()
    {
        if (BestScore is null)
            return;
        var store = World!.Store;
        BestScore.Text = store is not null && store.HasKey(LosePopup.BestScoreKey)
            ? BestStageText(store.GetInt(LosePopup.BestScoreKey, 0))
            : NoRecordText;
    }

    public const string NoRecordText = LosePopup.NoRecordText;

    /// <summary>The record line for the stored 0-based <paramref name="stage"/>, counted from 1
    /// as every screen counts stages.</summary>
    public static string BestStageText(int stage) => "<b>Best:</b> Stage " + StageNumber.Text(stage);

    /// <summary>Lays the settings screen over the menu.</summary>
    public void OpenSettings() => SettingsScreen.Open(World!);

    /// <summary>Closes the application after this frame.</summary>
    public void Quit() => World!.Quit();
}
