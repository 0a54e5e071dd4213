using System.Globalization;
using System.Numerics;
using System.Text;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Tells about the enemy under the mouse, or the one tapped or clicked (which stays told until
/// a tap elsewhere, its death or the next room): its name, hit points, blow and reach, and its
/// next move. The panel shows just below an enemy in the room's upper half and just above one
/// in its lower half, so it never hides the enemy it tells about. It tells about the board at
/// rest: it closes when a turn starts or the enemy told about moves, shows nothing while a turn
/// plays, and opens again with the next move of the mouse or tap. Nothing shows while a screen
/// owns the input. The text is rebuilt only when what it tells changes.
/// </summary>
public sealed class EnemyInspector : SceneComponent
{
    public FieldScript? Field;

    /// <summary>The camera the room is seen through, to find the tile under the mouse.</summary>
    public Camera? Camera;

    /// <summary>Reports taps on the board.</summary>
    public TapRecognizer? Taps;

    /// <summary>The turn loop, whose turns close the panel; without one the board is always at rest.</summary>
    public TurnController? Turns;

    /// <summary>The panel shown and hidden.</summary>
    public LayoutRect? Panel;

    public Label? Text;

    /// <summary>How far from the enemy the panel's centre sits, in world units (tiles).</summary>
    public float Gap = 2f;

    private readonly StringBuilder builder = new(96);
    private Enemy? pinned;
    private Enemy? shown;
    private (GridPosition Tile, int Hp, int MaxHp, Direction Next, int Damage, int Reach, bool Special) shownState;
    private bool wasAtRest = true;
    private bool dismissed;
    private Vector2? dismissedAt;

    /// <summary>The enemy told about now, or null.</summary>
    public Enemy? Shown => shown;

    protected override void OnStart()
    {
        if (Taps is not null)
            Taps.Tapped += OnTapped;
        Hide();
    }

    protected override void OnDestroyed()
    {
        if (Taps is not null)
            Taps.Tapped -= OnTapped;
    }

    protected override void OnUpdate()
    {
        var world = World!;
        var atRest = Turns is null || Turns.WaitingForMove;
        if (wasAtRest && !atRest)
            Dismiss();
        wasAtRest = atRest;
        if (pinned is not null && !IsInRoom(pinned))
            pinned = null;
        var mouse = world.Input.MousePosition;
        if (dismissed && atRest && mouse != dismissedAt)
            dismissed = false;
        var enemy = world.UI.InputOwned || !atRest || dismissed ? null : mouse is { } at ? EnemyAt(at) ?? pinned : pinned;
        if (enemy is null)
        {
            Hide();
            return;
        }
        var blow = enemy.NextBlow;
        var state = (enemy.currentPosition, enemy.ShownHP, enemy.MaxHP, enemy.AnnouncedDirection, CombatRules.BlowDamage(blow?.Magnitude ?? 0, enemy.AttackBuff), blow?.Range ?? 0, enemy.SpecialComesNext);
        if (enemy == shown && state.currentPosition != shownState.Tile)
        {
            // What the panel told of the enemy's place and next move no longer holds.
            Dismiss();
            Hide();
            return;
        }
        if (enemy == shown && state == shownState && Panel is { Node.ActiveSelf: true })
            return;
        shown = enemy;
        shownState = state;
        if (Text is not null)
            Text.Text = Describe(enemy, blow, builder);
        if (Panel is not null)
        {
            Place(Panel, enemy, world);
            Panel.Node.SetActive(true);
        }
    }

    private void Place(LayoutRect panel, Enemy enemy, GameWorld world)
    {
        var side = enemy.currentPosition.Y >= FieldScript.FIELD_HEIGHT / 2 ? -1f : 1f;
        var tile = Field!.PositionForGrid(enemy.currentPosition);
        var screen = Camera!.WorldToScreen(new Vector2(tile.X, tile.Y + side * Gap), world.ScreenWidth, world.ScreenHeight);
        var scale = panel.Node.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, screen.Y / scale);
    }

    private void OnTapped(Vector2 screen)
    {
        var tapped = EnemyAt(screen);
        pinned = tapped == pinned && !dismissed ? null : tapped;
        dismissed = false;
    }

    /// <summary>Closes what is told: the pinned enemy is let go, and the mouse shows nothing
    /// until it moves from where it rests now.</summary>
    private void Dismiss()
    {
        pinned = null;
        dismissed = true;
        dismissedAt = World!.Input.MousePosition;
    }

    private void Hide()
    {
        shown = null;
        if (Panel is { Node.ActiveSelf: true })
            Panel.Node.SetActive(false);
    }

    private bool IsInRoom(Enemy enemy) =>
        Field is not null && !enemy.Node.IsDestroyed && Field.EnemyInstances.Contains(enemy);

    /// <summary>The living enemy on the tile under a screen point, if any.</summary>
    public Enemy? EnemyAt(Vector2 screen)
    {
        if (Field is null || Camera is null || World is not { } world)
            return null;
        var at = Camera.ScreenToWorld(screen, world.ScreenWidth, world.ScreenHeight);
        // Tile (x, y) is centred on the world point (x - 4, y - 9).
        var x = (int)MathF.Floor(at.X + 4.5f);
        var y = (int)MathF.Floor(at.Y + 9.5f);
        var enemies = Field.EnemyInstances;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy.currentPosition.X == x && enemy.currentPosition.Y == y && !enemy.Node.IsDestroyed)
                return enemy;
        }
        return null;
    }

    /// <summary>The panel's words for <paramref name="enemy"/>, whose next blow is <paramref name="blow"/>.</summary>
    public static string Describe(Enemy enemy, BaseAction? blow, StringBuilder? into = null)
    {
        var text = into ?? new StringBuilder(96);
        text.Clear();
        var inv = CultureInfo.InvariantCulture;
        text.Append("<b>").Append(NameOf(enemy)).Append("</b>   HP ")
            .Append(enemy.ShownHP.ToString(inv)).Append('/').Append(enemy.MaxHP.ToString(inv)).Append('\n');
        if (blow is { Type: BaseAction.ActionType.ATTACK })
        {
            text.Append(enemy.SpecialComesNext ? "Special blow " : "Attack ")
                .Append(CombatRules.BlowDamage(blow.Magnitude, enemy.AttackBuff).ToString(inv))
                .Append(blow.Range <= 1 ? ", reach 1 (beside it)" : ", reach " + blow.Range.ToString(inv) + " tiles");
        }
        else
            text.Append("No blow");
        text.Append("\nNext: slides ").Append(BoardDescription.Word(enemy.AnnouncedDirection)).Append(", then strikes");
        return text.ToString();
    }

    /// <summary>What players call the enemy: a boss by its title, any other by its kind
    /// ("SlimeEnemy" reads "Slime").</summary>
    public static string NameOf(Enemy enemy)
    {
        if (enemy.IsBoss)
            return enemy.BossTitle;
        var name = enemy.Node?.Name ?? "";
        var cut = name.IndexOf(" (", StringComparison.Ordinal);
        if (cut >= 0)
            name = name[..cut];
        foreach (var suffix in (string[])["Enemy", "Boss"])
        {
            if (name.Length > suffix.Length && name.EndsWith(suffix, StringComparison.Ordinal))
                name = name[..^suffix.Length];
        }
        var spaced = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
                spaced.Append(' ');
            spaced.Append(name[i]);
        }
        return spaced.Length > 0 ? spaced.ToString() : "Enemy";
    }
}
