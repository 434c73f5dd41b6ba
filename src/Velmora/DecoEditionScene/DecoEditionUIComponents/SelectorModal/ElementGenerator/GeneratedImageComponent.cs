using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;

/// <summary>One generated picture as a tile the decorator selects or leaves; it owns the decoded picture until the generator destroys it.</summary>
public class GeneratedImageComponent : Component
{
    public Button? button;

    /// <summary>Shows the picture.</summary>
    public Image? elementImage;

    /// <summary>The selection frame, shown exactly while the tile is selected.</summary>
    public Image? selectedImage;

    /// <summary>A mark over the picture shown with the selection frame.</summary>
    public SceneObject? selectedMark;

    /// <summary>The tile's own look while unselected; defaults to the tile's image.</summary>
    public Image? unselectedImage;

    /// <summary>The backend's picture id; "" means the tile holds no picture of the current batch.</summary>
    public string imageId = "";

    public Texture? elementTexture;

    public bool isSelected;

    public Action? onCallPressButton;

    public void setOnCallPressButtonCallback(Action? callback) => onCallPressButton = callback;

    protected override void Awake() => button?.OnClick.AddListener(OnPressButton);

    /// <summary>Fills the tile with a picture of the batch, unselected.</summary>
    public void Init(Texture texture, Sprite sprite, string id)
    {
        unselectedImage ??= GetComponent<Image>();
        button ??= GetComponent<Button>();
        elementTexture = texture;
        if (elementImage is { } image)
        {
            image.Sprite = sprite;
            image.Color = Color.White;
        }
        imageId = id ?? "";
        ToggleSelection(false);
    }

    /// <summary>Sets the selection (or flips it without a value) and tells the generator.</summary>
    public void ToggleSelection(bool? value = null)
    {
        isSelected = value ?? !isSelected;
        if (button is { } b)
        {
            b.TargetGraphic = isSelected ? selectedImage : unselectedImage;
        }
        selectedImage?.SceneObject.SetActive(isSelected);
        selectedMark?.SetActive(isSelected);
        onCallPressButton?.Invoke();
    }

    public void OnPressButton() => ToggleSelection();

    /// <summary>Destroys the decoded picture and lets the tile show nothing of it.</summary>
    public void DestroyTexture()
    {
        elementTexture?.Destroy();
        elementTexture = null;
        if (elementImage is { } image)
        {
            image.Sprite = null;
        }
    }
}
