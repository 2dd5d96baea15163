using System.Collections;
using System.Reflection;
using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>
/// The game's one contact with the advertising service: it initialises the service when its
/// scene starts, shows the rewarded video when the hero goes on to the next level (and goes on
/// whether or not one was ready), and offers two waiting sequences for the game-over panel.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>The assembly metadata key under which the build stores the game's identifier at the service.</summary>
    public const string GameIdMetadataKey = "AdvertisingGameId";

    [ThreadStatic] public static AdsManager? instance;

    private static readonly string BuildGameId = ReadBuildGameId();

    public bool testMode;
    private readonly string storeId = BuildGameId;
    private IAdvertisingService? _service;

    [NotSceneData]
    public string StoreId => storeId;

    public override void OnCreated()
    {
        if (!instance.Exists()) instance = this;
        else if (instance != this) Destroy(Object);
        // A run without a service (headless, tests, ads switched off) simply never has one ready.
        _service = Runtime.TryGetService<IAdvertisingService>();
        _service?.Initialize(storeId, testMode);
    }

    public void ShowRewardedAdd()
    {
        if (IsReady(AdvertisingPlacements.RewardedVideo)) _service!.Show(AdvertisingPlacements.RewardedVideo);
        NextLevelLoader.GoOn(Runtime);
    }

    public IEnumerator ShowSkippingAdd(float delay) => ShowWhenReady(AdvertisingPlacements.Video, delay);

    public IEnumerator ShowBannerVideo(float delay) => ShowWhenReady(AdvertisingPlacements.BannerVideo, delay);

    private IEnumerator ShowWhenReady(string placement, float delay)
    {
        yield return Wait.Seconds(delay);
        // No limit on the retries: the owner's leaving ends the wait.
        while (!IsReady(placement)) yield return Wait.NextFrame;
        _service!.Show(placement);
    }

    private bool IsReady(string placement) => _service != null && _service.IsReady(placement);

    private static string ReadBuildGameId()
    {
        foreach (AssemblyMetadataAttribute attribute in typeof(AdsManager).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (attribute.Key == GameIdMetadataKey && !string.IsNullOrEmpty(attribute.Value)) return attribute.Value;
        }
        throw new InvalidOperationException($"The game assembly carries no '{GameIdMetadataKey}' metadata; set the AdvertisingGameId build property.");
    }
}
