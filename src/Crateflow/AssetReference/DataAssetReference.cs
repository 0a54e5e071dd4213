using Torvane.Engine;

namespace Crateflow.AssetReference;

/// <summary>A reference to a record in an archive.</summary>
public sealed class DataAssetReference : AssetReference<DataAsset>
{
}
