/*
 * Turns a run's snapshot and journal into checksummed text and back into a SavedRun. Write puts
 * the header first, then the state lines from StateText, their hash, the journal's lines and a
 * closing CRC. Read goes from the outside in: it tests encoding, header, version, last line and
 * CRC before Parse looks at a single value. Parse then takes the lines in exactly the order they
 * were written, so a change to a line on one side needs the same change on the other. Nothing is
 * kept between calls; the reader passed to the helpers holds the place in the text.
 */
using System.Globalization;
using System.Text;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The saved run's file: UTF-8 text, one record a line (<see cref="SaveTextWriter"/>), in a fixed
/// order, naming content by stable asset names. Version 1:
/// <code>
/// torvane-run 1
/// mode normal                      ┐
/// seed K7QD2M                      │
/// date 2026-12-24                  │
/// difficulty normal                │
/// level 4                          │ the state: what the run's hash covers
/// room Room05 WALLS                │ (WALLS: the room's wall tiles, 43 hex digits,
/// turns 37                         │  tile y × 9 + x at bit 4k+j of digit k, j = 0..3)
/// retries 1                        │
/// rewards 4                        │ reward screens shown so far
/// offer none | offer A B C         │ the offer of the reward screen, when it is up
/// random N×58                      │ the random source (cursors, then table)
/// portal X Y open|shut             │
/// occupied TILES                   │ tiles characters stand on (hex, as WALLS)
/// combo N                          │
/// escaping 0|1                     │
/// trapped ACTION|none              │
/// hero X Y HP MAX SHIELD ATK DEF HIT LAST
/// enemy PLACE TEMPLATE X Y HP MAX SHIELD ATK DEF HIT LAST NEXT STRATEGY INDEX MEMORY PHASE BLOW|none SPECIAL|none EVERY
/// deck-up CARDS…                   │ face-up row, next card first
/// deck-queue CARDS…                │ draw queue, front first
/// deck-run CARDS…                  │ the run deck
/// start-level N                    │ the room as it began, for TRY AGAIN
/// start-hero HP MAX SHIELD ATK DEF HIT
/// start-up / start-queue / start-run CARDS…
/// start-random N×58|none           ┘
/// hash HASH                        the run's hash (<see cref="RunHash"/>)
/// facing F…                        hero, then each enemy: 1 right, -1 left, 0 never turns
/// time MS                          milliseconds played
/// taken CARDS…                     reward cards taken, in order
/// blow TURN WHO BLOW|none DAMAGE ABSORBED LOST REFLECTED   (any number: the recap's blows)
/// defeated TURN WHO BLOW|none DAMAGE ABSORBED LOST REFLECTED | defeated none
/// inputs INPUTS|-                  the replay's inputs (<see cref="RunInput"/>)
/// checks N:CHECK…                  the state's check after N inputs
/// end CRC                          CRC-32 of every byte before this line, 8 hex digits
/// </code>
/// Reading refuses, with a <see cref="RunSaveException"/> in plain words, a file that is not one
/// (damaged: cut short, altered, its CRC or hash wrong, a value out of range), one of another
/// version, and one that names content the game no longer has or a room whose walls changed.
/// </summary>
public static class RunSaveFormat
{
    /// <summary>
    /// Must stay free of spaces: Read splits the header at spaces and accepts exactly two parts,
    /// this word and the version.
    /// </summary>
    public const string Magic = "torvane-run";

    /// <summary>The version this game writes and reads.</summary>
    public const int Version = 1;

    /// <summary>The most cards a pile may hold in a file this game reads.</summary>
    public const int MaxPile = 4096;

    /// <summary>The file's bytes for <paramref name="snapshot"/> with <paramref name="journal"/>.</summary>
    public static byte[] Write(RunSnapshot snapshot, RunJournal journal)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        ArgumentNullException.ThrowIfNull(journal);
        var text = new StringBuilder();
        text.Append(Magic).Append(' ').Append(Version.ToString(CultureInfo.InvariantCulture)).Append('\n');
        // The one string is both written to the file and hashed, so the hash line describes
        // exactly the state lines above it.
        var state = StateText(snapshot);
        text.Append(state);
        var rest = new SaveTextWriter();
        rest.Line("hash", RunHash.OfStateText(state));
        // Facings are written after the hash line and so are not covered by it. The hero comes
        // first and the enemies follow in board order, because Parse gives them back by index
        // alone.
        var facings = new List<string>(1 + snapshot.Board.EnemyCount) { SaveTextWriter.Number(snapshot.Board.Hero.Facing) };
        foreach (var enemy in snapshot.Board.Enemies)
            facings.Add(SaveTextWriter.Number(enemy.Body.Facing));
        rest.Line("facing", facings);
        // Seconds become whole milliseconds: 612.5 is written as 612500, and Parse divides by 1000
        // to get it back.
        rest.Line("time", SaveTextWriter.Number((long)Math.Round(journal.Seconds * 1000.0)));
        rest.Line("taken", journal.Taken.Select(SaveTextWriter.Name));
        // There may be no blow line at all. Parse keeps reading while the next key is "blow", so
        // these lines have to stand together.
        foreach (var blow in journal.RecentBlows)
            rest.Line("blow", BlowValues(blow));
        if (journal.DefeatingBlow is { } defeating)
            rest.Line("defeated", BlowValues(defeating));
        else
            rest.Line("defeated", "none");
        InputLines.Write(rest, journal.Inputs, journal.Checks);
        text.Append(rest);
        // The checksum is taken over bytes, not characters, and includes the line feed that ends
        // the last body line. Read cuts its body at the same place.
        var body = Encoding.UTF8.GetBytes(text.ToString());
        var end = Encoding.UTF8.GetBytes("end " + Crc32.Compute(body).ToString("x8", CultureInfo.InvariantCulture) + "\n");
        return [.. body, .. end];
    }

    /// <summary>The state lines of <paramref name="snapshot"/>, each ending in a line feed: what
    /// the run's hash is taken over.</summary>
    public static string StateText(RunSnapshot snapshot)
    {
        // Any change here to the order, spelling or set of lines changes the hash of every run, so
        // hashes already stored in saves would no longer match.
        ArgumentNullException.ThrowIfNull(snapshot);
        var w = new SaveTextWriter();
        RunStartLines.Write(w, snapshot.Start);
        w.Line("level", SaveTextWriter.Number(snapshot.LevelIndex));
        var board = snapshot.Board;
        // The walls go beside the room's name so that Parse can notice a room that kept its name
        // but got another layout.
        w.Line("room", SaveTextWriter.Name(snapshot.Room.Name), Tiles(board.Walls));
        w.Line("turns", SaveTextWriter.Number(snapshot.Turns));
        w.Line("retries", SaveTextWriter.Number(snapshot.Retries));
        w.Line("rewards", SaveTextWriter.Number(snapshot.RewardShowings));
        if (snapshot.Offer is { } offer)
            w.Line("offer", offer.Select(static c => SaveTextWriter.Name(c.Name)));
        else
            w.Line("offer", "none");
        w.Line("random", snapshot.Random.Select(SaveTextWriter.Number));
        w.Line("portal", SaveTextWriter.Number(board.PortalPosition.X), SaveTextWriter.Number(board.PortalPosition.Y), board.PortalOpen ? "open" : "shut");
        w.Line("occupied", Tiles(board.Occupied));
        w.Line("combo", SaveTextWriter.Number(board.ComboCounter));
        w.Line("escaping", SaveTextWriter.Flag(board.Escaping));
        w.Line("trapped", board.TrappedAction is { } trapped ? SaveTextWriter.Name(trapped.Name) : "none");
        w.Line("hero", Body(board.Hero));
        // The board's enemies and the snapshot's origins are parallel lists: index i must mean the
        // same enemy in both. The board holds its present state, the origin its place in the
        // room's list and its template.
        var enemies = board.Enemies;
        for (var i = 0; i < enemies.Length; i++)
        {
            var enemy = enemies[i];
            var origin = snapshot.Enemies[i];
            // These are 19 values: 2 for the origin, 9 from Body and 8 for the enemy's plans.
            // Parse picks them out by position, so a value added in the middle shifts every index
            // after it.
            w.Line("enemy",
            [
                SaveTextWriter.Number(origin.Placement), SaveTextWriter.Name(origin.Template), .. Body(enemy.Body),
                SaveTextWriter.Number((int)enemy.Announced), SaveTextWriter.Name(enemy.Strategy.Name),
                SaveTextWriter.Number(enemy.StrategyState.Index), SaveTextWriter.Number(enemy.StrategyState.Memory),
                SaveTextWriter.Number(enemy.StrategyState.Phase),
                enemy.Attack is { } attack ? SaveTextWriter.Name(attack.Name) : "none",
                enemy.Special is { } special ? SaveTextWriter.Name(special.Name) : "none",
                SaveTextWriter.Number(enemy.SpecialEvery),
            ]);
        }
        w.Line("deck-up", Names(board.Deck.Visible));
        w.Line("deck-queue", Names(board.Deck.Queue));
        w.Line("deck-run", Names(board.Deck.RunDeck));
        var room = snapshot.RoomStart;
        w.Line("start-level", SaveTextWriter.Number(room.LevelIndex));
        var hero = room.Hero;
        // Six values without a tile, last move or facing: only what a CombatantState is built from
        // when Parse reads the line.
        w.Line("start-hero", SaveTextWriter.Number(hero.CurrentHP), SaveTextWriter.Number(hero.MaxHP), SaveTextWriter.Number(hero.Shield),
            SaveTextWriter.Number(hero.AttackBuff), SaveTextWriter.Number(hero.DefenseBuff), SaveTextWriter.Flag(hero.HasHitAnEnemy));
        w.Line("start-up", room.Deck.FaceUp.Select(static c => SaveTextWriter.Name(c.Name)));
        w.Line("start-queue", room.Deck.DrawQueue.Select(static c => SaveTextWriter.Name(c.Name)));
        w.Line("start-run", room.Deck.RunDeck.Select(static c => SaveTextWriter.Name(c.Name)));
        // A room start may have no random state. That is written as the single word "none", which
        // Parse turns back into null.
        if (room.Random is { } random)
            w.Line("start-random", random.Select(SaveTextWriter.Number));
        else
            w.Line("start-random", "none");
        return w.ToString();
    }

    /// <summary>
    /// Reads a saved run, resolving every name through <paramref name="content"/>.
    /// </summary>
    /// <exception cref="RunSaveException">The file cannot be continued; the message says why in
    /// words a player can read.</exception>
    public static SavedRun Read(ReadOnlySpan<byte> bytes, RunContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        string text;
        try
        {
            // The second argument makes invalid bytes throw. The default would replace them
            // silently, and the file would then fail later with a less fitting reason.
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw Damaged("it is not a saved run (it is not text)");
        }
        var firstLine = text.IndexOf('\n');
        // Without a line feed the whole text counts as the header. The header is judged before the
        // checksum, so a file of another version is reported as such and not as a damaged one.
        var header = (firstLine < 0 ? text : text[..firstLine]).Split(' ');
        if (header.Length != 2 || header[0] != Magic)
            throw Damaged("it is not a saved run");
        if (header[1] != Version.ToString(CultureInfo.InvariantCulture))
        {
            // Only plain digits above Version count as newer. "2" gives the first message; "0",
            // "abc" or a number too large for an int gives the second.
            var newer = int.TryParse(header[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version) && version > Version;
            throw new RunSaveException(RunSaveProblem.UnknownVersion, newer
                ? $"it was saved by a newer version of the game (save format {header[1]}; this one reads {Version})"
                : $"it is in a save format this game does not know ({Shorten(header[1])})");
        }
        // The last match is taken, and the text must also end in a line feed, so a file cut off
        // inside its closing line is refused here.
        var endAt = text.LastIndexOf("\nend ", StringComparison.Ordinal);
        if (endAt < 0 || !text.EndsWith('\n'))
            throw Damaged("it is cut short");
        // The offset +1 keeps the line feed before "end" in the body, as Write had it when it
        // computed the CRC. Below, +5 skips that line feed and "end ", and ^1 drops the final line
        // feed.
        var body = Encoding.UTF8.GetBytes(text[..(endAt + 1)]);
        var crcText = text[(endAt + 5)..^1];
        // Parsing alone would also accept fewer digits, such as "1f", so the length is checked as
        // well.
        if (!uint.TryParse(crcText, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var crc) || crcText.Length != 8)
            throw Damaged("its last line is damaged");
        if (Crc32.Compute(body) != crc)
            throw Damaged("its content does not match its checksum");
        try
        {
            // The reader gets only the lines between the header and the end line. A
            // FormatException raised on the way becomes a Damaged one that keeps its message; a
            // RunSaveException is not a FormatException and passes through with its own problem.
            return Parse(new SaveTextReader(text[(firstLine + 1)..(endAt + 1)]), content);
        }
        catch (FormatException exception)
        {
            // Lines count from the header, which the reader did not see.
            throw Damaged(exception.Message, exception);
        }
    }

    /// <summary>
    /// Order matters beyond the file's layout. The room must be known before the enemies are
    /// checked against it, the walls before any character is placed, and the whole state before the
    /// hash can be compared.
    /// </summary>
    private static SavedRun Parse(SaveTextReader r, RunContent content)
    {
        var start = RunStartLines.Read(r);
        // The parsed rules are not kept; only whether this game has the difficulty matters here.
        if (DifficultyRules.Parse(start.Difficulty) is null)
            throw Unknown($"its difficulty '{start.Difficulty}' is not one this game has");
        var level = r.Number(r.Single("level"), 0);
        var roomLine = r.Expect("room", 2);
        var roomName = r.Name(roomLine[0]);
        // A name that no longer resolves is reported as UnknownContent rather than Damaged,
        // because the file itself has already passed its checksum.
        var room = content.Room(roomName) ?? throw Unknown($"its room '{roomName}' is no longer in the game");
        var board = new BoardState();
        board.Walls = ReadTiles(r, roomLine[1]);
        // Every saved position refers to this layout, so one differing wall tile is enough to
        // refuse the run.
        if (board.Walls != RoomWalls(room))
            throw Unknown($"its room '{roomName}' has changed since the run was saved");
        var turns = r.Number(r.Single("turns"), 0);
        var retries = r.Number(r.Single("retries"), 0);
        var rewards = r.Number(r.Single("rewards"), 0);
        var offerLine = r.Expect("offer");
        IReadOnlyList<CardConfig>? offer = offerLine is ["none"] ? null : Cards(r, offerLine, content);
        // A null offer does not match this pattern, so the limit applies only when a reward screen
        // was up.
        if (offer is { Count: > WinPopup.OfferSize })
            throw r.Fault($"an offer holds at most {WinPopup.OfferSize} cards");
        if (offer is not null && rewards == 0)
            throw r.Fault("an offer is up though no reward screen has been shown");
        var random = RandomState(r, r.Expect("random"));
        var portal = r.Expect("portal", 3);
        board.PortalPosition = Tile(r, portal[0], portal[1]);
        board.PortalOpen = portal[2] switch
        {
            "open" => true,
            "shut" => false,
            _ => throw r.Fault("the portal is neither open nor shut"),
        };
        board.Occupied = ReadTiles(r, r.Single("occupied"));
        board.ComboCounter = r.Number(r.Single("combo"), 0);
        board.Escaping = r.Flag(r.Single("escaping"));
        var trapped = r.Single("trapped");
        board.TrappedAction = trapped == "none" ? null : Action(r, trapped, content);
        // The hero's line is a bare body of 9 values, hence the start index 0; an enemy's body
        // begins at 2.
        board.Hero = ReadBody(r, r.Expect("hero", 9), 0);
        CheckStanding(r, board, board.Hero.Position);
        var origins = new List<EnemyOrigin>();
        while (r.PeekKey() == "enemy")
        {
            var e = r.Expect("enemy", 19);
            var placement = r.Number(e[0], 0, 1023);
            // Places must strictly rise, which also rules out the same enemy twice. Places 0, 2, 5
            // are accepted with their gaps; 0, 2, 2 is refused.
            if (origins.Count > 0 && placement <= origins[^1].Placement)
                throw r.Fault("the enemies are not in the order of their room");
            var template = r.Name(e[1]);
            if (!content.HasEnemy(template))
                throw Unknown($"its enemy '{template}' is no longer in the game");
            // The bound is tested first so that the index cannot run past the room's list. A
            // missing enemy or node gives null, which differs from the template and is refused
            // too. The message counts places from 1.
            if (placement >= room.enemies.Count || room.enemies[placement].enemy?.Node?.Name != template)
                throw Unknown($"its room '{roomName}' has changed since the run was saved (enemy {placement + 1} is not a '{template}')");
            // The body fills e[2] to e[10], so the announced direction is at e[11] and the
            // strategy at e[12].
            var body = ReadBody(r, e, 2);
            CheckStanding(r, board, body.Position);
            var strategyName = r.Name(e[12]);
            var strategy = content.Strategy(strategyName) ?? throw Unknown($"its enemies move in a way the game no longer knows ('{strategyName}')");
            // Id is the enemy's position in this file, not its place in the room: places 0 and 2
            // get the Ids 0 and 1. It relies on the origin being added only afterwards.
            board.AddEnemy(new EnemyState
            {
                Id = origins.Count,
                Body = body,
                Announced = Direction(r, e[11], allowNone: false),
                Strategy = strategy,
                StrategyState = new EnemyStrategyState { Index = r.Number(e[13]), Memory = r.Number(e[14]), Phase = r.Number(e[15]) },
                Attack = e[16] == "none" ? null : Action(r, e[16], content),
                Special = e[17] == "none" ? null : Action(r, e[17], content),
                SpecialEvery = r.Number(e[18], 0),
            });
            origins.Add(new EnemyOrigin(placement, template));
        }
        // The three piles have the same type, so swapping two of them would compile. Set takes
        // face-up, queue, run, while the DeckState further down takes run, queue, face-up.
        var faceUp = Cards(r, r.Expect("deck-up"), content);
        var queue = Cards(r, r.Expect("deck-queue"), content);
        var runDeck = Cards(r, r.Expect("deck-run"), content);
        board.Deck.Set(faceUp, queue, runDeck);
        var startLevel = r.Number(r.Single("start-level"), 0);
        // The start belongs to the room being played, so its level has to equal the one read at
        // the top.
        if (startLevel != level)
            throw r.Fault("the room's start is of another level");
        var h = r.Expect("start-hero", 6);
        var startHero = new CombatantState(r.Number(h[0]), r.Number(h[1], 1), r.Number(h[2]), r.Number(h[3]), r.Number(h[4]), r.Flag(h[5]));
        var startUp = Cards(r, r.Expect("start-up"), content);
        var startQueue = Cards(r, r.Expect("start-queue"), content);
        var startRun = Cards(r, r.Expect("start-run"), content);
        var startDeck = new DeckState(startRun, startQueue, startUp);
        var startRandomLine = r.Expect("start-random");
        // The same checks apply as for the current random state; only the lone word "none" skips
        // them.
        var startRandom = startRandomLine is ["none"] ? null : RandomState(r, startRandomLine);
        var snapshot = new RunSnapshot
        {
            Start = start,
            LevelIndex = level,
            Room = room,
            Turns = turns,
            Retries = retries,
            RewardShowings = rewards,
            Offer = offer,
            Random = random,
            Board = board,
            Enemies = origins,
            RoomStart = new RoomStartSnapshot(startLevel, startHero, startDeck, startRandom),
        };
        var hash = r.Single("hash");
        // The hash is recomputed from the rebuilt snapshot, not from the text. This shows that
        // names and numbers were turned into objects that give the same state again, which the CRC
        // cannot show.
        if (RunHash.Of(snapshot) != hash)
            throw r.Fault("the run's state does not match its hash");
        // One value for the hero and one for each enemy read above: two enemies need three values.
        // Facing lies outside the hash, so it can be set after the comparison.
        var facing = r.Expect("facing", 1 + board.EnemyCount);
        board.Hero.Facing = r.Number(facing[0], -1, 1);
        for (var i = 0; i < board.EnemyCount; i++)
            board.Enemy(i).Body.Facing = r.Number(facing[1 + i], -1, 1);
        var journal = new RunJournal();
        var seconds = r.Long(r.Single("time"), 0, long.MaxValue / 2) / 1000.0;
        var taken = r.Expect("taken").Select(r.Name).ToList();
        // The journal keeps the names as text; the lookup only makes sure that each card still
        // exists.
        foreach (var name in taken)
        {
            if (content.Card(name) is null)
                throw Unknown($"its card '{name}' is no longer in the game");
        }
        var blows = new List<HeroBlow>();
        while (r.PeekKey() == "blow")
            blows.Add(ReadBlow(r, r.Expect("blow", 7)));
        // Read without a fixed count, since the line holds either "none" or the seven values of a
        // blow. ReadBlow checks the number in the second case.
        var defeatedLine = r.Expect("defeated");
        var defeated = defeatedLine is ["none"] ? null : ReadBlow(r, defeatedLine);
        var (inputs, checks) = InputLines.Read(r);
        journal.Restore(inputs, checks, seconds, taken, blows, defeated);
        // The inputs stand after the hash and are not covered by it. This ties them to the state:
        // a run in turn 37 must hold 37 moves.
        if (journal.Turns != turns)
            throw r.Fault($"its inputs hold {journal.Turns} moves, not the {turns} turns it has played");
        // Lines left over would otherwise be ignored without a word, for instance a blow line
        // placed after the inputs.
        if (!r.AtEnd)
            throw r.Fault("something follows the end of the run");
        return new SavedRun(snapshot, journal, hash);
    }

    /// <summary>
    /// A loop, because LINQ's Select cannot run over a span. The order is kept, since it decides
    /// which card comes next.
    /// </summary>
    private static string[] Names(ReadOnlySpan<CardConfig> cards)
    {
        var names = new string[cards.Length];
        for (var i = 0; i < cards.Length; i++)
            names[i] = SaveTextWriter.Name(cards[i].Name);
        return names;
    }

    /// <summary>
    /// A blow without a name becomes "none". A blow in turn 12 that did 6 damage, of which 2 were
    /// absorbed and 4 lost, ends in 6 2 4 and the reflected flag.
    /// </summary>
    private static string[] BlowValues(HeroBlow blow) =>
    [
        SaveTextWriter.Number(blow.Turn), SaveTextWriter.Name(blow.Who), blow.Blow is { } name ? SaveTextWriter.Name(name) : "none",
        SaveTextWriter.Number(blow.Damage), SaveTextWriter.Number(blow.Absorbed), SaveTextWriter.Number(blow.Lost), SaveTextWriter.Flag(blow.Reflected),
    ];

    private static HeroBlow ReadBlow(SaveTextReader r, string[] v)
    {
        // Needed for the "defeated" line, whose length the caller leaves open; a "blow" line has
        // already been counted.
        if (v.Length != 7)
            throw r.Fault("a blow needs 7 values");
        return new HeroBlow(r.Number(v[0], 0), r.Name(v[1]), v[2] == "none" ? null : r.Name(v[2]),
            r.Number(v[3]), r.Number(v[4]), r.Number(v[5]), r.Flag(v[6]));
    }

    /// <summary>
    /// The order has to match ReadBody value by value. Facing is left out on purpose of the format:
    /// these values go into the hashed state, and facing has its own line outside it.
    /// </summary>
    private static string[] Body(BoardCharacter body) =>
    [
        SaveTextWriter.Number(body.Position.X), SaveTextWriter.Number(body.Position.Y),
        SaveTextWriter.Number(body.CurrentHP), SaveTextWriter.Number(body.MaxHP), SaveTextWriter.Number(body.Shield),
        SaveTextWriter.Number(body.AttackBuff), SaveTextWriter.Number(body.DefenseBuff), SaveTextWriter.Flag(body.HasHitAnEnemy),
        SaveTextWriter.Number((int)body.LastMove),
    ];

    /// <summary>
    /// Reads nine values from index at onwards, so the hero's and the enemies' lines share it.
    /// Facing stays at its default until Parse reaches the facing line.
    /// </summary>
    private static BoardCharacter ReadBody(SaveTextReader r, string[] v, int at) => new()
    {
        Position = Tile(r, v[at], v[at + 1]),
        CurrentHP = r.Number(v[at + 2]),
        MaxHP = r.Number(v[at + 3], 1),
        Shield = r.Number(v[at + 4], 0),
        AttackBuff = r.Number(v[at + 5]),
        DefenseBuff = r.Number(v[at + 6]),
        HasHitAnEnemy = r.Flag(v[at + 7]),
        LastMove = Direction(r, v[at + 8], allowNone: true),
    };

    private static void CheckStanding(SaveTextReader r, BoardState board, GridPosition tile)
    {
        // Works only once board.Walls has been read; on an empty wall set every tile would pass.
        if (board.IsWall(tile))
            throw r.Fault($"a character stands in a wall at {tile}");
    }

    /// <summary>
    /// Both coordinates are held to the board, so the wall test that follows is never asked about a
    /// tile outside it.
    /// </summary>
    private static GridPosition Tile(SaveTextReader r, string x, string y) =>
        new(r.Number(x, 0, BoardState.Width - 1), r.Number(y, 0, BoardState.Height - 1));

    private static Direction Direction(SaveTextReader r, string text, bool allowNone)
    {
        // The range is checked before the cast because C# lets any int become an enum value. An
        // announced move must be 1 to 4; a last move may also be 0, for none.
        var value = r.Number(text, allowNone ? 0 : 1, 4);
        return (Direction)value;
    }

    /// <summary>
    /// For a name that has to resolve. Callers deal with "none" themselves before they call it.
    /// </summary>
    private static BaseAction Action(SaveTextReader r, string token, RunContent content)
    {
        var name = r.Name(token);
        return content.Action(name) ?? throw Unknown($"its blow '{name}' is no longer in the game");
    }

    private static List<CardConfig> Cards(SaveTextReader r, string[] tokens, RunContent content)
    {
        // The limit is tested before the list is allocated. No tokens give an empty pile, and
        // repeated names stay as separate cards in their order.
        if (tokens.Length > MaxPile)
            throw r.Fault($"a pile holds more than {MaxPile} cards");
        var cards = new List<CardConfig>(tokens.Length);
        foreach (var token in tokens)
        {
            var name = r.Name(token);
            cards.Add(content.Card(name) ?? throw Unknown($"its card '{name}' is no longer in the game"));
        }
        return cards;
    }

    private static int[] RandomState(SaveTextReader r, string[] tokens)
    {
        if (tokens.Length != GameRandom.StateLength)
            throw r.Fault($"the random source's state needs {GameRandom.StateLength} numbers");
        var state = tokens.Select(t => r.Number(t)).ToArray();
        try
        {
            // A throwaway source tries the state, so that one it rejects is reported while the
            // file is being read. Its seed does not matter, as only the array is returned.
            new GameRandom(0).RestoreState(state);
        }
        catch (ArgumentException exception)
        {
            throw r.Fault(exception.Message);
        }
        return state;
    }

    /// <summary>The wall tiles of <paramref name="room"/>.</summary>
    public static TileSet RoomWalls(FieldConfig room)
    {
        ArgumentNullException.ThrowIfNull(room);
        var walls = default(TileSet);
        for (var y = 0; y < BoardState.Height; y++)
            for (var x = 0; x < BoardState.Width; x++)
                walls.Set(new GridPosition(x, y), room.GetMatrixValue(x, y));
        return walls;
    }

    /// <summary>
    /// Rounds up to whole hex digits of four tiles each: 8 tiles need (8 + 3) / 4 = 2 digits, 9
    /// tiles need 3.
    /// </summary>
    private const int TileDigits = (TileSet.Tiles + 3) / 4;

    private static string Tiles(TileSet tiles)
    {
        Span<char> digits = stackalloc char[TileDigits];
        for (var k = 0; k < TileDigits; k++)
        {
            var nibble = 0;
            for (var j = 0; j < 4; j++)
            {
                // Tile 5 is bit 1 of digit 1, so a set of just the tiles 0 and 5 begins "12" and
                // goes on with zeros.
                var index = 4 * k + j;
                // The last digit can have more bits than there are tiles left; those bits stay 0,
                // and ReadTiles refuses them if they are set.
                if (index < TileSet.Tiles && tiles.Get(index))
                    nibble |= 1 << j;
            }
            digits[k] = "0123456789abcdef"[nibble];
        }
        return new string(digits);
    }

    private static TileSet ReadTiles(SaveTextReader r, string text)
    {
        if (text.Length != TileDigits)
            throw r.Fault($"a set of tiles needs {TileDigits} hex digits");
        var tiles = default(TileSet);
        for (var k = 0; k < TileDigits; k++)
        {
            // Only lower-case digits are found, as Tiles writes them, so each set has one accepted
            // spelling.
            var nibble = "0123456789abcdef".IndexOf(text[k]);
            if (nibble < 0)
                throw r.Fault("a set of tiles holds a character that is no hex digit");
            for (var j = 0; j < 4; j++)
            {
                var index = 4 * k + j;
                // The shift binds tighter than the mask. Digit "a" is 10, which has bits 1 and 3;
                // at k = 2 it sets the tiles 9 and 11.
                if ((nibble >> j & 1) == 0)
                    continue;
                if (index >= TileSet.Tiles)
                    throw r.Fault("a set of tiles names a tile outside the room");
                tiles.Set(index, true);
            }
        }
        return tiles;
    }

    /// <summary>
    /// The messages are clauses without a capital or full stop, the form RunKeeper.Resume expects
    /// when it puts a RunSaveException's message into its own sentence.
    /// </summary>
    private static RunSaveException Damaged(string message, Exception? inner = null) => new(RunSaveProblem.Damaged, message, inner);

    private static RunSaveException Unknown(string message) => new(RunSaveProblem.UnknownContent, message);

    /// <summary>
    /// Keeps an arbitrary header word from filling the message: 20 characters stay whole, 21 become
    /// the first 20 and three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 20 ? text : text[..20] + "...";
}
