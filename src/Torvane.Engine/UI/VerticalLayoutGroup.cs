namespace Torvane.Engine;

/// <summary>Lays its children out top to bottom (see <see cref="LayoutGroup"/>).</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsHorizontal => false;
}
