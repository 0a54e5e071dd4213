using System.Globalization;
using System.Numerics;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Shows, before a move is made, the whole turn it would play, as the rules model forecasts it:
/// the hero's slide and end tile, what the cards do to each enemy (damage, shield taken, kills),
/// each enemy's slide and the blow it lands, and on the HUD the hero's hit points and shield
/// after the turn. With the "danger overlay" setting it also tints the tiles the enemies can
/// strike on their next turn.
/// <para>How a player asks for it: a drag shows the preview of its direction while the finger
/// is down (releasing plays it, dragging back cancels); a slide key pressed with the preview
/// modifier held, or any slide key with the "confirm moves" setting, shows the preview and a
/// second press of the same key plays it. A player who ignores previews still moves with one
/// swipe or one key press.</para>
/// <para>A preview is laid out in the frame it is asked for. Its marks are nodes made once and
/// reused; hidden, they are inactive and the component does nothing but compare two numbers a
/// frame.</para>
/// </summary>
public sealed class MovePreview : SceneComponent, IMoveConfirmation
{
    private static readonly Color HeroPath = new(0.45f, 0.85f, 1f, 0.30f);
    private static readonly Color HeroEnd = new(0.55f, 0.92f, 1f, 0.95f);
    private static readonly Color EnemyPath = new(1f, 0.62f, 0.25f, 0.22f);
    private static readonly Color EnemyEnd = new(1f, 0.66f, 0.28f, 0.85f);
    private static readonly Color Killed = new(1f, 0.25f, 0.25f, 0.95f);
    private static readonly Color Danger = new(0.95f, 0.15f, 0.2f, 0.45f);
    private static readonly Color DamageColor = Color.FromHex("#ff5f57");
    private static readonly Color ShieldColor = Color.FromHex("#8fd3ff");
    private static readonly Color BlowColor = Color.FromHex("#ffb347");

    // Numbers sit on their tile (above its middle) or along its lower edge, on a dark plate, so
    // they stay on the board whatever row the tile is in.
    private static readonly Vector3 OnTile = new(0f, 0.18f, 0f);
    private static readonly Vector3 UnderTile = new(0f, -0.3f, 0f);

    public HeroScript Hero = null!;
    public FieldScript Field = null!;
    public TurnController Turns = null!;
    public DeckController? Deck;

    /// <summary>A tile of flat white, tinted to mark paths.</summary>
    public Sprite? TileFill;

    /// <summary>A striped tile, tinted to mark danger, so the overlay shows by its pattern as well
    /// as by its colour; <see cref="TileFill"/> when none is set.</summary>
    public Sprite? DangerMark;

    /// <summary>A tile's white outline, tinted to mark where a slide ends.</summary>
    public Sprite? TileFrame;

    /// <summary>The HUD line that shows the hero's numbers after the previewed turn.</summary>
    public Label? HudLine;

    /// <summary>What holds <see cref="HudLine"/> on the HUD: shown with a preview, hidden without.</summary>
    public SceneNode? HudPanel;

    private readonly RoomForecast forecast = new();
    private readonly BoardState dangerBoard = new();
    private MarkPool fills = null!;
    private MarkPool frames = null!;
    private MarkPool dangers = null!;
    private TextPool texts = null!;
    private GameSettings settings = null!;
    private Direction? shown;
    private bool shownByKey;
    private bool dangerDirty = true;
    private bool dangerShown;
    private bool wasWaiting;

    /// <summary>The direction whose preview is shown, or null.</summary>
    public Direction? Shown => shown;

    /// <summary>The forecast the preview shows (and the danger overlay reads).</summary>
    public RoomForecast Forecast => forecast;

    /// <summary>Whether the danger overlay is drawn now.</summary>
    public bool DangerShown => dangerShown;

    protected override void OnStart()
    {
        settings = GameSettings.Of(World!);
        var root = new SceneNode("PreviewMarks");
        Node.AddChild(root);
        fills = new MarkPool(root, TileFill, DrawLayers.Default, 20);
        frames = new MarkPool(root, TileFrame, DrawLayers.Default, 21);
        dangers = new MarkPool(root, DangerMark ?? TileFill, DrawLayers.Default, 19);
        texts = new TextPool(root, TileFill);
        Hero.MoveConfirmation = this;
        Hero.FlickGesture.OnDragDirection += OnDrag;
        Field.OnChangeEnemiesOnLevel += MarkDangerDirty;
        HudPanel?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (Hero is not null)
        {
            if (ReferenceEquals(Hero.MoveConfirmation, this))
                Hero.MoveConfirmation = null;
            if (Hero.FlickGesture is not null)
                Hero.FlickGesture.OnDragDirection -= OnDrag;
        }
        if (Field is not null)
            Field.OnChangeEnemiesOnLevel -= MarkDangerDirty;
    }

    protected override void OnUpdate()
    {
        var waiting = Turns.WaitingForMove;
        if (shown is not null && (!waiting || (shownByKey && !settings.ConfirmMoves.Value && !settings.PreviewModifier.Value.IsHeld(World!.Input))))
            Hide();
        if (waiting && !wasWaiting)
            dangerDirty = true;
        wasWaiting = waiting;
        var wantDanger = waiting && settings.DangerOverlay.Value;
        if (wantDanger && (dangerDirty || !dangerShown))
            ShowDanger();
        else if (!wantDanger && dangerShown)
            HideDanger();
    }

    /// <summary>Takes a pressed slide key as a request to preview when the player asked for
    /// previews (the modifier held, or "confirm moves"); the second press of the previewed
    /// direction is let through to play it. A move that cannot be made is let through too, so
    /// the hero answers it as it always does; a press while a turn plays is dropped.</summary>
    public bool TakesPress(Direction direction)
    {
        var asked = settings.ConfirmMoves.Value || settings.PreviewModifier.Value.IsHeld(World!.Input);
        if (!asked)
        {
            Hide();
            return false;
        }
        // NOTE: a press that asks for a preview while a turn plays is dropped, not kept for the
        // next turn: the player asked to look first.
        if (!Turns.WaitingForMove)
            return true;
        if (shown == direction && shownByKey)
        {
            Hide();
            return false;
        }
        if (!Show(direction))
            return false;
        shownByKey = true;
        return true;
    }

    /// <summary>Lays out the preview of <paramref name="direction"/> from the room as it stands;
    /// false (and nothing shown) when the hero could not make that move.</summary>
    public bool Show(Direction direction)
    {
        if (!forecast.Refresh(Field, Deck, Turns) || !forecast.IsPossible(direction))
        {
            Hide();
            return false;
        }
        shown = direction;
        shownByKey = false;
        Draw(forecast.Board, forecast.Outcome(direction), forecast.After(direction));
        return true;
    }

    /// <summary>Takes the preview down.</summary>
    public void Hide()
    {
        if (shown is null)
            return;
        shown = null;
        shownByKey = false;
        fills.Begin();
        fills.End();
        frames.Begin();
        frames.End();
        texts.Begin();
        texts.End();
        HudPanel?.SetActive(false);
    }

    private void OnDrag(Direction? direction)
    {
        if (direction is { } d && Turns.WaitingForMove)
            Show(d);
        else if (!shownByKey)
            Hide();
    }

    // A death or a new room: what is shown no longer matches the room.
    private void MarkDangerDirty()
    {
        dangerDirty = true;
        Hide();
    }

    private void Draw(BoardState before, TurnOutcome outcome, BoardState after)
    {
        fills.Begin();
        frames.Begin();
        texts.Begin();

        MarkSlide(outcome.HeroFrom, outcome.HeroTo, outcome.Direction, HeroPath);
        frames.Mark(Field.PositionForGrid(outcome.HeroTo), HeroEnd);

        // What the cards do to each enemy, over the tile it stands on now.
        foreach (var enemy in before.Enemies)
        {
            var (trampled, absorbed, _) = outcome.HitsOn(enemy.Id);
            var killed = after.IndexOfEnemy(enemy.Id) < 0;
            var at = Field.PositionForGrid(enemy.Body.Position);
            if (killed)
                frames.Mark(at, Killed);
            if (trampled != 0 || absorbed != 0 || killed)
                texts.Show(at + OnTile, HitText(trampled, absorbed, killed), killed ? Killed : DamageColor);
        }

        // Each enemy's slide, and what its blow does to the hero where the hero will stand.
        var blowTrampled = 0;
        var blowAbsorbed = 0;
        foreach (var move in outcome.EnemyMoves)
        {
            if (move.From != move.To)
                MarkSlide(move.From, move.To, move.Direction, EnemyPath);
            frames.Mark(Field.PositionForGrid(move.To), EnemyEnd);
            var hits = outcome.Hits.Slice(move.FirstHit, move.HitCount);
            foreach (var hit in hits)
            {
                if (hit.Target != HitRecord.HeroId || hit.Source != HitSource.EnemyBlow)
                    continue;
                blowTrampled += hit.Trampled;
                blowAbsorbed += hit.Absorbed;
                texts.Show(Field.PositionForGrid(move.To) + UnderTile, Number(hit.Damage), BlowColor);
            }
        }
        if (blowTrampled != 0 || blowAbsorbed != 0)
            texts.Show(Field.PositionForGrid(outcome.HeroTo) + OnTile, HitText(blowTrampled, blowAbsorbed, outcome.HeroDefeated),
                outcome.HeroDefeated ? Killed : BlowColor);

        fills.End();
        frames.End();
        texts.End();

        if (HudLine is not null)
        {
            HudLine.Text = HudText(before, outcome);
            HudLine.Color = outcome.HeroDefeated ? Killed : outcome.HeroHP < before.Hero.CurrentHP ? BlowColor : ShieldColor;
            HudPanel?.SetActive(true);
        }
    }

    private void MarkSlide(GridPosition from, GridPosition to, Direction direction, Color tint)
    {
        var tile = from;
        for (var steps = 0; tile != to && steps < BoardState.Height; steps++)
        {
            tile.MoveInDirectionLocal(direction);
            fills.Mark(Field.PositionForGrid(tile), tint);
        }
    }

    private void ShowDanger()
    {
        dangerDirty = false;
        dangerShown = true;
        dangers.Begin();
        if (forecast.Refresh(Field, Deck, Turns))
        {
            // Where each enemy will stand after its announced slide, and what its blow reaches
            // from there.
            dangerBoard.CopyFrom(forecast.Board);
            TurnRules.MoveEnemies(dangerBoard);
            var grid = dangerBoard;
            Span<GridPosition> tiles = stackalloc GridPosition[BoardRules.MAX_REACH_TILES];
            var marked = default(TileSet);
            var now = forecast.Board;
            foreach (var enemy in dangerBoard.Enemies)
            {
                var blow = EnemyRules.ChooseBlow(enemy.StrategyState, enemy.Attack, enemy.Special, enemy.SpecialEvery);
                if (blow is not { Type: BaseAction.ActionType.ATTACK })
                    continue;
                var taken = now.Enemies[now.IndexOfEnemy(enemy.Id)].Announced;
                var line = EnemyRules.BlowLine(enemy.Strategy, blow, enemy.Attack, taken);
                var count = BoardRules.ReachTiles(ref grid, enemy.Body.Position, blow.Range, tiles, line);
                for (var i = 0; i < count; i++)
                {
                    if (marked[tiles[i]])
                        continue;
                    marked.Set(tiles[i], true);
                    dangers.Mark(Field.PositionForGrid(tiles[i]), Danger);
                }
            }
        }
        dangers.End();
    }

    private void HideDanger()
    {
        dangerShown = false;
        dangers.Begin();
        dangers.End();
    }

    /// <summary>"-6", "-6 [3]" (3 taken by the shield), "KO" for a kill.</summary>
    public static string HitText(int trampled, int absorbed, bool killed)
    {
        var text = killed ? "KO" : trampled != 0 ? Number(trampled) : "";
        if (absorbed != 0)
            text = text.Length == 0 ? $"[{absorbed.ToString(CultureInfo.InvariantCulture)}]" : $"{text} [{absorbed.ToString(CultureInfo.InvariantCulture)}]";
        return text;
    }

    /// <summary>The HUD line: the hero's hit points and shield after the turn, and what the turn
    /// ends in.</summary>
    public static string HudText(BoardState before, TurnOutcome outcome)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = string.Create(inv, $"AFTER: HP {Math.Max(0, outcome.HeroHP)}/{outcome.HeroMaxHP}  SHIELD {outcome.HeroShield}  {outcome.EnemiesLeft} LEFT");
        if (outcome.HeroDefeated)
            text += "  DEFEAT";
        else if (outcome.ReachedPortal)
            text += "  PORTAL";
        else if (outcome.RoomCleared)
            text += "  CLEARED";
        if (outcome.TrappedRounds > 0 && !outcome.HeroDefeated)
            text += "  TRAPPED";
        if (outcome.CardsUnknown)
            text += "  (NEW DEAL: ?)";
        return text;
    }

    private static string Number(int damage) => "-" + damage.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sprite marks made on demand and reused; a layout is Begin, Mark…, End.</summary>
    private sealed class MarkPool(SceneNode parent, Sprite? sprite, string layer, int order)
    {
        private readonly List<SpriteRenderer> marks = new();
        private int used;

        public void Begin() => used = 0;

        public void Mark(Vector3 position, Color tint)
        {
            if (used == marks.Count)
            {
                var node = new SceneNode("Mark");
                parent.AddChild(node);
                var renderer = node.AddComponent<SpriteRenderer>();
                renderer.Sprite = sprite;
                renderer.Layer = layer;
                renderer.Order = order;
                marks.Add(renderer);
            }
            var mark = marks[used++];
            mark.Tint = tint;
            mark.Node.Position = position with { Z = position.Z - 0.01f };
            if (!mark.Node.ActiveSelf)
                mark.Node.SetActive(true);
        }

        public void End()
        {
            for (var i = used; i < marks.Count; i++)
            {
                if (marks[i].Node.ActiveSelf)
                    marks[i].Node.SetActive(false);
            }
        }
    }

    /// <summary>World texts made on demand and reused, like <see cref="MarkPool"/>.</summary>
    private sealed class TextPool(SceneNode parent, Sprite? Plate)
    {
        private const float LargeTextNumbers = 2f;

        private readonly List<WorldText> texts = new();
        private int used;

        public void Begin() => used = 0;

        public void Show(Vector3 position, string text, Color color)
        {
            if (used == texts.Count)
            {
                var node = new SceneNode("PreviewText");
                parent.AddChild(node);
                var label = node.AddComponent<WorldText>();
                label.FontSize = 0.34f;
                label.Bold = true;
                label.Layer = DrawLayers.Effects;
                label.Order = 31;
                var plate = new SceneNode("Plate") { LocalScale = new Vector3(0.95f, 0.42f, 1f) };
                node.AddChild(plate);
                var shade = plate.AddComponent<SpriteRenderer>();
                shade.Sprite = Plate;
                shade.Tint = new Color(0.05f, 0.04f, 0.07f, 0.85f);
                shade.Layer = DrawLayers.Effects;
                shade.Order = 30;
                texts.Add(label);
            }
            var shown = texts[used++];
            shown.Text = text;
            shown.Color = color;
            shown.Node.Position = position;
            // Large text draws the numbers and their plates larger.
            var size = shown.World is { UI.IsTextEnlarged: true } ? LargeTextNumbers : 1f;
            if (shown.Node.LocalScale.X != size)
                shown.Node.LocalScale = new Vector3(size, size, 1f);
            if (!shown.Node.ActiveSelf)
                shown.Node.SetActive(true);
        }

        public void End()
        {
            for (var i = used; i < texts.Count; i++)
            {
                if (texts[i].Node.ActiveSelf)
                    texts[i].Node.SetActive(false);
            }
        }
    }
}
