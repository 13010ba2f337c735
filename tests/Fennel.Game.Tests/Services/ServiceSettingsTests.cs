/*
 * Checks how the ads app key and the ad network's rates are settled: the environment variable
 * beats settings.json, and a placeholder or default stands in for what is missing or unusable.
 * Most tests write a settings file into the harness's data folder and then ask ServiceSettings
 * directly. Two go further and follow the values into the configuration asset, the ads manager and
 * the running network. The constructor clears the variable and Dispose puts it back, so a key set
 * on the machine cannot change the results.
 */
namespace Fennel.Game.Tests.Services;

// The key can come from an environment variable, which the whole process shares.
[Collection(ProcessWide.Name)]
public class ServiceSettingsTests : IDisposable
{
    private readonly GameHarness _h = new(boot: false);
    /// <summary>
    /// Field initializers run before the constructor body, so this reads the variable before it is
    /// cleared there.
    /// </summary>
    private readonly string? _savedVariable = Environment.GetEnvironmentVariable(ServiceSettings.AdsAppKeyVariable);

    /// <summary>
    /// Setting a variable to null removes it.
    /// </summary>
    public ServiceSettingsTests() => Environment.SetEnvironmentVariable(ServiceSettings.AdsAppKeyVariable, null);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(ServiceSettings.AdsAppKeyVariable, _savedVariable);
        _h.Dispose();
    }

    private void WriteSettings(string text) => File.WriteAllText(Path.Combine(_h.DataDir, ServiceSettings.FileName), text);

    [Fact]
    public void Without_any_setting_the_placeholder_key_is_used()
        => Assert.Equal("demo-app-key", ServiceSettings.AdsAppKey());

    [Fact]
    public void The_settings_file_gives_the_key_and_the_environment_overrides_it()
    {
        WriteSettings("{ \"adsAppKey\": \"from-file\" }");
        Assert.Equal("from-file", ServiceSettings.AdsAppKey());
        // The file still holds its own key, so this shows which source wins and not merely that
        // both work.
        Environment.SetEnvironmentVariable(ServiceSettings.AdsAppKeyVariable, "from-env");
        Assert.Equal("from-env", ServiceSettings.AdsAppKey());
    }

    /// <summary>
    /// In turn: text that is not JSON, JSON that is not an object, a key of the wrong type and a
    /// key of blanks only.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"adsAppKey\": 42 }")]
    [InlineData("{ \"adsAppKey\": \"  \" }")]
    public void An_unusable_settings_file_falls_back_to_the_placeholder(string text)
    {
        WriteSettings(text);
        Assert.Equal("demo-app-key", ServiceSettings.AdsAppKey());
    }

    [Fact]
    public void Whats_wrong_with_the_file_is_said_once_however_often_it_is_asked_and_one_bad_field_costs_only_itself()
    {
        // Two unusable fields beside a good one. NaN is not a legal JSON number, yet the 0.5 after
        // it must still be applied.
        WriteSettings("{ \"adsAppKey\": 42, \"adsRewardedFillRate\": NaN, \"adsShowFailureRate\": 0.5 }");
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal("demo-app-key", ServiceSettings.AdsAppKey());
            // A new object in each round, so the 0.5 must be applied again and cannot be left over
            // from the round before.
            var settings = new AdNetworkSettings();
            ServiceSettings.ApplyAdNetwork(settings);
            Assert.Equal(0.5f, settings.ShowFailureRate);
        }
        var warnings = _h.Warnings.Select(w => w.Message).ToList();
        Assert.Single(warnings, w => w == "settings.json: adsAppKey must be a text; it is ignored");
        Assert.Single(warnings, w => w.StartsWith("settings.json: adsRewardedFillRate ", StringComparison.Ordinal));
        // Five rounds with two bad fields give 2 warnings, not 10.
        Assert.Equal(2, warnings.Count);
    }

    [Fact]
    public void The_configuration_asset_carries_the_setting_and_the_key_is_never_logged()
    {
        // Written before the content is registered, so the key is in place whenever the asset
        // reads it.
        WriteSettings("{ \"adsAppKey\": \"secret-key-123\" }");
        GameContent.Register(_h.World.Resources);
        var config = IronsourceSO.Instance!;
        Assert.Equal("secret-key-123", config.AppKey_Android);
        Assert.True(config.UseBanner);
        Assert.True(config.ShowBannerOnBottom);

        // Reading Instance is the only thing done to the manager. Within three frames the key must
        // have reached the network.
        var ads = AdsManager.Instance;
        _h.Step(3);
        Assert.Equal("secret-key-123", AdNetwork.Current.AppKey);
        Assert.DoesNotContain(_h.Log, e => e.Message.Contains("secret-key-123"));
    }

    [Fact]
    public void The_settings_file_tunes_the_networks_fill_rates_and_show_failures_and_ignores_bad_values()
    {
        // The limits 0 and 1 are themselves allowed, so 1 is accepted. The 7 and the text "half"
        // leave their rates at 1 and earn one warning each.
        WriteSettings("{ \"adsRewardedFillRate\": 0.25, \"adsShowFailureRate\": 1, \"adsBannerFillRate\": 7, \"adsInterstitialFillRate\": \"half\" }");
        var settings = new AdNetworkSettings();
        ServiceSettings.ApplyAdNetwork(settings);
        Assert.Equal(0.25f, settings.RewardedFillRate);
        Assert.Equal(1f, settings.ShowFailureRate);
        Assert.Equal(1f, settings.BannerFillRate);
        Assert.Equal(1f, settings.InterstitialFillRate);
        Assert.Equal(2, _h.Warnings.Count(w => w.Message.Contains("must be a number from 0 to 1")));
    }

    [Fact]
    public void Shows_that_fail_run_the_follow_up_and_the_close_action_and_never_pay()
    {
        // Ends the fixture's world before another game is booted. The fixture's own Dispose calls
        // this again later, so the harness has to accept a second call.
        _h.Dispose();
        // The callback runs before the boot, so the failure rate is on disk when the game starts
        // up.
        using var h = UI.UiTestKit.Boot(before: x =>
            File.WriteAllText(Path.Combine(x.DataDir, ServiceSettings.FileName), "{ \"adsShowFailureRate\": 1 }"));
        var ads = AdsManager.Instance;
        var calls = new List<string>();
        Assert.True(ads.HasRewardVideo);
        ads.ShowRewardVideo(() => calls.Add("paid"), () => calls.Add("closed"));
        h.Step(3);
        Assert.True(ads.HasInters);
        ads.ShowInterstitial(() => calls.Add("follow-up"));
        h.Step(3);
        Assert.Null(AdNetwork.Current.ShowingUnit);
        // A rate of 1 fails both shows. The close action and the follow-up still run, so the game
        // can carry on, but "paid" must be absent.
        Assert.Equal(new[] { "closed", "follow-up" }, calls);
    }
}
