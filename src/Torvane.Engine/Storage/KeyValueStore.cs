namespace Torvane.Engine;

/// <summary>Placeholder: persistent integers by string key.</summary>
public sealed class KeyValueStore
{
}
