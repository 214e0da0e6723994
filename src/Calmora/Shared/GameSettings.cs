using System.Text.Json;
using System.Text.Json.Nodes;
using Calmora.Platform;

namespace Calmora.Shared;

/// <summary>
/// The values only an outside service can give: the pages the consent dialog links to, the link
/// shared texts end with, the push service's application id and address, the cross-promotion
/// document's address and this app's own identifier. The shipped file (data/Settings.json in the
/// assets) gives the defaults; a <c>settings.json</c> in the player's data folder may override
/// any of them. A per-user file that cannot be read is reported once and ignored, so a typing
/// mistake there never stops the game.
/// </summary>
public sealed record GameSettings
{
    public const string FILE_NAME = "settings.json";

    public string TermsOfServiceUrl { get; init; } = "";

    public string PrivacyPolicyUrl { get; init; } = "";

    /// <summary>Appended to shared texts; empty leaves the text ending with the message.</summary>
    public string SharingLink { get; init; } = "";

    /// <summary>The push service's application id; empty leaves push off.</summary>
    public string PushAppId { get; init; } = "";

    /// <summary>Where progress tags are sent; empty leaves push off.</summary>
    public string PushEndpoint { get; init; } = "";

    /// <summary>Address of the global cross-promotion document; empty downloads nothing.</summary>
    public string CrossPromoUrl { get; init; } = "";

    /// <summary>
    /// Whether a build that must ask for the terms' acceptance opens the consent dialog once
    /// loading is done, as --consent does; off, the game never opens it by itself.
    /// </summary>
    public bool AskConsent { get; init; }

    /// <summary>This app's own identifier, left out of the promotions it shows.</summary>
    public string BundleId { get; init; } = "com.calmora.game";

    /// <summary>The shipped settings, overridden by the per-user file in <paramref name="dataFolder"/> when there is one.</summary>
    public static GameSettings Load(DataAssets assets, string? dataFolder)
    {
        var shipped = Path.Combine(assets.Root, "data", "Settings.json");
        var settings = File.Exists(shipped) ? Parse(File.ReadAllText(shipped), shipped) : new GameSettings();
        if (dataFolder is null) return settings;
        var own = Path.Combine(dataFolder, FILE_NAME);
        try
        {
            var info = new FileInfo(own);
            if (!info.Exists) return settings;
            if (info.LinkTarget is not null || (info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0)
            {
                Log.Warning($"{own}: not a regular file; the shipped settings are used");
                return settings;
            }
            return Override(settings, File.ReadAllText(own), own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or DataAssetException)
        {
            Log.Warning($"{own}: {e.Message}; the shipped settings are used");
            return settings;
        }
    }

    /// <summary>Settings from a JSON object of the property names in camel case; members it does not know are ignored.</summary>
    public static GameSettings Parse(string json, string source) => Override(new GameSettings(), json, source);

    /// <summary><paramref name="settings"/> with the string members <paramref name="json"/> gives replaced.</summary>
    public static GameSettings Override(GameSettings settings, string json, string source)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                   ?? throw new DataAssetException(source, "the settings must be one JSON object");
        }
        catch (JsonException e)
        {
            throw new DataAssetException(source, $"not valid JSON ({e.Message})", e);
        }
        string Get(string name, string current)
        {
            if (!root.TryGetPropertyValue(name, out var node) || node is null) return current;
            if (node is JsonValue value && value.TryGetValue<string>(out var text)) return text.Trim();
            throw new DataAssetException(source, $"\"{name}\" must be a string");
        }
        bool GetFlag(string name, bool current)
        {
            if (!root.TryGetPropertyValue(name, out var node) || node is null) return current;
            if (node is JsonValue value && value.TryGetValue<bool>(out var flag)) return flag;
            throw new DataAssetException(source, $"\"{name}\" must be true or false");
        }
        return settings with
        {
            AskConsent = GetFlag("askConsent", settings.AskConsent),
            TermsOfServiceUrl = Get("termsOfServiceUrl", settings.TermsOfServiceUrl),
            PrivacyPolicyUrl = Get("privacyPolicyUrl", settings.PrivacyPolicyUrl),
            SharingLink = Get("sharingLink", settings.SharingLink),
            PushAppId = Get("pushAppId", settings.PushAppId),
            PushEndpoint = Get("pushEndpoint", settings.PushEndpoint),
            CrossPromoUrl = Get("crossPromoUrl", settings.CrossPromoUrl),
            BundleId = Get("bundleId", settings.BundleId),
        };
    }
}
