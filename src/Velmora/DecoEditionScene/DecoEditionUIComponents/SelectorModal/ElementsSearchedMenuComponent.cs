/*
 * Fills a scrolling grid with search hits, page by page. SearchElements resets the state and
 * starts a routine that empties the grid and loads page one; OnScroll later asks LoadNewPage for
 * the next. Both paths end in LoadPage, which takes tiles from the pool, binds them and places the
 * generator banner. The flag canSpawnNew is the gate between them: it is closed when a load begins
 * and opened only when the load has finished, so scrolling cannot start overlapping pages.
 */
using System.Collections;
using System.Numerics;
using Velmora.Common.CommonModules;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>
/// The grid of search results: 36 hits first and 8 more per scroll to the end, one pooled tile per frame, with the
/// banner that offers the AI generator after the 24th result (or after the last of a short list).
/// </summary>
public class ElementsSearchedMenuComponent : Component
{
    public const string ELEMENT_SELECT_POOL_TAG = "elementSearchedInModalSelectorPool";

    /// <summary>After how many results the generator banner is placed, and the most hits a list may have for it to follow the last.</summary>
    public const int BannerAfterTiles = 24, BannerAtEndMaxHits = 23;

    public const string SearchSource = "search";

    public ScrollRect? elementsSelectorScrollRect;

    public RectTransform? elementsInSelectorParentRT;

    public SceneObject? noResultsPanelGO, loadingPanelGO;

    public OpenElementGeneratorBannerComponent? noResultsOpenElementGeneratorBannerComponent, inBetweenResultsOpenElementGeneratorBannerComponent;

    /// <summary>The pools the tiles come from; the editor controller's when none is handed in.</summary>
    public ObjectPooling? objectPooling;

    /// <summary>
    /// Holds the tiles of all pages loaded for the current search, in display order; the banner's
    /// position is worked out from its count.
    /// </summary>
    public List<ElementInSelectorComponent> elementInSelectorComponents { get; } = [];

    public int pageNumber = 1;

    public string associatedSearchString = "";

    public bool canSpawnNew;

    public Action<Element>? onCallSelectElement;

    private Routine? searchRoutine;

    public void setOnCallSelectElementCallback(Action<Element>? callback) => onCallSelectElement = callback;

    protected override void Awake() => elementsSelectorScrollRect?.OnValueChanged.AddListener(OnScroll);

    /// <summary>Starts a search from its first page.</summary>
    public void SearchElements(string text)
    {
        noResultsPanelGO?.SetActive(false);
        loadingPanelGO?.SetActive(true);
        associatedSearchString = text ?? "";
        pageNumber = 1;
        canSpawnNew = false;
        SurveysModule.instance?.AddToSurveyCondition(SurveysModule.SEARCHBAR_USEFULNESS_SURVEY_KEY);
        foreach (var banner in new[] { noResultsOpenElementGeneratorBannerComponent, inBetweenResultsOpenElementGeneratorBannerComponent })
        {
            if (banner is not null)
            {
                banner.searchTerm = associatedSearchString;
            }
        }
        if (searchRoutine is not null)
        {
            // Stops an earlier search or page load, which would otherwise keep adding its tiles to
            // the new results.
            StopRoutine(searchRoutine);
        }
        searchRoutine = StartRoutine(Search());
    }

    private IEnumerator Search()
    {
        DeleteElementsInSelector();
        yield return LoadPage();
    }

    private IEnumerator LoadPage()
    {
        var request = FirebaseElement.GetElementsBySearch(associatedSearchString, pageNumber);
        yield return new WaitUntil(() => request.IsCompleted);
        // A failed request counts as an empty page, so on page one it shows the no-results panel.
        var records = request.IsCompletedSuccessfully ? request.CompletedResult() : [];
        if (pageNumber == 1 && records.Count == 0)
        {
            noResultsPanelGO?.SetActive(true);
            loadingPanelGO?.SetActive(false);
            // Leaves canSpawnNew false, so scrolling an empty result requests nothing more.
            yield break;
        }
        var inBetween = inBetweenResultsOpenElementGeneratorBannerComponent;
        foreach (var record in records)
        {
            var pooling = objectPooling ?? DecoEditionController.instance?.objectPooling;
            if (pooling?.GetObjPool(ELEMENT_SELECT_POOL_TAG)?.GetComponent<ElementInSelectorComponent>() is not { } tile)
            {
                Log.Warning("No free tile in the pool " + ELEMENT_SELECT_POOL_TAG);
                // A hit without a free tile is left out and not retried.
                continue;
            }
            if (elementsInSelectorParentRT is { } parent)
            {
                tile.Transform.SetParent(parent.Transform, worldPositionStays: false);
                tile.Transform.SetAsLastSibling();
            }
            tile.Init(record, false, SearchSource);
            // The lambda reads the field at the time of the tap, so a callback set after the tiles
            // were made still applies.
            tile.setOnCallSelectElementCallback(e => onCallSelectElement?.Invoke(e));
            // Spreads the work over frames, one tile each, so a long page does not block the
            // interface.
            yield return null;
            elementInSelectorComponents.Add(tile);
            // The count runs across pages and passes 24 once per search, so the banner is placed
            // here only once.
            if (elementInSelectorComponents.Count == BannerAfterTiles && inBetween is not null)
            {
                inBetween.scrollRect = elementsSelectorScrollRect;
                inBetween.Init(tile.Transform);
                inBetween.isSpawningElements = true;
            }
        }
        if (inBetween is not null)
        {
            inBetween.isSpawningElements = false;
            var hits = FirebaseCacheManager.searchedFirebaseElements?.Count ?? 0;
            // Covers lists too short for the placement above, once each hit has its tile. With 10
            // hits and 10 tiles the banner follows the tenth; with 24 hits it was placed in the
            // loop and this test fails.
            if (hits == elementInSelectorComponents.Count && hits <= BannerAtEndMaxHits && elementInSelectorComponents.Count > 0)
            {
                inBetween.scrollRect = elementsSelectorScrollRect;
                inBetween.Init(elementInSelectorComponents[^1].Transform);
            }
        }
        canSpawnNew = true;
        loadingPanelGO?.SetActive(false);
    }

    /// <summary>Empties the results; built-in thumbnails keep their textures.</summary>
    public void DeleteElementsInSelector()
    {
        elementInSelectorComponents.Clear();
        if (elementsInSelectorParentRT is null)
        {
            return;
        }
        // Loops over a copy of the child list, so changes to the hierarchy during the loop cannot
        // disturb it.
        foreach (var child in elementsInSelectorParentRT.Transform.Children.ToList())
        {
            // Deactivating comes first because it stops the tile's download, which could otherwise
            // set a new picture after the old one is dropped. The record survives this, so it can
            // still be read below.
            child.SceneObject.SetActive(false);
            if (child.SceneObject.GetComponent<ElementInSelectorComponent>() is { firebaseElement: { } record } tile)
            {
                tile.DestroyTexture(ElementsSelectorMenuComponent.ReleasesTexture(record));
            }
        }
    }

    public void LoadNewPage()
    {
        pageNumber++;
        // Stored in the same field as a search, so that a new search can stop this load too.
        searchRoutine = StartRoutine(LoadPage());
    }

    public void OnScroll(Vector2 position)
    {
        // A vertical position of zero or less is the end of the list. The gate closes before the
        // load starts, because the scroll event can fire again while the page is still loading.
        if (elementsInSelectorParentRT is { SceneObject.ActiveSelf: true } && position.Y <= 0f && canSpawnNew)
        {
            canSpawnNew = false;
            LoadNewPage();
        }
    }
}
