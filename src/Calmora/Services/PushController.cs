using System.Globalization;
using System.Text.RegularExpressions;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Services;

/// <summary>
/// The game's side of push notifications: registration at start-up, and the player's progress
/// sent as tags each time the app goes to the background, after the progress has been saved.
/// Push is on only when the settings give both a well-formed application id and an http or
/// https endpoint; otherwise every call goes to a service that sends nothing.
/// </summary>
public sealed partial class PushController
{
    public const string USER_TAG = "user";
    public const string LEVEL_TAG = "level";
    public const string SWIPE_DISTANCE_TAG = "swipeDistance";
    public const string ENDS_CONNECTED_TAG = "endsConnected";

    private readonly IGameServices gameServices;
    private readonly Func<PushProgress> progress;

    public PushController(IPushService service, string appId, IGameServices gameServices, Func<PushProgress> progress)
    {
        Service = service;
        AppId = appId;
        this.gameServices = gameServices;
        this.progress = progress;
    }

    public IPushService Service { get; }

    public string AppId { get; }

    /// <summary>Whether tags go anywhere.</summary>
    public bool IsOn => Service is not NullPushService;

    /// <summary>
    /// The controller the settings ask for: an HTTP service to <see cref="GameSettings.PushEndpoint"/>
    /// when both push settings are well formed, else push off. Settings that are set but wrong
    /// turn push off with one warning; both left empty (as shipped) turn it off silently.
    /// </summary>
    /// <param name="warn">Told of the misconfiguration, and (from the sending thread) of failed sends; the log's warning when none.</param>
    public static PushController Create(GameSettings settings, IGameServices gameServices, Func<PushProgress> progress, Action<string>? warn = null, TimeSpan? timeout = null)
    {
        warn ??= Log.Warning;
        var problem = CheckSettings(settings.PushAppId, settings.PushEndpoint, out var endpoint);
        if (endpoint is null)
        {
            if (problem is not null) warn($"push is off: {problem}");
            return new PushController(NullPushService.Instance, "", gameServices, progress);
        }
        return new PushController(new HttpPushService(endpoint, timeout, warn), settings.PushAppId, gameServices, progress);
    }

    /// <summary>
    /// Checks the two push settings. Returns null with the endpoint when both are well formed;
    /// null without one when both are empty; otherwise what is wrong, in one sentence.
    /// </summary>
    public static string? CheckSettings(string appId, string address, out Uri? endpoint)
    {
        endpoint = null;
        if (appId.Length == 0 && address.Length == 0) return null;
        var problems = new List<string>(2);
        if (!IsAppId(appId)) problems.Add("pushAppId is not a lowercase UUID (8-4-4-4-12 hexadecimal digits, as in 0f8fad5b-d9cb-469f-a165-70867728950e)");
        var uri = EndpointOf(address, out var addressProblem);
        if (uri is null) problems.Add(addressProblem!);
        if (problems.Count > 0) return string.Join("; ", problems);
        endpoint = uri;
        return null;
    }

    /// <summary>A UUID in its 36-character form: 32 lowercase hexadecimal digits in groups of 8, 4, 4, 4 and 12.</summary>
    public static bool IsAppId(string appId) => AppIdPattern().IsMatch(appId);

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 1000)]
    private static partial Regex AppIdPattern();

    private static Uri? EndpointOf(string address, out string? problem)
    {
        problem = null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
        {
            problem = "pushEndpoint is not an http or https address";
            return null;
        }
        if (uri.UserInfo.Length > 0)
        {
            // A name and password in the address would travel and be logged in the clear.
            problem = "pushEndpoint carries a user name or password, which is not allowed";
            return null;
        }
        return uri;
    }

    /// <summary>Registers with the service at start-up: begin with the id, a handler for opened notifications that does nothing, finish, show arriving notifications as system notifications, share no location.</summary>
    public void Register()
    {
        Service.StartInit(AppId);
        Service.HandleNotificationOpened(NotificationOpened);
        Service.EndInit();
        Service.SetInFocusDisplaying(PushDisplay.Notification);
        Service.SetLocationShared(false);
    }

    /// <summary>The player opened a notification: the game does nothing with it.</summary>
    public static void NotificationOpened(string notification)
    {
    }

    /// <summary>The app went to the background: saves the progress through <paramref name="saveProgress"/>, then sends the tags once.</summary>
    public void AppPaused(Action saveProgress)
    {
        saveProgress();
        SendTags();
    }

    /// <summary>Sends the current tags.</summary>
    public void SendTags()
    {
        if (!IsOn) return;
        Service.SendTags(Tags(progress(), gameServices));
    }

    /// <summary>
    /// The tags, in order: "user" (only while the player is signed in to the game services),
    /// "level", "swipeDistance" (the shortest text that reads back as the same float, with a
    /// point whatever the culture) and "endsConnected".
    /// </summary>
    public static KeyValuePair<string, string>[] Tags(PushProgress progress, IGameServices gameServices)
    {
        var culture = CultureInfo.InvariantCulture;
        var level = new KeyValuePair<string, string>(LEVEL_TAG, progress.Level.ToString(culture));
        var distance = new KeyValuePair<string, string>(SWIPE_DISTANCE_TAG, progress.SwipeDistance.ToString(culture));
        var ends = new KeyValuePair<string, string>(ENDS_CONNECTED_TAG, progress.EndsConnected.ToString(culture));
        if (gameServices.IsSignedIn) return [new(USER_TAG, gameServices.UserName), level, distance, ends];
        return [level, distance, ends];
    }
}
