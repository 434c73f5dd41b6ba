/*
 * Shows one material as a tile and reports a tap by passing the index stored in Init to a single
 * callback. Selection has no field of its own: it lives in the active flags of the first two
 * children, so their order matters.
 */
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>One material tile of the block editor: the material's picture and name; its first child is the selected look, its second the unselected.</summary>
public class MaterialSelectComponent : Component
{
    public Image? materialImage;
    public List<TextLabel> materialNameTexts = [];
    public int materialIndex;
    public Action<int>? onCallPressMaterial;
    public Button? button;

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    public void setOnCallPressMaterialCallback(Action<int>? callback) => onCallPressMaterial = callback;

    /// <summary>
    /// The callback is read at each press, so it may be set after this runs; a button assigned
    /// later gets no listener.
    /// </summary>
    protected override void Awake() => button?.OnClick.AddListener(OnPressMaterialSelect);

    public void Init(int textId, Sprite? picture, int index)
    {
        if (materialImage is not null)
        {
            materialImage.Sprite = picture;
        }
        foreach (var label in materialNameTexts)
        {
            label.Text = (MultilanguageManager.instance?.GetUiName(textId) ?? "");
        }
        materialIndex = index;
        Transform.LocalScale = System.Numerics.Vector3.One;
        SceneObject.SetActive(true);
    }

    public void OnPressMaterialSelect() => onCallPressMaterial?.Invoke(materialIndex);

    public bool IsSelected => Transform.ChildCount > 0 && Transform.GetChild(0).SceneObject.ActiveSelf;

    public void Select() => Looks(true);

    public void Deselect() => Looks(false);

    private void Looks(bool selected)
    {
        // With a single child nothing is switched, yet IsSelected still reports that child's
        // active flag, so Deselect can leave it true.
        if (Transform.ChildCount >= 2)
        {
            Transform.GetChild(0).SceneObject.SetActive(selected);
            Transform.GetChild(1).SceneObject.SetActive(!selected);
        }
    }
}
