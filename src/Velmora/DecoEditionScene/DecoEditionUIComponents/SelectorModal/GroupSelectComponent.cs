/*
 * Shows one category as a tappable tile that can be filled again for another category. Awake wires
 * the button once. Init then resets what an earlier category left behind, sets the name and tag at
 * once, and starts the picture download without waiting for it. A tap hands the category's id to
 * the callback, so the tile itself opens nothing.
 */
using System.Globalization;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>A category tile: a top category's picture and its name; a tap opens the category.</summary>
public class GroupSelectComponent : Component
{
    /// <summary>The cloud-storage folder of category pictures.</summary>
    public const string FOLDER_NAME = "groups";

    public TextLabel? groupNameText;

    public Image? groupThumbnailImage, tagImage, backgroundImage;

    public SceneObject? skeletonGO;

    public Button? selectButton;

    /// <summary>Where category pictures come from; the store's download when none is handed in.</summary>
    public IStagePictureSource? pictures;

    /// <summary>
    /// Names the category a tap reports, and also tells a finished download whether the tile still
    /// shows the category it was started for.
    /// </summary>
    public FirebaseCategory? associatedCategory;

    public Action<int>? onCallSelectGroup;

    public void setOnCallSelectGroup(Action<int>? callback) => onCallSelectGroup = callback;

    protected override void Awake() => selectButton?.OnClick.AddListener(SelectGroup);

    /// <summary>Fills the tile for a category.</summary>
    public void Init(FirebaseCategory category)
    {
        ArgumentNullException.ThrowIfNull(category);
        SceneObject.SetActive(true);
        skeletonGO?.SetActive(true);
        Transform.LocalScale = System.Numerics.Vector3.One;
        associatedCategory = category;
        // A parent id of 0 means the category sits directly under the root. Deeper categories hide
        // the picture and show only their name.
        var top = category.parent_category_id == 0;
        if (groupThumbnailImage is { } picture)
        {
            picture.SceneObject.SetActive(top);
            picture.Sprite = null;
            // Zero alpha keeps the image invisible until its sprite arrives; it stays so if the
            // download fails or yields null.
            picture.Color = picture.Color with { A = 0f };
            if (top)
            {
                // This must follow the assignment of associatedCategory, because a download that
                // completes at once compares against it straight away.
                _ = Download(category, picture);
            }
        }
        if (groupNameText is not null)
        {
            groupNameText.Text = CategoryNames.TitleOf(category);
        }
        tagImage?.SceneObject.SetActive(Group.NEW_GROUPS.Contains(category.id));
        skeletonGO?.SetActive(false);
    }

    // Awaited rather than run as a routine: the tiles' parent is hidden while its level loads.
    private async Task Download(FirebaseCategory category, Image picture)
    {
        var name = category.id.ToString(CultureInfo.InvariantCulture);
        Sprite? sprite;
        try
        {
            sprite = await (pictures is { } source ? source.DownloadImage(name, FOLDER_NAME)
                : FirebaseStorageManager.DownloadImage(name, FOLDER_NAME, null, null, category, null, true));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Velmora.Engine.Device.Log.Warning("A category picture could not be read: " + e.Message);
            return;
        }
        // The tile may have been destroyed or filled for another category during the wait, and a
        // late picture must not land on it.
        if (sprite is not null && picture.IsAlive && associatedCategory == category)
        {
            picture.Sprite = sprite;
            picture.PreserveAspect = true;
            picture.Color = Color.White;
        }
    }

    public void SelectGroup()
    {
        if (associatedCategory is { } category)
        {
            onCallSelectGroup?.Invoke(category.id);
        }
    }
}
