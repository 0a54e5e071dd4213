namespace Torvane.Engine;

/// <summary>Named draw-order layers, back to front. Within a layer, lower order draws first.</summary>
public static class DrawLayers
{
    public const string Background = "Background";
    public const string Default = "Default";
    public const string Characters = "Characters";
    public const string Effects = "Effects";
    public const string UI = "UI";

    private static readonly string[] order = [Background, Default, Characters, Effects, UI];

    /// <summary>Back-to-front rank of a layer; unknown layers draw with <see cref="Default"/>.</summary>
    public static int Rank(string layer)
    {
        var index = Array.IndexOf(order, layer);
        return index < 0 ? 1 : index;
    }
}
