/*
 * Fills a scrolling list with pooled catalogue rows and reports which one the user picks. Awake
 * resolves the pool, so it has to run before Open, which shows the presenter and then builds the
 * rows. Each row gets HandleConceptSelected as its callback, so a tap comes back here, goes out
 * through the event and ends in Close. The list of active rows is the shared state: population
 * appends to it, and clearing switches those rows off and empties it.
 */
using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Quotations;

/// <summary>
/// The concept catalogue modal: opens and closes through its presenter, lists one pooled row per
/// catalogue concept and raises <see cref="OnConceptSelected"/> when a row is picked.
/// </summary>
public sealed class ConceptsManagerComponent : Component
{
    public const string DEFAULT_POOL_TAG = "conceptInConceptsManagerPool";
    public const string NoPresenterWarning = "ConceptsManagerComponent: ModalPresenter not assigned, modal will not animate.";
    public const string MissingPoolWarning = "ConceptsManagerComponent: ObjectPooling reference is missing.";
    public const string MissingParentWarning = "ConceptsManagerComponent: Concepts content parent is not assigned.";
    public const string MissingRowComponentWarning = "ConceptsManagerComponent: Pooled object is missing ConceptInConceptsManagerComponent.";

    public ModalPresenter? modalPresenter;
    public RectTransform? conceptsContentParent;
    public string conceptPoolTag = DEFAULT_POOL_TAG;
    public ObjectPooling? objectPooling;
    public List<ConceptInConceptsManagerComponent> activeConceptItems = [];

    /// <summary>The scene's pool, handed in by the scene builder; taken when no editor controller lives.</summary>
    public ObjectPooling? scenePooling;

    /// <summary>Raised with the picked concept.</summary>
    public event Action<Concept>? OnConceptSelected;

    /// <summary>
    /// A missing presenter only costs the show step: the rows are still built after the warning.
    /// </summary>
    public void Open()
    {
        if (modalPresenter.OrNull() is { } presenter)
        {
            presenter.Show();
        }
        else
        {
            Log.Warning(NoPresenterWarning);
        }
        PopulateConcepts();
    }

    public void Close()
    {
        modalPresenter.OrNull()?.Hide();
        ClearConcepts();
    }

    /// <summary>
    /// Clears first, so repeated calls never stack up duplicate rows and an early return leaves the
    /// list empty. A concept whose row can't be had is skipped rather than ending the loop: with
    /// five concepts and one null from the pool, four rows show.
    /// </summary>
    public void PopulateConcepts()
    {
        ClearConcepts();
        Log.Info("ConceptsManagerComponent: Starting concept population.");
        if (objectPooling.OrNull() is not { } pool)
        {
            Log.Warning(MissingPoolWarning);
            return;
        }
        var concepts = ConceptSeed.GetSeedConcepts();
        Log.Info("ConceptsManagerComponent: Retrieved " + concepts.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " concepts from seed provider.");
        if (conceptsContentParent.OrNull() is not { } parent)
        {
            Log.Warning(MissingParentWarning);
            return;
        }
        foreach (var concept in concepts)
        {
            Log.Info("ConceptsManagerComponent: Requesting pooled object with tag '" + conceptPoolTag + "' for concept '" + concept.Id + "'.");
            var obj = pool.GetObjPool(conceptPoolTag);
            if (obj is null)
            {
                Log.Warning("ConceptsManagerComponent: Missing pool object for tag " + conceptPoolTag + ".");
                continue;
            }
            Log.Info("ConceptsManagerComponent: Pooled object '" + obj.Name + "' retrieved successfully.");
            // Keeps the row's local layout values under the new parent; the scale is then reset to
            // one, whatever the row had before.
            obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
            obj.Transform.LocalScale = Vector3.One;
            if (obj.GetComponent<ConceptInConceptsManagerComponent>() is not { } row)
            {
                Log.Warning(MissingRowComponentWarning);
                // This object never enters activeConceptItems, so ClearConcepts could not switch
                // it off later.
                obj.SetActive(false);
                continue;
            }
            Log.Info("ConceptsManagerComponent: Binding data to pooled item for concept '" + concept.Name + "'.");
            // Bound before activation, so the row already holds its concept and callback when it
            // appears.
            row.Setup(concept, HandleConceptSelected);
            obj.SetActive(true);
            activeConceptItems.Add(row);
            Log.Info("ConceptsManagerComponent: Concept '" + concept.Name + "' activated and added to active list.");
        }
        Log.Info("ConceptsManagerComponent: Finished populating concepts.");
    }

    /// <summary>
    /// Rows are deactivated, not destroyed, and stay under the content parent.
    /// </summary>
    public void ClearConcepts()
    {
        foreach (var row in activeConceptItems)
        {
            row.OrNull()?.SceneObject.SetActive(false);
        }
        activeConceptItems.Clear();
    }

    /// <summary>
    /// Subscribers run before the modal closes, so an exception in one of them leaves it open.
    /// </summary>
    public void HandleConceptSelected(Concept concept)
    {
        OnConceptSelected?.Invoke(concept);
        Close();
    }

    /// <summary>
    /// Overwrites any objectPooling value set beforehand.
    /// </summary>
    protected override void Awake() => objectPooling = QuotationPooling.Resolve(scenePooling);

    /// <summary>
    /// Covers deactivation that bypasses Close; a second clear finds an empty list and does
    /// nothing.
    /// </summary>
    protected override void OnDisable() => ClearConcepts();
}
