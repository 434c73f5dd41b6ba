using System.Collections;
using Velmora.Common.CommonModules;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.LoadingScene;

namespace Velmora.HomeScene;

/// <summary>
/// The user's projects, newest first, as cards: six until the user asks for all, with the empty state
/// when there is none; it applies the deletions and duplications its cards hand it.
/// </summary>
public sealed class MyProjectsSectionComponent : Component
{
    public const int INITIAL_PROJECTS_TO_SHOW = 6;
    public const string MY_PROJECTS_PREV_COUNTER_KEY = "PROJECT_COUNTER";
    public const int MaxTitleLength = 50;
    public const string TitleEllipsis = "...";
    public const string FileNotFoundLog = "File not found: ";

    public List<Project> cachedProjects = [];

    public List<MyProjectSelectComponent> listMyProjectSelectComponents = [];

    public bool hasShownAllProjects;

    /// <summary>Makes one card under the given container.</summary>
    public Func<Transform, MyProjectSelectComponent>? cardTemplate;

    public RectTransform? rtProjectSelectComponentsParent;

    public SceneObject? loadingSkeletonGO;

    public SceneObject? emptySectionGO;

    public SceneObject? showAllCreationsButtonGO;

    public void LoadProjects() => StartRoutine(LoadProjectsCoroutine(false));

    /// <summary>Lists the projects again from the database; <paramref name="reload"/> changes nothing.</summary>
    public IEnumerator LoadProjectsCoroutine(bool reload)
    {
        _ = reload;
        // Home is entered after the database opened; a screen opened on its own waits for it.
        while (!HomeDatabase.IsOpen)
        {
            yield return null;
        }
        var projects = Project.GetAllProjectsByType(Project.TYPE_PROJECT, 1);
        yield return null;
        cachedProjects = projects;
        foreach (var card in listMyProjectSelectComponents)
        {
            DestroyCard(card);
        }
        listMyProjectSelectComponents.Clear();
        hasShownAllProjects = false;
        loadingSkeletonGO.OrNull()?.SetActive(false);
        for (var p = 0; p < Math.Min(projects.Count, INITIAL_PROJECTS_TO_SHOW); p++)
        {
            CreateCard(projects[p], p);
        }
        ApplyVisibility();
        if (projects.Count > 0)
        {
            emptySectionGO.OrNull()?.SetActive(false);
            if (!Preferences.HasKey(MY_PROJECTS_PREV_COUNTER_KEY))
            {
                Preferences.SetInt(MY_PROJECTS_PREV_COUNTER_KEY, projects.Count);
                MixpanelEventsModule.instance?.RecordPrevCreatedProjectByUserEvent(projects.Count);
            }
        }
        else
        {
            emptySectionGO.OrNull()?.SetActive(true);
        }
        RefreshShowAllButton();
        StartupTimer.Lap("[MainScreenComponent] Proyectos cargados");
    }

    /// <summary>Shows every project.</summary>
    public void ShowMoreDesigns()
    {
        hasShownAllProjects = true;
        for (var p = listMyProjectSelectComponents.Count; p < cachedProjects.Count; p++)
        {
            CreateCard(cachedProjects[p], p);
        }
        ApplyVisibility();
        RefreshShowAllButton();
    }

    /// <summary>Back to the first cards (the all-projects screen went); the other cards stay made, hidden.</summary>
    public void ShowFirstDesigns()
    {
        hasShownAllProjects = false;
        ApplyVisibility();
        RefreshShowAllButton();
    }

    /// <summary>Rebuilds the layout of the container's parent by turning it off for one frame.</summary>
    public IEnumerator RefreshLayout()
    {
        var group = rtProjectSelectComponentsParent?.Transform.Parent?.SceneObject.GetComponent<VerticalLayoutGroup>();
        if (group is null)
        {
            yield break;
        }
        group.Enabled = false;
        yield return null;
        group.Enabled = true;
    }

    /// <summary>The title of a duplicate: the prefix and the source's title, cut to 50 UTF-16 units with "..." when longer.</summary>
    public static string DuplicateTitle(string prefix, string? sourceTitle)
    {
        var title = (prefix ?? "") + (sourceTitle ?? "");
        if (title.Length <= MaxTitleLength)
        {
            return title;
        }
        // Cutting between the two halves of a surrogate pair would leave half a character (an emoji) behind.
        var cut = char.IsHighSurrogate(title[MaxTitleLength - 1]) ? MaxTitleLength - 1 : MaxTitleLength;
        return title[..cut] + TitleEllipsis;
    }

    /// <summary>Duplicates the card's project (its elements and thumbnail) and lists the copy first.</summary>
    public void DuplicateProject(MyProjectSelectComponent card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.associatedProject is not { } source)
        {
            return;
        }
        var title = DuplicateTitle(MyProjectSelectComponent.UiText(HomeTextIds.DuplicateTitlePrefixTextId), source.title);
        var copy = Project.CreateProjectFromAnotherProject(source, title);
        CopyThumbnail(source.id, copy.id);
        CreateCard(copy, 0);
        cachedProjects.Insert(0, copy);
        ApplyVisibility();
        emptySectionGO.OrNull()?.SetActive(false);
        RefreshShowAllButton();
    }

    /// <summary>Takes a deleted card's project out of the list and fills the six places again.</summary>
    public void RemoveProject(MyProjectSelectComponent card)
    {
        ArgumentNullException.ThrowIfNull(card);
        listMyProjectSelectComponents.Remove(card);
        if (card.associatedProject is { } project)
        {
            cachedProjects.RemoveAll(p => p.id == project.id);
        }
        while (listMyProjectSelectComponents.Count < Math.Min(cachedProjects.Count, INITIAL_PROJECTS_TO_SHOW))
        {
            var p = listMyProjectSelectComponents.Count;
            CreateCard(cachedProjects[p], p);
        }
        ApplyVisibility();
        emptySectionGO.OrNull()?.SetActive(cachedProjects.Count == 0);
        RefreshShowAllButton();
        if (rtProjectSelectComponentsParent is { } parent)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var card in listMyProjectSelectComponents)
        {
            if (card is { IsAlive: true, ShowsThumbnailSprite: true })
            {
                Destroy(card.SceneObject);
            }
        }
        listMyProjectSelectComponents.Clear();
    }

    private static void CopyThumbnail(int sourceId, int copyId)
    {
        var source = ProjectThumbnails.PathOf(sourceId);
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        if (!File.Exists(source))
        {
            Log.Info(FileNotFoundLog + source);
            return;
        }
        // Decoded and written again, so that a damaged file is not copied as if it were a thumbnail.
        if (!DataFolderFile.TryReadAllBytes(Tools.PersistentDataPath, source, out var bytes) || !Picture.TryDecode(bytes, out var picture, out _))
        {
            Log.Warning("The thumbnail of project " + sourceId.ToString(System.Globalization.CultureInfo.InvariantCulture) + " was not copied: it is not a picture.");
            return;
        }
        DataFolderFile.WriteAllBytes(Tools.PersistentDataPath, ProjectThumbnails.PathOf(copyId), picture!.EncodePng());
    }

    private void CreateCard(Project project, int position)
    {
        if (cardTemplate is null || rtProjectSelectComponentsParent is not { } parent)
        {
            return;
        }
        var card = cardTemplate(parent.Transform);
        card.setOnCallDeleteProjectCallback(RemoveProject);
        card.setOnCallDuplicateProjectCallback(DuplicateProject);
        card.Init(project);
        if (position < 0 || position > listMyProjectSelectComponents.Count)
        {
            position = listMyProjectSelectComponents.Count;
        }
        listMyProjectSelectComponents.Insert(position, card);
        // Placed before the next card rather than at a bare index: a card destroyed this frame is still a sibling.
        if (position + 1 < listMyProjectSelectComponents.Count)
        {
            card.Transform.SiblingIndex = listMyProjectSelectComponents[position + 1].Transform.SiblingIndex;
        }
        else
        {
            card.Transform.SetAsLastSibling();
        }
        card.SceneObject.SetActive(hasShownAllProjects || position < INITIAL_PROJECTS_TO_SHOW);
    }

    private void ApplyVisibility()
    {
        var shown = hasShownAllProjects ? listMyProjectSelectComponents.Count : Math.Min(listMyProjectSelectComponents.Count, INITIAL_PROJECTS_TO_SHOW);
        for (var i = 0; i < listMyProjectSelectComponents.Count; i++)
        {
            listMyProjectSelectComponents[i].SceneObject.SetActive(i < shown);
        }
    }

    private void RefreshShowAllButton() =>
        showAllCreationsButtonGO.OrNull()?.SetActive(!hasShownAllProjects && cachedProjects.Count > INITIAL_PROJECTS_TO_SHOW);

    private static void DestroyCard(MyProjectSelectComponent card)
    {
        if (card.IsAlive)
        {
            Destroy(card.SceneObject);
        }
    }
}
