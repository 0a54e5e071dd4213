namespace Crateflow.AssetReference;

/// <summary>The common base of authored references to an asset inside an archive.</summary>
public abstract class AssetReference
{
}

/// <summary>An authored reference to the <typeparamref name="T"/> called <see cref="AssetName"/>
/// in the archive <see cref="BundleName"/>; loads through <see cref="BundleResources"/>.</summary>
public abstract class AssetReference<T> : AssetReference where T : class
{
    /// <summary>The asset's name inside the archive.</summary>
    public string AssetName = "";

    /// <summary>The archive's name.</summary>
    public string BundleName = "";

    public T? Load() => BundleResources.LoadAsset<T>(BundleName, AssetName);

    public AssetLoadRequest<T> LoadAsync() => BundleResources.LoadAssetAsync<T>(BundleName, AssetName);
}
