using System.Collections;
using System.Globalization;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>
/// The strip that swaps the parts of a placed element (as a rule a garland's balloons): one slot per sub-element
/// with its translated title and thumbnail, filled one per frame. A slot's tap opens the catalogue on that
/// sub-element; after the swap the router asks the strip to refresh that slot only.
/// </summary>
public class SubElementToChangeSelectorComponent : Component
{
    /// <summary>The cloud-storage folder of element thumbnails, and the user folder searched first.</summary>
    public const string FOLDER_NAME = "thumbnails";

    /// <summary>The user folder searched when "thumbnails" has no picture of that name.</summary>
    public const string ElementsFolder = "elements";

    public const string TooManyWarning = "[SubElementToChangeSelector] More sub-elements than slots; those beyond the last slot are left out: ";

    /// <summary>The thumbnail of each slot; the parent object of image i is slot i.</summary>
    public List<Image> thumbnailSubElementsImages = [];

    /// <summary>The title of each slot.</summary>
    public List<TextLabel> subElementsTexts = [];

    public ProjectElements? associateProjectElement { get; private set; }

    public List<ProjectSubElements>? associateProjectSubElementsList { get; private set; }

    /// <summary>Shown while the slots are filled.</summary>
    public SceneObject? loadingSkeleton;

    /// <summary>The line shown in place of the slots when the element has no sub-elements.</summary>
    public SceneObject? emptyNotice;

    /// <summary>Where cloud thumbnails come from (the file store of the backend).</summary>
    public Func<string, string, Task<Sprite?>>? downloadImage;

    private int SlotCount => thumbnailSubElementsImages.Count;

    /// <summary>Shows the strip for a placed element and fills its slots.</summary>
    public void Init(ProjectElements projectElement)
    {
        ArgumentNullException.ThrowIfNull(projectElement);
        SceneObject.SetActive(true);
        associateProjectElement = projectElement;
        StopAllRoutines();
        StartRoutine(InitCorutine());
    }

    /// <summary>The filling routine: the placeholder, then one slot per frame, then the placeholder hidden.</summary>
    public IEnumerator InitCorutine()
    {
        loadingSkeleton?.SetActive(true);
        emptyNotice?.SetActive(false);
        yield return null;
        if (associateProjectElement?.projectSubElements is { Count: > 0 } list)
        {
            associateProjectSubElementsList = list;
        }
        var shown = associateProjectSubElementsList ?? [];
        if (shown.Count > SlotCount)
        {
            Log.Warning(TooManyWarning + Log.Num(shown.Count - SlotCount));
        }
        for (var i = 0; i < shown.Count && i < SlotCount; i++)
        {
            Slot(i)?.SetActive(true);
            subElementsTexts[i].Text = Title(shown[i].element);
            var picture = SlotPicture(shown[i].element);
            while (picture is { IsCompleted: false })
            {
                yield return null;
            }
            thumbnailSubElementsImages[i].Sprite = Completed(picture);
            yield return null;
        }
        loadingSkeleton?.SetActive(false);
        emptyNotice?.SetActive(shown.Count == 0);
    }

    /// <summary>Hides the slots of the current list, forgets the element and hides the strip.</summary>
    public void Deactivate()
    {
        StopAllRoutines();
        if (associateProjectSubElementsList is { } list)
        {
            for (var i = 0; i < list.Count && i < SlotCount; i++)
            {
                Slot(i)?.SetActive(false);
            }
        }
        associateProjectElement = null;
        associateProjectSubElementsList = null;
        SceneObject.SetActive(false);
    }

    /// <summary>What slot <paramref name="subElementOrder"/> calls: the catalogue opens on that sub-element.</summary>
    public void OpenSelectorModalChangeSubElement(int subElementOrder)
    {
        if (associateProjectElement is not { } placed)
        {
            return;
        }
        var subElement = associateProjectSubElementsList?.FirstOrDefault(s => s.order_index == subElementOrder);
        var ui = DecoEditionController.instance?.decoEditionUI;
        // The catalogue's element grid (the modal's elementsSelectorGO) is shown for the change.
        if (ui?.selectorModalComponent?.elementsSelectorMenuComponent?.SceneObject is { ActiveSelf: false } grid)
        {
            grid.SetActive(true);
        }
        ui?.OpenModalGroupChange(placed, subElement);
    }

    /// <summary>After a swap: the slot of that sub-element shows its new title and picture; a sub-element without a slot changes nothing.</summary>
    public async Task Refresh(ProjectSubElements projectSubElement)
    {
        ArgumentNullException.ThrowIfNull(projectSubElement);
        var slot = projectSubElement.order_index;
        if (slot < 0 || slot >= SlotCount)
        {
            return;
        }
        try
        {
            var picture = SlotPicture(projectSubElement.element);
            var sprite = picture is null ? null : await picture;
            if (!IsAlive)
            {
                return;
            }
            thumbnailSubElementsImages[slot].Sprite = sprite;
            subElementsTexts[slot].Text = Title(projectSubElement.element);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("[SubElementToChangeSelector] " + e.Message);
        }
    }

    private SceneObject? Slot(int i) => thumbnailSubElementsImages[i].Transform.Parent?.SceneObject;

    /// <summary>The element's title in the interface language; empty when it has none.</summary>
    private static string Title(Element? element)
    {
        if (element is null)
        {
            return "";
        }
        var language = (MultilanguageManager.instance?.LANG ?? DB.ILanguageSource.English) + 1;
        return TranslatedTexts.GetTranslatedText("elements", "title", language, element.id) ?? "";
    }

    /// <summary>The thumbnail: the cloud one by remote id for a catalogue element, else the user picture ("thumbnails", then "elements").</summary>
    private Task<Sprite?>? SlotPicture(Element? element)
    {
        if (element is null)
        {
            return null;
        }
        if (string.IsNullOrEmpty(element.image_path))
        {
            return downloadImage?.Invoke(element.remote_id.ToString(CultureInfo.InvariantCulture), FOLDER_NAME);
        }
        var sprite = Tools.FindUserSpriteByName(FOLDER_NAME, element.image_path, true)
            ?? Tools.FindUserSpriteByName(ElementsFolder, element.image_path, true);
        return Task.FromResult(sprite);
    }

    private static Sprite? Completed(Task<Sprite?>? task) => task is { IsCompletedSuccessfully: true } ? task.CompletedResult() : null;
}
