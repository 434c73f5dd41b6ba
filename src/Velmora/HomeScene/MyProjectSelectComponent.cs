/*
 * Shows one project as a card and turns the user's taps into actions on that project. Init binds
 * the project and fills the date, title and picture, so it must run before the other actions have
 * anything to work on. Opening hands the project to the main controller and loads the editor;
 * rename and delete change the database here, while duplication is left to the list that owns the
 * card. That list, MyProjectsSectionComponent, sets both callbacks just before Init. The card owns
 * the texture it loads from a thumbnail file and releases it on refill and on destruction.
 */
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.HomeScene;

/// <summary>One card of my projects: the project's thumbnail and date; it opens the project or its options sheet.</summary>
public sealed class MyProjectSelectComponent : Component
{
    public const string MissingDefaultSpriteError = "Default sprite '2034' not found in Resources.";

    public Project? associatedProject;

    public Image? thumbnailImage;

    public TextLabel? dateText;

    /// <summary>The project's title (shown under the picture).</summary>
    public TextLabel? titleText;

    public SceneObject? loadingSkeletonGO;

    public Button? buttonOpenProject;

    public Button? buttonOpenOptionsModal;

    /// <summary>The width the title line has on the card (canvas units); a longer title ends in "…". None fits no title.</summary>
    public float titleWidth;

    /// <summary>The side in pixels the thumbnail is decoded at: the card's drawn size.</summary>
    public int thumbnailPixels = 256;

    public Action<MyProjectSelectComponent>? onCallDeleteProject;

    public Action<MyProjectSelectComponent>? onCallDuplicateProject;

    // The thumbnail texture this card made (the default sprite is shared and never released here).
    private Texture? ownTexture;

    /// <summary>
    /// True only for a picture loaded from the project's own thumbnail file; the default sprite
    /// leaves it false. The section reads it when it is destroyed, to pick the cards it destroys
    /// with it.
    /// </summary>
    public bool ShowsThumbnailSprite => ownTexture is not null;

    public void setOnCallDeleteProjectCallback(Action<MyProjectSelectComponent>? callback) => onCallDeleteProject = callback;

    public void setOnCallDuplicateProjectCallback(Action<MyProjectSelectComponent>? callback) => onCallDuplicateProject = callback;

    public void Init(Project project)
    {
        ArgumentNullException.ThrowIfNull(project);
        SceneObject.SetActive(true);
        loadingSkeletonGO.OrNull()?.SetActive(true);
        associatedProject = project;
        if (dateText is { IsAlive: true } date)
        {
            date.Text = Tools.GetFormattedProjectDate(project.updated_at);
        }
        if (titleText is { IsAlive: true } title)
        {
            title.Text = FitTitle(title, project.title ?? "");
        }
        // Frees the texture of an earlier Init first, since the field below holds only one.
        ReleaseThumbnail();
        var sprite = ProjectThumbnails.Load(ProjectThumbnails.PathOf(project.id), thumbnailPixels);
        if (sprite is not null)
        {
            ownTexture = sprite.Texture;
        }
        else
        {
            sprite = BuiltInResources.LoadSprite(BuiltInResources.ElementSpritesFolder, BuiltInResources.DefaultBackgroundThumbName);
            if (sprite is null)
            {
                Log.Error(MissingDefaultSpriteError);
            }
        }
        if (thumbnailImage is { IsAlive: true } image)
        {
            image.Sprite = sprite;
            image.PreserveAspect = true;
            // With neither a thumbnail nor the default sprite, the image is turned off rather than
            // drawn without a sprite.
            image.Enabled = sprite is not null;
        }
        loadingSkeletonGO.OrNull()?.SetActive(false);
    }

    /// <summary>Opens the project in the editor, unless another opening is under way.</summary>
    public void LoadMyProject()
    {
        // A project already in edition blocks the opening, so a second tap cannot start another
        // load.
        if (MainController.instance is not { } controller || controller.inEditionProject is not null || associatedProject is null)
        {
            return;
        }
        ExportDecoScreenComponent.SetFirebaseCreationId(null);
        controller.inEditionProject = associatedProject;
        MixpanelEventsModule.instance?.RecordOpenDecoSceneTypeEvent("Saved");
        controller.LoadDecoEditionScene(true);
    }

    public void ClickOpenOptionsModal() => HomeUI.instance?.projectOptionsModalComponent.OrNull()?.OpenModal(this);

    public void RenameProjectSelect(string? newName)
    {
        if (associatedProject is not { } project)
        {
            return;
        }
        var name = newName ?? "";
        // A name of spaces alone counts as empty and gets the default name.
        if (name.Replace(" ", "", StringComparison.Ordinal).Length == 0)
        {
            name = UiText(HomeTextIds.DefaultProjectNameTextId);
        }
        // The whole name is stored; only the label gets the shortened one.
        project.title = name;
        Project.UpdateProject(project);
        if (titleText is { IsAlive: true } title)
        {
            title.Text = FitTitle(title, name);
        }
        MixpanelEventsModule.instance?.RecordProjectActionOptionEvent("Rename");
        AlertsComponent.instance?.Appear(UiText(HomeTextIds.RenameNoticePrefixTextId) + name);
    }

    /// <summary>
    /// The copying is done by the listener, which reads this card's project; with no listener only
    /// the event is recorded.
    /// </summary>
    public void DuplicateProjectSelect()
    {
        MixpanelEventsModule.instance?.RecordProjectActionOptionEvent("Duplicate");
        onCallDuplicateProject?.Invoke(this);
    }

    public void DeleteProjectSelect()
    {
        if (associatedProject is not { } project)
        {
            return;
        }
        var title = project.title ?? "";
        Project.DeleteProject(project.id);
        MixpanelEventsModule.instance?.RecordProjectActionOptionEvent("Delete");
        // Called before the card is destroyed: the section takes the card off its list and uses
        // its project's id to drop the cached entry.
        onCallDeleteProject?.Invoke(this);
        Destroy(SceneObject);
        AlertsComponent.instance?.Appear(UiText(HomeTextIds.DeleteNoticePrefixTextId) + title + UiText(HomeTextIds.DeleteNoticeSuffixTextId));
    }

    protected override void Awake()
    {
        buttonOpenProject.OrNull()?.OnClick.AddListener(LoadMyProject);
        buttonOpenOptionsModal.OrNull()?.OnClick.AddListener(ClickOpenOptionsModal);
    }

    protected override void OnDestroy() => ReleaseThumbnail();

    private void ReleaseThumbnail()
    {
        ownTexture?.Destroy();
        ownTexture = null;
    }

    /// <summary>The longest start of <paramref name="text"/> that fits the title line, with "…" when cut (never between a surrogate pair).</summary>
    public string FitTitle(TextLabel label, string text)
    {
        ArgumentNullException.ThrowIfNull(label);
        // A width of zero or less turns fitting off and returns the text uncut.
        if (titleWidth <= 0f || label.GetPreferredWidth(text) <= titleWidth)
        {
            return text;
        }
        // Binary search for the longest cut that fits: low is the best length so far, high the
        // largest still possible. If nothing fits, low stays 0 and the result is "…" alone.
        var low = 0;
        var high = text.Length;
        while (low < high)
        {
            // Rounded up so that the search ends: with low 4 and high 5, mid is 5, whereas
            // rounding down would give 4 again and again.
            var mid = (low + high + 1) / 2;
            if (label.GetPreferredWidth(Cut(text, mid)) <= titleWidth)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }
        return Cut(text, low);
    }

    private static string Cut(string text, int length)
    {
        // Steps back one unit when the cut would split a pair: "ab" plus an emoji is 4 units, and
        // a cut at 3 gives "ab…".
        if (length > 0 && length < text.Length && char.IsHighSurrogate(text[length - 1]))
        {
            length--;
        }
        return text[..length].TrimEnd() + "…";
    }

    internal static string UiText(int id) => MultilanguageManager.instance?.GetUiName(id) ?? "";
}
