/*
 * Keeps home's tab screens in step with the bottom bar. Enabling subscribes to the bar's selection
 * event and the buttons' clicks; Start runs a routine that waits for the object pools and then
 * enters the first screen. From then on HandleSelectionChanged exits the old screen and enters the
 * new one, while HandleTabPressed turns a click on the already active tab into the configured
 * request. Both rely on activeScreenIndex and on a record of the last switch, so a click gives the
 * same result whichever of them hears it first.
 */
using System.Collections;
using System.Globalization;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>
/// Maps home's bar button i to tab screen i: a new selection exits the active screen and enters the
/// chosen one, and a press on the tab that was already active raises the request its behaviour names.
/// </summary>
public sealed class NavigationBarRouter : Component
{
    public enum CurrentTabPressBehavior
    {
        DoNothing = 0,
        Refresh = 1,
        ScrollToTop = 2,
        PopToRoot = 3,
    }

    public const string MissingBarWarning = "NavigationBarRouter is missing a NavigationBarComponent reference.";
    public const string NoButtonsWarning = "NavigationBarRouter detected no navigation buttons configured.";
    public const string NoScreensWarning = "NavigationBarRouter has no screens configured.";
    public const string MismatchWarning = "NavigationBarRouter mismatch: {0} navigation buttons but {1} screens assigned.";
    public const string UnassignedWarning = "NavigationBarRouter screen slot {0} is unassigned.";
    public const string NoScreenForIndexWarning = "NavigationBarRouter received selection index {0} but no screen is configured for that slot.";

    public NavigationBarComponent? navigationBar;

    /// <summary>Tab screen i belongs to bar button i; an entry may be empty.</summary>
    public List<NavigationScreenController?>? screens = [];

    public CurrentTabPressBehavior currentTabPressBehavior = CurrentTabPressBehavior.DoNothing;

    /// <summary>The scene's pools, which the tab screens take their rows from; the first screen waits for them.</summary>
    public ObjectPooling? objectPooling;

    /// <summary>
    /// Keeps the very delegate added to each button, since removal needs the same instance; a key
    /// also marks its button as already registered.
    /// </summary>
    private readonly Dictionary<Button, Action> buttonPressListeners = [];

    private bool started;

    // The bar may switch tabs before this router hears the same click; the switch is remembered so that
    // the press that caused it is not taken for a re-press of the tab it has just opened.
    private int switchedToIndex = -1;
    private long switchedOnFrame = -1;

    /// <summary>
    /// Stays -1 until a first screen is entered. It is written before Enter is called, so handlers
    /// that Enter raises already read the new index.
    /// </summary>
    public int activeScreenIndex { get; private set; } = -1;

    /// <summary>
    /// Only logs and changes nothing, so a faulty setup still runs. With 5 buttons and 4 screens it
    /// warns of the mismatch, and a later selection of index 4 is refused by
    /// HandleSelectionChanged.
    /// </summary>
    public void ValidateConfiguration()
    {
        if (navigationBar.OrNull() is not { } bar)
        {
            Log.Warning(MissingBarWarning);
            return;
        }
        if (bar.navigationBarButtons is null)
        {
            Log.Warning(NoButtonsWarning);
            return;
        }
        if (screens is null)
        {
            Log.Warning(NoScreensWarning);
            return;
        }
        if (bar.navigationBarButtons.Count != screens.Count)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, MismatchWarning, bar.navigationBarButtons.Count, screens.Count));
        }
        for (var i = 0; i < screens.Count; i++)
        {
            if (screens[i].OrNull() is null)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, UnassignedWarning, i));
            }
        }
    }

    /// <summary>
    /// Can be called repeatedly: buttons already in the dictionary are skipped, as are dead entries
    /// and entries without a button. Skipped entries still use up their index, so button i keeps
    /// matching screen i.
    /// </summary>
    public void RegisterTabPressListeners()
    {
        if (navigationBar.OrNull() is not { } bar)
        {
            return;
        }
        var buttons = bar.GetButtons();
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] is not { IsAlive: true } entry || entry.UIButton is not { } button || buttonPressListeners.ContainsKey(button))
            {
                continue;
            }
            // A copy per pass is needed because the lambda captures the variable, not its value;
            // capturing i would make the listeners all report buttons.Count.
            var index = i;
            Action listener = () => HandleTabPressed(index);
            button.OnClick.AddListener(listener);
            buttonPressListeners[button] = listener;
        }
    }

    public void UnregisterTabPressListeners()
    {
        foreach (var (button, listener) in buttonPressListeners)
        {
            if (button.IsAlive)
            {
                button.OnClick.RemoveListener(listener);
            }
        }
        // Emptied even for dead buttons, so that the next enable registers afresh instead of
        // finding old keys.
        buttonPressListeners.Clear();
    }

    public bool IsValidScreenIndex(int index) => index >= 0 && screens is not null && index < screens.Count && screens[index].OrNull() is not null;

    public NavigationScreenController? GetScreenAt(int index) => IsValidScreenIndex(index) ? screens![index] : null;

    /// <summary>
    /// Prefers the bar's own selection, then the first assigned screen, else -1. With screens
    /// [empty, A, B], a bar selection of 2 gives 2, while a selection of 0 falls back to 1.
    /// </summary>
    public int ResolveInitialScreenIndex()
    {
        if (screens is null || screens.Count == 0)
        {
            return -1;
        }
        if (navigationBar.OrNull() is { } bar && IsValidScreenIndex(bar.currentSelectedIndex))
        {
            return bar.currentSelectedIndex;
        }
        for (var i = 0; i < screens.Count; i++)
        {
            if (IsValidScreenIndex(i))
            {
                return i;
            }
        }
        return -1;
    }

    public void ActivateInitialScreen()
    {
        var index = ResolveInitialScreenIndex();
        if (index < 0)
        {
            return;
        }
        // The chosen screen is already entered, and entering it again would reset its loaded state
        // and show its overlay, so only the others are closed.
        if (index == activeScreenIndex && GetScreenAt(index) is not null)
        {
            DeactivateOtherScreens(index);
            return;
        }
        for (var j = 0; j < screens!.Count; j++)
        {
            if (screens[j].OrNull() is not { } screen)
            {
                continue;
            }
            if (j == index)
            {
                activeScreenIndex = index;
                screen.Enter();
            }
            else if (screen.SceneObject.ActiveSelf)
            {
                screen.Exit();
            }
        }
        // Brings the bar in line when the fallback chose another tab. Should this raise the
        // selection event, HandleSelectionChanged returns early because activeScreenIndex already
        // equals the index.
        if (navigationBar.OrNull() is { } bar && bar.currentSelectedIndex != index)
        {
            bar.ApplySelectionByIndex(index);
        }
    }

    public void DeactivateOtherScreens(int keepIndex)
    {
        if (screens is null)
        {
            return;
        }
        for (var j = 0; j < screens.Count; j++)
        {
            if (j != keepIndex && screens[j].OrNull() is { } screen && screen.SceneObject.ActiveSelf)
            {
                screen.Exit();
            }
        }
    }

    public void HandleSelectionChanged(int newIndex)
    {
        if (!started)
        {
            // Before the first screen is entered the selection only decides which one it will be.
            return;
        }
        if (!IsValidScreenIndex(newIndex))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, NoScreenForIndexWarning, newIndex));
            return;
        }
        if (newIndex == activeScreenIndex)
        {
            return;
        }
        // With activeScreenIndex at -1 GetScreenAt gives null, so nothing is exited.
        GetScreenAt(activeScreenIndex)?.Exit();
        activeScreenIndex = newIndex;
        switchedToIndex = newIndex;
        switchedOnFrame = Time.FrameCount;
        GetScreenAt(newIndex)!.Enter();
    }

    /// <summary>
    /// Example: tab 0 is active and button 2 is clicked. If the selection change came first, the
    /// record says 2 in this frame and the press is ignored; if the press comes first, 2 differs
    /// from the active 0 and it is ignored too. A click on 2 in a later frame counts as a re-press.
    /// </summary>
    public void HandleTabPressed(int index)
    {
        var justOpened = switchedToIndex == index && switchedOnFrame == Time.FrameCount;
        // The record serves one press only, so a second press within the same frame already counts
        // as a re-press.
        switchedToIndex = -1;
        if (justOpened || index != activeScreenIndex || GetScreenAt(index) is not { } screen)
        {
            return;
        }
        switch (currentTabPressBehavior)
        {
            case CurrentTabPressBehavior.Refresh:
                screen.TriggerRefresh();
                break;
            case CurrentTabPressBehavior.ScrollToTop:
                screen.TriggerScrollToTop();
                break;
            case CurrentTabPressBehavior.PopToRoot:
                screen.TriggerPopToRoot();
                break;
        }
    }

    protected override void Awake() => ValidateConfiguration();

    protected override void OnEnable()
    {
        if (navigationBar.OrNull() is { } bar)
        {
            // Removing first keeps a single subscription even if one is already there; removing an
            // absent handler does nothing.
            bar.OnSelectionChanged -= HandleSelectionChanged;
            bar.OnSelectionChanged += HandleSelectionChanged;
        }
        RegisterTabPressListeners();
    }

    protected override void Start() => StartRoutine(EnterFirstScreen());

    protected override void OnDisable()
    {
        if (navigationBar.OrNull() is { } bar)
        {
            bar.OnSelectionChanged -= HandleSelectionChanged;
        }
        UnregisterTabPressListeners();
    }

    // The tab screens take their rows from the pools, which are made one per frame after the scene starts.
    private IEnumerator EnterFirstScreen()
    {
        // The component reference only decides whether to wait; the readiness flag itself is
        // static. Without a reference the first screen is entered at once.
        if (objectPooling.OrNull() is not null)
        {
            while (!ObjectPooling.poolingReady)
            {
                yield return null;
            }
        }
        // Set before the activation, so a selection change raised while the first screen is being
        // entered is handled rather than dropped.
        started = true;
        ActivateInitialScreen();
    }
}
