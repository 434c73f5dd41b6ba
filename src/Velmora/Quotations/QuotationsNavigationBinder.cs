/*
 * Keeps the quotations tab's list, its editor and the navigation's loaded state in step.
 * HandleEnter, HandleExit and HandleRefresh decide whether a build is needed; BeginLoad starts it
 * as a routine, which calls ShowQuotationList and so the list component's Refresh, then marks the
 * tab loaded. The flags hasInitialized and hasPendingLoad carry the outcome of a build from one
 * visit to the next. Picked rows arrive through the list component's OnQuotationSelected event,
 * subscribed only between OnEnable and OnDisable, and open the editor in place of the list.
 */
using System.Collections;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.HomeScene;

namespace Velmora.Quotations;

/// <summary>
/// Answers the quotations tab's navigation events: shows the list on every entry, builds it on the first
/// entry, after an interrupted build, on every entry when so set and on a refresh request, reports the
/// tab loaded, and switches between the list and the editor.
/// </summary>
public sealed class QuotationsNavigationBinder : Component
{
    public const string MissingListScreenWarning = "QuotationsNavigationBinder: QuotationsListScreen reference is missing.";
    public const string NoDataSourceWarning = "QuotationsNavigationBinder: No quotations data source assigned.";
    public const string MissingListComponentWarning = "QuotationsNavigationBinder: QuotationsListComponent reference is missing, cannot refresh.";
    public const string MissingEditorWarning = "QuotationsNavigationBinder: QuotationEditorComponent reference is missing.";
    public const string NullQuotationWarning = "QuotationsNavigationBinder: Attempted to open editor with null quotation.";

    public NavigationScreenController? navigationScreen;
    public QuotationsListScreen? quotationsScreen;
    public QuotationsListComponent? quotationsListComponent;
    public QuotationEditorScreen? quotationEditorScreen;
    public QuotationEditorComponent? quotationEditorComponent;
    public bool reloadOnEnter;
    public bool hideOnExit = true;
    public Routine? loadRoutine;
    public bool hasInitialized;
    /// <summary>
    /// True from BeginLoad until the routine reaches its end. If a reload is cut off by an exit,
    /// hasInitialized is still true from the earlier build, and this flag alone makes the next
    /// HandleEnter load again.
    /// </summary>
    public bool hasPendingLoad;

    public void HandleEnter()
    {
        if (navigationScreen.OrNull() is not { } nav)
        {
            return;
        }
        if (quotationsScreen.OrNull() is not { } list)
        {
            Log.Warning(MissingListScreenWarning);
            // Marked loaded even though nothing can be shown, so that the navigation still gets
            // its answer.
            nav.MarkLoaded();
            return;
        }
        list.Show();
        quotationEditorScreen.OrNull()?.Hide();
        if (reloadOnEnter || !hasInitialized || hasPendingLoad)
        {
            // No MarkLoaded on this path: the routine calls it when the build is done.
            BeginLoad();
            return;
        }
        ShowQuotationList(false);
        nav.MarkLoaded();
    }

    public void HandleExit()
    {
        if (hideOnExit)
        {
            quotationsScreen.OrNull()?.Hide();
            quotationEditorScreen.OrNull()?.Hide();
        }
        // Testing IsRunning and not just null matters because the field may still hold a finished
        // routine.
        if (loadRoutine is { IsRunning: true })
        {
            StopRoutine(loadRoutine);
            loadRoutine = null;
            hasPendingLoad = true;
        }
    }

    /// <summary>
    /// The routine goes through ShowQuotationList, so with a list component present a refresh also
    /// closes an open editor and brings the list back.
    /// </summary>
    public void HandleRefresh()
    {
        if (navigationScreen.OrNull() is not { } nav)
        {
            return;
        }
        if (quotationsScreen.OrNull() is not null)
        {
            BeginLoad();
        }
        else
        {
            nav.MarkLoaded();
        }
    }

    public void BeginLoad()
    {
        if (loadRoutine is { IsRunning: true })
        {
            // Stops the earlier build first, so two routines never run side by side over the same
            // flags and pooled rows.
            StopRoutine(loadRoutine);
        }
        hasPendingLoad = true;
        loadRoutine = StartRoutine(LoadRoutine());
    }

    /// <summary>Hides the editor and shows the list, rebuilt when asked.</summary>
    public void ShowQuotationList(bool refresh)
    {
        if (quotationsScreen.OrNull() is not { } list)
        {
            Log.Warning(MissingListScreenWarning);
            return;
        }
        quotationEditorScreen.OrNull()?.Hide();
        list.Show();
        if (refresh)
        {
            if (quotationsListComponent.OrNull() is { } component)
            {
                component.Refresh();
            }
            else
            {
                Log.Warning(MissingListComponentWarning);
            }
        }
    }

    /// <summary>
    /// The editor is checked before any screen changes, so a missing one leaves the list as it was.
    /// </summary>
    public void StartNewQuotation()
    {
        if (quotationEditorComponent.OrNull() is not { } editor)
        {
            Log.Warning(MissingEditorWarning);
            return;
        }
        quotationsScreen.OrNull()?.Hide();
        quotationEditorScreen.OrNull()?.Show();
        editor.InitializeForNewQuotation();
    }

    public void OpenQuotationEditorWith(Quotation? quotation)
    {
        if (quotation is null)
        {
            Log.Warning(NullQuotationWarning);
            return;
        }
        if (quotationEditorComponent.OrNull() is not { } editor)
        {
            Log.Warning(MissingEditorWarning);
            return;
        }
        // Both checks have passed by here; the editor screen is shown before the quotation is
        // loaded into it.
        quotationsScreen.OrNull()?.Hide();
        quotationEditorScreen.OrNull()?.Show();
        editor.LoadQuotation(quotation);
    }

    public void HandleQuotationSelected(Quotation quotation) => OpenQuotationEditorWith(quotation);

    protected override void Awake()
    {
        // References assigned beforehand are kept; only null ones are searched for. The list parts
        // are looked up on this object, the editor parts up through its parents, inactive ones
        // included because the editor may be hidden at that time.
        navigationScreen ??= GetComponent<NavigationScreenController>();
        quotationsScreen ??= GetComponent<QuotationsListScreen>();
        quotationsListComponent ??= GetComponent<QuotationsListComponent>();
        quotationEditorScreen ??= GetComponentInParent<QuotationEditorScreen>(includeInactive: true);
        quotationEditorComponent ??= GetComponentInParent<QuotationEditorComponent>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        if (quotationsListComponent.OrNull() is { } list)
        {
            list.OnQuotationSelected += HandleQuotationSelected;
        }
    }

    protected override void OnDisable()
    {
        if (quotationsListComponent.OrNull() is { } list)
        {
            // Pairs with the subscription in OnEnable; without it, each re-enabling would add
            // another handler and one pick would load the editor several times.
            list.OnQuotationSelected -= HandleQuotationSelected;
        }
    }

    private IEnumerator LoadRoutine()
    {
        if (quotationsListComponent.OrNull() is not null)
        {
            ShowQuotationList(true);
            // The list is already rebuilt here, but an exit during this wait leaves hasInitialized
            // unset on a first build and hasPendingLoad true, so the next entry builds again.
            yield return null;
            hasInitialized = true;
        }
        else
        {
            // hasInitialized stays false on this branch, so each later entry tries the load again,
            // yet the tab is still reported loaded below.
            Log.Warning(NoDataSourceWarning);
        }
        hasPendingLoad = false;
        navigationScreen.OrNull()?.MarkLoaded();
        loadRoutine = null;
    }
}
