namespace Torvane.Engine;

/// <summary>Lays its children out left to right (see <see cref="LayoutGroup"/>).</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsHorizontal => true;
}
