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

    /// <summary>The largest settings file read; a larger one counts as missing.</summary>
    public const long MAX_FILE_BYTES = 1L << 20;

    /// <summary>
    /// The shipped settings, overridden by the per-user file in <paramref name="dataFolder"/>
    /// when there is one. A per-user path that is not a regular file counts as missing (with a
    /// warning); a file that cannot be used (malformed, a key given twice, a value of the wrong
    /// type) is reported once and set aside under a name of its own, and the shipped settings
    /// are used.
    /// </summary>
    public static GameSettings Load(DataAssets assets, string? dataFolder)
    {
        var shipped = Path.Combine(assets.Root, "data", "Settings.json");
        var settings = SafeFile.ReadText(shipped, MAX_FILE_BYTES, "the shipped settings") is { } text ? Parse(text, shipped) : new GameSettings();
        if (dataFolder is null) return settings;
        var own = Path.Combine(dataFolder, FILE_NAME);
        if (SafeFile.ReadText(own, MAX_FILE_BYTES, "the settings file") is not { } ownText) return settings;
        try
        {
            return Override(settings, ownText, own);
        }
        catch (DataAssetException e)
        {
            var kept = FileAside.Move(own, FileKind.Regular);
            Log.Warning($"{e.Message}; the shipped settings are used; " + (kept is null ? "the file could not be set aside" : $"the file is kept as {kept}"));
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
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false };
            root = JsonNode.Parse(json, documentOptions: options) as JsonObject
                   ?? throw new DataAssetException(source, "the settings must be one JSON object");
        }
        catch (JsonException e)
        {
            throw new DataAssetException(source, $"not valid JSON ({e.Message})", e);
        }
        catch (ArgumentException e)
        {
            // A member given twice, met when the object is first looked into.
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
