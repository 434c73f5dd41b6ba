using Velmora.Common.CommonComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora;

/// <summary>
/// Receives the links that open the app, at launch or while it runs, rewrites Android intent links into
/// ordinary ones and routes the two creation links to the deep-link actions, which ask the user to
/// confirm before anything is downloaded or opened. Links are outside input: one acts only when its
/// origin is on the allow-list of <see cref="DeepLinkSettings"/> and its "id" names one plain document.
/// </summary>
public sealed class DeepLinkManager : SingletonComponent<DeepLinkManager>
{
    public const string OpenCreationPath = "open/creation";
    public const string MergeGarlandsPath = "merge-garlands-from-creation";
    public const string IdKey = "id";

    private const string IntentPrefix = "intent://";
    private const string IntentMarker = "#Intent";
    private const string SchemeEntry = "scheme=";

    private AppLinks? subscribed;

    /// <summary>The last link received, unchanged.</summary>
    public string LastUrl { get; private set; } = "";

    /// <summary>The actions routed links go to; without them links are only logged.</summary>
    public DeepLinkActionsComponent? deepLinkActionsComponent;

    /// <summary>The allow-list; the one registered on the loop, else the default, when none is set.</summary>
    public DeepLinkSettings? settings;

    private DeepLinkSettings Settings => settings ?? EngineLoop.Current.Services.Find<DeepLinkSettings>() ?? DeepLinkSettings.Default;

    protected override void Start()
    {
        if (AppLinks.Of(EngineLoop.Current) is not { } links)
        {
            return;
        }
        subscribed = links;
        links.LinkActivated += HandleUrl;
        if (links.LaunchLink is { } launch)
        {
            HandleUrl(launch);
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.LinkActivated -= HandleUrl;
            subscribed = null;
        }
        base.OnDestroy();
    }

    /// <summary>Handles one link: routes it when it is allowed and names a known path with a plain "id", else drops it.</summary>
    public void HandleUrl(string url)
    {
        LastUrl = url ?? "";
        if (url is null || LinkInbox.Problem(url) is not null)
        {
            Log.Warning("[DeepLink] A link that is empty, too long or holds control characters was ignored.");
            return;
        }
        if (!Uri.TryCreate(NormalizeIntentUrl(url), UriKind.Absolute, out var uri))
        {
            return;
        }
        if (!Settings.Allows(uri))
        {
            Log.Warning("[DeepLink] A link from an origin that is not allowed was ignored.");
            return;
        }
        var path = uri.AbsolutePath.Trim('/').ToLowerInvariant();
        var merge = path switch
        {
            OpenCreationPath => false,
            MergeGarlandsPath => true,
            _ => (bool?)null,
        };
        if (merge is null || !ParseQuery(uri.Query).TryGetValue(IdKey, out var id))
        {
            return;
        }
        if (!DeepLinkActionsComponent.IsPlainDocumentId(id))
        {
            Log.Warning("[DeepLink] A creation link whose id is not one document id was ignored.");
            return;
        }
        Log.Info((merge.Value ? "[DeepLink] MergeGarlandsFromCreation " : "[DeepLink] OpenCreation ") + id);
        deepLinkActionsComponent.OrNull()?.OnTryOpenCreation(id, merge.Value);
    }

    /// <summary>
    /// Rewrites an Android intent link ("intent://BODY#Intent;scheme=S;...") into "S://BODY", with
    /// "https" when no scheme is given; any other link is kept as it is.
    /// </summary>
    public static string NormalizeIntentUrl(string url)
    {
        if (string.IsNullOrEmpty(url) || !url.StartsWith(IntentPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return url ?? "";
        }
        var marker = url.IndexOf(IntentMarker, StringComparison.OrdinalIgnoreCase);
        var body = marker < 0 ? url[IntentPrefix.Length..] : url[IntentPrefix.Length..marker];
        var extras = marker < 0 ? "" : url[(marker + IntentMarker.Length)..];
        var scheme = extras.Split(';')
            .FirstOrDefault(p => p.StartsWith(SchemeEntry, StringComparison.OrdinalIgnoreCase))?[SchemeEntry.Length..];
        return (string.IsNullOrEmpty(scheme) ? "https" : scheme) + "://" + body;
    }

    /// <summary>A query's keys (letter case ignored) and values, percent-decoded; a later key overwrites an earlier one.</summary>
    public static Dictionary<string, string> ParseQuery(string query)
    {
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (string.IsNullOrEmpty(query))
        {
            return result;
        }
        foreach (var piece in query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = piece.IndexOf('=');
            var key = eq < 0 ? piece : piece[..eq];
            var value = eq < 0 ? "" : piece[(eq + 1)..];
            result[Uri.UnescapeDataString(key)] = Uri.UnescapeDataString(value);
        }
        return result;
    }
}
