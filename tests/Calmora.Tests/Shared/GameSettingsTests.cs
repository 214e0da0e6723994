using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Tests.Shared;

[Collection("Serial")]
public sealed class GameSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("calmora-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static DataAssets Shipped => new(DataAssets.FindRoot());

    [Fact]
    public void TheShippedSettingsLeavePushAndPromotionsOffAndLinkTheConsentPages()
    {
        var settings = GameSettings.Load(Shipped, dataFolder: null);
        Assert.Equal("", settings.PushAppId);
        Assert.Equal("", settings.PushEndpoint);
        Assert.Equal("", settings.CrossPromoUrl);
        Assert.StartsWith("https://", settings.TermsOfServiceUrl, StringComparison.Ordinal);
        Assert.StartsWith("https://", settings.PrivacyPolicyUrl, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(settings.BundleId));
    }

    [Fact]
    public void APerUserFileOverridesOnlyWhatItGives()
    {
        File.WriteAllText(Path.Combine(folder, GameSettings.FILE_NAME), """{ "privacyPolicyUrl": "https://own.example/p", "unknown": 3 }""");
        var shipped = GameSettings.Load(Shipped, null);
        var settings = GameSettings.Load(Shipped, folder);
        Assert.Equal("https://own.example/p", settings.PrivacyPolicyUrl);
        Assert.Equal(shipped.TermsOfServiceUrl, settings.TermsOfServiceUrl);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "pushAppId": 12 }""")]
    [InlineData("""{"a": 1, "a": 2}""")]
    [InlineData("""{"privacyPolicyUrl": "https://a.example/", "privacyPolicyUrl": "https://b.example/"}""")]
    public void ABrokenPerUserFileIsReportedOnceSetAsideAndTheShippedSettingsStay(string text)
    {
        File.WriteAllText(Path.Combine(folder, GameSettings.FILE_NAME), text);
        var warnings = new List<string>();
        var old = Log.Sink;
        Log.Sink = (level, message) => { if (level == LogLevel.Warning) warnings.Add(message); };
        GameSettings settings;
        try
        {
            settings = GameSettings.Load(Shipped, folder);
        }
        finally
        {
            Log.Sink = old;
        }
        Assert.Equal(GameSettings.Load(Shipped, null), settings);
        var warning = Assert.Single(warnings);
        Assert.Contains(GameSettings.FILE_NAME, warning, StringComparison.Ordinal);
        // Kept whole under a name of its own, so the next start reads no broken file.
        Assert.False(File.Exists(Path.Combine(folder, GameSettings.FILE_NAME)));
        var kept = Assert.Single(Directory.GetFiles(folder, GameSettings.FILE_NAME + ".broken-*"));
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.Contains(kept, warning, StringComparison.Ordinal);
    }
}
