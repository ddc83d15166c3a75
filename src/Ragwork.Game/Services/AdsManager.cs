using Ragwork.Engine;

namespace Ragwork.Services;

/// <summary>
/// The rewarded-video service's configuration, one per application (kept across scene loads; a
/// later copy destroys itself). The catalogue is built once it exists.
/// </summary>
public sealed class AdsManager : Behaviour
{
    private static AdsManager? _instance;

    static AdsManager() => StaticState.Register(() => _instance = null, ResetWhen.LoopCreatedOrDisposed);

    public static AdsManager? instance
    {
        get => _instance is { IsDestroyed: false } m ? m : null;
        set => _instance = value;
    }

    /// <summary>The video service's key.</summary>
    public string _key = "";

    /// <summary>The rewarded ad unit.</summary>
    public string _rewardedKey = "";

    public string RewardedKey => _rewardedKey;

    protected override void Awake() => Singleton.Claim(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);
}
