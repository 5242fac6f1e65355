using System.Text.Json;

namespace HallPass.Services.Ads;

/// <summary>
/// The advert design asset: SDK key and ad unit identifiers. It ships as the data file
/// <c>assets/config/AdConfig.json</c>, built into the game under the resource name "AdConfig"; the
/// SDK key can be replaced at launch through the environment variable <see cref="SdkKeyVariable"/>.
/// The key is a credential: it is never written to the log in full (see <see cref="Redact"/>).
/// </summary>
public sealed class AdConfig
{
    public const string ResourceName = "AdConfig";
    public const string SdkKeyVariable = "HALLPASS_AD_SDK_KEY";

    public int AdTimeDelay;
    public string MediationSDKKey = "";
    public string NetworkSDKKey_Android = "";
    public string NetworkSDKKey_IOS = "";
    public string Android_Banner = "";
    public string Android_Inter = "";
    public string Android_Reward = "";
    public string Android_AppOpenAds = "";
    public string IOS_Banner = "";
    public string IOS_Inter = "";
    public string IOS_Reward = "";
    public string IOS_AppOpenAds = "";

    public int AdDelay => AdTimeDelay;
    public string AndroidBanner => Android_Banner;
    public string AndroidInter => Android_Inter;
    public string AndroidReward => Android_Reward;
    public string AndroidAppOpenAds => Android_AppOpenAds;
    public string IOSBanner => IOS_Banner;
    public string IOSInter => IOS_Inter;
    public string IOSReward => IOS_Reward;
    public string IOSAppOpenAds => IOS_AppOpenAds;

    /// <summary>Hands out the identifiers the desktop build uses and the SDK key.</summary>
    public void OnChangeAdsConfig(out string _banner, out string _inter, out string _reward, out string _appopen, out string _key)
    {
        _banner = Android_Banner;
        _inter = Android_Inter;
        _reward = Android_Reward;
        _appopen = Android_AppOpenAds;
        _key = MediationSDKKey;
    }

    /// <summary>
    /// The shipped asset, with the SDK key taken from <see cref="SdkKeyVariable"/> when that is set. A missing or
    /// unreadable asset is logged and gives an empty one, so no advert loads.
    /// </summary>
    public static AdConfig Load() => Load(Environment.GetEnvironmentVariable(SdkKeyVariable));

    public static AdConfig Load(string? sdkKeyOverride)
    {
        AdConfig config;
        using (Stream? stream = typeof(AdConfig).Assembly.GetManifestResourceStream(ResourceName))
        {
            if (stream is null)
            {
                Log.Error("The advert asset \"" + ResourceName + "\" is missing; adverts stay off.");
                config = new AdConfig();
            }
            else
            {
                using var reader = new StreamReader(stream);
                config = Parse(reader.ReadToEnd());
            }
        }
        if (!string.IsNullOrWhiteSpace(sdkKeyOverride)) config.MediationSDKKey = sdkKeyOverride.Trim();
        return config;
    }

    /// <summary>Reads the asset's JSON object; fields that are absent or of the wrong kind keep their empty value (logged).</summary>
    public static AdConfig Parse(string json)
    {
        var config = new AdConfig();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            Log.Error("The advert asset is not valid JSON (" + e.Message + "); adverts stay off.");
            return config;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("The advert asset is not a JSON object; adverts stay off.");
                return config;
            }
            JsonElement root = document.RootElement;
            if (root.TryGetProperty(nameof(AdTimeDelay), out JsonElement delay))
            {
                if (delay.ValueKind == JsonValueKind.Number && delay.TryGetInt32(out int seconds)) config.AdTimeDelay = seconds;
                else Log.Error("The advert asset's " + nameof(AdTimeDelay) + " is not a whole number; it stays 0.");
            }
            config.MediationSDKKey = Text(root, nameof(MediationSDKKey));
            config.NetworkSDKKey_Android = Text(root, nameof(NetworkSDKKey_Android));
            config.NetworkSDKKey_IOS = Text(root, nameof(NetworkSDKKey_IOS));
            config.Android_Banner = Text(root, nameof(Android_Banner));
            config.Android_Inter = Text(root, nameof(Android_Inter));
            config.Android_Reward = Text(root, nameof(Android_Reward));
            config.Android_AppOpenAds = Text(root, nameof(Android_AppOpenAds));
            config.IOS_Banner = Text(root, nameof(IOS_Banner));
            config.IOS_Inter = Text(root, nameof(IOS_Inter));
            config.IOS_Reward = Text(root, nameof(IOS_Reward));
            config.IOS_AppOpenAds = Text(root, nameof(IOS_AppOpenAds));
        }
        return config;
    }

    /// <summary>A key fit for the log: its first four characters and its length, never the whole key.</summary>
    public static string Redact(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "(none)";
        string shown = key.Length > 8 ? key[..4] + "…" : "…";
        return shown + " (" + key.Length + " characters)";
    }

    public override string ToString() =>
        "AdConfig key " + Redact(MediationSDKKey) + ", banner " + Android_Banner + ", inter " + Android_Inter +
        ", reward " + Android_Reward + ", app-open " + Android_AppOpenAds;

    private static string Text(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out JsonElement value) || value.ValueKind == JsonValueKind.Null) return "";
        if (value.ValueKind == JsonValueKind.String) return value.GetString() ?? "";
        Log.Error("The advert asset's " + name + " is not a string; it stays empty.");
        return "";
    }
}
