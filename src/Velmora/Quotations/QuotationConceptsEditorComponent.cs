/*
 * Keeps the editor's concept lines and their subtotal in step. SetConcepts and
 * HandleConceptSelected both go through AddConceptInstance, which takes an object from the pool,
 * fills it and records it in activeConceptItems. UpdateTotals sums that list and writes the result
 * into the summary; a quantity change gets there through the callback handed to each line.
 * Disabling the component drops the lines, so the concepts have to be set again after the editor
 * was hidden.
 */
using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Quotations;

/// <summary>
/// The editor's concept lines: built from a quotation or added from the catalogue modal, each taken from
/// the pool at quantity 1; passes the subtotal to the summary. The lines live only on screen.
/// </summary>
public sealed class QuotationConceptsEditorComponent : Component
{
    public const string DEFAULT_POOL_TAG = "quotationConceptInEditorPool";
    public const string MissingLineComponentWarning = "QuotationConceptsEditorComponent: Pooled object missing QuotationConceptInEditorComponent.";

    public SceneObject? noConceptsPanelGO;
    public RectTransform? conceptsListParent;
    public ConceptsManagerComponent? conceptsManagerComponent;
    public QuotationSummaryComponent? quotationSummaryComponent;
    public string conceptInEditorPoolTag = DEFAULT_POOL_TAG;
    public RectTransform? rectTransform;
    public ObjectPooling? objectPooling;
    /// <summary>
    /// Lines in the order they were added. A line is recorded here only once it is active and
    /// initialized.
    /// </summary>
    public List<QuotationConceptInEditorComponent> activeConceptItems = [];
    public float currentTotalAmount;

    /// <summary>The scene's pool, handed in by the scene builder; taken when no editor controller lives.</summary>
    public ObjectPooling? scenePooling;

    /// <summary>
    /// Set on the first enabling, so later ones neither subscribe to the modal again nor replace
    /// the pool.
    /// </summary>
    private bool enabledOnce;

    public void SetConcepts(IEnumerable<Concept?>? concepts)
    {
        ClearConcepts();
        foreach (var concept in concepts ?? [])
        {
            AddConceptInstance(concept, false);
        }
        // Summed once after the loop instead of once per line; for null or empty concepts this
        // also brings the summary back to 0.
        UpdateTotals();
    }

    /// <summary>Opens the concept catalogue modal (the add-concept control).</summary>
    public void OpenConceptsManager() => conceptsManagerComponent.OrNull()?.Open();

    /// <summary>Every pick adds a new line at quantity 1, also for a concept already listed.</summary>
    public void HandleConceptSelected(Concept concept) => AddConceptInstance(concept, true);

    public void AddConceptInstance(Concept? concept, bool updateTotals)
    {
        if (concept is null)
        {
            return;
        }
        EnsureObjectPooling();
        var obj = objectPooling.OrNull()?.GetObjPool(conceptInEditorPoolTag);
        // A missing pool and a tag that yields no object end here alike, with the same warning and
        // no line added.
        if (obj is null)
        {
            Log.Warning("QuotationConceptsEditorComponent: Pool tag " + conceptInEditorPoolTag + " not found or not configured.");
            return;
        }
        var parent = (conceptsListParent.OrNull() ?? rectTransform)?.Transform;
        if (parent is not null && obj.Transform.Parent != parent)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }
        obj.Transform.LocalScale = Vector3.One;
        if (obj.GetComponent<QuotationConceptInEditorComponent>() is not { } line)
        {
            Log.Warning(MissingLineComponentWarning);
            // Switched off and not recorded, so the unusable object neither shows nor counts.
            obj.SetActive(false);
            return;
        }
        // The line must be active before the totals run, because UpdateTotals and
        // RefreshEmptyState skip inactive lines.
        obj.SetActive(true);
        // Initialize replaces the callback a reused line still holds, so a quantity change is
        // reported once.
        line.Initialize(concept, HandleItemQuantityChanged);
        activeConceptItems.Add(line);
        RefreshEmptyState();
        if (updateTotals)
        {
            UpdateTotals();
        }
    }

    public void HandleItemQuantityChanged(QuotationConceptInEditorComponent line) => UpdateTotals();

    public void UpdateTotals()
    {
        var subtotal = 0f;
        foreach (var line in activeConceptItems)
        {
            // Lines that no longer exist or are switched off add nothing. For example, 350 at
            // quantity 2 plus 85 at quantity 1 gives 785.
            if (line.OrNull() is { } l && l.SceneObject.ActiveSelf)
            {
                subtotal += l.TotalCost;
            }
        }
        currentTotalAmount = subtotal;
        if (quotationSummaryComponent.OrNull() is { } summary)
        {
            // The field is written directly, so the lower bound of 0 is applied here; RefreshUI
            // then redraws from it.
            summary.currentSubtotal = subtotal > 0f ? subtotal : 0f;
            summary.RefreshUI();
        }
        RefreshEmptyState();
    }

    public void RefreshEmptyState() =>
        noConceptsPanelGO.OrNull()?.SetActive(!activeConceptItems.Exists(l => l.OrNull() is { } line && line.SceneObject.ActiveSelf));

    /// <summary>
    /// Leaves currentTotalAmount and the summary as they are; SetConcepts and OnDisable each deal
    /// with the total afterwards.
    /// </summary>
    public void ClearConcepts()
    {
        foreach (var line in activeConceptItems)
        {
            line.OrNull()?.SceneObject.SetActive(false);
        }
        activeConceptItems.Clear();
    }

    public void EnsureObjectPooling()
    {
        // Looks again only while there is no usable pool, so one found earlier is kept.
        if (objectPooling.OrNull() is null)
        {
            objectPooling = QuotationPooling.Resolve(scenePooling);
        }
    }

    public float GetCurrentTotalAmount() => currentTotalAmount;

    /// <summary>
    /// The fallback parent for new lines when conceptsListParent is not set.
    /// </summary>
    protected override void Awake() => rectTransform = GetComponent<RectTransform>();

    protected override void OnEnable()
    {
        if (enabledOnce)
        {
            return;
        }
        enabledOnce = true;
        // A pool set before is replaced: only a live editor controller's pool is kept here.
        objectPooling = QuotationPooling.EditorPool();
        if (conceptsManagerComponent.OrNull() is { } modal)
        {
            modal.OnConceptSelected += HandleConceptSelected;
        }
        RefreshEmptyState();
    }

    protected override void OnDisable()
    {
        ClearConcepts();
        currentTotalAmount = 0f;
        RefreshEmptyState();
    }

    protected override void OnDestroy()
    {
        // Unsubscribes here and not in OnDisable, matching the single subscription made on the
        // first enabling.
        if (conceptsManagerComponent.OrNull() is { } modal)
        {
            modal.OnConceptSelected -= HandleConceptSelected;
        }
    }
}
