using System.Numerics;
using Velmora.DecoEditionScene.DecoEditionStageComponents;

namespace Velmora.Tests.DecoEditionScene.Gestures;

/// <summary>
/// A member of a multi-selection that leaves the stage by some other way than the set's own actions (an undo,
/// a delete by name) leaves the set with it: the frame fits the members that stay, or the set ends.
/// </summary>
public sealed class GroupMemberRemovalTests : IDisposable
{
    private readonly GestureWorld w = new();

    public void Dispose() => w.Dispose();

    private GroupOfElementsInStageComponent Group => w.Multiple.groupOfElementsInStageComponent!;

    private void LongPress(Vector2 at) => w.Play($"""
        1 touchdown 0 {w.Px(at)}
        3 touchmove 0 {w.Px(at)}
        22 touchmove 0 {w.Px(at)}
        23 touchup 0 {w.Px(at)}
        """);

    private void Tap(Vector2 at) => w.Play($"""
        1 touchdown 0 {w.Px(at)}
        2 touchup 0 {w.Px(at)}
        """);

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    public static TheoryData<string> Removals => ["deleted by name", "every use of its element deleted", "undo of its addition"];

    /// <summary>
    /// Three 2 × 2 squares at (-8, 5), (5, 5) and one added at the visible stage's centre, gathered by a long
    /// press and two taps; then one of them goes. A delete by name (the way the menus reach it) takes the added
    /// square out of the set and the frame fits the two that stay; deleting every use of the square's element
    /// takes all three, which ends the set; an undo ends the set before it replays, as it always does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Removals))]
    public void A_member_that_leaves_the_stage_leaves_the_set_and_the_frame_fits_the_rest(string removal)
    {
        w.Open((-8f, 5f, 2f, 0, 0), (5f, 5f, 2f, 0, 0));
        var square = w.Element(0).associateProjectElement!.element!;
        w.Controller.decoEditionUI!.OnSelectedElement(square);
        w.Host.Step(3);
        var added = w.Stage.elementInStageComponentsList[^1];
        var addedAt = GestureWorld.At(added);
        LongPress(new Vector2(-8f, 5f));
        Tap(new Vector2(5f, 5f));
        Tap(addedAt);
        Assert.Equal([w.Element(0), w.Element(1), added], w.Multiple.Members);

        switch (removal)
        {
            case "deleted by name":
                w.Controller.DeleteElementFromProject(added.associateProjectElement!.id, true);
                break;
            case "every use of its element deleted":
                w.Stage.DeleteAllProjectsElementsByElement(square);
                break;
            default:
                w.History.GoToBackwardHistory();
                break;
        }
        w.Host.Step(2);

        Assert.DoesNotContain(w.Multiple.Members, m => !m.IsAlive || !w.Stage.elementInStageComponentsList.Contains(m));
        var frame = Group.groupOfElementsInStageDragHandler!.framingGroupSpriteOutline!;
        var handles = Group.groupOfElementsActionsUIComponent!;
        var panel = Group.groupOfElementsActionsExtendedComponent!;
        if (removal == "deleted by name")
        {
            Assert.Equal([w.Element(0), w.Element(1)], w.Multiple.Members);
            Assert.True(frame.SceneObject.ActiveSelf);
            // Pictures from x -9 to 6 and y 4 to 6, plus the 0.5 margin.
            Near(new Vector2(-9.5f, 6.5f), new Vector2(frame.topLeft.X, frame.topLeft.Y));
            Near(new Vector2(6.5f, 3.5f), new Vector2(frame.bottomRight.X, frame.bottomRight.Y));
            Assert.True(handles.IsShown);
            Near(new Vector2(6.5f, 6.5f), new Vector2(handles.scaleAndRotateButtonGO!.Transform.Position.X, handles.scaleAndRotateButtonGO.Transform.Position.Y));
            Assert.Equal("2", panel.elementsCounterText!.Text);
        }
        else
        {
            Assert.False(w.Multiple.HasSelection);
            Assert.False(Group.SceneObject.ActiveSelf);
            Assert.False(frame.SceneObject.ActiveSelf);
            Assert.False(handles.IsShown);
            Assert.False(panel.isOpen);
        }
    }
}
