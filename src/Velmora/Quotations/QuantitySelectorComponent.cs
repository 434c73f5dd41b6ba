using System.Globalization;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Quotations;

/// <summary>
/// A line's quantity stepper: add, decrease, and at the minimum a delete control in place of decrease
/// (which only logs: no operation removes a line).
/// </summary>
public sealed class QuantitySelectorComponent : Component
{
    public const string DeletedLog = "[QuantitySelector] Item deleted by user.";

    public TextLabel? quantityText;
    public SceneObject? deleteButtonGO;
    public SceneObject? decreaseButtonGO;
    public int minQuantity = 1;
    public int initialQuantity = 1;

    /// <summary>The stepper's three controls, wired when the stepper wakes (scene data).</summary>
    public Button? addButton, decreaseButton, deleteButton;

    private bool shownOnce;

    /// <summary>Raised with the new quantity when a control changed it.</summary>
    public event Action<int>? OnQuantityChanged;

    /// <summary>0 until first set.</summary>
    public int CurrentQuantity { get; private set; }

    public void OnAddClicked() => SetQuantity(CurrentQuantity + 1, true);

    public void OnDecreaseClicked() => SetQuantity(Math.Max(minQuantity, CurrentQuantity - 1), true);

    public void OnDeleteClicked() => Log.Info(DeletedLog);

    public void SetQuantity(int newQuantity, bool invokeEvent)
    {
        var q = Math.Max(newQuantity, minQuantity);
        var shown = q.ToString(CultureInfo.InvariantCulture);
        if (q == CurrentQuantity && quantityText.OrNull() is { } label && label.Text == shown)
        {
            RefreshUI();
            return;
        }
        CurrentQuantity = q;
        if (quantityText.OrNull() is { } l)
        {
            l.Text = shown;
        }
        RefreshUI();
        if (invokeEvent)
        {
            OnQuantityChanged?.Invoke(CurrentQuantity);
        }
    }

    public void SetMinQuantity(int newMin, bool adjustCurrent)
    {
        minQuantity = Math.Max(0, newMin);
        if (adjustCurrent && CurrentQuantity < minQuantity)
        {
            SetQuantity(minQuantity, true);
        }
        else
        {
            RefreshUI();
        }
    }

    public void SetInitialQuantity(int newInitial, bool applyNow)
    {
        initialQuantity = Math.Max(Math.Abs(newInitial), minQuantity);
        if (applyNow)
        {
            SetQuantity(initialQuantity, true);
        }
    }

    /// <summary>At the minimum the delete control takes the decrease control's place.</summary>
    public void RefreshUI()
    {
        var atMinimum = CurrentQuantity == minQuantity;
        deleteButtonGO.OrNull()?.SetActive(atMinimum);
        decreaseButtonGO.OrNull()?.SetActive(!atMinimum);
    }

    protected override void Awake()
    {
        if (initialQuantity < minQuantity)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[QuantitySelector] initialQuantity ({0}) is less than minQuantity ({1}). Adjusting to minQuantity.", initialQuantity, minQuantity));
            initialQuantity = minQuantity;
        }
        addButton.OrNull()?.OnClick.AddListener(OnAddClicked);
        decreaseButton.OrNull()?.OnClick.AddListener(OnDecreaseClicked);
        deleteButton.OrNull()?.OnClick.AddListener(OnDeleteClicked);
    }

    protected override void OnEnable()
    {
        if (!shownOnce)
        {
            shownOnce = true;
            SetQuantity(initialQuantity, false);
        }
    }
}
