using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>One tile of the shape strip as its template makes it: the shape's image, the two selection marks and the button.</summary>
public sealed record BackdropTile(SceneObject Root, Image? BackDropImage, SceneObject? Selected, SceneObject? Unselected, Button? Button);

/// <summary>The strip of shape tiles of the backdrop editor: one tile per shape, the selected one marked.</summary>
public class BackdropsSelectorComponent : Component
{
    public const string NoSpritesError = "No se han asignado sprites al array.";
    public const string NoTemplateError = "[BackdropsSelectorComponent] No tile template is assigned; the strip has no tiles.";
    public const string NoContentAreaError = "El área de contenido no ha sido asignada.";
    public const string BrokenTileError = "No se encontró el componente Image o Button requerido.";

    /// <summary>The strip's hidden offset below its slot.</summary>
    public const float HiddenY = -180f;

    public const float SlideSeconds = 0.1f;

    /// <summary>Makes one tile under the content area.</summary>
    public Func<Transform, BackdropTile>? tileTemplate;

    public List<Sprite> backdropSprites = [];
    public Transform? contentArea;
    public BackdropPreviewComponent? backdropPreviewComponent;
    public RectTransform? rectTransform;

    /// <summary>The scroll view the tiles sit in, brought to the selected tile when the strip opens.</summary>
    public ScrollRect? scrollRect;

    public BackdropTile? selectedBackdrop { get; private set; }

    /// <summary>The tiles in shape order (a broken tile leaves no entry).</summary>
    public List<BackdropTile> backdrops { get; } = [];

    private bool built;
    private bool revealSelected;
    private long revealFrom;

    protected override void Start() => BuildTiles();

    /// <summary>Builds the tiles once, after checking the strip's parts; the first tile is selected.</summary>
    public void BuildTiles()
    {
        if (built)
        {
            return;
        }
        built = true;
        if (backdropSprites.Count == 0)
        {
            Log.Error(NoSpritesError);
            return;
        }
        if (tileTemplate is null)
        {
            Log.Error(NoTemplateError);
            return;
        }
        if (contentArea is null)
        {
            Log.Error(NoContentAreaError);
            return;
        }
        for (var i = 0; i < backdropSprites.Count; i++)
        {
            var tile = tileTemplate(contentArea);
            if (tile.BackDropImage is not { } image || tile.Button is not { } button)
            {
                Log.Error(BrokenTileError);
                continue;
            }
            var (sprite, index) = (backdropSprites[i], i);
            image.Sprite = sprite;
            backdrops.Add(tile);
            button.OnClick.AddListener(() => SelectBackdrop(tile, sprite, index));
            tile.Selected?.SetActive(i == 0);
            tile.Unselected?.SetActive(i != 0);
        }
        if (backdrops.Count > 0)
        {
            SelectBackdrop(backdrops[0], backdropSprites[0], 0);
        }
    }

    /// <summary>Marks the tile selected and shows its shape in the preview.</summary>
    public void SelectBackdrop(BackdropTile tile, Sprite sprite, int index)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (selectedBackdrop is { } previous)
        {
            previous.Selected?.SetActive(false);
            previous.Unselected?.SetActive(true);
        }
        selectedBackdrop = tile;
        tile.Selected?.SetActive(true);
        tile.Unselected?.SetActive(false);
        backdropPreviewComponent?.ChangeBackdropShape(sprite, index);
    }

    /// <summary>
    /// Shows the strip and selects a tile: the first, or the one of <paramref name="shape"/> (the shape button keeps
    /// the shape being edited).
    /// </summary>
    public void Init(int? shape = null)
    {
        SceneObject.SetActive(true);
        BuildTiles();
        if (rectTransform is { } rt)
        {
            TweenManager.Default.Kill(rt);
            rt.AnchorMoveYTo(0f, SlideSeconds);
        }
        var index = shape is { } s && s >= 0 && s < backdrops.Count ? s : 0;
        if (index < backdrops.Count && index < backdropSprites.Count)
        {
            SelectBackdrop(backdrops[index], backdropSprites[index], index);
            ShowSelectedTile();
        }
    }

    // The strip opens on the shape being edited, which may lie past the viewport's edge. Tiles built a moment ago
    // have no place until a frame's layout has run, so the scroll waits for the next frame and a laid-out viewport.
    private void ShowSelectedTile()
    {
        revealSelected = scrollRect is not null;
        revealFrom = Time.FrameCount + 1;
    }

    protected override void Update()
    {
        if (!revealSelected || Time.FrameCount < revealFrom || scrollRect?.Viewport is not { } viewport || viewport.Rect.Width <= 0f
            || scrollRect.Content is not { } content || selectedBackdrop?.Root.GetComponent<RectTransform>() is not { } tile)
        {
            return;
        }
        revealSelected = false;
        // The row holding the scroll view gives the viewport its width, then the content places the tiles: both are
        // laid out here so the tile's place and the viewport's width are those about to be drawn.
        if (scrollRect.SceneObject.GetComponent<RectTransform>()?.ParentRect is { } row)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        scrollRect.StopMovement();
        ScrollIntoView.Horizontally(scrollRect, tile);
    }

    /// <summary>Slides the strip away, then hides it.</summary>
    public void Exit()
    {
        revealSelected = false;
        if (rectTransform is not { } rt)
        {
            SceneObject.SetActive(false);
            return;
        }
        TweenManager.Default.Kill(rt);
        rt.AnchorMoveYTo(HiddenY, SlideSeconds).OnComplete(() => SceneObject.SetActive(false));
    }

    /// <summary>Shows shape <paramref name="index"/> in the preview without touching the tiles.</summary>
    public void ChangeBackdropShape(int index)
    {
        if (index >= 0 && index < backdropSprites.Count)
        {
            backdropPreviewComponent?.ChangeBackdropShape(backdropSprites[index], index);
        }
    }

    /// <summary>Whether the strip is up.</summary>
    public bool IsShowing => SceneObject.ActiveSelf;
}
