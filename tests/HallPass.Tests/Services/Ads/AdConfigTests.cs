/*
 * Checks where the advert configuration comes from: the shipped asset, an override from the
 * environment, or damaged JSON. It also checks that the SDK key appears in the log and in ToString
 * in redacted form at most.
 */
using HallPass.Core.Managers;
using HallPass.Services.Ads;
using HallPass.Tests.Support;
using Slate.Services;

namespace HallPass.Tests.Services.Ads;

public class AdConfigTests
{
    [Fact]
    public void Shipped_asset_names_every_unit_the_game_uses_and_a_key()
    {
        using var t = new GameTest();
        AdConfig config = AdConfig.Load(null);

        config.OnChangeAdsConfig(out string banner, out string inter, out string reward, out string appOpen, out string key);

        Assert.All(new[] { banner, inter, reward, appOpen, key }, value => Assert.False(string.IsNullOrWhiteSpace(value)));
        // Two slots sharing one unit would lower the distinct count below four.
        Assert.Equal(4, new[] { banner, inter, reward, appOpen }.Distinct().Count());
        Assert.Equal(0, t.ErrorCount("advert asset"));
    }

    [Fact]
    public void The_environment_replaces_the_sdk_key_and_no_key_reaches_the_log_in_full()
    {
        const string overrideKey = "env-key-9f8e7d6c5b4a";
        using var t = new GameTest();
        // Read before the variable is set, as the value to compare with once it has been removed.
        string shipped = AdConfig.Load(null).MediationSDKKey;
        Environment.SetEnvironmentVariable(AdConfig.SdkKeyVariable, overrideKey);
        try
        {
            Assert.Equal(overrideKey, AdConfig.Load().MediationSDKKey);
            // Starting a level with the variable in place takes the override all the way to the
            // advert network, beyond the config object.
            t.LoadLevel(withHud: false);
            t.Host.Step(5);
            Assert.Equal(overrideKey, t.Host.Engine.GetSystem<AdNetwork>()!.SdkKey);
        }
        finally
        {
            // The variable belongs to the whole process, so it is removed even if a check fails;
            // otherwise other tests would read the override. Setting it to null deletes it.
            Environment.SetEnvironmentVariable(AdConfig.SdkKeyVariable, null);
        }

        Assert.Equal(shipped, AdConfig.Load().MediationSDKKey);
        Assert.Contains(t.Host.Log.Lines, l => l.Text.Contains(AdConfig.Redact(overrideKey), StringComparison.Ordinal));
        Assert.DoesNotContain(t.Host.Log.Lines, l => l.Text.Contains(overrideKey, StringComparison.Ordinal)
            || l.Text.Contains(shipped, StringComparison.Ordinal));
        Assert.DoesNotContain(overrideKey, AdConfig.Load(overrideKey).ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers text that does not parse, valid JSON of the wrong shape, and an object with one field
    /// of the wrong type. Parse returns a config in each case instead of throwing, and logs one
    /// matching error.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"MediationSDKKey\": 5, \"Android_Inter\": \"inter\"}", "MediationSDKKey is not a string")]
    public void A_damaged_asset_is_logged_and_leaves_adverts_off(string json, string error)
    {
        using var t = new GameTest();

        AdConfig config = AdConfig.Parse(json);

        Assert.Equal("", config.MediationSDKKey);
        Assert.Equal(1, t.ErrorCount(error));
    }
}
