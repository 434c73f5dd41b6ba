using System.Collections;
using System.Numerics;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// One palette tile of the palette screen: the garland in the palette's colours, frozen from the list's live
/// picture into a picture of its own, a placeholder until then, an outline while selected and a press that
/// hands its palette to the list.
/// </summary>
public class GarlandStyleVariationInSelectorComponent : Component
{
    /// <summary>The list's live picture; set when the tile is made.</summary>
    public Texture? captureBalloonTexture;
    public RawImage? rawImage;
    public SceneObject? loadingSkeletonGO;
    public FirebaseColorPalette? associatedFirebaseColorPalette;
    public Button? button;
    public SceneObject? outline;

    /// <summary>The tile's own frozen picture, released by <see cref="CleanupRT"/>.</summary>
    public RenderTarget? frozenRT { get; private set; }

    public bool isLoaded { get; private set; }

    /// <summary>What a press does: the palette, and whether the list should bring the tile into view.</summary>
    public Action<FirebaseColorPalette, bool>? onCallSelectUI;

    public void setOnCallSelectUICallback(Action<FirebaseColorPalette, bool>? callback) => onCallSelectUI = callback;

    protected override void Awake() => button?.OnClick.AddListener(OnPressButton);

    protected override void OnDestroy() => CleanupRT();

    /// <summary>Shows the tile for a palette, unselected, with its placeholder until its picture is frozen.</summary>
    public void Init(FirebaseColorPalette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        SceneObject.SetActive(true);
        associatedFirebaseColorPalette = palette;
        DeselectElementUI();
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Z = 0f };
        Transform.LocalScale = Vector3.One;
        loadingSkeletonGO?.SetActive(true);
        isLoaded = false;
    }

    /// <summary>Shows the live picture for a frame, then keeps a copy of it as the tile's own.</summary>
    public IEnumerator SetImageCorutine()
    {
        if (rawImage is not null)
        {
            rawImage.Texture = captureBalloonTexture;
        }
        yield return null;
        if (rawImage?.Texture?.Target is not null)
        {
            frozenRT = FrozenPicture.Freeze(rawImage, frozenRT);
        }
        loadingSkeletonGO?.SetActive(false);
        isLoaded = true;
    }

    public void OnPressButton()
    {
        if (associatedFirebaseColorPalette is { } palette)
        {
            onCallSelectUI?.Invoke(palette, false);
        }
    }

    public bool IsSelected => outline?.ActiveSelf == true;

    public void SelectElementUI() => outline?.SetActive(true);

    public void DeselectElementUI() => outline?.SetActive(false);

    /// <summary>Takes the picture off the tile and frees the frozen copy.</summary>
    public void CleanupRT()
    {
        if (rawImage is { IsAlive: true })
        {
            rawImage.Texture = null;
        }
        frozenRT?.Release();
        frozenRT = null;
    }
}
