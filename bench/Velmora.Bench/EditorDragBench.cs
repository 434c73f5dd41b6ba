using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.DecoEditionScene;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Bench;

/// <summary>
/// One editor frame at 540x960 of a composed project of 4,000 placed elements, every one with its drag and lock
/// handlers on the touch hub, the stage's handles, outlines, guides and zoom camera: while a finger drags one element
/// (it moves every frame, so the drag, the guides, the outline and the handles all work) against the same stage's
/// frame without input, in the same run; drawn through the Raylib backend into a render target, and not drawn, so
/// that the cost of the gesture shows apart from the cost of drawing. Needs a display (xvfb-run); the window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EditorDragBench
{
    private const int Placed = 4_000;

    private EditorGestureStage editor = null!;

    /// <summary>Whether the frame is drawn (the Raylib backend) or only run.</summary>
    [Params(true, false)]
    public bool Drawn { get; set; }

    [GlobalSetup(Target = nameof(FrameWithoutInput))]
    public void SetupWithoutInput() => editor = new EditorGestureStage(Placed, Drawn, multiSelection: false);

    [GlobalSetup(Targets = [nameof(FrameDraggingOneElement), nameof(FrameWithFingerRestingOnSelection)])]
    public void SetupDragging()
    {
        SetupWithoutInput();
        var stage = editor.Stage;
        // The finger goes down on an unlocked element near the middle, away from the guides; the front-most one there is picked.
        var element = stage.elementInStageComponentsList
            .Where(e => e.collider2D is not null && e.associateProjectElement is { is_locked: 0 } && e.associateProjectElement.element?.category_id != DecoEditionController.BACKGROUND_CATEGORY)
            .OrderBy(e => Vector2.Distance(new Vector2(e.Transform.Position.X, e.Transform.Position.Y), new Vector2(6f, 8f)))
            .First();
        editor.PutFingerOn(element.Transform.Position);
        var dragged = stage.elementInStageComponentsList.FirstOrDefault(e => e.isSelected);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// stage objects: {stage.elementInStageComponentsList.Count}; dragging {dragged?.SceneObject.Name ?? "nothing"}, handles shown: {stage.elementActionsUIComponent?.SceneObject.ActiveSelf}"));
    }

    [GlobalCleanup]
    public void Cleanup() => editor.Dispose();

    [Benchmark(Baseline = true, Description = "the 4,000-element stage's frame without input")]
    public void FrameWithoutInput() => editor.StepFrame();

    [Benchmark(Description = "the same frame while a finger drags one element")]
    public void FrameDraggingOneElement() => editor.SwayFingerAndStep();

    // Tells the drawing of the selection (outline, handles) apart from the cost of a picture that moves.
    [Benchmark(Description = "the same frame with one element selected under a resting finger")]
    public void FrameWithFingerRestingOnSelection() => editor.StepFrame();
}
