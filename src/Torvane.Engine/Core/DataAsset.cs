namespace Torvane.Engine;

/// <summary>
/// An authored, read-only record loaded from content. <see cref="Name"/> is the asset's name in
/// its archive; the content loader sets it.
/// </summary>
public abstract class DataAsset
{
    public string Name { get; set; } = "";

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
