using System.Globalization;
using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;

/// <summary>
/// Pictures shown one at a time in two alternating slots that slide in from the side, with arrows and an
/// "index/count" progress. Index 0 may be shown by a separate default picture (the snapshot while a render loads).
/// The sprite list is the caller's own: what it inserts or removes changes what later slides show.
/// </summary>
public sealed class ImagesCarouselComponent : Component
{
    public enum Direction
    {
        Left = 0,
        Right = 1,
    }

    /// <summary>The two alternating slots; each moves by its parent rectangle when it has one.</summary>
    public Image[] carouselImages = [];

    public Button? leftArrowButton;
    public Button? rightArrowButton;

    /// <summary>"{0}/{1}": the 1-based index and the count.</summary>
    public TextLabel? progressText;

    /// <summary>Arrows and progress: shown only for more than one picture.</summary>
    public SceneObject? caruouselUIGO;

    public float slideDuration = 0.6f;
    public Ease slideEase = Ease.OutCubic;

    /// <summary>Told the new index after each slide.</summary>
    public Action<int>? onCallChangeImage;

    /// <summary>Told false when a slide begins and true when it ends.</summary>
    public Action<bool>? onCallPressArrows;

    private List<Sprite?> _sprites = [];
    private Image? _defaultImage;
    private Image? _currentImg;
    private int _activeSlot;
    private int _currentIndex;
    private bool _canPress = true;

    /// <summary>The index on display.</summary>
    public int CurrentIndex => _currentIndex;

    /// <summary>Whether arrow presses are taken (not during a slide).</summary>
    public bool CanPress => _canPress;

    /// <summary>The picture on display.</summary>
    public Image? CurrentImage => _currentImg;

    protected override void Awake()
    {
        if (carouselImages.Length != 2)
        {
            Log.Error("[ImagesCarouselComponent] Debes asignar exactamente 2 Image.");
        }
        leftArrowButton?.OnClick.AddListener(OnPressLeft);
        rightArrowButton?.OnClick.AddListener(OnPressRight);
    }

    /// <summary>Shows <paramref name="sprites"/> from index 0, which <paramref name="defaultImage"/> shows instead when given.</summary>
    public void Init(List<Sprite?>? sprites, Image? defaultImage)
    {
        if (sprites is not { Count: > 0 })
        {
            Log.Error("[ImagesCarouselComponent] Lista de sprites vacía.");
            return;
        }
        SceneObject.SetActive(true);
        caruouselUIGO?.SetActive(sprites.Count > 1);
        _sprites = sprites;
        _defaultImage = defaultImage;
        _activeSlot = 0;
        _currentIndex = 0;
        _canPress = true;
        foreach (var slot in carouselImages)
        {
            TweenManager.Default.Kill(Mover(slot));
            Mover(slot).SceneObject.SetActive(false);
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "_sprites count: {0}", sprites.Count));
        _currentImg = ShowAt(0);
        var mover = Mover(_currentImg);
        mover.AnchoredPosition = Vector2.Zero;
        mover.SceneObject.SetActive(true);
        UpdateArrows();
    }

    public void Exit() => SceneObject.SetActive(false);

    public void OnPressLeft()
    {
        if (_canPress && _currentIndex > 0)
        {
            Slide(_currentIndex - 1, Direction.Left);
        }
    }

    public void OnPressRight()
    {
        if (_canPress && _currentIndex < _sprites.Count - 1)
        {
            Slide(_currentIndex + 1, Direction.Right);
        }
    }

    public void setOnCallChangeImageCallback(Action<int> callback) => onCallChangeImage = callback;

    public void setOnCallPressArrowsCallback(Action<bool> callback) => onCallPressArrows = callback;

    // The picture for an index: the default one for index 0 when set, else the active slot filled with its sprite.
    private Image ShowAt(int index)
    {
        if (index == 0 && _defaultImage is not null)
        {
            return _defaultImage;
        }
        var slot = carouselImages[_activeSlot];
        slot.Sprite = _sprites[index];
        slot.PreserveAspect = true;
        return slot;
    }

    private void Slide(int index, Direction direction)
    {
        onCallPressArrows?.Invoke(false);
        _canPress = false;
        var outgoing = _currentImg!;
        if (index != 0 || _defaultImage is null)
        {
            _activeSlot = outgoing == carouselImages[0] ? 1 : 0;
        }
        var incoming = ShowAt(index);
        // The off-screen offsets follow the viewport as laid out now, so a resized window still slides fully out.
        var width = SceneObject.GetComponent<RectTransform>()?.Rect.Width ?? 0f;
        var offLeft = new Vector2(-width, 0f);
        var offRight = new Vector2(width, 0f);
        var inMover = Mover(incoming);
        var outMover = Mover(outgoing);
        inMover.AnchoredPosition = direction == Direction.Right ? offRight : offLeft;
        inMover.SceneObject.SetActive(true);
        inMover.AnchorMoveTo(Vector2.Zero, slideDuration).WithEase(slideEase);
        outMover.AnchorMoveTo(direction == Direction.Right ? offLeft : offRight, slideDuration).WithEase(slideEase).OnComplete(() =>
        {
            if (outgoing != _defaultImage)
            {
                outMover.SceneObject.SetActive(false);
            }
            onCallChangeImage?.Invoke(index);
            _currentImg = incoming;
            _currentIndex = index;
            UpdateArrows();
            onCallPressArrows?.Invoke(true);
            _canPress = true;
        });
    }

    private void UpdateArrows()
    {
        leftArrowButton?.SceneObject.SetActive(_currentIndex > 0);
        rightArrowButton?.SceneObject.SetActive(_currentIndex < _sprites.Count - 1);
        if (progressText is not null)
        {
            progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _currentIndex + 1, _sprites.Count);
        }
    }

    private static RectTransform Mover(Image image) =>
        image.Transform.Parent?.SceneObject.GetComponent<RectTransform>() ?? image.RectTransform;
}
