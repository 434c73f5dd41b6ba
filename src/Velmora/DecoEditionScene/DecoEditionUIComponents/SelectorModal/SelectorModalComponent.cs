using System.Collections;
using System.Numerics;
using Velmora.Common.CommonModules;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>
/// The catalogue sheet of the editor: it slides up over the stage on a category and in a style, composes the
/// category tree with its trail, the paged grid, the search and its results, the season banner and the shortcuts for
/// the user's own pictures, remembers the category it was closed on, and reports which generated pictures the
/// decorator kept or discarded.
/// </summary>
public class SelectorModalComponent : Component
{
    public const int ELEMENTS_TAB = 0;
    public const int ELEMENTS_SECTION = 0;
    public const int PRODUCTS_SECTION = 1;
    public const int DEFAULT_STYLE = 0;
    public const int CREATE_PRODUCT_STYLE = 1;
    public const int SELECT_CATEGORY_STYLE = 2;
    public const int SELECT_SHAPE_STYLE = 3;
    public const int SELECT_GARLAND_STYLE = 3;

    /// <summary>Where the sheet rests below the screen, and how long its entrance and exit take.</summary>
    public const float HiddenY = -1500f, EnterSeconds = 0.35f;

    /// <summary>The dimming behind the open sheet.</summary>
    public const float FadeAlpha = 0.33f;

    public const string ManageGeneratedImagesFunction = "manageGeneratedImages";
    public const string PayloadLogPrefix = "Payload JSON: ";
    public const string ReplyErrorPrefix = "Error processing image: ";

    /// <summary>True from the opening until the closing animation has finished; the stage ignores touches meanwhile.</summary>
    public static bool isModalOpen
    {
        get => DecoEditionState.Find()?.IsModalOpen ?? false;
        set => DecoEditionState.Current.IsModalOpen = value;
    }

    /// <summary>True while the search input has the keyboard focus; the season banner stays hidden then.</summary>
    public static bool searchBarIsSelected
    {
        get => DecoEditionState.Find()?.SearchBarIsSelected ?? false;
        set => DecoEditionState.Current.SearchBarIsSelected = value;
    }

    public int currentStyle;

    public int currentSection;

    public bool isCategorySelector;

    public bool reloadedElements, reloadedProducts;

    public int currentParentGroupId;

    public int previousCategory;

    public bool savePreviousCategory = true;

    public bool modalIsLoaded;

    public GroupsSelectorMenuComponent? groupsSelectorMenuComponent;

    public ElementsSelectorMenuComponent? elementsSelectorMenuComponent;

    public ElementsSearcherBarComponent? elementsSearcherBarComponent;

    public ElementsSearchedMenuComponent? elementsSearchedMenuComponent;

    public SeasonBannerComponent? seasonBannerComponent;

    public MyImagesShortcutsComponent? myImagesShortcutsComponent;

    public ElementGeneratorComponent? elementGeneratorComponent;

    /// <summary>The user's picture modules the add and delete hooks forward to.</summary>
    public IUserPictureModules? userPictureModules;

    public RectTransform? modalRT, defaultModalStyleRT, selectCategoryModalStyleRT;

    public SceneObject? myImagesShortcutsGO, elementsSelectorGO, noInternetConnectionPanelGO, createProductModalTitleGO, featuredTextGO, touchClosePanelGO;

    public Image? fadeImage;

    /// <summary>The category-selection frame's button: element 0 its enabled look, element 1 its disabled look.</summary>
    public SceneObject?[] selectCategoryButtonsGOs = new SceneObject?[2];

    public ScrollRect? contentScroll;

    /// <summary>The sheet's breadcrumb trail object, shown below the root.</summary>
    private SceneObject? Trail => groupsSelectorMenuComponent?.breadcrumbsGroupsComponent?.SceneObject;

    private RectTransform? VisibleFrame => currentStyle == SELECT_CATEGORY_STYLE ? selectCategoryModalStyleRT : defaultModalStyleRT ?? modalRT;

    private Routine? loadedRoutine;

    protected override void Awake()
    {
        if (groupsSelectorMenuComponent is { } tree)
        {
            tree.selectorModalComponent ??= this;
            tree.setOnCallSelectGroup(ReloadElementsInSelector);
            tree.setOnCallOpenElementsSearcherCallback(OpenElementsSearcherBar);
            tree.setOnCallCloseElementsSearcherCallback(() => elementsSearcherBarComponent?.Exit());
        }
        if (elementsSelectorMenuComponent is { } grid)
        {
            grid.setOnCallAddElementCallback(AddElement);
            grid.setOnCallDeleteMyElementCallback(DeleteElement);
            grid.setOnCallDeleteMyBackgroundCallback(DeleteMyBackground);
            grid.setOnCallAddCustomBackgroundCallback(AddCustomBackground);
        }
        seasonBannerComponent?.setOnCallPressBannerAndOpenCategoryCallback(OpenCategoryFromBanner);
        if (elementsSearcherBarComponent is { } bar)
        {
            bar.setOnCallSearchStringCallback(SearchElementsByString);
            bar.setOnCallClearSearchCallback(ClearSearchedElements);
            bar.setOnCallToggleSelectInputCallback(SelectInputSearcherBar);
        }
        if (elementsSearchedMenuComponent is { } searched)
        {
            searched.noResultsOpenElementGeneratorBannerComponent?.setOnCallOpenElementGeneratorCallback(OnPressOpenElementGenerator);
            searched.inBetweenResultsOpenElementGeneratorBannerComponent?.setOnCallOpenElementGeneratorCallback(OnPressOpenElementGenerator);
        }
        elementGeneratorComponent?.setOnCallManageGeneratedElementsCallback(ManageGeneratedElements);
    }

    // ---- Opening ----------------------------------------------------------------------------------

    /// <summary>Opens the sheet on a start category in a style; all arguments 0 reopen the remembered category.</summary>
    public void OpenSelectorModal(int tab, int style, int section, int startParentGroup)
    {
        elementsSelectorMenuComponent?.addCustomElementButtonGO?.SetActive(false);
        savePreviousCategory = startParentGroup is not (FirebaseCategory.MY_ELEMENTS_CATEGORY or FirebaseCategory.BACKGROUNDS_CATEGORY);
        touchClosePanelGO?.SetActive(true);
        elementsSearcherBarComponent?.Exit();
        modalIsLoaded = false;
        currentParentGroupId = startParentGroup;
        SceneObject.SetActive(true);
        if (tab == 0 && style == 0 && startParentGroup == 0 && previousCategory is not (0 or 1))
        {
            currentParentGroupId = previousCategory;
            currentSection = ELEMENTS_SECTION;
            Trail?.SetActive(true);
            groupsSelectorMenuComponent?.CreateBreadcrumbsFromGroup(currentParentGroupId);
        }
        else if (startParentGroup is not (0 or 1))
        {
            Trail?.SetActive(true);
            groupsSelectorMenuComponent?.CreateBreadcrumbsFromGroup(startParentGroup);
        }
        if (currentParentGroupId == FirebaseCategory.MY_ELEMENTS_CATEGORY)
        {
            myImagesShortcutsGO?.SetActive(true);
            elementsSelectorMenuComponent?.elementsInSelectorParentRT?.SceneObject.SetActive(true);
            elementsSearchedMenuComponent?.DeleteElementsInSelector();
            elementsSearchedMenuComponent?.elementsInSelectorParentRT?.SceneObject.SetActive(false);
            elementsSearchedMenuComponent?.noResultsPanelGO?.SetActive(false);
            Trail?.SetActive(false);
        }
        else
        {
            myImagesShortcutsGO?.SetActive(false);
        }
        reloadedElements = reloadedProducts = true;
        isModalOpen = true;
        ScrollToTop();
        SetModalStyle(style);
        PlayEntrance();
        DecoEditionController.instance?.decoEditionStage?.multipleElementsSelectorComponent?.ClearSelection();
        LoadModalContent();
    }

    /// <summary>The sheet's content, from the top: every opening starts there, whichever tab scrolled last.</summary>
    private void ScrollToTop()
    {
        if (contentScroll is { } scroll)
        {
            scroll.StopMovement();
            scroll.NormalizedPosition = new Vector2(0f, 1f);
        }
        if (elementsSelectorMenuComponent?.elementsSelectorScrollRect is { } grid && grid != contentScroll)
        {
            grid.StopMovement();
            grid.VerticalNormalizedPosition = 1f;
        }
    }

    /// <summary>Applies a style: the category-choosing frame for style 2, the default frame for every other.</summary>
    public void SetModalStyle(int style)
    {
        currentStyle = style;
        isCategorySelector = false;
        if (groupsSelectorMenuComponent is { } tree)
        {
            tree.onCallChangeGroup = null;
        }
        featuredTextGO?.SetActive(false);
        RectTransform? frame;
        if (style == SELECT_CATEGORY_STYLE)
        {
            isCategorySelector = true;
            defaultModalStyleRT?.SceneObject.SetActive(false);
            selectCategoryModalStyleRT?.SceneObject.SetActive(true);
            selectCategoryButtonsGOs.ElementAtOrDefault(0)?.SetActive(true);
            selectCategoryButtonsGOs.ElementAtOrDefault(1)?.SetActive(false);
            if (groupsSelectorMenuComponent is { } t)
            {
                t.onCallChangeGroup = EnableSelectCategoryButton;
            }
            frame = selectCategoryModalStyleRT;
        }
        else
        {
            DecoEditionController.instance?.decoEditionUI?.SetDefaultOnSelectElementInSelectorCallback();
            selectCategoryModalStyleRT?.SceneObject.SetActive(false);
            defaultModalStyleRT?.SceneObject.SetActive(true);
            createProductModalTitleGO?.SetActive(false);
            frame = defaultModalStyleRT;
        }
        if (modalRT is { } content && frame is not null && content != frame)
        {
            content.Transform.SetParent(frame.Transform, worldPositionStays: false);
            content.Transform.SiblingIndex = Math.Min(1, frame.Transform.ChildCount - 1);
            content.Stretch();
            content.OffsetMin = Vector2.Zero;
            content.OffsetMax = Vector2.Zero;
        }
        if (elementsSelectorMenuComponent is { } grid)
        {
            grid.isCategorySelector = isCategorySelector;
        }
    }

    private void PlayEntrance()
    {
        if (VisibleFrame is { } frame)
        {
            TweenManager.Default.Kill(frame);
            frame.AnchoredPosition = frame.AnchoredPosition with { Y = HiddenPosition(frame) };
            frame.AnchorMoveYTo(0f, EnterSeconds);
        }
        if (fadeImage is { } fade)
        {
            TweenManager.Default.Kill(fade);
            fade.RaycastTarget = true;
            fade.Color = fade.Color with { A = 0f };
            fade.FadeTo(FadeAlpha, EnterSeconds);
        }
    }

    /// <summary>Loads what the sheet shows: the no-internet panel, the restored search, or the category and its elements.</summary>
    public void LoadModalContent()
    {
        try
        {
            if (Trail is { ActiveSelf: true } trail && currentParentGroupId == 0)
            {
                trail.SetActive(false);
            }
            if (NetworkReachability.Current == NetworkReachabilityKind.NotReachable)
            {
                noInternetConnectionPanelGO?.SetActive(true);
                return;
            }
            if (currentSection == ELEMENTS_SECTION && currentStyle == DEFAULT_STYLE && savePreviousCategory
                && elementsSearcherBarComponent is { } bar && !string.IsNullOrWhiteSpace(bar.searchedString))
            {
                elementsSearchedMenuComponent?.elementsInSelectorParentRT?.SceneObject.SetActive(true);
                bar.SceneObject.SetActive(true);
                elementsSelectorGO?.SetActive(true);
                if (elementsSearchedMenuComponent is { } searched && searched.elementInSelectorComponents.Count == 0)
                {
                    searched.noResultsPanelGO?.SetActive(true);
                }
                reloadedElements = false;
                // The restored results show in place of the category tiles and the browse grid.
                groupsSelectorMenuComponent?.groupSelectsParentRT?.SceneObject.SetActive(false);
                elementsSelectorMenuComponent?.elementsInSelectorParentRT?.SceneObject.SetActive(false);
                modalIsLoaded = true;
                return;
            }
            elementsSelectorGO?.SetActive(true);
            if (currentParentGroupId != FirebaseCategory.MY_ELEMENTS_CATEGORY)
            {
                groupsSelectorMenuComponent?.OpenGroup(currentParentGroupId);
            }
            ReloadElementsInSelector(currentParentGroupId);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("LoadModalContent: " + e.Message);
        }
    }

    /// <summary>Shows a category's elements and raises the loaded signal once the tiles and the first page are in place.</summary>
    public void ReloadElementsInSelector(int parentGroupId)
    {
        currentParentGroupId = parentGroupId;
        if (parentGroupId != 0)
        {
            seasonBannerComponent?.Exit();
        }
        else if (currentStyle == DEFAULT_STYLE || currentStyle == SELECT_SHAPE_STYLE)
        {
            if (currentStyle == SELECT_SHAPE_STYLE)
            {
                currentStyle = DEFAULT_STYLE;
            }
            if (seasonBannerComponent is { } banner && !banner.SceneObject.ActiveSelf)
            {
                banner.Init();
            }
        }
        else
        {
            seasonBannerComponent?.Exit();
        }
        featuredTextGO?.SetActive(parentGroupId == 0);
        if (currentSection == ELEMENTS_SECTION)
        {
            elementsSelectorMenuComponent?.ReloadElementsInSelector(parentGroupId, -1);
            reloadedElements = true;
            reloadedProducts = false;
        }
        else
        {
            reloadedElements = false;
            reloadedProducts = true;
        }
        if (loadedRoutine is not null)
        {
            StopRoutine(loadedRoutine);
        }
        loadedRoutine = StartRoutine(WaitUntilLoaded());
    }

    private IEnumerator WaitUntilLoaded()
    {
        // The user's pictures open no level of the tree, so only the grid is waited for there.
        yield return new WaitUntil(() => (currentParentGroupId == FirebaseCategory.MY_ELEMENTS_CATEGORY || (groupsSelectorMenuComponent?.groupsAreLoaded ?? true))
            && (elementsSelectorMenuComponent?.elementsAreLoaded ?? true));
        modalIsLoaded = true;
    }

    /// <summary>The no-internet panel's retry: samples the network, waits out the frame, then loads or shows the panel again.</summary>
    public void ReloadModalContent() => StartRoutine(Retry());

    private IEnumerator Retry()
    {
        noInternetConnectionPanelGO?.SetActive(false);
        var reachable = NetworkReachability.Current != NetworkReachabilityKind.NotReachable;
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        if (reachable)
        {
            LoadModalContent();
        }
        else
        {
            noInternetConnectionPanelGO?.SetActive(true);
        }
    }

    public void ToggleNoInternetConnectionPanel(bool enable) => noInternetConnectionPanelGO?.SetActive(enable);

    public void EnableSelectCategoryButton(int categoriesCounter)
    {
        selectCategoryButtonsGOs.ElementAtOrDefault(0)?.SetActive(categoriesCounter != 0);
        selectCategoryButtonsGOs.ElementAtOrDefault(1)?.SetActive(categoriesCounter == 0);
    }

    /// <summary>Opens the sheet on the category of the element to swap, the latex balloons for a sub-element.</summary>
    public void OpenModalGroupChange(ProjectElements projectElement, ProjectSubElements? projectSubElement, ProjectSubElements? toChangeProjectSubElement)
    {
        ArgumentNullException.ThrowIfNull(projectElement);
        SceneObject.SetActive(true);
        isModalOpen = true;
        var category = toChangeProjectSubElement is not null ? Group.LATEX_GROUP : projectElement.element?.group_id ?? 0;
        currentParentGroupId = category;
        groupsSelectorMenuComponent?.OpenGroupToChange(category);
        ScrollToTop();
    }

    // ---- Closing ----------------------------------------------------------------------------------

    /// <summary>The sheet's close controls and Esc: asks the generator first whether its pictures may be lost.</summary>
    public void OnPressCloseModal()
    {
        if (elementGeneratorComponent is { } generator && generator.CanLoseElements())
        {
            generator.ShowConfirmExitModal();
            return;
        }
        CloseModal();
    }

    /// <summary>Closes the sheet, remembering its category in the default style; the content is cleared once the fade ends.</summary>
    public void CloseModal()
    {
        touchClosePanelGO?.SetActive(false);
        if (elementsSearcherBarComponent is { } bar)
        {
            bar.Exit();
            elementsSearchedMenuComponent?.elementsInSelectorParentRT?.SceneObject.SetActive(false);
        }
        SurveysModule.instance?.ShowSurveyForKey(SurveysModule.SEARCHBAR_USEFULNESS_SURVEY_KEY);
        previousCategory = currentStyle != DEFAULT_STYLE || currentParentGroupId == -1 || !savePreviousCategory ? 0 : currentParentGroupId;
        if (VisibleFrame is { } frame)
        {
            TweenManager.Default.Kill(frame);
            frame.AnchorMoveYTo(HiddenPosition(frame), EnterSeconds);
        }
        if (fadeImage is { } fade)
        {
            TweenManager.Default.Kill(fade);
            // The dimming no longer catches taps: what the sliding sheet has uncovered can be used at once.
            fade.RaycastTarget = false;
            fade.FadeTo(0f, EnterSeconds).OnComplete(ClearAfterClosing);
        }
        else
        {
            ClearAfterClosing();
        }
    }

    /// <summary>Where a closed sheet rests: -1500, or lower when the open sheet's top is higher above the canvas's bottom, so none of it stays on the screen.</summary>
    public static float HiddenPosition(RectTransform frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var world = frame.WorldRect;
        if (Canvas.Of(frame.Transform) is not { } canvas || frame.Rect.Height <= 0f || world.Height <= 0f)
        {
            return HiddenY;
        }
        // In the frame's own units: where its top is when it rests open, measured from the canvas's bottom edge.
        var scale = world.Height / frame.Rect.Height;
        var openTop = ((world.YMax - canvas.RectTransform.WorldRect.YMin) / scale) - frame.AnchoredPosition.Y;
        return Math.Min(HiddenY, -openTop);
    }

    private void ClearAfterClosing()
    {
        groupsSelectorMenuComponent?.RemoveAllGroups();
        elementsSelectorMenuComponent?.DeleteElementsInSelector();
        elementsSelectorMenuComponent?.elementsInSelectorParentRT?.SceneObject.SetActive(false);
        elementsSearchedMenuComponent?.noResultsPanelGO?.SetActive(false);
        if (elementGeneratorComponent is { SceneObject.ActiveSelf: true } generator)
        {
            generator.Exit();
        }
        myImagesShortcutsGO?.SetActive(false);
        isModalOpen = false;
        if (fadeImage is null)
        {
            SceneObject.SetActive(false);
        }
    }

    // ---- The user's own pictures ------------------------------------------------------------------

    public void AddElement() => UserPictures("OpenGallery")?.OpenGallery();

    public void AddCustomBackground() => UserPictures("OnPressAddCustomBackground")?.OnPressAddCustomBackground();

    public void DeleteElement(Element element) => UserPictures("OpenConfirmDeleteModal")?.OpenConfirmDeleteElementModal(element);

    public void DeleteMyBackground(Element element) => UserPictures("OpenConfirmDeleteModal")?.OpenConfirmDeleteBackgroundModal(element);

    private IUserPictureModules? UserPictures(string operation)
    {
        if (userPictureModules is null)
        {
            Log.Info("The user's pictures cannot be reached from here yet: " + operation);
        }
        return userPictureModules;
    }

    public void OnPressOpenMyElementsGroup() => groupsSelectorMenuComponent?.OpenGroupAndReloadElements(FirebaseCategory.MY_ELEMENTS_CATEGORY);

    // ---- Search -----------------------------------------------------------------------------------

    /// <summary>Offers the search bar at a top level, in the catalogue section, outside the product and category styles.</summary>
    public void OpenElementsSearcherBar(FirebaseCategory? category)
    {
        if (currentSection == ELEMENTS_SECTION && currentStyle is not (CREATE_PRODUCT_STYLE or SELECT_CATEGORY_STYLE))
        {
            elementsSearcherBarComponent?.Init();
        }
    }

    /// <summary>Focus gained or lost: the banner and the category tiles make room for the keyboard and back.</summary>
    public void SelectInputSearcherBar(bool select)
    {
        searchBarIsSelected = select;
        var banner = seasonBannerComponent;
        var resultsShown = elementsSearchedMenuComponent?.elementsInSelectorParentRT?.SceneObject.ActiveSelf == true;
        if (select)
        {
            if (currentParentGroupId == 0 && SeasonBannerComponent.bannerIsActive)
            {
                banner?.Exit();
            }
            groupsSelectorMenuComponent?.groupSelectsParentRT?.SceneObject.SetActive(false);
        }
        else if (!resultsShown)
        {
            if (currentParentGroupId == 0 && SeasonBannerComponent.bannerIsActive)
            {
                banner?.Init();
            }
            groupsSelectorMenuComponent?.groupSelectsParentRT?.SceneObject.SetActive(true);
            if (currentParentGroupId != 0)
            {
                Trail?.SetActive(true);
            }
        }
    }

    /// <summary>Shows the results of a query in place of the category tiles and the browse grid.</summary>
    public void SearchElementsByString(string searchedString)
    {
        groupsSelectorMenuComponent?.groupSelectsParentRT?.SceneObject.SetActive(false);
        elementsSelectorMenuComponent?.elementsInSelectorParentRT?.SceneObject.SetActive(false);
        elementsSearchedMenuComponent?.elementsInSelectorParentRT?.SceneObject.SetActive(true);
        elementsSearchedMenuComponent?.SearchElements(searchedString);
        if (currentParentGroupId != 0)
        {
            Trail?.SetActive(false);
        }
        else
        {
            featuredTextGO?.SetActive(false);
        }
    }

    /// <summary>Leaves the results: back to the root (from inside a category) and to the browse grid.</summary>
    public void ClearSearchedElements()
    {
        if (elementsSearcherBarComponent is { } bar)
        {
            bar.searchedString = "";
        }
        if (elementsSearchedMenuComponent is not { } searched || searched.elementsInSelectorParentRT?.SceneObject.ActiveSelf != true)
        {
            return;
        }
        groupsSelectorMenuComponent?.groupSelectsParentRT?.SceneObject.SetActive(true);
        if (currentParentGroupId != 0)
        {
            groupsSelectorMenuComponent?.OpenGroupAndReloadElements(0);
        }
        else
        {
            featuredTextGO?.SetActive(true);
        }
        elementsSelectorMenuComponent?.elementsInSelectorParentRT?.SceneObject.SetActive(true);
        searched.DeleteElementsInSelector();
        searched.elementsInSelectorParentRT?.SceneObject.SetActive(false);
        searched.noResultsPanelGO?.SetActive(false);
        if (!reloadedElements)
        {
            groupsSelectorMenuComponent?.OpenGroup(currentParentGroupId);
            ReloadElementsInSelector(currentParentGroupId);
        }
    }

    // ---- The banner -------------------------------------------------------------------------------

    /// <summary>A banner tap: opens its category and builds its trail.</summary>
    public void OpenCategoryFromBanner(int category_id)
    {
        groupsSelectorMenuComponent?.OpenGroupAndReloadElements(category_id);
        Trail?.SetActive(true);
        groupsSelectorMenuComponent?.CreateBreadcrumbsFromGroup(currentParentGroupId);
    }

    // ---- The generator ----------------------------------------------------------------------------

    /// <summary>Either generator banner: leaves the search and the browse content and opens the generator on the term.</summary>
    public void OnPressOpenElementGenerator(string searchTerm)
    {
        if (elementsSearcherBarComponent is { } bar)
        {
            elementsSearchedMenuComponent?.elementsInSelectorParentRT?.SceneObject.SetActive(false);
            bar.ClearTextInput();
            bar.Exit();
        }
        featuredTextGO?.SetActive(false);
        // A search has put the season banner away already; opened straight from the root it goes too.
        seasonBannerComponent?.Exit();
        groupsSelectorMenuComponent?.RemoveAllGroups();
        elementsSelectorMenuComponent?.DeleteElementsInSelector();
        elementsSelectorMenuComponent?.elementsInSelectorParentRT?.SceneObject.SetActive(false);
        elementsSearchedMenuComponent?.noResultsPanelGO?.SetActive(false);
        // The banner may sit deep in the results: the generator is read from its top.
        ScrollToTop();
        elementGeneratorComponent?.Init(searchTerm);
    }

    /// <summary>Starts the report of the generated pictures kept and discarded.</summary>
    public void ManageGeneratedElements(List<string> acceptedIds, List<string> rejectedIds, string searchTerm) =>
        StartRoutine(ManageGeneratedImagesRoutine(acceptedIds, rejectedIds, searchTerm));

    /// <summary>The report's body: only the lists that have entries are sent as keys (an all-empty report sends the accepted list).</summary>
    public static string GeneratedImagesPayload(List<string> acceptedIds, List<string> rejectedIds, string searchTerm, string language)
    {
        ArgumentNullException.ThrowIfNull(acceptedIds);
        ArgumentNullException.ThrowIfNull(rejectedIds);
        object record = acceptedIds.Count > 0 && rejectedIds.Count > 0
            ? new GeneratedElementsData { acceptedIds = acceptedIds, rejectedIds = rejectedIds, searchTerm = searchTerm, language = language }
            : rejectedIds.Count == 0
                ? new AcceptedOnlyData { acceptedIds = acceptedIds, searchTerm = searchTerm, language = language }
                : new RejectedOnlyData { rejectedIds = rejectedIds, searchTerm = searchTerm, language = language };
        return JsonMapper.ToJson(record);
    }

    private IEnumerator ManageGeneratedImagesRoutine(List<string> acceptedIds, List<string> rejectedIds, string searchTerm)
    {
        var language = MultilanguageManager.instance?.GetLangPrefix() ?? "en";
        var json = GeneratedImagesPayload(acceptedIds, rejectedIds, searchTerm ?? "", language);
        var call = CloudFunctionCall.Json(ManageGeneratedImagesFunction, json);
        Log.Info(call.Url);
        Log.Info(PayloadLogPrefix + json);
        yield return call.Run();
        if (call.Outcome is WebResultKind.ConnectionError or WebResultKind.ProtocolError || call.TokenFailure is not null)
        {
            yield break;
        }
        try
        {
            _ = call.ReplyText;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(ReplyErrorPrefix + e.Message);
        }
    }
}

/// <summary>The report of kept and discarded generated pictures.</summary>
public sealed class GeneratedElementsData
{
    public List<string> acceptedIds = [];
    public List<string> rejectedIds = [];
    public string searchTerm = "";
    public string language = "";
}

/// <summary>The report when nothing was discarded.</summary>
public sealed class AcceptedOnlyData
{
    public List<string> acceptedIds = [];
    public string searchTerm = "";
    public string language = "";
}

/// <summary>The report when nothing was kept.</summary>
public sealed class RejectedOnlyData
{
    public List<string> rejectedIds = [];
    public string searchTerm = "";
    public string language = "";
}
