using Velmora.DB.FirebaseModels;
using Velmora.Engine.Input;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>
/// The catalogue's search bar, shown only while the backend's search switch is on: a submitted query goes to the
/// modal, a blank one clears the search, and the clear control also works while the keyboard is open.
/// </summary>
public class ElementsSearcherBarComponent : Component
{
    /// <summary>The placeholder: "Search" followed by what there is to search.</summary>
    public const int PlaceholderTextId = 259, PlaceholderTailTextId = 62;

    public InputField? searcherInputField;

    public Button? clearTextButton;

    public TextLabel? placeholderText;

    public bool isOpen;

    /// <summary>The last submitted query; the modal restores its results when reopened.</summary>
    public string searchedString = "";

    public bool isSelected;

    /// <summary>Answers whether the element search is switched on; the backend's switch when none is handed in.</summary>
    public Func<Task<bool>>? isSearchbarActive;

    public Action<string>? onCallSearchString;

    public Action? onCallClearSearch;

    public Action<bool>? onCallToggleSelectInput;

    public void setOnCallSearchStringCallback(Action<string>? callback) => onCallSearchString = callback;

    public void setOnCallClearSearchCallback(Action? callback) => onCallClearSearch = callback;

    public void setOnCallToggleSelectInputCallback(Action<bool>? callback) => onCallToggleSelectInput = callback;

    protected override void Awake()
    {
        if (searcherInputField is { } field)
        {
            placeholderText ??= field.Placeholder as TextLabel;
            field.OnValueChanged.AddListener(OnChangeInputText);
            field.OnSubmit.AddListener(OnSearchInputText);
            field.OnFocusGained.AddListener(_ => OnSelectInput());
            field.OnFocusLost.AddListener(_ => OnDeselectInput());
        }
        clearTextButton?.OnClick.AddListener(OnPressClearButton);
    }

    /// <summary>Shows the bar, empty, when the search is switched on.</summary>
    public async void Init()
    {
        bool active;
        try
        {
            active = await (isSearchbarActive?.Invoke() ?? FirebaseSearchbarConfig.IsElementSearchbarActive());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Velmora.Engine.Device.Log.Warning("The search switch could not be read: " + e.Message);
            return;
        }
        if (!active || !IsAlive)
        {
            return;
        }
        SceneObject.SetActive(true);
        isOpen = true;
        clearTextButton?.SceneObject.SetActive(false);
        var languages = MultilanguageManager.instance;
        if (placeholderText is not null)
        {
            placeholderText.Text = languages?.GetUiName(PlaceholderTextId) ?? "";
        }
        searcherInputField?.SetTextWithoutNotify("");
        onCallClearSearch?.Invoke();
        if (placeholderText is not null)
        {
            placeholderText.Text += " " + (languages?.GetUiName(PlaceholderTailTextId) ?? "");
        }
    }

    public void Exit()
    {
        isOpen = false;
        SceneObject.SetActive(false);
    }

    public void OnChangeInputText(string text) => ShowClear(!string.IsNullOrEmpty(text));

    // The field gives the clear control its room beside it whenever the control comes or goes.
    private void ShowClear(bool shown)
    {
        if (clearTextButton is not { } clear || clear.SceneObject.ActiveSelf == shown)
        {
            return;
        }
        clear.SceneObject.SetActive(shown);
        if (SceneObject.GetComponent<RectTransform>() is { } row)
        {
            LayoutRebuilder.MarkLayoutForRebuild(row);
        }
    }

    /// <summary>The submitted query: a blank one clears the search; the focus leaves the input either way.</summary>
    public void OnSearchInputText(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            onCallClearSearch?.Invoke();
        }
        else
        {
            onCallSearchString?.Invoke(text);
            searchedString = text;
        }
        searcherInputField?.DeactivateInputField();
    }

    /// <summary>Types a query into the field and submits it, as the notification action does.</summary>
    public void Submit(string text)
    {
        searcherInputField?.SetTextWithoutNotify(text ?? "");
        OnChangeInputText(text ?? "");
        OnSearchInputText(text ?? "");
    }

    public void OnPressClearButton() => ClearTextInput();

    public void ClearTextInput()
    {
        searcherInputField?.SetTextWithoutNotify("");
        ShowClear(false);
        onCallClearSearch?.Invoke();
    }

    public void OnSelectInput()
    {
        isSelected = true;
        onCallToggleSelectInput?.Invoke(true);
    }

    public void OnDeselectInput()
    {
        isSelected = false;
        onCallToggleSelectInput?.Invoke(false);
    }

    /// <summary>A press on the clear control while the keyboard is open would only close the keyboard: it clears here.</summary>
    protected override void Update()
    {
        var touchBegan = isSelected && UserInput.TouchCount > 0 && UserInput.GetTouch(0).Phase == TouchPhase.Began;
        var mouseDown = UserInput.GetMouseButtonDown(0);
        if (!touchBegan && !mouseDown)
        {
            return;
        }
        var point = touchBegan ? UserInput.GetTouch(0).Position : UserInput.MousePosition;
        if (isSelected && IsPointerOverButton(point))
        {
            clearTextButton?.OnClick.Invoke();
        }
    }

    /// <summary>Whether a UI raycast at the point hits the clear control.</summary>
    public bool IsPointerOverButton(System.Numerics.Vector2 point)
    {
        if (clearTextButton is not { IsAlive: true, SceneObject.ActiveInHierarchy: true } clear)
        {
            return false;
        }
        return EventSystem.Current.RaycastAll(point).Any(hit => hit.SceneObject == clear.SceneObject || hit.SceneObject.Transform.IsChildOf(clear.Transform));
    }
}
