/*
 * Brings up one screen or card at a time in the smallest window and hands the result to
 * LayoutAudit. Screens supplies the names, Game builds the game at the wanted text size, Show
 * steers it to the named screen, and Audit lets it settle and collects the problems. Cards skip
 * Show and are placed on a canvas of their own. The problems are gathered into a list before
 * asserting, so one failure reports them together.
 */
using Crateflow;
using Torvane.Engine;
using Torvane.Tests.Flow.Runs;

namespace Torvane.Tests.Flow;

/// <summary>
/// Every shipped screen and every shipped card, laid out with the game's font at the smallest
/// window the game supports, with the text as authored and with large text: no text may spill
/// from its box, overlap other text or a control, or leave the picture, and with large text none
/// may be smaller than <see cref="LargeText.MinimumPixels"/>. A failure names each problem.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Gives each name twice, with normal and with large text. The names are also the keys Show
    /// goes by: a new one needs a branch there, because a name the last switch does not know leaves
    /// the plain dungeon on show, and that would be audited in its place.
    /// </summary>
    public static TheoryData<string, bool> Screens()
    {
        var data = new TheoryData<string, bool>();
        foreach (var screen in (string[])["menu", "seed entry", "records", "settings: sound and window", "settings: controls", "settings: accessibility",
                     "dungeon", "preview", "tooltip", "enemy", "board in words", "deck", "pause", "reward", "defeat", "ready",
                     "tutorial: move", "tutorial: deck", "tutorial: enemies", "tutorial: attack"])
        {
            data.Add(screen, false);
            data.Add(screen, true);
        }
        return data;
    }

    /// <summary>
    /// Font metrics and text size are set before any screen opens. The font is the one Audit
    /// measures with, so the layout and the check agree on widths.
    /// </summary>
    private static ShippedGame Game(bool large)
    {
        var game = new ShippedGame(seed: 3, GameSpeed.Instant, LargeText.SmallestWindowWidth, LargeText.SmallestWindowHeight);
        game.World.UI.FontMetrics = PixelFont.BuiltIn;
        game.Settings.LargeText.Value = large;
        return game;
    }

    /// <summary>
    /// Two frames pass first so that changes just made reach the layout. A minimum of 0 switches
    /// the size rule off for normal text.
    /// </summary>
    private static List<string> Audit(ShippedGame game, bool large)
    {
        game.Host.StepFrames(2);
        return LayoutAudit.Check(game.World, PixelFont.BuiltIn, large ? LargeText.MinimumPixels : 0f);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryScreenFitsTheSmallestWindowAtBothTextSizes(string screen, bool large)
    {
        // Declared before the game, so it is disposed after it and the files outlast their user.
        using var files = new RunFiles();
        using var game = Game(large);
        Show(game, files, screen);

        var problems = Audit(game, large);

        Assert.True(problems.Count == 0, $"{screen} with {(large ? "large" : "normal")} text:\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryShippedCardFitsItsWidgetAtBothTextSizes(bool large)
    {
        using var game = Game(large);
        game.OpenMenu();
        var canvas = new SceneNode("Cards");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<LayoutRect>();
        game.World.Place(canvas);
        var template = game.World.Resources.Load<CardView>("CardView")!;
        var problems = new List<string>();
        var cards = BundleResources.LoadAllAssets<CardConfig>("basiccards").ToList();
        // With no cards the loop below would check nothing and the test would pass.
        Assert.NotEmpty(cards);
        // The menu behind is not what is checked here.
        foreach (var root in game.Scenes.GetLoaded("Initialization")!.Roots)
            root.SetActive(false);
        // Cards are shown singly and destroyed after their audit, as they share one place on the
        // canvas and would otherwise be reported for overlapping each other.
        foreach (var card in cards)
        {
            var widget = game.World.Instantiate(template, canvas);
            widget.Init(card, selectable: false);
            problems.AddRange(Audit(game, large).Select(p => $"{card.Name}: {p}"));
            widget.Node.Destroy();
        }

        Assert.True(problems.Count == 0, $"cards with {(large ? "large" : "normal")} text:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Takes one of three routes by name: menu screens and settings from the menu, tutorial steps
    /// from the tutorial's button, and the rest from inside a dungeon. The first two return early,
    /// so only the third reaches the last switch.
    /// </summary>
    private static void Show(ShippedGame game, RunFiles files, string screen)
    {
        var world = game.World;
        var host = game.Host;
        if (screen is "menu" or "seed entry" or "records" || screen.StartsWith("settings", StringComparison.Ordinal))
        {
            var archive = files.Archive(world);
            // The history is filled before the menu opens, so that the records screen has rows to
            // lay out.
            foreach (var record in RecordsScreenTests.LongestRuns())
                archive.History.Append(record);
            game.OpenMenu();
            var menu = game.Scenes.FindFirstActive<RunMenu>()!;
            switch (screen)
            {
                case "seed entry":
                    menu.AskSeed();
                    break;
                case "records":
                    menu.OpenRecords();
                    break;
                // Only settings names get here, since the other two have their own cases; "menu"
                // matches no case and stays as opened.
                case not "menu":
                    SettingsScreen.Open(world);
                    host.StepFrames(2);
                    var settings = game.Scenes.FindFirstActive<SettingsScreen>()!;
                    // The group is found by its title in lower case, as in "settings: controls".
                    // Single throws when no title matches, so a renamed title fails here and does
                    // not pass with the wrong group.
                    settings.Show(Enum.GetValues<SettingsScreen.Group>().Single(g => "settings: " + SettingsScreen.GroupTitle(g).ToLowerInvariant() == screen));
                    break;
            }
            host.StepFrames(2);
            return;
        }
        if (screen.StartsWith("tutorial", StringComparison.Ordinal))
        {
            game.OpenMenu();
            // The method alone may not tell the tutorial's button from others that enter a game,
            // so its argument is compared too.
            var tutorial = game.Scenes.FindAllActive<ButtonBinding>().Single(b => b.Method == nameof(HomeScreen.EnterGame) && b.Argument?.Name == "TutorialRun");
            Assert.True(tutorial.BoundButton!.Press());
            Assert.True(host.RunUntil(() => game.Scenes.GetLoaded("TutorialMove") is not null, maxFrames: 60));
            // Each step's panels as its room shows them: the other steps' scenes in the first room.
            var name = "Tutorial" + char.ToUpperInvariant(screen["tutorial: ".Length]) + screen[("tutorial: ".Length + 1)..];
            // "tutorial: deck" has become "TutorialDeck". The first step's scene is unloaded
            // before the other is added, or the panels of both would be audited on top of each
            // other.
            if (name != "TutorialMove")
            {
                world.Scenes.UnloadSceneAsync(game.Scenes.GetLoaded("TutorialMove")!);
                world.Scenes.LoadScene(name, SceneLoadMode.Additive);
            }
            host.StepSeconds(1f);
            // Had the step's scene not loaded, the audit would pass on a room without its panels.
            Assert.NotNull(game.Scenes.GetLoaded(name));
            return;
        }
        game.EnterTheDungeon();
        host.StepSeconds(0.2f);
        switch (screen)
        {
            case "dungeon":
                break;
            case "preview":
                // Shift is pressed and not released, so it is still held when the move key is
                // tapped and while the audit runs.
                world.Input.PressKey(Key.LeftShift);
                host.TapKey(ShippedGame.KeyOf(game.MoveFor(0)));
                break;
            case "tooltip":
                // The longest words of the HUD's tooltips.
                var tooltip = game.Scenes.FindAllActive<Tooltip>().MaxBy(t => t.Text.Length)!;
                tooltip.Node.GetComponent<Button>()!.Press();
                host.StepFrames(2);
                // Guards against auditing the plain dungeon if the press did not open the tooltip.
                Assert.True(tooltip.IsShowing);
                break;
            case "enemy":
                // The room's name is announced across the board as it starts; the panel is read after.
                host.StepSeconds(4f);
                var camera = game.Scenes.FindFirstActive<Camera>()!;
                var enemy = game.Field.EnemyInstances[0];
                // The pointer works in window pixels, so the enemy's place in the world is
                // converted through the camera first.
                world.Input.MovePointer(0, camera.WorldToScreen(enemy.Node.Position, world.ScreenWidth, world.ScreenHeight));
                host.StepFrames(2);
                Assert.NotNull(game.Scenes.FindFirstActive<EnemyInspector>()!.Shown);
                break;
            case "board in words":
                host.TapKey(Key.I);
                break;
            case "deck":
                host.TapKey(Key.Tab);
                break;
            case "pause":
                host.TapKey(Key.Escape);
                break;
            case "reward":
                // The loop walks a copy, because reporting a death may change the list of enemies.
                foreach (var beaten in game.Field.EnemyInstances.ToList())
                    game.Field.NotifyDeath(beaten);
                // The popup is opened directly, so the screen does not depend on playing a room to
                // its end.
                game.Field.ShowPopup(game.Scenes.FindFirstActive<GameController>()!.Rewards!.Node);
                host.StepSeconds(1f);
                break;
            case "defeat":
                // The hit points go to 0 before the death is reported, so whatever reacts to it
                // finds the hero already defeated.
                game.Hero.CurrentHP = 0;
                game.Field.NotifyDeath(game.Hero);
                host.StepSeconds(1f);
                break;
            case "ready":
                game.Field.ShowPopup(game.Scenes.FindFirstActive<GameController>()!.ReadyPopup!);
                host.StepSeconds(1f);
                break;
        }
    }
}
