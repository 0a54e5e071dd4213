using System.Globalization;
using System.Text;

namespace Torvane.Engine;

/// <summary>
/// Checks the screen-space UI a world shows now, as laid out for its screen: text whose glyphs
/// do not fit its box (after the label's own fitting) or break a word, text smaller on screen than
/// a given height, text or controls that leave the picture, text that overlaps other text or runs
/// across a control's edge, and controls that partly overlap each other. Text inside a control is
/// on it; text faded out, or drawn over by a later opaque panel, is not seen. Each problem is one line naming
/// the nodes by their path ("Canvas/Hud/Stats/HP/Text"). While a modal screen owns the input only
/// that screen is checked: what lies behind its shade is not read.
/// <para>Text is measured with the metrics given (the game's font, in tests without a window) and
/// placed as the renderer places it: each line's glyph cell, aligned in the label's box.</para>
/// </summary>
public static class LayoutAudit
{
    // Screen pixels two boxes may share, or a box may stand past the picture's edge, unremarked.
    private const float Slack = 0.5f;

    /// <summary>The problems of what <paramref name="world"/> shows now; empty when there are none.</summary>
    /// <param name="minimumTextPixels">The least height, in screen pixels, of a glyph cell (the
    /// font size); 0 checks no size.</param>
    public static List<string> Check(GameWorld world, IFontMetrics metrics, float minimumTextPixels = 0f)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(metrics);
        world.UI.UpdateLayout();
        var shown = new Shown(metrics, minimumTextPixels);
        if (world.UI.InputOwned && world.UI.FocusedScope is { } owner)
            shown.Collect(owner.Node);
        else
        {
            foreach (var canvas in world.UI.Canvases)
            {
                if (canvas.IsRoot && canvas.IsActiveAndEnabled && !canvas.Node.IsDestroyed)
                    shown.Collect(canvas.Node);
            }
        }
        var problems = shown.Problems;
        // Text drawn over by an opaque panel is not seen (a line laid over another on purpose).
        var texts = shown.Texts.Where(t => !shown.Covers.Any(c => c.Order > t.Order && Contains(c.Box, t.Box) && !IsWithin(t.Node, c.Node))).ToList();

        var picture = new Rect(0f, 0f, world.ScreenWidth, world.ScreenHeight);
        foreach (var text in texts)
        {
            if (!Inside(text.Box, picture))
                problems.Add($"{Path(text.Node)}: \"{Short(text.Label)}\" leaves the picture ({text.Box} on {world.ScreenWidth}x{world.ScreenHeight})");
        }
        foreach (var control in shown.Controls)
        {
            if (!Inside(control.Box, picture))
                problems.Add($"{Path(control.Node)}: the control leaves the picture ({control.Box})");
        }
        for (var i = 0; i < texts.Count; i++)
        {
            for (var j = i + 1; j < texts.Count; j++)
            {
                if (Overlap(texts[i].Box, texts[j].Box) && !Related(texts[i].Node, texts[j].Node))
                    problems.Add($"{Path(texts[i].Node)}: \"{Short(texts[i].Label)}\" overlaps {Path(texts[j].Node)}: \"{Short(texts[j].Label)}\"");
            }
            // Text on a control lies inside it; text across its edge does not.
            foreach (var control in shown.Controls)
            {
                if (Overlap(texts[i].Box, control.Box) && !Related(texts[i].Node, control.Node) && !Contains(control.Box, texts[i].Box))
                    problems.Add($"{Path(texts[i].Node)}: \"{Short(texts[i].Label)}\" overlaps the control {Path(control.Node)}");
            }
        }
        var controls = shown.Controls;
        for (var i = 0; i < controls.Count; i++)
        {
            for (var j = i + 1; j < controls.Count; j++)
            {
                if (Overlap(controls[i].Box, controls[j].Box) && !Related(controls[i].Node, controls[j].Node)
                    && !Contains(controls[i].Box, controls[j].Box) && !Contains(controls[j].Box, controls[i].Box))
                    problems.Add($"the controls {Path(controls[i].Node)} and {Path(controls[j].Node)} overlap");
            }
        }
        return problems;
    }

    private readonly record struct Text(SceneNode Node, Label Label, Rect Box, int Order);

    private readonly record struct Element(SceneNode Node, Rect Box, int Order);

    // What is drawn, in drawing order: parents before children, earlier siblings first.
    private sealed class Shown(IFontMetrics metrics, float minimumTextPixels)
    {
        public List<Text> Texts { get; } = new();
        public List<Element> Controls { get; } = new();
        public List<Element> Covers { get; } = new();
        public List<string> Problems { get; } = new();
        private int order;

        public void Collect(SceneNode node)
        {
            if (!node.ActiveInHierarchy || node.IsDestroyed)
                return;
            order++;
            if (node.GetComponent<LayoutRect>() is { } rect)
            {
                foreach (var component in node.Components)
                {
                    switch (component)
                    {
                        case Label { Enabled: true } label when label.Color.A > 0.05f && label.PlainText.Trim().Length > 0:
                            AddText(node, rect, label);
                            break;
                        case Button button when button.CanBePressed:
                            Controls.Add(new Element(node, rect.ScreenRect, order));
                            break;
                        case Image { Enabled: true, Sprite: null } image when image.EffectiveColor.A >= 0.9f:
                            Covers.Add(new Element(node, rect.ScreenRect, order));
                            break;
                    }
                }
            }
            foreach (var child in node.Children)
                Collect(child);
        }

        private void AddText(SceneNode node, LayoutRect rect, Label label)
        {
            var layout = label.GetLayout(metrics);
            var scale = node.WorldScale;
            var box = TextBox(rect, layout, scale);
            if (layout.BrokeWord || !Contains(Grown(rect.ScreenRect, 1f), box))
            {
                var size = rect.Size;
                Problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{Path(node)}: \"{Short(label)}\" needs {layout.Width:0.#} x {layout.Height:0.#} at size {layout.FontSize:0.#}{(layout.BrokeWord ? " and breaks a word" : "")}; its box is {size.X:0.#} x {size.Y:0.#}"));
            }
            var pixels = layout.FontSize * MathF.Abs(scale.Y);
            if (minimumTextPixels > 0f && pixels < minimumTextPixels - 0.01f)
                Problems.Add(string.Create(CultureInfo.InvariantCulture, $"{Path(node)}: \"{Short(label)}\" is {pixels:0.#} px tall, below {minimumTextPixels:0.#}"));
            Texts.Add(new Text(node, label, box, order));
        }
    }

    private static Rect Grown(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;

    // The glyph cells of the laid-out lines, in screen pixels.
    private static Rect TextBox(LayoutRect rect, TextLayout layout, System.Numerics.Vector3 scale)
    {
        var screen = rect.ScreenRect;
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        var inset = (layout.LineHeight - layout.FontSize) * 0.5f;
        foreach (var run in layout.Runs)
        {
            if (run.Width <= 0f)
                continue;
            left = Math.Min(left, run.X);
            right = Math.Max(right, run.X + run.Width);
            top = Math.Min(top, run.Y + inset);
            bottom = Math.Max(bottom, run.Y + inset + layout.FontSize);
        }
        if (left > right)
            return new Rect(screen.X, screen.Y, 0f, 0f);
        var sx = MathF.Abs(scale.X);
        var sy = MathF.Abs(scale.Y);
        return Rect.FromMinMax(new(screen.X + left * sx, screen.YMax - bottom * sy), new(screen.X + right * sx, screen.YMax - top * sy));
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.Width > 0f && b.Width > 0f && Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X) > Slack && Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y) > Slack;

    private static bool Inside(Rect box, Rect picture) =>
        box.X >= picture.X - Slack && box.Y >= picture.Y - Slack && box.XMax <= picture.XMax + Slack && box.YMax <= picture.YMax + Slack;

    // Text on its own button, or a control inside another's node, belongs to it.
    private static bool Related(SceneNode a, SceneNode b) => IsWithin(a, b) || IsWithin(b, a);

    private static bool IsWithin(SceneNode node, SceneNode ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, ancestor))
                return true;
        }
        return false;
    }

    /// <summary>The node's path from its root: "Canvas/Hud/Stats/HP/Text".</summary>
    public static string Path(SceneNode node)
    {
        var names = new List<string>();
        for (var n = node; n is not null; n = n.Parent)
            names.Add(n.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static string Short(Label label)
    {
        var text = label.PlainText.Replace('\n', ' ');
        return text.Length <= 40 ? text : new StringBuilder(text, 0, 37, 40).Append("...").ToString();
    }
}
