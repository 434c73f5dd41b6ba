using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The rule both actions panels size their labelled buttons by: each label takes its interface text and stays on
/// one line, its button is the label's preferred width plus a fixed margin, and the last label may shrink.
/// </summary>
public static class ActionButtonLabels
{
    /// <summary>Units added to a label's preferred width to size its button.</summary>
    public const float EXTRA_MARGIN_UNITS = 70f;

    /// <summary>Labels and sizes the buttons; a button without a label or an id keeps what it has.</summary>
    public static void Apply(IReadOnlyList<RectTransform> buttons, IReadOnlyList<TextLabel?> labels, IReadOnlyList<int> textIds)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        ArgumentNullException.ThrowIfNull(labels);
        ArgumentNullException.ThrowIfNull(textIds);
        for (var i = 0; i < buttons.Count; i++)
        {
            if (i >= labels.Count || labels[i] is not { } label || i >= textIds.Count)
            {
                continue;
            }
            label.Text = MultilanguageManager.instance?.GetUiName(textIds[i]) ?? label.Text;
            // A label stays on one line; its button grows to hold it.
            label.WordWrap = false;
            var rt = buttons[i];
            var width = label.GetPreferredWidth(label.Text) + EXTRA_MARGIN_UNITS;
            rt.SizeDelta = rt.SizeDelta with { X = width };
            if (rt.SceneObject.GetComponent<LayoutElement>() is { } layout)
            {
                layout.PreferredWidth = width;
                layout.MinWidth = width;
            }
        }
        // The last label shrinks rather than run past its button should the strip ever narrow it.
        if (labels.Count > 0 && labels[^1] is { } last)
        {
            last.FontSizeMin = last.FontSize / 2f;
            last.AutoSize = true;
        }
    }
}
