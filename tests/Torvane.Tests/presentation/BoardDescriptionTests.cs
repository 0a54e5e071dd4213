/*
 * Compares the sentences BoardDescription.Lines produces with exact expected text. Each board test
 * builds a ModelBoard state, runs BoardForecast over it, and passes both on with enemy names; the
 * forecast must come first, because the "If you slide" lines are told from it. The last test
 * checks Offset alone, with no board.
 */
using Torvane.Tests.Board;
using static Torvane.Tests.Board.ModelBoard;

namespace Torvane.Tests.Presentation;

/// <summary>The board told in words, from a board built in code and the rules model's forecast of it.</summary>
public sealed class BoardDescriptionTests
{
    /// <summary>
    /// The bold tags are here to show that the telling drops them: the expected line reads "Deal 6
    /// damage".
    /// </summary>
    private static readonly CardConfig StrikeCard = Titled(Card("strike", Strike(6)), "Strike", "Deal <b>6</b> damage to an adjacent enemy.");
    private static readonly CardConfig DefendCard = Titled(Card("defend", Shield(5)), "Defend", "Gain <b>5</b> shield.");
    /// <summary>
    /// Built with Exhaust and not Card, which is what puts "Unique use." before its rules in the
    /// telling.
    /// </summary>
    private static readonly CardConfig JabCard = Titled(Exhaust("jab", Strike(3)), "Jab", "Deal <b>3</b> damage.");

    /// <summary>
    /// Changes the card it is given and returns that same card, so it can wrap a card as it is
    /// built.
    /// </summary>
    private static CardConfig Titled(CardConfig card, string title, string rules)
    {
        card.Title = title;
        card.Description = rules;
        return card;
    }

    // The hero at the bottom, column 5; a slime four tiles up that patrols down, a skeleton with
    // a bow of reach 3 far up the left, a slime beside the skeleton; a wall on the hero's left.
    private static BoardState Fixture()
    {
        // Positions count from zero while the telling counts from one, so the hero at (4, 0) is
        // told as column 5, row 1.
        var board = Build(
            hero: (4, 0),
            heroHp: 20,
            walls: [(3, 0)],
            enemies:
            [
                (4, 5, Direction.DOWN, 5, Bite2),
                (0, 12, Direction.RIGHT, 8, Blow(3, range: 3)),
                (1, 12, Direction.UP, 10, Bite2),
            ],
            portal: (4, 18),
            deck: [StrikeCard, DefendCard, JabCard, StrikeCard]);
        // Set after the build so that current and full hit points differ, giving "17 of 20". The
        // attack buff of 2 lifts Strike from 6 to 8, enough to defeat the slime with 5.
        board.Hero.CurrentHP = 17;
        board.Hero.AttackBuff = 2;
        board.Hero.DefenseBuff = 1;
        return board;
    }

    [Fact]
    public void AFixtureBoardIsToldOneEntryALine()
    {
        var board = Fixture();
        var forecast = new BoardForecast();
        forecast.Forecast(board);

        // Names are matched to enemies by position in the list. "Slime" occurs twice and so is
        // told as Slime 1 and Slime 2, while the single Skeleton gets no number.
        var lines = BoardDescription.Lines(board, ["Slime", "Skeleton", "Slime"], forecast, "Level 3, depth 1: 3 enemies left.");

        // Offsets are taken from the hero: the skeleton at (0, 12) seen from (4, 0) is 12 up, 4
        // left. Sliding up from row 0, the hero stops on row 4, under the slime on row 5, which
        // makes 4 tiles.
        string[] expected =
        [
            "Level 3, depth 1: 3 enemies left.",
            "You: column 5, row 1; 17 of 20 hit points; no shield; blows +2 until one lands; shields +1.",
            "Next card: Strike. Deal 6 damage to an adjacent enemy.",
            "Then: Defend. Gain 5 shield.",
            "After that: Jab. Unique use. Deal 3 damage.",
            "Slime 1: 5 up; 5 of 5 hit points; attack 2, reach 1; next: slides down.",
            "Skeleton: 12 up, 4 left; 8 of 8 hit points; attack 3, reach 3; next: slides right.",
            "Slime 2: 12 up, 3 left; 10 of 10 hit points; attack 2, reach 1; next: slides up.",
            "Portal: closed until every enemy falls, 18 up.",
            "If you slide up: you slide 4 tiles to column 5, row 5, playing Strike; Strike hits Slime 1 for 8, defeating it; you end with 17 of 20 hit points.",
            "If you slide left: blocked, nothing happens.",
            "If you slide down: blocked, nothing happens.",
            // The slime slides down onto the hero's old tile, far from its new one.
            "If you slide right: you slide 4 tiles to column 9, row 1, playing Strike; you end with 17 of 20 hit points.",
        ];
        // The count is checked first, with the whole telling as the message, so the loop below
        // cannot run past the end of lines.
        Assert.True(expected.Length == lines.Count, string.Join("\n", lines));
        for (var i = 0; i < expected.Length; i++)
            Assert.True(expected[i] == lines[i], $"line {i}: expected\n  {expected[i]}\nbut told\n  {lines[i]}");
    }

    // The hero in the corner can only go up, under a wall; a bat slides down beside it and bites for 4.
    [Theory]
    [InlineData(5, "defend", "If you slide up: you slide 1 tile to column 1, row 2, playing Defend; Bat hits you for 4, your shield takes 4; "
        + "your shield sends 4 back at Bat, defeating it; the room is clear and the portal opens; you end with 5 of 5 hit points and shield 1.")]
    [InlineData(2, "wait", "If you slide up: you slide 1 tile to column 1, row 2, playing wait; Bat hits you for 4; you fall.")]
    public void WhatABlowOnTheHeroDoesIsTold(int heroHp, string front, string up)
    {
        var wait = Card("wait");
        var board = Build(hero: (0, 0), heroHp: heroHp, walls: [(0, 2), (1, 0)], enemies: [(1, 4, Direction.DOWN, 3, Blow(4))],
            deck: [front == "defend" ? DefendCard : wait, wait]);
        var forecast = new BoardForecast();
        forecast.Forecast(board);

        var lines = BoardDescription.Lines(board, ["Bat"], forecast);

        // No heading is passed here, so the hero's line comes first; without buffs it ends after
        // the shield.
        Assert.Equal("You: column 1, row 1; " + heroHp + " of " + heroHp + " hit points; no shield.", lines[0]);
        // Counted from the end, where the order is enemy, portal, then the slides up, left, down
        // and right, so the number of card lines does not matter.
        Assert.Equal("Bat: 4 up, 1 right; 3 of 3 hit points; attack 4, reach 1; next: slides down.", lines[^6]);
        Assert.Equal(up, lines[^4]);
        Assert.Equal(["If you slide left: blocked, nothing happens.", "If you slide down: blocked, nothing happens.",
            "If you slide right: blocked, nothing happens."], lines[^3..]);
    }

    /// <summary>
    /// Up is positive y, and the vertical part is told before the horizontal. A neighbouring tile
    /// is "beside you" with a side, not a count of 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "beside you, above")]
    [InlineData(-1, 0, "beside you, to the left")]
    [InlineData(2, -3, "3 down, 2 right")]
    [InlineData(0, 0, "where you stand")]
    public void OffsetsAreCountedInTilesFromTheHero(int dx, int dy, string words) =>
        Assert.Equal(words, BoardDescription.Offset(new GridPosition(4, 9), new GridPosition(4 + dx, 9 + dy)));
}
