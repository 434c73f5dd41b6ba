using Velmora.DB.FirebaseModels;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>One chip of the breadcrumb trail: a category's name and the control that closes it.</summary>
public class BreadcrumbComponent : Component
{
    /// <summary>The chip's width beyond its label: the margins and the delete control.</summary>
    public const float EXTRA_MARGIN_UNITS = 70f;

    public RectTransform? rectTransform;

    public TextLabel? categoryNameText;

    public Button? deleteButton;

    public FirebaseCategory? associatedCategory;

    /// <summary>The category's Spanish name, the part of the trail's text path.</summary>
    public string categoryNameForSrcPath = "";

    public Action<BreadcrumbComponent>? onCallDeleteBreadcrumb;

    protected override void Awake()
    {
        rectTransform ??= SceneObject.GetComponent<RectTransform>();
        deleteButton?.OnClick.AddListener(DeleteBreadcrumb);
    }

    public void Init(FirebaseCategory category, bool showDeleteButton)
    {
        ArgumentNullException.ThrowIfNull(category);
        SceneObject.SetActive(true);
        associatedCategory = category;
        if (categoryNameText is not null)
        {
            categoryNameText.Text = CategoryNames.TitleOf(category);
        }
        categoryNameForSrcPath = category.title.Count > 0 ? category.title[0] ?? "" : "";
        if (rectTransform is not null && categoryNameText is not null)
        {
            var layout = SceneObject.GetComponent<LayoutElement>() ?? SceneObject.AddComponent<LayoutElement>();
            layout.PreferredWidth = categoryNameText.PreferredWidth + EXTRA_MARGIN_UNITS;
        }
        deleteButton?.SceneObject.SetActive(showDeleteButton);
    }

    public void DeleteBreadcrumb() => onCallDeleteBreadcrumb?.Invoke(this);
}
