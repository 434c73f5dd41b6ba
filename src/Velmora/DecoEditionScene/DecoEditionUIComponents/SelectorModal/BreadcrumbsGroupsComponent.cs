using Velmora.DB.FirebaseModels;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>
/// The breadcrumb trail of the opened categories: a permanent root chip (tagged "Respawn") and one chip per category.
/// Closing a chip closes it and every later one and goes back to the one before.
/// </summary>
public class BreadcrumbsGroupsComponent : Component
{
    /// <summary>The scene tag of the permanent root chip.</summary>
    public const string ROOT_CHIP_TAG = "Respawn";

    /// <summary>The text path's separator.</summary>
    public const string SrcPathSeparator = " > ";

    /// <summary>How fast the trail creeps back from its right end after a chip is added, in normalised units per second.</summary>
    public const float ScrollBackSpeed = 5f;

    public ScrollRect? scrollRect;

    public RectTransform? content;

    /// <summary>Builds one chip under the trail's content.</summary>
    public Func<Transform, BreadcrumbComponent>? breadcrumbTemplate;

    /// <summary>Opens a category again after the chips after it were closed.</summary>
    public Action<int>? onCallCloseCategory;

    /// <summary>Opens the root when the first chip is closed.</summary>
    public Action<int>? onCallOpenRoot;

    public List<BreadcrumbComponent> breadcrumbComponents { get; } = [];

    public void setOnCallCloseCategory(Action<int>? callback) => onCallCloseCategory = callback;

    private Transform Content => content?.Transform ?? Transform;

    /// <summary>Adds a chip for the category unless one of the same id is already in the trail.</summary>
    public void AddBreadcrumb(FirebaseCategory? category)
    {
        if (category is null || breadcrumbTemplate is null
            || Content.Children.Any(c => c.SceneObject.GetComponent<BreadcrumbComponent>()?.associatedCategory?.id == category.id))
        {
            return;
        }
        var chip = breadcrumbTemplate(Content);
        chip.Init(category, true);
        chip.onCallDeleteBreadcrumb = RemoveBreadCrumb;
        breadcrumbComponents.Add(chip);
        UpdateScrollView();
    }

    /// <summary>The category and its ancestors, top first.</summary>
    public void AddBreadcrumbs(FirebaseCategory? category)
    {
        var chain = new List<FirebaseCategory>();
        var seen = new HashSet<int>();
        for (var c = category; c is not null && seen.Add(c.id); c = c.parent_category_id == 0 ? null : CategoryNames.Find(c.parent_category_id))
        {
            chain.Add(c);
        }
        chain.Reverse();
        chain.ForEach(AddBreadcrumb);
    }

    /// <summary>A chip's delete control: closes it and the chips after it.</summary>
    public void RemoveBreadCrumb(BreadcrumbComponent chip)
    {
        ArgumentNullException.ThrowIfNull(chip);
        var children = Content.Children.ToList();
        var i = children.IndexOf(chip.Transform);
        if (i < 0)
        {
            return;
        }
        if (i <= 1)
        {
            DestroyChips(children.Where(c => c.SceneObject.Tag != ROOT_CHIP_TAG));
            breadcrumbComponents.Clear();
            UpdateScrollView();
            onCallOpenRoot?.Invoke(0);
            return;
        }
        var previous = children[i - 1].SceneObject.GetComponent<BreadcrumbComponent>();
        var closed = children.Skip(i).ToList();
        foreach (var c in closed)
        {
            if (c.SceneObject.GetComponent<BreadcrumbComponent>() is { } b)
            {
                breadcrumbComponents.Remove(b);
            }
        }
        DestroyChips(closed);
        UpdateScrollView();
        if (previous?.associatedCategory is { } category)
        {
            onCallCloseCategory?.Invoke(category.id);
        }
    }

    public void RemoveAllBreadcrumbs()
    {
        breadcrumbComponents.Clear();
        DestroyChips(Content.Children.Where(c => c.SceneObject.Tag != ROOT_CHIP_TAG).ToList());
        UpdateScrollView();
    }

    private static void DestroyChips(IEnumerable<Transform> chips)
    {
        foreach (var c in chips.ToList())
        {
            c.SetParent(null, worldPositionStays: false);
            Destroy(c.SceneObject);
        }
    }

    /// <summary>Shows the trail's right end (the newest chip) when it is wider than the view, else its start.</summary>
    public void UpdateScrollView()
    {
        if (scrollRect is not { Viewport: { } viewport } scroll || content is null)
        {
            return;
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        var w = LayoutUtility.GetPreferredWidth(content);
        var v = viewport.Rect.Width;
        if (w > v)
        {
            scroll.HorizontalNormalizedPosition = 1f;
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
            scroll.HorizontalNormalizedPosition = Math.Clamp(scroll.HorizontalNormalizedPosition + Time.DeltaTime * -ScrollBackSpeed / (w - v), 0f, 1f);
        }
        else
        {
            scroll.HorizontalNormalizedPosition = 0f;
        }
    }

    /// <summary>The chips' Spanish names joined with " > "; empty for an empty trail.</summary>
    public string GetSrcPath() => string.Join(SrcPathSeparator, breadcrumbComponents.Select(b => b.categoryNameForSrcPath));
}
