using System.Text.Json;
using Torvane.Engine;

namespace Torvane.Desktop.Diagnostics;

/// <summary>
/// What a tester or a script needs to know about the running game, taken from the world at one
/// moment: the scene, the run's level, the hero, the deck, the enemies and the popups shown.
/// Parts the current scene lacks (the menu has no hero) are null.
/// </summary>
public sealed record StateDump
{
    /// <summary>Frames the world had run when the dump was taken (written as "frames").</summary>
    public long Frame { get; init; }

    /// <summary>Seconds of game time since the world started.</summary>
    public double Time { get; init; }

    /// <summary>The active scene, or null before the first one loads.</summary>
    public string? Scene { get; init; }

    /// <summary>Every loaded scene, in load order.</summary>
    public IReadOnlyList<string> Scenes { get; init; } = [];

    /// <summary><see cref="GameProgression.CurrentLevel"/> of the run, or null outside a run
    /// (the menu's progression templates are not a run).</summary>
    public int? Level { get; init; }

    /// <summary>The depth of the current room (its number from 1), if it has one.</summary>
    public int? Depth { get; init; }

    /// <summary>Which pass over the run's rooms this is, from 1.</summary>
    public int? Loop { get; init; }

    public int? HeroHp { get; init; }

    public int? HeroMaxHp { get; init; }

    /// <summary>The hero's tile (column, row from the bottom).</summary>
    public GridPosition? HeroTile { get; init; }

    /// <summary>True from the room's clearing until the next room starts.</summary>
    public bool? Escaping { get; init; }

    /// <summary>True while the turn loop waits for the hero's next move.</summary>
    public bool? WaitingForMove { get; init; }

    /// <summary>Cards in the run deck, wherever they lie (draw queue, face-up row).</summary>
    public int? DeckSize { get; init; }

    public int? EnemiesLeft { get; init; }

    /// <summary>The live enemies in the field's order: tile and hit points.</summary>
    public IReadOnlyList<(GridPosition Tile, int Hp)>? Enemies { get; init; }

    public bool? PortalOpen { get; init; }

    /// <summary>The popups shown, by component name ("WinPopup", "LosePopup").</summary>
    public IReadOnlyList<string> Popups { get; init; } = [];

    /// <summary>Titles of the cards the reward screen offers, in order, while it is shown.</summary>
    public IReadOnlyList<string>? RewardOffer { get; init; }

    /// <summary>Title of the reward card picked so far, if any.</summary>
    public string? RewardChosen { get; init; }

    /// <summary>How many times the run has tried a room again (TRY AGAIN).</summary>
    public int? Retries { get; init; }

    /// <summary>The move kept for the end of the turn in play ("UP", "LEFT"…), if any.</summary>
    public string? KeptMove { get; init; }

    /// <summary>True while the deck viewer is open; null outside a run.</summary>
    public bool? DeckViewerOpen { get; init; }

    /// <summary>The hit points the heads-up display reads, as drawn.</summary>
    public string? HudHitPoints { get; init; }

    /// <summary>Card widgets shown face up in the row.</summary>
    public int? CardsShown { get; init; }

    /// <summary>While the loop waits for a move: what each of up, left, down and right would do,
    /// as the rules model forecasts it.</summary>
    public IReadOnlyList<ForecastEntry>? Forecast { get; init; }

    /// <summary>One move's forecast: whether the hero can make it, and where it ends, with what
    /// hit points and shield (what the enemies' blows left of it, before the upkeep) and how many
    /// enemies still stand.</summary>
    public sealed record ForecastEntry(Direction Direction, bool Possible, GridPosition HeroTile, int HeroHp, int HeroShield, int EnemiesLeft);

    /// <summary>True while the game is paused.</summary>
    public bool Paused { get; init; }

    /// <summary>The speed the world plays at now ("1", "2", "3", "instant"); 1 outside a run.</summary>
    public string Speed { get; init; } = "1";

    /// <summary>The name of the focused control's node, or null when no screen has the focus.</summary>
    public string? Focus { get; init; }

    /// <summary>The run's hash (<see cref="Torvane.RunHash"/>) of the state now, or null outside a run.</summary>
    public string? RunHash { get; init; }

    /// <summary>The run's seed as players type it, or null outside a run.</summary>
    public string? RunSeed { get; init; }

    /// <summary>The run's difficulty ("relaxed", "normal", "hard"), or null outside a run.</summary>
    public string? Difficulty { get; init; }

    /// <summary>The board in words, a line an entry (what the describe key tells), or null
    /// outside a room.</summary>
    public IReadOnlyList<string>? Description { get; init; }

    /// <summary>Turns the run has played (moves that started a turn), or null outside a run.</summary>
    public int? RunTurns { get; init; }

    /// <summary>Every card widget shown (the face-up row, the reward screen's offer): its title, its
    /// category and where its frame is drawn, in screen pixels from the top left.</summary>
    public IReadOnlyList<CardShown>? Cards { get; init; }

    /// <summary>One card widget on screen.</summary>
    public sealed record CardShown(string Title, CardCategory Category, int X, int Y, int Width, int Height);

    /// <summary>Every setting as the settings file keeps it, by key, in the order of the file.</summary>
    public IReadOnlyList<(string Key, string Value)> Settings { get; init; } = [];

    public static StateDump Capture(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scenes = world.Scenes;
        var progression = RunProgression(scenes);
        var hero = scenes.FindFirstActive<HeroScript>();
        var deck = scenes.FindFirstActive<DeckController>();
        var field = scenes.FindFirstActive<FieldScript>();
        var turns = scenes.FindFirstActive<TurnController>();
        var win = scenes.FindFirstActive<WinPopup>();
        var lose = scenes.FindFirstActive<LosePopup>();
        var run = LiveRun.Find(world);
        var session = RunSession.Of(world);
        var popups = new List<string>(2);
        if (win is not null)
            popups.Add(nameof(WinPopup));
        if (lose is not null)
            popups.Add(nameof(LosePopup));
        return new StateDump
        {
            Frame = world.Time.FrameCount,
            Time = world.Time.Time,
            Scene = scenes.ActiveScene?.Name,
            Scenes = scenes.Loaded.Select(static s => s.Name).ToArray(),
            Level = progression?.CurrentLevel,
            Depth = progression?.CurrentDepth?.Number,
            Loop = progression?.Loop,
            HeroHp = hero?.CurrentHP,
            HeroMaxHp = hero?.MaxHP,
            HeroTile = hero?.currentPosition,
            Escaping = hero?.Escaping,
            WaitingForMove = turns?.WaitingForMove,
            DeckSize = deck?.RunDeck.Count,
            EnemiesLeft = field?.EnemyInstances.Count,
            Enemies = field?.EnemyInstances.Select(static e => (e.currentPosition, e.CurrentHP)).ToArray(),
            PortalOpen = field is null ? null : field.portalInstance is not null,
            Popups = popups,
            RewardOffer = win?.cardsToChose.Select(static v => v.CardConfig?.Title ?? "").ToArray(),
            RewardChosen = win?.Chosen?.Title,
            Retries = scenes.FindFirstActive<RoomRetry>()?.Retries,
            KeptMove = hero?.KeptMove?.ToString(),
            DeckViewerOpen = scenes.FindFirstActive<DeckViewer>()?.IsOpen,
            HudHitPoints = scenes.FindFirstActive<HudView>()?.HP?.Text,
            CardsShown = deck?.CardHolder?.Children.Count(static c => c.ActiveInHierarchy && c.GetComponent<CardView>() is not null),
            Forecast = turns is { WaitingForMove: true } ? Forecasts(field, deck, turns) : null,
            Paused = world.IsPaused,
            Speed = GameSettings.Of(world).Speed.Format(world.Time.Speed),
            Focus = world.UI.FocusedButton?.Node.Name,
            RunHash = run is { HasStarted: true } ? run.Hash() : null,
            RunSeed = session?.Start.Seed.Text,
            Difficulty = session?.Start.Difficulty,
            Description = BoardReader.Describe(world),
            Cards = CardsShownOn(world),
            RunTurns = session?.Journal.Turns,
            Settings = world.UserSettings.All.Select(static s => (s.Key, s.ValueText)).ToArray(),
        };
    }

    private static ForecastEntry[]? Forecasts(FieldScript? field, DeckController? deck, TurnController turns)
    {
        var forecast = new RoomForecast();
        if (!forecast.Refresh(field, deck, turns))
            return null;
        return BoardForecast.Directions.Select(d =>
        {
            if (!forecast.IsPossible(d))
            {
                var hero = forecast.Board.Hero;
                return new ForecastEntry(d, false, hero.Position, hero.CurrentHP, hero.Shield, forecast.Board.EnemyCount);
            }
            var outcome = forecast.Outcome(d);
            return new ForecastEntry(d, true, outcome.HeroTo, outcome.HeroHP, outcome.HeroShield, outcome.EnemiesLeft);
        }).ToArray();
    }

    private static CardShown[]? CardsShownOn(GameWorld world)
    {
        var shown = new List<CardShown>();
        foreach (var card in world.Scenes.FindAllActive<CardView>())
        {
            if (card.CardConfig is not { } config || card.FrameImage?.Node.GetComponent<LayoutRect>() is not { } frame)
                continue;
            var rect = frame.ScreenRect;
            shown.Add(new CardShown(config.Title ?? "", CardCategories.Of(config), (int)MathF.Round(rect.X),
                (int)MathF.Round(world.ScreenHeight - rect.YMax), (int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height)));
        }
        return shown.Count == 0 ? null : shown.ToArray();
    }

    // The run's progression is the clone that entering the dungeon keeps alive across scenes.
    private static GameProgression? RunProgression(SceneManager scenes)
    {
        foreach (var root in scenes.Persistent.Roots)
            if (root.ActiveInHierarchy && !root.IsDestroyed && root.GetComponent<GameProgression>() is { } progression)
                return progression;
        return null;
    }

    /// <summary>The dump as an indented JSON object with camel-case names; nulls are written.</summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", Frame);
            json.WriteNumber("time", Math.Round(Time, 4));
            WriteString(json, "scene", Scene);
            WriteStrings(json, "scenes", Scenes);
            WriteNumber(json, "level", Level);
            WriteNumber(json, "depth", Depth);
            WriteNumber(json, "loop", Loop);
            WriteNumber(json, "heroHp", HeroHp);
            WriteNumber(json, "heroMaxHp", HeroMaxHp);
            if (HeroTile is { } heroTile)
                WriteTile(json, "heroTile", heroTile);
            else
                json.WriteNull("heroTile");
            WriteBool(json, "escaping", Escaping);
            WriteBool(json, "waitingForMove", WaitingForMove);
            WriteNumber(json, "deckSize", DeckSize);
            WriteNumber(json, "enemiesLeft", EnemiesLeft);
            WriteArray(json, "enemies", Enemies, static (writer, enemy) =>
            {
                writer.WriteStartObject();
                WriteTile(writer, "tile", enemy.Tile);
                writer.WriteNumber("hp", enemy.Hp);
                writer.WriteEndObject();
            });
            WriteBool(json, "portalOpen", PortalOpen);
            WriteStrings(json, "popups", Popups);
            WriteStrings(json, "rewardOffer", RewardOffer);
            WriteString(json, "rewardChosen", RewardChosen);
            WriteNumber(json, "retries", Retries);
            WriteString(json, "keptMove", KeptMove);
            WriteBool(json, "deckViewerOpen", DeckViewerOpen);
            WriteString(json, "hudHitPoints", HudHitPoints);
            WriteNumber(json, "cardsShown", CardsShown);
            if (Forecast is null)
                json.WriteNull("forecast");
            else
            {
                json.WriteStartObject("forecast");
                foreach (var entry in Forecast)
                {
                    json.WriteStartObject(entry.Direction.ToString().ToLowerInvariant());
                    json.WriteBoolean("possible", entry.Possible);
                    WriteTile(json, "heroTile", entry.HeroTile);
                    json.WriteNumber("heroHp", entry.HeroHp);
                    json.WriteNumber("heroShield", entry.HeroShield);
                    json.WriteNumber("enemiesLeft", entry.EnemiesLeft);
                    json.WriteEndObject();
                }
                json.WriteEndObject();
            }
            json.WriteBoolean("paused", Paused);
            json.WriteString("speed", Speed);
            WriteString(json, "focus", Focus);
            WriteString(json, "runHash", RunHash);
            WriteString(json, "runSeed", RunSeed);
            WriteString(json, "difficulty", Difficulty);
            WriteStrings(json, "description", Description);
            WriteNumber(json, "runTurns", RunTurns);
            WriteArray(json, "cards", Cards, static (writer, card) =>
            {
                writer.WriteStartObject();
                writer.WriteString("title", card.Title);
                writer.WriteString("category", card.Category.ToString().ToLowerInvariant());
                writer.WriteStartArray("rect");
                writer.WriteNumberValue(card.X);
                writer.WriteNumberValue(card.Y);
                writer.WriteNumberValue(card.Width);
                writer.WriteNumberValue(card.Height);
                writer.WriteEndArray();
                writer.WriteEndObject();
            });
            json.WriteStartObject("settings");
            foreach (var (key, value) in Settings)
                json.WriteString(key, value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteTile(Utf8JsonWriter json, string name, GridPosition tile)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(tile.X);
        json.WriteNumberValue(tile.Y);
        json.WriteEndArray();
    }

    private static void WriteString(Utf8JsonWriter json, string name, string? value)
    {
        if (value is null)
            json.WriteNull(name);
        else
            json.WriteString(name, value);
    }

    private static void WriteNumber(Utf8JsonWriter json, string name, int? value)
    {
        if (value is { } v)
            json.WriteNumber(name, v);
        else
            json.WriteNull(name);
    }

    private static void WriteBool(Utf8JsonWriter json, string name, bool? value)
    {
        if (value is { } v)
            json.WriteBoolean(name, v);
        else
            json.WriteNull(name);
    }

    private static void WriteStrings(Utf8JsonWriter json, string name, IReadOnlyList<string>? values) =>
        WriteArray(json, name, values, static (writer, value) => writer.WriteStringValue(value));

    // A list the dump may lack is written as null, else as an array of its items.
    private static void WriteArray<T>(Utf8JsonWriter json, string name, IReadOnlyList<T>? items, Action<Utf8JsonWriter, T> writeItem)
    {
        if (items is null)
        {
            json.WriteNull(name);
            return;
        }
        json.WriteStartArray(name);
        foreach (var item in items)
            writeItem(json, item);
        json.WriteEndArray();
    }
}
