using Engine.Resources;

namespace Orvanta.Quibkit;

/// <summary>Which publisher services this build includes; a service switched off gets its empty implementation.</summary>
public sealed class QuibIncludedServicesAsset : DataAsset
{
    public const string AssetName = "quibIncludedServices";
    public const string FallbackAssetName = "quibIncludedServices_gp";

    public bool analytics = true;
    public bool banners = true;
    public bool interstitials = true;
    public bool rvs = true;
    public bool privacySettings = true;
    public bool rateUs = true;

    // Read once for the process: the asset never changes while the game runs, and worlds side by side (tests) share it.
    private static readonly Lazy<QuibIncludedServicesAsset?> Shipped = new(
        static () => Assets.Load<QuibIncludedServicesAsset>(AssetName) ?? Assets.Load<QuibIncludedServicesAsset>(FallbackAssetName),
        LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The asset among the resources, or null when neither name is there.</summary>
    public static QuibIncludedServicesAsset? Load() => Shipped.Value;
}
