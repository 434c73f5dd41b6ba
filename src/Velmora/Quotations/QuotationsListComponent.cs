using System.Globalization;
using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Quotations;

/// <summary>
/// Builds the quotation list: the quotations newest first, grouped into today, this week and earlier as
/// seen in the quotation time zone, each non-empty period a header and a container of rows, all taken
/// from the object pool. Rebuilt only when asked (<see cref="Refresh"/>); it never edits a quotation.
/// </summary>
public sealed class QuotationsListComponent : Component
{
    public enum QuotationPeriod
    {
        Today = 0,
        ThisWeek = 1,
        Earlier = 2,
    }

    public const string TIMEZONE_ID = "America/Tijuana";
    public const string DEFAULT_PERIOD_TEXT_POOL_TAG = "quotationsPeriodTextPool";
    public const string DEFAULT_PERIOD_PARENT_POOL_TAG = "quotationsPeriodParentPool";
    public const string DEFAULT_ROW_POOL_TAG = "quotationInListPool";

    public const string TimeZoneNotFoundWarning = "QuotationsListComponent: Time zone 'America/Tijuana' not found. Falling back to local time zone.";
    public const string TimeZoneInvalidWarning = "QuotationsListComponent: Time zone 'America/Tijuana' is invalid. Falling back to local time zone.";
    public const string MissingPoolWarning = "QuotationsListComponent: ObjectPooling reference is missing.";
    public const string MissingParentWarning = "QuotationsListComponent: quotationsListParentRT is not assigned.";
    public const string MissingRowComponentWarning = "QuotationsListComponent: Pooled row missing QuotationInListComponent.";

    private static readonly QuotationPeriod[] PeriodOrder = [QuotationPeriod.Today, QuotationPeriod.ThisWeek, QuotationPeriod.Earlier];

    public RectTransform? quotationsListParentRT;
    public SceneObject? emptyStatePanelGO;
    public SceneObject? populatedStatePanelGO;
    public QuotationsListScreen? quotationsListScreen;
    public string periodTextPoolTag = DEFAULT_PERIOD_TEXT_POOL_TAG;
    public string periodParentPoolTag = DEFAULT_PERIOD_PARENT_POOL_TAG;
    public string rowPoolTag = DEFAULT_ROW_POOL_TAG;
    public ObjectPooling? objectPooling;
    public TimeZoneInfo? targetTimeZone;
    public List<SceneObject> activePeriodHeaders = [];
    public List<SceneObject> activePeriodParents = [];
    public List<QuotationInListComponent> activeRows = [];

    /// <summary>The scene's pool, handed in by the scene builder; taken when no editor controller lives.</summary>
    public ObjectPooling? scenePooling;

    /// <summary>Where the list reads its quotations: the demonstration data unless the scene says otherwise.</summary>
    public Func<List<Quotation>> quotationSource = QuotationSeed.GetAll;

    private bool poolResolved;

    /// <summary>Raised with the quotation of a picked row.</summary>
    public event Action<Quotation>? OnQuotationSelected;

    /// <summary>Rebuilds the whole list.</summary>
    public void Refresh()
    {
        if (quotationsListParentRT.OrNull() is not { } parent)
        {
            Log.Warning(MissingParentWarning);
            return;
        }
        ResolveObjectPooling();
        var quotations = quotationSource();
        Log.Info("Quotations count " + quotations.Count.ToString(CultureInfo.InvariantCulture));
        // A stable sort: equal creation times keep their seed order.
        var sorted = quotations.OrderByDescending(q => q.CreatedAt.Ticks).ToList();
        ReleaseActiveInstances();
        var buckets = BucketQuotations(sorted);
        foreach (var period in PeriodOrder)
        {
            var bucket = buckets[period];
            if (bucket.Count == 0)
            {
                continue;
            }
            var header = AcquireFromPool(periodTextPoolTag, parent.Transform);
            if (header is null)
            {
                continue;
            }
            if (header.GetComponentInChildren<TextLabel>(includeInactive: true) is { } title)
            {
                title.Text = GetPeriodDisplayName(period);
            }
            var container = AcquireFromPool(periodParentPoolTag, parent.Transform);
            if (container is null)
            {
                header.SetActive(false);
                continue;
            }
            var containerRect = container.GetComponent<RectTransform>() ?? container.AddComponent<RectTransform>();
            activePeriodHeaders.Add(header);
            activePeriodParents.Add(container);
            var placed = 0;
            foreach (var quotation in bucket)
            {
                var rowObject = AcquireFromPool(rowPoolTag, containerRect.Transform);
                if (rowObject is null)
                {
                    continue;
                }
                if (rowObject.GetComponent<QuotationInListComponent>() is not { } row)
                {
                    Log.Warning(MissingRowComponentWarning);
                    rowObject.SetActive(false);
                    continue;
                }
                row.Setup(quotation, FormatCreatedDate(quotation.CreatedAt), HandleQuotationSelected);
                activeRows.Add(row);
                placed++;
            }
            if (placed == 0)
            {
                container.SetActive(false);
                header.SetActive(false);
                activePeriodParents.Remove(container);
                activePeriodHeaders.Remove(header);
            }
        }
        var hasRows = activeRows.Count > 0;
        emptyStatePanelGO.OrNull()?.SetActive(!hasRows);
        populatedStatePanelGO.OrNull()?.SetActive(hasRows);
        quotationsListScreen.OrNull()?.SetEmptyState(hasRows);
    }

    /// <summary>The rows' callback: tells the subscribers which quotation was picked.</summary>
    public void HandleQuotationSelected(Quotation quotation) => OnQuotationSelected?.Invoke(quotation);

    /// <summary>The held pool, else the editor controller's, else the scene's.</summary>
    public void ResolveObjectPooling()
    {
        if (objectPooling.OrNull() is not null)
        {
            return;
        }
        objectPooling = QuotationPooling.Resolve(scenePooling);
        if (objectPooling is null)
        {
            Log.Warning(MissingPoolWarning);
        }
    }

    public void InitializeTimeZone() => targetTimeZone = QuotationTime.Resolve(TIMEZONE_ID, TimeZoneNotFoundWarning, TimeZoneInvalidWarning);

    public DateTime ConvertToTargetTimeZone(DateTime value)
    {
        if (targetTimeZone is null)
        {
            InitializeTimeZone();
        }
        return QuotationTime.ToZoneTime(value, targetTimeZone!);
    }

    /// <summary>The quotations by period as seen today in zone time, each bucket in the given order.</summary>
    public Dictionary<QuotationPeriod, List<Quotation>> BucketQuotations(IEnumerable<Quotation> quotations)
    {
        ArgumentNullException.ThrowIfNull(quotations);
        var buckets = PeriodOrder.ToDictionary(p => p, _ => new List<Quotation>());
        var today = ConvertToTargetTimeZone(QuotationTime.UtcNow).Date;
        var weekStart = GetWeekStart(today);
        foreach (var quotation in quotations)
        {
            var day = ConvertToTargetTimeZone(quotation.CreatedAt).Date;
            // A date later than today also lands in this week.
            var period = day == today ? QuotationPeriod.Today : day >= weekStart ? QuotationPeriod.ThisWeek : QuotationPeriod.Earlier;
            buckets[period].Add(quotation);
        }
        return buckets;
    }

    /// <summary>The Monday on or before the date.</summary>
    public static DateTime GetWeekStart(DateTime date) => date.Date.AddDays(-(((int)date.DayOfWeek + 6) % 7));

    public static string GetPeriodDisplayName(QuotationPeriod period) => period switch
    {
        QuotationPeriod.Today => "Today",
        QuotationPeriod.ThisWeek => "This week",
        _ => "Earlier",
    };

    /// <summary>The date in zone time, "MMM d, yyyy" under the app's current culture.</summary>
    public string FormatCreatedDate(DateTime createdAt) => ConvertToTargetTimeZone(createdAt).ToString("MMM d, yyyy", CultureInfo.CurrentCulture);

    /// <summary>A free object of the tag, moved under <paramref name="parent"/> as its last child and activated; or none.</summary>
    public SceneObject? AcquireFromPool(string poolTag, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (objectPooling.OrNull() is not { } pool)
        {
            Log.Warning("QuotationsListComponent: Cannot acquire pooled object for tag '" + poolTag + "' because ObjectPooling is missing.");
            return null;
        }
        var obj = pool.GetObjPool(poolTag);
        if (obj is null)
        {
            Log.Warning("QuotationsListComponent: Pool returned null for tag '" + poolTag + "'.");
            return null;
        }
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.SetAsLastSibling();
        obj.Transform.LocalScale = Vector3.One;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Gives every row, container and header of the last build back to the pool.</summary>
    public void ReleaseActiveInstances()
    {
        for (var i = activeRows.Count - 1; i >= 0; i--)
        {
            activeRows[i].OrNull()?.Release();
        }
        activeRows.Clear();
        for (var i = activePeriodParents.Count - 1; i >= 0; i--)
        {
            activePeriodParents[i].OrNull()?.SetActive(false);
        }
        activePeriodParents.Clear();
        for (var i = activePeriodHeaders.Count - 1; i >= 0; i--)
        {
            activePeriodHeaders[i].OrNull()?.SetActive(false);
        }
        activePeriodHeaders.Clear();
    }

    protected override void Awake() => InitializeTimeZone();

    protected override void OnEnable()
    {
        if (!poolResolved)
        {
            poolResolved = true;
            ResolveObjectPooling();
        }
    }
}
