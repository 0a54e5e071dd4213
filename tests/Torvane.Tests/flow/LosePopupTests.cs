using Torvane.Engine;

namespace Torvane.Tests.Flow;

public sealed class LosePopupTests : IDisposable
{
    private readonly string storePath = Path.Combine(Path.GetTempPath(), "torvane-lose-" + Guid.NewGuid().ToString("N"), "preferences.txt");
    private readonly HeadlessHost host = new();
    private readonly GameProgression progression;
    private readonly SceneNode popupNode;
    private readonly Label score;

    public LosePopupTests()
    {
        host.World.Store = new KeyValueStore(storePath);
        var scene = host.World.Scenes.CreateScene("Dungeon");
        var progressionNode = new SceneNode("progression");
        progression = progressionNode.AddComponent<GameProgression>();
        progression.LevelProgression = [new FieldConfig()];
        scene.AddRoot(progressionNode);

        popupNode = new SceneNode("lose");
        popupNode.SetActive(false);
        var labelNode = new SceneNode("score");
        score = labelNode.AddComponent<Label>();
        popupNode.AddChild(labelNode);
        popupNode.AddComponent<LosePopup>().Score = score;
        scene.AddRoot(popupNode);
        host.Step();
    }

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(storePath)!, recursive: true);

    private void Die(int levelIndex)
    {
        progression.LevelProgression = Enumerable.Repeat(new FieldConfig(), 10).ToArray();
        progression.CurrentLevel = levelIndex;
        popupNode.SetActive(true);
        host.Step();
    }

    private void Hide()
    {
        popupNode.SetActive(false);
        host.Step();
    }

    private static string Text(int reached, int record) =>
        $"<b>Reached:</b>\nStage {reached}\n<b>Record:</b>\nStage {record}";

    [Fact]
    public void ShowsTheRecordFromBeforeThisDefeatAndKeepsTheBest()
    {
        Die(4);
        Assert.Equal(Text(4, 0), score.Text);
        Assert.Equal(4, host.World.Store!.GetInt(LosePopup.BestScoreKey));
        Hide();

        Die(2);
        Assert.Equal(Text(2, 4), score.Text);
        Assert.Equal(4, host.World.Store.GetInt(LosePopup.BestScoreKey));
        Hide();

        Die(4);
        Assert.Equal(Text(4, 4), score.Text);
        Assert.Equal("Reached:\nStage 4\nRecord:\nStage 4", score.PlainText);
    }

    [Fact]
    public void DefeatOnTheFirstStageStoresNothingAndTheRecordSurvivesAReopen()
    {
        Die(0);
        Assert.Equal(Text(0, 0), score.Text);
        Assert.False(host.World.Store!.HasKey(LosePopup.BestScoreKey));
        Hide();

        Die(3);
        Assert.Equal(3, new KeyValueStore(storePath).GetInt(LosePopup.BestScoreKey));
    }
}
