namespace Torvane.Engine;

/// <summary>
/// What <see cref="Label"/> and <see cref="WorldText"/> share: the text as written with its
/// <c>&lt;b&gt;</c> markup parsed once per change, its colour, all-bold switch, and the layout
/// each of them fills in its own units.
/// </summary>
public abstract class MarkupTextComponent : SceneComponent
{
    [Authored] private string text = string.Empty;

    public Color Color = Color.White;

    /// <summary>Draws every character bold.</summary>
    public bool Bold;

    private MarkupText? markup;

    /// <summary>Reused by every layout pass; <see cref="TextLayout.Update"/> redoes the work
    /// only when something it depends on changed.</summary>
    protected readonly TextLayout CachedLayout = new();

    /// <summary>The text as written, markup included.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (value == text)
                return;
            text = value;
            markup = null;
        }
    }

    /// <summary>The parsed text; parsed once per change of <see cref="Text"/>.</summary>
    public MarkupText Markup => markup ??= MarkupText.Parse(text);

    /// <summary>The text without its markup, as shown.</summary>
    public string PlainText => Markup.PlainText;
}
