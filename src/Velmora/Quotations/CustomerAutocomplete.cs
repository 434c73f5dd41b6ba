using System.Collections;
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Quotations;

/// <summary>
/// Suggests customer names while the client field is typed in: 0.06 s after the last change it lists the
/// names that start with the text, then those that contain it (case and accents aside, at most 12), in a
/// panel placed below or above the field by the room left on screen. Arrow keys move a highlight; a tap,
/// Return, keypad Enter or Tab picks, which writes the name into the field and raises
/// <see cref="OnCustomerSelected"/>. It never touches a quotation.
/// </summary>
public sealed class CustomerAutocomplete : Component
{
    /// <summary>A move of the panel smaller than this (canvas units) is not made.</summary>
    public const float ClampTolerance = 0.01f;

    public InputField? inputField;
    public RectTransform? suggestionsPanel;
    public ScrollRect? scrollRect;
    public RectTransform? contentRoot;

    /// <summary>The row every row is copied from.</summary>
    public SuggestionItem? rowTemplate;

    public int maxResults = 12;
    public float debounceSeconds = 0.06f;
    public bool ignoreDiacritics = true;
    public bool closeOnSelect = true;
    public bool autoCompleteOnTab = true;
    public bool autoSelectFirst = true;
    public bool highlightMatch = true;
    public int minCharsToSuggest = 2;
    public OpenMode openMode = OpenMode.Auto;
    public bool fitWidthToInput = true;
    public float horizontalPadding;
    public float verticalMargin = 6f;
    public float minPanelHeight = 120f;
    public float maxPanelHeight = 360f;
    public RectTransform? tapCatcherOverlay;
    public bool closeOnMobileBack = true;
    public float minTouchItemHeight = 68f;

    public List<string> allCustomers = [];
    public List<SuggestionItem> pool = [];
    public List<SuggestionItem> visibleItems = [];
    public Routine? debounceCo;
    public int highlightedIndex = -1;
    public string lastQuery = "";
    public Canvas? rootCanvas;
    public Camera? uiCamera;

    // The names as compared (accents dropped, lower case), kept beside allCustomers: the same result, computed once per list.
    private List<string> normalisedCustomers = [];
    private bool normalisedWithoutDiacritics;
    private long escapeFrame = -1;

    /// <summary>Raised with each picked name.</summary>
    public event Action<string>? OnCustomerSelected;

    /// <summary>True while the suggestions panel shows.</summary>
    public bool IsShowing => suggestionsPanel.OrNull() is { } panel && panel.SceneObject.ActiveSelf;

    /// <summary>True in the frame in which Escape only hid the suggestions, so it is not also "back".</summary>
    public bool ConsumedEscapeThisFrame => escapeFrame == Time.FrameCount;

    public void SetCustomers(IEnumerable<string?>? names)
    {
        allCustomers.Clear();
        foreach (var name in names ?? [])
        {
            var trimmed = (name ?? "").Trim();
            if (trimmed.Length > 0)
            {
                allCustomers.Add(trimmed);
            }
        }
        allCustomers.Sort(StringComparer.InvariantCultureIgnoreCase);
        NormaliseCustomers();
        RefreshNow();
    }

    public void LoadDemoCustomers() => SetCustomers(CustomerNames.GetAll());

    public void OnInputValueChanged(string value)
    {
        if (debounceCo is not null)
        {
            StopRoutine(debounceCo);
        }
        debounceCo = SceneObject.ActiveInHierarchy ? StartRoutine(Debounce()) : null;
    }

    public void RefreshNow()
    {
        if (inputField.OrNull() is not { } field || suggestionsPanel.OrNull() is not { } panel)
        {
            return;
        }
        var query = field.Text ?? "";
        if (query == lastQuery && IsShowing)
        {
            return;
        }
        lastQuery = query;
        // Text set by another part (a quotation opened) is searched like typed text.
        if (query.Length < minCharsToSuggest)
        {
            if (IsShowing)
            {
                HideSuggestions();
            }
            return;
        }
        var results = GetFilteredResults(query);
        BuildList(results);
        if (results.Count == 0)
        {
            HideSuggestions();
            return;
        }
        panel.SceneObject.SetActive(true);
        highlightedIndex = autoSelectFirst ? 0 : -1;
        ApplyHighlightVisual();
        ScrollToHighlight();
        RepositionPanel();
        if (tapCatcherOverlay.OrNull() is { } catcher)
        {
            catcher.Transform.SetAsLastSibling();
            panel.Transform.SetAsLastSibling();
            catcher.SceneObject.SetActive(true);
            if (catcher.GetComponent<Button>() is { } button)
            {
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(HideSuggestions);
            }
        }
    }

    /// <summary>The names that start with the query, then those that contain it, each in list order; the walk stops at <see cref="maxResults"/>.</summary>
    public List<string> GetFilteredResults(string? query)
    {
        var results = new List<string>();
        if (string.IsNullOrWhiteSpace(query) || query.Length < minCharsToSuggest)
        {
            return results;
        }
        if (normalisedWithoutDiacritics != ignoreDiacritics || normalisedCustomers.Count != allCustomers.Count)
        {
            NormaliseCustomers();
        }
        // Not trimmed: spaces typed at either end take part in the match.
        var q = SuggestionItem.Normalise(query, ignoreDiacritics);
        var contains = new List<string>();
        var culture = System.Globalization.CultureInfo.CurrentCulture.CompareInfo;
        for (var i = 0; i < allCustomers.Count; i++)
        {
            var name = normalisedCustomers[i];
            if (culture.IsPrefix(name, q, System.Globalization.CompareOptions.None))
            {
                results.Add(allCustomers[i]);
            }
            else if (name.Contains(q, StringComparison.Ordinal))
            {
                contains.Add(allCustomers[i]);
            }
            if (results.Count + contains.Count >= maxResults)
            {
                break;
            }
        }
        results.AddRange(contains);
        return results;
    }

    public void BuildList(IReadOnlyList<string> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var row in visibleItems)
        {
            row.OrNull()?.SceneObject.SetActive(false);
        }
        visibleItems.Clear();
        EnsurePool(results.Count);
        var typed = inputField.OrNull()?.Text ?? "";
        for (var i = 0; i < results.Count && i < pool.Count; i++)
        {
            var row = pool[i];
            row.SceneObject.SetActive(true);
            visibleItems.Add(row);
            if (!highlightMatch || typed.Length == 0)
            {
                row.SetRawText(results[i]);
            }
            else
            {
                row.SetTextWithHighlight(results[i], typed, ignoreDiacritics);
            }
            var element = row.GetComponent<LayoutElement>() ?? row.SceneObject.AddComponent<LayoutElement>();
            if (element.MinHeight < minTouchItemHeight)
            {
                element.MinHeight = minTouchItemHeight;
            }
            var name = results[i];
            row.SetOnClick(() => SelectEntry(name));
        }
        scrollRect.OrNull()?.VerticalNormalizedPosition = 1f;
    }

    public void HideSuggestions()
    {
        suggestionsPanel.OrNull()?.SceneObject.SetActive(false);
        highlightedIndex = -1;
        tapCatcherOverlay.OrNull()?.SceneObject.SetActive(false);
    }

    public void MoveHighlight(int delta)
    {
        if (visibleItems.Count == 0)
        {
            return;
        }
        highlightedIndex = Math.Clamp(highlightedIndex + delta, 0, visibleItems.Count - 1);
        ApplyHighlightVisual();
        ScrollToHighlight();
    }

    public void ApplyHighlightVisual()
    {
        for (var i = 0; i < visibleItems.Count; i++)
        {
            visibleItems[i].SetHighlighted(i == highlightedIndex);
        }
    }

    public void ScrollToHighlight()
    {
        if (scrollRect.OrNull() is { } scroll && highlightedIndex >= 0 && highlightedIndex < visibleItems.Count)
        {
            scroll.VerticalNormalizedPosition = 1f - (highlightedIndex / (float)Math.Max(1, visibleItems.Count - 1));
        }
    }

    public void CommitHighlightedOrFirst()
    {
        if (!IsShowing)
        {
            return;
        }
        if (highlightedIndex >= 0 && highlightedIndex < visibleItems.Count)
        {
            SelectEntry(visibleItems[highlightedIndex].RawText);
        }
        else if (autoSelectFirst && visibleItems.Count > 0)
        {
            SelectEntry(visibleItems[0].RawText);
        }
    }

    public void SelectEntry(string value)
    {
        if (inputField.OrNull() is { } field)
        {
            // Not a change of the text: no debounce follows this write.
            field.SetTextWithoutNotify(value);
            field.CaretPosition = value.Length;
        }
        OnCustomerSelected?.Invoke(value);
        if (closeOnSelect)
        {
            HideSuggestions();
        }
        else
        {
            RefreshNow();
        }
    }

    /// <summary>Places the panel below or above the field inside the usable part of the screen.</summary>
    public void RepositionPanel()
    {
        if (rootCanvas.OrNull() is not { } canvas || inputField.OrNull() is not { } field || suggestionsPanel.OrNull() is not { } panel)
        {
            return;
        }
        var canvasRect = canvas.RectTransform;
        Span<Vector3> corners = stackalloc Vector3[4];
        field.RectTransform.GetWorldCorners(corners);
        Span<Vector2> local = stackalloc Vector2[4];
        Span<Vector2> screen = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            screen[i] = ToScreen(corners[i]);
            RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRect, screen[i], uiCamera, out local[i]);
        }
        // Corners: bottom-left, top-left, top-right, bottom-right.
        var fieldRect = new FieldEdges(
            Math.Min(local[0].X, local[1].X), Math.Max(local[2].X, local[3].X),
            Math.Min(local[0].Y, local[3].Y), Math.Max(local[1].Y, local[2].Y));
        var usable = GetUsableCanvasRect(canvasRect);
        var parent = panel.ParentRect ?? canvasRect;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen[0], uiCamera, out var belowReference);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen[1], uiCamera, out var aboveReference);
        var placement = PlacePanel(fieldRect, usable, belowReference, aboveReference, panel.Rect.Width);
        panel.Pivot = placement.Pivot;
        panel.AnchorMin = new Vector2(0.5f);
        panel.AnchorMax = new Vector2(0.5f);
        panel.SizeDelta = new Vector2(placement.Width, placement.Height);
        panel.AnchoredPosition = ClampPanelInsideUsableArea(placement.Position, panel.SizeDelta, placement.Pivot, usable);
    }

    /// <summary>Where the panel goes for a field (canvas units) in a usable area, before it is kept inside that area.</summary>
    public PanelPlacement PlacePanel(FieldEdges field, UiRect usable, Vector2 belowReference, Vector2 aboveReference, float currentWidth)
    {
        var roomBelow = field.Bottom - usable.YMin - verticalMargin;
        var roomAbove = usable.YMax - field.Top - verticalMargin;
        var below = openMode switch
        {
            OpenMode.Down => true,
            OpenMode.Up => false,
            _ => roomBelow >= Math.Max(minPanelHeight, roomAbove),
        };
        var height = Math.Clamp(below ? roomBelow : roomAbove, minPanelHeight, Math.Max(minPanelHeight, maxPanelHeight));
        var width = fitWidthToInput ? field.Right - field.Left + (2f * horizontalPadding) : currentWidth;
        var pivot = below ? new Vector2(0f, 1f) : Vector2.Zero;
        var reference = below ? belowReference : aboveReference;
        var position = new Vector2(reference.X - horizontalPadding, below ? reference.Y - verticalMargin : reference.Y + verticalMargin);
        return new PanelPlacement(below, width, height, pivot, position);
    }

    /// <summary>The usable part of the screen (the safe area less an on-screen keyboard) in the canvas's local units.</summary>
    public UiRect GetUsableCanvasRect(RectTransform canvasRect)
    {
        ArgumentNullException.ThrowIfNull(canvasRect);
        var screen = UiScreen.Of(EngineLoop.Current);
        var safe = screen.SafeArea;
        var height = safe.Height;
        if (screen.KeyboardVisible && screen.KeyboardArea.Height > 0f)
        {
            height = Math.Max(0f, safe.Height - screen.KeyboardArea.Height);
        }
        RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRect, new Vector2(safe.XMin, safe.YMin), uiCamera, out var min);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRect, new Vector2(safe.XMax, safe.YMin + height), uiCamera, out var max);
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The panel's position moved back inside the usable area; a panel larger than the area ends at its right or upper edge.</summary>
    public static Vector2 ClampPanelInsideUsableArea(Vector2 position, Vector2 size, Vector2 pivot, UiRect usable)
    {
        var left = position.X;
        var right = left + size.X;
        var bottom = position.Y - (size.Y * pivot.Y);
        var top = bottom + size.Y;
        var dx = left < usable.XMin ? usable.XMin - left : 0f;
        if (right > usable.XMax)
        {
            dx = Math.Min(dx, usable.XMax - right);
        }
        var dy = bottom < usable.YMin ? usable.YMin - bottom : 0f;
        if (top > usable.YMax)
        {
            dy = Math.Min(dy, usable.YMax - top);
        }
        return Math.Abs(dx) > ClampTolerance || Math.Abs(dy) > ClampTolerance ? position + new Vector2(dx, dy) : position;
    }

    public static string RemoveDiacritics(string? text) => SuggestionItem.RemoveDiacritics(text);

    protected override void Awake()
    {
        rootCanvas = Canvas.Of(Transform) is { } nearest ? RootOf(nearest) : null;
        uiCamera = rootCanvas?.WorldCamera ?? Camera.Main;
        if (inputField.OrNull() is { } field)
        {
            field.OnValueChanged.AddListener(OnInputValueChanged);
            field.OnSubmit.AddListener(_ => CommitHighlightedOrFirst());
        }
        suggestionsPanel.OrNull()?.SceneObject.SetActive(false);
        tapCatcherOverlay.OrNull()?.SceneObject.SetActive(false);
        LoadDemoCustomers();
    }

    protected override void Update()
    {
        var input = EngineLoop.Current.Input;
        if (input.GetKeyDown(Key.Escape) && closeOnMobileBack && IsShowing)
        {
            HideSuggestions();
            escapeFrame = Time.FrameCount;
            return;
        }
        if (inputField.OrNull() is { IsFocused: true } && IsShowing)
        {
            if (input.GetKeyDown(Key.Down))
            {
                MoveHighlight(1);
            }
            else if (input.GetKeyDown(Key.Up))
            {
                MoveHighlight(-1);
            }
            else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
            {
                CommitHighlightedOrFirst();
            }
            else if (input.GetKeyDown(Key.Tab) && autoCompleteOnTab)
            {
                CommitHighlightedOrFirst();
            }
        }
        if (IsShowing)
        {
            RepositionPanel();
        }
    }

    // The panel lies outside the field's screen: it goes when the field does.
    protected override void OnDisable() => HideSuggestions();

    private IEnumerator Debounce()
    {
        yield return new WaitForSeconds(debounceSeconds);
        debounceCo = null;
        RefreshNow();
    }

    private void EnsurePool(int count)
    {
        if (rowTemplate.OrNull() is not { } template || contentRoot.OrNull() is not { } content)
        {
            return;
        }
        while (pool.Count < count)
        {
            var copy = SceneObject.Instantiate(template.SceneObject, content.Transform);
            copy.SetActive(false);
            pool.Add(copy.GetComponent<SuggestionItem>()!);
        }
    }

    private void NormaliseCustomers()
    {
        normalisedWithoutDiacritics = ignoreDiacritics;
        normalisedCustomers = allCustomers.ConvertAll(n => SuggestionItem.Normalise(n, ignoreDiacritics));
    }

    private static Canvas RootOf(Canvas canvas)
    {
        var root = canvas;
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } c)
            {
                root = c;
            }
        }
        return root;
    }

    // Interface world space is the screen's pixels.
    private static Vector2 ToScreen(Vector3 world) => RectTransformUtility.WorldToScreenPoint(world);
}

/// <summary>A field's edges in canvas units.</summary>
public readonly record struct FieldEdges(float Left, float Right, float Bottom, float Top);

/// <summary>Where the suggestions panel goes: below or above, its size, its pivot and its position in its parent.</summary>
public readonly record struct PanelPlacement(bool Below, float Width, float Height, Vector2 Pivot, Vector2 Position);
