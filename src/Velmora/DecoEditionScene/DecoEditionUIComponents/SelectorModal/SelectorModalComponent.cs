using Velmora.Common.CommonModules;
using Velmora.DB.Models;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>
/// The editor's catalogue selector modal: it opens on a start category and shows that category's local catalogue
/// elements in its grid, whose selection callback delivers a pick; <see cref="CloseModal"/> slides it away. The
/// category list, the remote catalogue pages and the search results come with the catalogue menus.
/// </summary>
public class SelectorModalComponent : Component
{
    /// <summary>The category-choosing look; every other style is the default look.</summary>
    public const int SELECT_CATEGORY_STYLE = 2;

    /// <summary>True while the modal is open; stage gestures are ignored then.</summary>
    public static bool isModalOpen
    {
        get => DecoEditionState.Find()?.IsModalOpen ?? false;
        set => DecoEditionState.Current.IsModalOpen = value;
    }

    /// <summary>False while the selector opens; true once its loading check finds it ready.</summary>
    public bool modalIsLoaded;

    /// <summary>The search bar of the selector.</summary>
    public ElementsSearcherBarComponent? elementsSearcherBarComponent;

    /// <summary>The grid of the open category's elements.</summary>
    public ElementsSelectorMenuComponent? elementsSelectorMenuComponent;

    /// <summary>The grid of search results.</summary>
    public ElementsSelectorMenuComponent? elementsSearchedMenuComponent;

    /// <summary>The category list.</summary>
    public ElementsSelectorMenuComponent? groupsSelectorMenuComponent;

    /// <summary>Plays the entrance and the exit; none in a bare scene, where the object is only shown and hidden.</summary>
    public ModalPresenter? modalPresenter;

    /// <summary>The header label that names the open category, and how a category is named.</summary>
    public TextLabel? categoryTitle;

    public Func<int, string>? categoryName;

    /// <summary>The category shown, -1 while closed.</summary>
    public int currentCategory { get; private set; } = -1;

    /// <summary>The style of the last opening.</summary>
    public int currentStyle { get; private set; }

    /// <summary>The category remembered at the last closing in the default look, -1 before any.</summary>
    public int rememberedCategory { get; private set; } = -1;

    /// <summary>
    /// Opens on a start category (0 the catalogue root, 1 the user's pictures, 2 garlands, 3 backgrounds, 61
    /// backdrops, 121 backdrop shapes, or any category id); all four arguments 0 reopen the category remembered at the
    /// last closing when it is 2 or higher. Any style but 2 makes the router's pick handler the grid's callback.
    /// </summary>
    public void OpenSelectorModal(int tab, int style, int section, int startParentGroup)
    {
        if (tab == 0 && style == 0 && section == 0 && startParentGroup == 0 && rememberedCategory >= 2)
        {
            startParentGroup = rememberedCategory;
        }
        currentStyle = style;
        if (style != SELECT_CATEGORY_STYLE)
        {
            DecoEditionController.instance?.decoEditionUI?.SetDefaultOnSelectElementInSelectorCallback();
        }
        Show(startParentGroup);
    }

    /// <summary>Opens on the placed element's group, or on the latex balloons when a sub-element is to be swapped.</summary>
    public void OpenModalGroupChange(ProjectElements projectElement, ProjectSubElements? projectSubElement, ProjectSubElements? pendingSubElement)
    {
        ArgumentNullException.ThrowIfNull(projectElement);
        currentStyle = 0;
        var group = pendingSubElement is not null ? SelectorCatalogue.LATEX_BALLOONS : projectElement.element?.group_id ?? SelectorCatalogue.CATALOGUE_ROOT;
        Show(group);
    }

    /// <summary>Leaves the search, remembers the category (default look only) and slides the modal away.</summary>
    public void CloseModal()
    {
        if (elementsSearcherBarComponent is { searchedText.Length: > 0 } bar)
        {
            bar.Submit("");
        }
        SurveysModule.instance?.ShowSurveyForKey(SurveysModule.SEARCHBAR_USEFULNESS_SURVEY_KEY);
        if (currentStyle != SELECT_CATEGORY_STYLE)
        {
            rememberedCategory = currentCategory;
        }
        currentCategory = -1;
        isModalOpen = false;
        if (modalPresenter is { IsAlive: true } presenter)
        {
            presenter.Hide();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    private void Show(int category)
    {
        modalIsLoaded = false;
        isModalOpen = true;
        currentCategory = category;
        if (categoryTitle is not null && categoryName is not null)
        {
            categoryTitle.Text = categoryName(category);
        }
        DecoEditionController.instance?.decoEditionStage?.multipleElementsSelectorComponent?.ClearSelection();
        SceneObject.SetActive(true);
        modalPresenter?.Show();
        elementsSelectorMenuComponent?.Show(SelectorCatalogue.ElementsOf(category));
    }

    protected override void Update()
    {
        modalIsLoaded = true;
    }
}
