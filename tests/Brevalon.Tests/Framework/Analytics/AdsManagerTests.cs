/*
 * Covers how ads managers answer requests and where they get their ad unit ids. The fake manager
 * completes requests without an ad service, and an unsupported platform is handed over to it. The
 * id tests attach a content folder to the World first, then read AdUnitIds, which looks the file
 * up on demand by directory and platform. A found file is kept, while a failed lookup is tried
 * again at the next read.
 */
using Brevalon.Engine;
using Brevalon.Framework.Analytics;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Framework.Analytics;

public class AdsManagerTests : GameTest
{
    /// <summary>
    /// Logged with the default directory; the text after 'under' follows AdUnitIdsDirectory.
    /// </summary>
    private const string MissingFileError = "Could not find any 'KorAdUnitIds' file under 'Monetization/Ads/AdUnitIds/' path";


    /// <summary>
    /// Has to run before AdUnitIds is read, since the lookup goes through the content attached to
    /// the World.
    /// </summary>
    private void UseContent(string root) =>
        World.AddModule(new SceneManager(root, GameSession.Registry));

    [Fact]
    public async Task Every_request_to_the_fake_completes_at_once_as_loaded_and_shown()
    {
        var ads = KorFakeAdsManager.Instance!;
        Assert.True(ads.IsInitialized);
        // Hiding a banner that was not shown must be harmless; the empty warnings at the end cover
        // this call too.
        ads.HideBannerAd();

        var banner = ads.ShowBannerAdAsync();
        var interstitial = ads.ShowInterstitialAdAsync();
        var rewarded = ads.ShowRewardedAdAsync();
        // Checked before any await, because awaiting would also let a request pass that completes
        // later.
        Assert.True(banner.IsCompletedSuccessfully && interstitial.IsCompletedSuccessfully && rewarded.IsCompletedSuccessfully);

        KorAdShowResult[] results = [await banner, await interstitial, await rewarded];
        Assert.All(results, r => Assert.Equal((true, false, true, (KorAdLoadException?)null), (r.IsCompleted, r.IsFailed, r.IsLoaded, r.Exception)));
        Assert.False((await interstitial).IsOpened);
        Assert.False((await rewarded).IsOpened);
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData(false, "Monetization/Ads/AdUnitIds/KorAndroidAdUnitIds")]
    [InlineData(true, "Monetization/Ads/AdUnitIds/KorAndroidTestAdUnitIds")]
    public void The_ids_come_from_the_platforms_file_and_the_test_file_when_test_ads_are_on(bool testAds, string path)
    {
        UseContent(RepositoryContent.Root());
        var ads = SwitchableAdsManager.Instance!;
        ads.TestAds = testAds;

        var ids = ads.AdUnitIds!;

        Assert.Equal(path, ads.AdUnitIdsPath);
        Assert.Equal(path, ids.ResourcePath);
        // Both shipped files hold the same test ids, so only the path checks tell the two cases
        // apart.
        Assert.Equal(
            (KorAdUnitIds.TestBannerAdUnitId, KorAdUnitIds.TestInterstitialAdUnitId, KorAdUnitIds.TestRewardedAdUnitId),
            (ids.BannerAdUnitId, ids.InterstitialAdUnitId, ids.RewardedAdUnitId));
        // Found once, kept: a later change of folder does not reload it.
        ads.AdUnitIdsDirectory = "Elsewhere/";
        Assert.Same(ids, ads.AdUnitIds);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_missing_file_is_looked_up_and_logged_on_every_read_until_it_is_there()
    {
        using var content = new ContentFolder().Scenes("Boot");
        UseContent(content.Root);
        var ads = SwitchableAdsManager.Instance!;

        Assert.Null(ads.AdUnitIds);
        // The second read must log again, which shows that the null result is not cached.
        Assert.Null(ads.AdUnitIds);
        Assert.Equal([MissingFileError, MissingFileError], Errors);

        // Nothing has been found yet, so the new directory takes effect at the next read, unlike
        // after a successful lookup.
        ads.AdUnitIdsDirectory = "Ads/";
        Assert.Null(ads.AdUnitIds);
        Assert.Equal("Could not find any 'KorAdUnitIds' file under 'Ads/' path", Errors.Last());
    }

    [Fact]
    public void The_ids_fields_default_to_the_sample_ad_units_when_a_file_leaves_them_out()
    {
        // The file sets the banner id alone; the other two must keep the defaults of KorAdUnitIds.
        using var content = new ContentFolder().Scenes("Boot")
            .Write("resources/Monetization/Ads/AdUnitIds/KorAndroidAdUnitIds.asset.json",
                """{ "type": "KorAdUnitIds", "fields": { "bannerAdUnitId": "banner-of-the-game" } }""");
        UseContent(content.Root);

        var ids = SwitchableAdsManager.Instance!.AdUnitIds!;

        Assert.Equal(("banner-of-the-game", KorAdUnitIds.TestInterstitialAdUnitId, KorAdUnitIds.TestRewardedAdUnitId),
            (ids.BannerAdUnitId, ids.InterstitialAdUnitId, ids.RewardedAdUnitId));
    }

    [Fact]
    public async Task An_unsupported_platform_hands_over_to_the_fake_with_a_warning_and_reads_no_ids()
    {
        var ads = UnsupportedAdsManager.Instance!;

        Assert.True(ads.IsInitialized);
        Assert.Same(KorFakeAdsManager.Instance, ads.Fake);
        Assert.Equal([$"{KorRunningPlatform.Name} is unsupported platform for 'Korvane Ads'. Using fake one."], Warnings);
        if (OperatingSystem.IsLinux()) Assert.StartsWith("Linux is unsupported", Warnings.Single());
        // Null here comes without an error, whereas a missing file on a supported platform logs
        // one.
        Assert.Null(ads.AdUnitIds);
        Assert.Empty(Errors);
        Assert.True((await ads.ShowRewardedAdAsync()).IsCompleted);
    }
}
