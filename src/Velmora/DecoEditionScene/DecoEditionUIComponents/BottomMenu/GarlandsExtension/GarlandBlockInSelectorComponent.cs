using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// One tile of the block strip: the block's balloon picture (the live capture while it is selected, else its
/// frozen copy), the selected frame and its press.
/// </summary>
public class GarlandBlockInSelectorComponent : Component
{
    public Texture? captureBalloonTexture;
    public int blockId;
    public RectMask? rectMask2D;
    public SceneObject? selectedImageGO;
    public RawImage? balloonPreviewRawImage;
    public Button? button;
    public Action<int>? onCallPressButton;

    /// <summary>The tile's own copy of the picture, released when replaced or when the tile goes back to its pool.</summary>
    public RenderTarget? frozenRT { get; private set; }

    public void setOnCallPressButtonCallback(Action<int>? callback) => onCallPressButton = callback;

    public bool IsSelected => selectedImageGO?.ActiveSelf == true;

    public void Select()
    {
        if (rectMask2D is not null)
        {
            rectMask2D.Enabled = true;
        }
        selectedImageGO?.SetActive(true);
        ShowLive();
    }

    public void Deselect()
    {
        if (rectMask2D is not null)
        {
            rectMask2D.Enabled = false;
        }
        selectedImageGO?.SetActive(false);
    }

    public void ShowLive()
    {
        if (balloonPreviewRawImage is not null)
        {
            balloonPreviewRawImage.Texture = captureBalloonTexture;
        }
    }

    /// <summary>Keeps a copy of the live picture the tile shows and shows the copy.</summary>
    public void Freeze() => frozenRT = FrozenPicture.Freeze(balloonPreviewRawImage, frozenRT);

    public void OnPressButton() => onCallPressButton?.Invoke(blockId);

    protected override void Awake() => button?.OnClick.AddListener(OnPressButton);

    protected override void OnDisable()
    {
        frozenRT?.Release();
        frozenRT = null;
    }
}
