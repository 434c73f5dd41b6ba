using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.ImagePicker;

/// <summary>An owner's picker: its object, and the kit spinner over a light scrim that shows while a picture is decoded or written.</summary>
public static class ImagePickerBuilder
{
    /// <summary>
    /// The picker on an object of its own under <paramref name="owner"/>, its spinner over <paramref name="overlayParent"/>
    /// (a canvas or screen), hidden until the picker works; the scrim swallows taps meanwhile.
    /// </summary>
    public static ImagePicker Build(ScreenKit kit, SceneObject owner, Transform overlayParent, string name = "ImagePicker")
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(owner);
        var overlay = ScreenKit.Overlay(UiFactory.Child(overlayParent, name + " spinner"));
        overlay.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = kit.Theme.Colors.Scrim with { A = kit.Theme.Motion.ScrimAlpha * 0.5f };
            i.RaycastTarget = true;
        });
        var spinner = kit.Spinner(overlay.Transform);
        var rt = spinner.SceneObject.GetComponent<RectTransform>()!;
        rt.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        rt.AnchoredPosition = Vector2.Zero;
        spinner.StartRotation();
        overlay.SceneObject.SetActive(false);
        return new SceneObject(name, owner).AddComponent<ImagePicker>(p => p.spinner = overlay.SceneObject);
    }
}
