using Velmora.Engine.Input;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>
/// The screen "Show all" slides in: the section's title in a top bar with a back control, over every
/// project card. The cards are the section's own, moved here while the screen shows and put back when it
/// goes, so an edit made on either screen acts on the one list; back (or Esc) returns to the first cards.
/// </summary>
public sealed class AllProjectsScreenComponent : Component
{
    public MyProjectsSectionComponent? section;

    /// <summary>This screen's slides.</summary>
    public ScreenAdapter? screenAdapter;

    /// <summary>The screen this one slides over (home's main screen), or null where it covers its tab.</summary>
    public ScreenAdapter? behindAdapter;

    /// <summary>Where the cards show on this screen.</summary>
    public RectTransform? cardsContent;

    private Transform? homeParent;
    private int homeIndex;

    /// <summary>True while the screen holds the cards.</summary>
    public bool IsOpen { get; private set; }

    public void Open()
    {
        if (IsOpen || section.OrNull() is not { } projects || projects.rtProjectSelectComponentsParent is not { } cards
            || cardsContent is null || screenAdapter.OrNull() is not { } adapter)
        {
            return;
        }
        projects.ShowMoreDesigns();
        homeParent = cards.Transform.Parent;
        homeIndex = cards.Transform.SiblingIndex;
        cards.Transform.SetParent(cardsContent.Transform, false);
        IsOpen = true;
        adapter.screenIsLoaded = true;
        adapter.EnterFromRightAnimation(false);
        behindAdapter.OrNull()?.ExitToLeftAnimation();
    }

    /// <summary>The back control: the screen behind slides back with the first cards.</summary>
    public void Exit()
    {
        if (!IsOpen)
        {
            return;
        }
        behindAdapter.OrNull()?.EnterFromLeftAnimation();
        screenAdapter.OrNull()?.ExitToRightAnimation();
        PutCardsBack();
        section.OrNull()?.ShowFirstDesigns();
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }
        // A reload of the list (the tab tapped again) starts over from the first cards: the screen goes at once.
        if (section.OrNull() is not { hasShownAllProjects: true })
        {
            PutCardsBack();
            screenAdapter.OrNull()?.SceneObject.SetActive(false);
            behindAdapter.OrNull()?.SceneObject.SetActive(true);
            return;
        }
        if (UserInput.GetKeyDown(Key.Escape) && !ProjectDialogShows())
        {
            Exit();
        }
    }

    private void PutCardsBack()
    {
        IsOpen = false;
        if (section.OrNull()?.rtProjectSelectComponentsParent is { } cards && homeParent is { } parent)
        {
            cards.Transform.SetParent(parent, false);
            cards.Transform.SiblingIndex = homeIndex;
        }
    }

    // Esc belongs to the options sheet or a dialog over the cards while one shows.
    private static bool ProjectDialogShows() =>
        HomeUI.instance?.projectOptionsModalComponent.OrNull() is { } sheet
        && (sheet.SceneObject.ActiveInHierarchy
            || sheet.renameProjectAlertComponent.OrNull() is { SceneObject.ActiveInHierarchy: true }
            || sheet.confirmDeleteProjectAlertComponent.OrNull() is { SceneObject.ActiveInHierarchy: true });
}
