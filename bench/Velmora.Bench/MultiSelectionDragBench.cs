using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Bench;

/// <summary>
/// One editor frame at 540x960 of a composed project of 4,000 placed elements with the stage's gesture pieces and
/// its multi-selection: while a finger drags a selection of 500 members (it moves every frame, so every member, its
/// outline, the frame and the handles follow) against the same stage's frame without input, in the same run; drawn
/// through the Raylib backend into a render target, and not drawn. Needs a display (xvfb-run); the window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MultiSelectionDragBench
{
    private const int Placed = 4_000;

    private const int Members = 500;

    private EditorGestureStage editor = null!;

    /// <summary>Whether the frame is drawn (the Raylib backend) or only run.</summary>
    [Params(true, false)]
    public bool Drawn { get; set; }

    [GlobalSetup(Target = nameof(FrameWithoutInput))]
    public void SetupWithoutInput() => editor = new EditorGestureStage(Placed, Drawn, multiSelection: true);

    [GlobalSetup(Target = nameof(FrameDraggingTheSelection))]
    public void SetupDragging()
    {
        SetupWithoutInput();
        var (host, stage) = (editor.Host, editor.Stage);
        var selector = stage.multipleElementsSelectorComponent!;
        // The members nearest the middle, unlocked, gathered as select-all would.
        foreach (var element in stage.elementInStageComponentsList
            .Where(e => e.collider2D is not null && e.associateProjectElement is { is_locked: 0 } && e.associateProjectElement.element?.category_id != DecoEditionController.BACKGROUND_CATEGORY)
            .OrderBy(e => Vector2.Distance(new Vector2(e.Transform.Position.X, e.Transform.Position.Y), Vector2.Zero))
            .Take(Members))
        {
            selector.ToggleSingleElementSelection(element);
        }
        host.Step(2);
        var group = selector.groupOfElementsInStageComponent!;
        // The finger goes down on a member whose front-most element there is unlocked (a locked one refuses the drag).
        var world = PhysicsWorld2D.For(host.Loop);
        var start = group.elementInStageComponents
            .Select(e => e.Transform.Position)
            .First(p => world.OverlapPointAll(new Vector2(p.X, p.Y)).Select(c => c.SceneObject.GetComponent<ElementInStageComponent>()).FirstOrDefault(e => e is not null)
                is { associateProjectElement.is_locked: 0 });
        editor.PutFingerOn(start);
        var before = group.Transform.Position;
        editor.SwayFingerAndStep();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// stage objects: {stage.elementInStageComponentsList.Count}; members: {selector.Members.Count}; the group followed the finger by {group.Transform.Position.X - before.X:0.###} units"));
    }

    [GlobalCleanup]
    public void Cleanup() => editor.Dispose();

    [Benchmark(Baseline = true, Description = "the 4,000-element stage's frame without input")]
    public void FrameWithoutInput() => editor.StepFrame();

    [Benchmark(Description = "the same frame while a finger drags a selection of 500 members")]
    public void FrameDraggingTheSelection() => editor.SwayFingerAndStep();
}
