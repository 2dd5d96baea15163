/*
 * Gates placements by exact name: DesktopAdvertisingService never reports ready, or shows, a name
 * that IsKnown rejects.
 */
namespace Riveteer.Engine;

/// <summary>The placement names the service knows.</summary>
public static class AdvertisingPlacements
{
    public const string RewardedVideo = "rewardedVideo";
    public const string Video = "video";
    public const string BannerVideo = "bannerVideo";

    public static bool IsKnown(string placement) =>
        placement is RewardedVideo or Video or BannerVideo;
}
