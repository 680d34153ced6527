using System.Text.Json;

namespace Quietbox.Platform;

/// <summary>
/// The app's supplied settings with their defaults in one place: ad unit ids and the addresses of
/// the two privacy policy pages (the app's, and the soap cutting's start menus') and the store page. A JSON file may override them; a bad value is logged and
/// its default kept.
/// </summary>
public sealed class AppSettings
{
    public const string DefaultBannerAdUnitId = "ca-app-pub-4619273805561937/2048136590";
    public const string DefaultInterstitialAdUnitId = "ca-app-pub-4619273805561937/7305918264";
    public const string DefaultPrivacyPolicyUrl = "https://quietbox.example/privacy";
    public const string DefaultPrivacyPolicyUrl2 = "https://quietbox.example/privacy/soap-cutting";
    public const string DefaultStorePageUrl = "https://quietbox.example/app";
    public const string FileName = "app-settings.json";
    /// <summary>Larger files are not read: they cannot be ours.</summary>
    public const long MaxFileBytes = 64 * 1024;

    public string BannerAdUnitId { get; private set; } = DefaultBannerAdUnitId;
    public string InterstitialAdUnitId { get; private set; } = DefaultInterstitialAdUnitId;
    public string PrivacyPolicyUrl { get; private set; } = DefaultPrivacyPolicyUrl;
    public string PrivacyPolicyUrl2 { get; private set; } = DefaultPrivacyPolicyUrl2;
    public string StorePageUrl { get; private set; } = DefaultStorePageUrl;

    /// <summary>The defaults, overridden by <paramref name="path"/> when it exists and holds a JSON object of strings.</summary>
    public static AppSettings Load(Log log, string? path)
    {
        var s = new AppSettings();
        if (path is null) return s;
        switch (StoredFile.TryRead(path, MaxFileBytes, out var bytes, out var why))
        {
            case StoredRead.Missing: return s;
            case StoredRead.Read: break;
            default:
                log.Warn($"Could not use app settings '{path}' ({why}); defaults are used.");
                return s;
        }
        try
        {
            ReadOnlyMemory<byte> json = bytes;
            if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
            // Names and strings are read as text later: bytes that are not UTF-8 must not get that far.
            if (!System.Text.Unicode.Utf8.IsValid(json.Span)) { log.Warn($"App settings '{path}' are not UTF-8 text; defaults are used."); return s; }
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { log.Warn($"App settings '{path}' are not a JSON object; defaults are used."); return s; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) { log.Warn($"App setting \"{Log.Quote(p.Name)}\" is not a string; ignored."); continue; }
                s.Set(log, p.Name, p.Value.GetString()!);
            }
        }
        catch (JsonException ex)
        {
            log.Warn($"Could not read app settings '{path}' ({ex.Message}); defaults are used.");
        }
        return s;
    }

    /// <summary>Overrides one setting by name; false (and a log line) when the name or value is not acceptable.</summary>
    public bool Set(Log log, string name, string value)
    {
        switch (name)
        {
            case nameof(BannerAdUnitId) or nameof(InterstitialAdUnitId):
                if (!AdUnitIdFormat.IsValid(value)) { log.Warn($"App setting {name} \"{Log.Quote(value)}\" is not a well-formed ad unit id; kept {Get(name)}."); return false; }
                if (name == nameof(BannerAdUnitId)) BannerAdUnitId = value; else InterstitialAdUnitId = value;
                return true;
            case nameof(PrivacyPolicyUrl) or nameof(PrivacyPolicyUrl2) or nameof(StorePageUrl):
                if (WebAddress.WhyRefused(value) is { } why) { log.Warn($"App setting {name} \"{Log.Quote(value)}\" is refused because {why}; kept {Get(name)}."); return false; }
                if (name == nameof(PrivacyPolicyUrl)) PrivacyPolicyUrl = value;
                else if (name == nameof(PrivacyPolicyUrl2)) PrivacyPolicyUrl2 = value;
                else StorePageUrl = value;
                return true;
            default:
                log.Warn($"Unknown app setting \"{Log.Quote(name)}\"; ignored.");
                return false;
        }
    }

    string Get(string name) => name switch
    {
        nameof(BannerAdUnitId) => BannerAdUnitId,
        nameof(InterstitialAdUnitId) => InterstitialAdUnitId,
        nameof(PrivacyPolicyUrl) => PrivacyPolicyUrl,
        nameof(PrivacyPolicyUrl2) => PrivacyPolicyUrl2,
        _ => StorePageUrl,
    };
}
