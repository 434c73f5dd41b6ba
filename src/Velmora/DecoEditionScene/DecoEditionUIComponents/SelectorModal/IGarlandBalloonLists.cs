using Velmora.DB.Models;
using Velmora.Engine.Rendering;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>
/// What the catalogue grids and tiles need of the garland editor: whether it is open, its in-use balloons (list -3),
/// its balloon history (list -4) and the recolouring of the selected block. The scene builder hands in the editor's
/// implementation; <see cref="None"/> stands for a scene without one (no editor open, both lists empty).
/// </summary>
public interface IGarlandBalloonLists
{
    bool IsGarlandEditorOpen { get; }

    /// <summary>The balloons of the open garland, one per block.</summary>
    IReadOnlyList<Element> InUseBalloonsElements { get; }

    /// <summary>The ids of the balloon history's elements, newest first.</summary>
    IReadOnlyList<int> BalloonHistoryIds { get; }

    /// <summary>Puts the balloon's material and colour on the selected block of the open garland.</summary>
    void ChangeGarlandBlock(Element element, int materialIndex, Color color);

    /// <summary>Opens the garland editor on a garland picked in the catalogue, with its category when it counts.</summary>
    void OpenGarlandEditor(Element element, int? categoryId)
    {
    }

    /// <summary>No garland editor: nothing open, nothing listed, nothing to recolour.</summary>
    public static IGarlandBalloonLists None { get; } = new NoGarlandEditor();

    private sealed class NoGarlandEditor : IGarlandBalloonLists
    {
        public bool IsGarlandEditorOpen => false;

        public IReadOnlyList<Element> InUseBalloonsElements => [];

        public IReadOnlyList<int> BalloonHistoryIds => [];

        public void ChangeGarlandBlock(Element element, int materialIndex, Color color)
        {
        }
    }
}
