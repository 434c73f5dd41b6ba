/*
 * Switches one tab section between its active and inactive look: both public methods go through
 * Apply, which sets the visibility of the contents and recolours the titles in the same call.
 */
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.HomeScene;

/// <summary>One section of a section strip: its contents, its tab and its titles.</summary>
public sealed class SectionAdapter
{
    public static readonly Color ActiveTitleColor = ColorBytes.FromBytes(69, 69, 69);
    public static readonly Color InactiveTitleColor = ColorBytes.FromBytes(161, 161, 161);

    public List<SceneObject> sectionContentsGO = [];

    public RectTransform? sectionTabRT;

    public List<TextLabel> sectionTitleTexts = [];

    /// <summary>
    /// Applied only when the section is switched, so a new colour reaches the titles at the next
    /// ActiveSection call.
    /// </summary>
    public Color activeColor = ActiveTitleColor;

    public Color inactiveColor = InactiveTitleColor;

    public void ActiveSection() => Apply(true, activeColor);

    public void DeactivateSection() => Apply(false, inactiveColor);

    private void Apply(bool shown, Color color)
    {
        foreach (var content in sectionContentsGO)
        {
            // Null or destroyed entries are skipped, so the remaining ones still switch.
            if (content is { IsAlive: true })
            {
                content.SetActive(shown);
            }
        }
        foreach (var title in sectionTitleTexts)
        {
            if (title is { IsAlive: true })
            {
                title.Color = color;
            }
        }
    }
}
