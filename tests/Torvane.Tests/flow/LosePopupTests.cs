/*
 * Checks the defeat popup: the stage and record it tells, the index it stores, the new-record
 * badge and the retries line. The constructor builds a headless host with a store file of its own,
 * a progression and a hidden popup. Die sets the level and then shows the popup, which reads the
 * old record, writes its text and stores a better one. A second defeat needs Hide first, so that
 * the popup is activated anew.
 */
using Torvane.Engine;

namespace Torvane.Tests.Flow;

public sealed class LosePopupTests : IDisposable
{
    /// <summary>
    /// The random folder name keeps the records of one test out of the others.
    /// </summary>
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
        // Hidden before it joins the scene, so that the step below does not count as a defeat.
        popupNode.SetActive(false);
        var labelNode = new SceneNode("score");
        score = labelNode.AddComponent<Label>();
        popupNode.AddChild(labelNode);
        popupNode.AddComponent<LosePopup>().Score = score;
        scene.AddRoot(popupNode);
        host.Step();
    }

    public void Dispose()
    {
        // A test that stores nothing may leave no folder, and deleting a missing one would throw.
        if (Directory.Exists(Path.GetDirectoryName(storePath)))
            Directory.Delete(Path.GetDirectoryName(storePath)!, recursive: true);
    }

    /// <summary>
    /// Ten rooms keep the tested indices inside the list. The level is set before the popup is
    /// shown, because the popup reports the level it finds then.
    /// </summary>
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

    /// <summary>
    /// Needs exactly one child named "badge"; Single throws if a test has not added it.
    /// </summary>
    private bool BadgeShown => popupNode.Children.Single(c => c.Name == "badge").ActiveSelf;

    // Stages read from 1 on the screen while "BESTSCORE" keeps the 0-based index (a player read
    // "Stage 2" on the third room as a wrong result).
    [Theory]
    [InlineData(null, 4, "<b>Reached:</b>\nStage 5\n<b>Previous record:</b>\nnone", 4)]
    [InlineData(null, 0, "<b>Reached:</b>\nStage 1\n<b>Record:</b>\nNo record yet", null)]
    [InlineData(4, 2, "<b>Reached:</b>\nStage 3\n<b>Record:</b>\nStage 5", 4)]
    [InlineData(4, 4, "<b>Reached:</b>\nStage 5\n<b>Record:</b>\nStage 5", 4)]
    [InlineData(2, 6, "<b>Reached:</b>\nStage 7\n<b>Previous record:</b>\nStage 3", 6)]
    [InlineData(0, 0, "<b>Reached:</b>\nStage 1\n<b>Record:</b>\nStage 1", 0)]
    public void TellsTheStageCountedFromOneTheRecordBeforeAndANewRecordWhileStoringTheIndex(int? before, int reached, string text, int? stored)
    {
        var badge = new SceneNode("badge");
        popupNode.AddChild(badge);
        popupNode.GetComponent<LosePopup>()!.NewRecordBadge = badge;
        // With null the key stays unset, which differs from a stored 0: reaching index 0 then
        // reads "No record yet" instead of "Stage 1".
        if (before is { } record)
            host.World.Store!.SetInt(LosePopup.BestScoreKey, record);

        Die(reached);

        Assert.Equal(text, score.Text);
        // The badge belongs to a record that was stored and differs from the one before: 2 to 6
        // shows it, while 4 to 4, or nothing stored, does not.
        Assert.Equal(stored is not null && stored != before, BadgeShown);
        // HasKey comes first, so that a missing record gives null and is not mistaken for index 0.
        Assert.Equal(stored, host.World.Store!.HasKey(LosePopup.BestScoreKey) ? host.World.Store.GetInt(LosePopup.BestScoreKey) : null);
    }

    [Fact]
    public void ANewRecordShowsOnceAndTheNextDefeatReadsItAsTheRecordSurvivingAReopen()
    {
        var badge = new SceneNode("badge");
        popupNode.AddChild(badge);
        popupNode.GetComponent<LosePopup>()!.NewRecordBadge = badge;
        Die(3);
        Assert.True(badge.ActiveSelf);
        Hide();

        // The same index again only equals the record, so the heading is "Record" and no longer
        // "Previous record".
        Die(3);
        Assert.Equal("Reached:\nStage 4\nRecord:\nStage 4", score.PlainText);
        // A second store on the same path reads the file, so the record must have been saved and
        // not just held in memory.
        Assert.Equal(3, new KeyValueStore(storePath).GetInt(LosePopup.BestScoreKey));
    }

    // "BESTSCORE" stays Normal's record exactly as it was kept; each other difficulty keeps its own.
    [Theory]
    [InlineData("hard", "BESTSCORE.hard", "Previous record (HARD)")]
    [InlineData("relaxed", "BESTSCORE.relaxed", "Previous record (RELAXED)")]
    [InlineData("normal", "BESTSCORE", "Record")]
    public void EachDifficultyKeepsItsOwnRecord(string difficulty, string key, string heading)
    {
        // The session sits on the progression's node and must have begun before the defeat, as it
        // carries the difficulty that picks the key.
        var session = progression.Node.AddComponent<RunSession>();
        session.Begin(new RunStart(RunMode.Normal, new RunSeed(1), new DateOnly(2026, 12, 24), difficulty));
        // Index 3 lies between the two kinds of record: it beats the 1 of hard and relaxed, which
        // become 3, but not Normal's 9, which stays.
        host.World.Store!.SetInt(LosePopup.BestScoreKey, 9);
        host.World.Store.SetInt("BESTSCORE.relaxed", 1);
        host.World.Store.SetInt("BESTSCORE.hard", 1);

        Die(3);

        Assert.Contains(heading + ":\n", score.PlainText);
        var store = new KeyValueStore(storePath);
        Assert.Equal(key == "BESTSCORE" ? 9 : 3, store.GetInt(key));
        foreach (var other in (string[])["BESTSCORE", "BESTSCORE.relaxed", "BESTSCORE.hard"])
        {
            if (other != key)
                Assert.Equal(other == "BESTSCORE" ? 9 : 1, store.GetInt(other));
        }
    }

    /// <summary>
    /// Zero has its own wording, and only 1 takes the singular.
    /// </summary>
    [Theory]
    [InlineData(0, "No retries yet")]
    [InlineData(1, "1 retry this run")]
    [InlineData(12, "12 retries this run")]
    public void TheRetriesLineCountsTheRunsRetries(int retries, string line) =>
        Assert.Equal(line, LosePopup.RetriesText(retries));
}
