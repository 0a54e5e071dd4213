using System.Globalization;
using System.Text;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The defeat screen's page that tells what happened: the room and stage, the turns and time of
/// the run and its seed, then the blows on the hero in the last three turns, each with who dealt
/// it, how much, how much the shield took and how much got through. Sits on the page's node (a
/// modal focus scope); the defeat screen's WHAT HAPPENED opens it, BACK (Escape) closes it.
/// </summary>
public sealed class DeathRecap : SceneComponent
{
    public Label? Text;

    /// <summary>WHAT HAPPENED: shows the page, told from the run as it stands.</summary>
    public void Open()
    {
        if (Text is not null && World is { } world && LiveRun.Find(world) is { } run)
            Text.Text = Describe(run.Session, run.Progression);
        Node.SetActive(true);
    }

    /// <summary>BACK: the defeat screen again.</summary>
    public void Close() => Node.SetActive(false);

    /// <summary>The page's text for a run fallen in <paramref name="progression"/>'s current room:
    /// the room told as the heads-up display numbers it ("Stage 3 · Depth 1", then the depth's
    /// name), never by its content name.</summary>
    public static string Describe(RunSession session, GameProgression progression)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(progression);
        var journal = session.Journal;
        var text = new StringBuilder();
        text.Append("<b>Stage ").Append(StageNumber.Text(progression.CurrentLevel));
        if (HudView.DepthText(progression) is { Length: > 0 } depth)
            text.Append(" \u00b7 ").Append(depth);
        text.Append("</b>");
        if (progression.CurrentDepth is { Title.Length: > 0 } named)
            text.Append(": ").Append(named.Title);
        text.Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"{journal.Turns} {(journal.Turns == 1 ? "turn" : "turns")}, {RecordsScreen.Clock(journal.Seconds)} played\n");
        text.Append(RunSeedLabel.Describe(session.Start)).Append("\n\n");
        text.Append("<b>The last turns</b>\n");
        var last = journal.Turns;
        for (var turn = last; turn > Math.Max(0, last - RunJournal.RecapTurns); turn--)
        {
            text.Append(CultureInfo.InvariantCulture, $"<b>Turn {turn}:</b> ");
            var blows = journal.RecentBlows.Where(b => b.Turn == turn).ToArray();
            if (blows.Length == 0)
                text.Append("no blows.");
            else
                text.AppendJoin(' ', blows.Select(Blow));
            text.Append('\n');
        }
        return text.ToString().TrimEnd('\n');
    }

    /// <summary>One blow in words: "Slime hit you for 6: your shield took 2, you lost 4."</summary>
    public static string Blow(HeroBlow blow)
    {
        ArgumentNullException.ThrowIfNull(blow);
        var what = blow.Reflected
            ? $"{blow.Who}'s shield sent {blow.Damage} back at you"
            : blow.Who == "yourself" ? $"You hurt yourself for {blow.Damage}" : $"{blow.Who} hit you for {blow.Damage}";
        var through = (blow.Absorbed, blow.Lost) switch
        {
            (0, _) => $"you lost {blow.Lost}.",
            (_, 0) => $"your shield took it all.",
            _ => $"your shield took {blow.Absorbed}, you lost {blow.Lost}.",
        };
        return what + ": " + through;
    }
}
