using System.Numerics;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.Engine.Pictures;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>Undo and redo of every kind of step, at the ten-step limit, as the editor's buttons replay them.</summary>
public class HistoryTests
{
    private static readonly Rgba32 Red = new(255, 0, 0, 255);
    private static readonly Rgba32 Green = new(0, 255, 0, 255);

    private sealed class Editing : IDisposable
    {
        public Editing()
        {
            Balloon = World.CatalogueElement(501, Red);
            Star = World.CatalogueElement(502, Green);
            var background = World.CatalogueElement(400, Red, category: 3, type: Element.TYPE_NO_COLLIDER);
            World.Open(World.StoredProject((background, 0, 0, 4, 0, 0), (Balloon, 1, 1, 1, 0, 0), (Balloon, 2, 2, 1, 1, 0)));
        }

        public EditorTestWorld World { get; } = new();

        public Element Balloon { get; }

        public Element Star { get; }

        public HistoryComponent History => World.History;

        public ProjectElements Placed(int index) => World.List[index];

        /// <summary>A drag as the gestures end it: the stage object shows the new place, the move stores it as one step.</summary>
        public void Drag(ProjectElements placed, float x, float y)
        {
            var stageObject = World.Stage.GetElementInStage(placed.id)!;
            stageObject.Transform.LocalPosition = new Vector3(x, y, stageObject.Transform.LocalPosition.Z);
            World.Controller.MoveElements([stageObject]);
        }

        /// <summary>An element swap as the router makes it.</summary>
        public void Swap(ProjectElements placed, Element element) => World.Controller.ChangeElement(placed, element, true);

        public string State => string.Join(" ", World.List.Select(p => $"{p.id}:{p.element!.remote_id}@{p.x:0.#},{p.y:0.#}#{p.order_index}"));

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Every_kind_of_step_undoes_and_redoes_back_to_the_same_state()
    {
        using var e = new Editing();
        var start = e.State;
        e.Drag(e.Placed(1), 5, 6);
        var afterDrag = e.State;
        e.Swap(e.Placed(2), e.Star);
        var afterSwap = e.State;
        var added = e.World.Controller.AddElementToProject(e.Balloon);
        var afterAdd = e.State;
        e.World.Controller.DeleteElementFromProject(e.Placed(1).id, true);
        var afterDelete = e.State;
        e.World.Host.Step(2);

        var states = new[] { afterAdd, afterSwap, afterDrag, start };
        foreach (var expected in states)
        {
            e.History.GoToBackwardHistory();
            e.World.Host.Step(2);
            Assert.Equal(expected, e.State);
        }
        Assert.False(e.History.canGoBackward);
        foreach (var expected in new[] { afterDrag, afterSwap, afterAdd, afterDelete })
        {
            e.History.GoToForwardHistory();
            e.World.Host.Step(2);
            Assert.Equal(expected, e.State);
        }
        Assert.False(e.History.canGoForward);
        // The added element came back by redo with its own id, and the stage holds one object per entry.
        Assert.Contains(e.World.List, p => p.id == added.id);
        Assert.Equal(e.World.List.Count, e.World.Stage.elementInStageComponentsList.Count);
        Assert.All(e.World.List, p => Assert.Same(p, e.World.Stage.GetElementInStage(p.id)!.associateProjectElement));
        // Replays record nothing.
        Assert.Equal(4, e.History.projectElementsHistoryList.Count);
    }

    [Fact]
    public void Eleven_steps_keep_ten_ten_undos_work_and_a_step_after_undos_drops_the_undone_ones()
    {
        using var e = new Editing();
        var positions = new List<string> { e.State };
        for (var i = 1; i <= 11; i++)
        {
            // The first drag is unchanged on purpose: it is still a step.
            e.Drag(e.Placed(1), i == 1 ? 1 : i, 0);
            positions.Add(e.State);
        }
        Assert.Equal(HistoryComponent.MAX_HISTORY_MOVES, e.History.projectElementsHistoryList.Count);

        for (var i = 0; i < 10; i++)
        {
            e.History.GoToBackwardHistory();
        }
        Assert.Equal(positions[1], e.State);
        e.History.GoToBackwardHistory();
        Assert.Equal(positions[1], e.State);

        e.History.GoToForwardHistory();
        e.History.GoToForwardHistory();
        Assert.Equal(positions[3], e.State);
        var snapshot = e.History.GetHistorySnapshot();
        e.Drag(e.Placed(2), 9, 9);

        Assert.False(e.History.canGoForward);
        Assert.Equal(3, e.History.projectElementsHistoryList.Count);
        Assert.False(e.History.IsSameHistory(snapshot));
        e.History.GoToBackwardHistory();
        Assert.Equal(positions[3], e.State);
    }

    [Fact]
    public void A_pair_whose_element_vanished_is_skipped_and_the_rest_of_its_step_replays()
    {
        using var e = new Editing();
        var kept = e.Placed(1);
        var vanishing = e.Placed(2);
        e.World.Controller.DeleteGroupOfElementsFromProject([kept.id, vanishing.id], true);
        e.World.Host.Step();
        // An editor re-adds the second element under the same id without an undo entry while the step still names it.
        var redrawn = e.World.Controller.UndoDeleteElementFromProject(ProjectElements.CopyProjectElement(vanishing), Vector3.Zero)!;
        redrawn.x = 42;
        e.World.Host.Step();

        e.History.GoToBackwardHistory();
        e.World.Host.Step(2);

        Assert.Equal(3, e.World.List.Count);
        Assert.Equal(42f, e.World.List.Single(p => p.id == vanishing.id).x);
        Assert.Contains(e.World.List, p => p.id == kept.id && p.x == 1f);
        Assert.Equal(3, e.World.Stage.elementInStageComponentsList.Count);

        // A transform step for an element deleted behind the history's back replays nothing and breaks nothing.
        e.Drag(kept, 7, 7);
        e.World.Controller.DeleteElementFromProject(kept.id, false);
        e.History.GoToBackwardHistory();
        e.History.GoToForwardHistory();
        Assert.DoesNotContain(e.World.List, p => p.id == kept.id);
        Assert.True(e.History.canGoBackward);
    }

    [Fact]
    public void Undo_of_a_deletion_brings_the_element_back_unlocked_at_its_layer_with_its_transform()
    {
        using var e = new Editing();
        var middle = e.Placed(1);
        middle.is_locked = 1;
        var (x, y, scale) = (middle.x, middle.y, middle.scale);
        e.World.Controller.DeleteElementFromProject(middle.id, true);

        e.History.GoToBackwardHistory();
        e.World.Host.Step(3);

        var back = e.World.List[1];
        Assert.Equal((middle.id, x, y, scale, 0), (back.id, back.x, back.y, back.scale, back.is_locked));
        Assert.True(e.World.Stage.GetElementInStage(back.id)!.isSelected);
    }

    [Fact]
    public void A_change_records_one_step_when_it_ends_and_tells_of_it_once()
    {
        using var e = new Editing();
        var told = 0;
        e.History.StepRecorded += () => told++;
        var placed = e.Placed(1);

        var change = e.History.BeginChange(placed);
        placed.x = 3;
        placed.y = 4;
        Assert.Equal((0, 0), (told, e.History.projectElementsHistoryList.Count));
        HistoryComponent.EndChange(change);
        change.End();

        var step = Assert.Single(e.History.projectElementsHistoryList);
        Assert.Equal((1f, 3f), (step.Before!.Single().x, step.After!.Single().x));
        Assert.Equal(1, told);

        // A cancelled change records nothing; undo and redo replay steps without recording or telling.
        using (var cancelled = e.History.BeginChange(placed))
        {
            placed.x = 8;
            cancelled.Cancel();
        }
        e.History.GoToBackwardHistory();
        e.History.GoToForwardHistory();
        Assert.Equal((1, 1), (told, e.History.projectElementsHistoryList.Count));

        // Edits made within an open change join it: an element added and deleted within one leaves no step.
        using (e.History.BeginChange())
        {
            var added = e.World.Controller.AddElementToProject(e.Balloon);
            e.World.Controller.DeleteElementFromProject(added.id, false);
        }
        Assert.Equal((1, 1), (told, e.History.projectElementsHistoryList.Count));

        // Two edits within one change are one step that undo takes back whole.
        var start = e.State;
        using (e.History.BeginChange())
        {
            e.Drag(e.Placed(1), 6, 6);
            e.Drag(e.Placed(2), 7, 7);
        }
        Assert.Equal((2, 2), (told, e.History.projectElementsHistoryList.Count));
        e.History.GoToBackwardHistory();
        Assert.Equal(start, e.State);
    }
}
