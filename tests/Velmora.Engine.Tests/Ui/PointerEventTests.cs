/*
 * Sends mouse and touch input through a simulated host and checks clicks, hover, hit order, button
 * states and the influence of canvas groups. Buttons without a position of their own sit in the
 * middle of the stage, which is why most clicks go to (200, 150). Move, Press, Release and touches
 * are followed by a Step that processes them, while Click is used without one. RecordingButton and
 * HoverLog write down callbacks in the order they arrive, and hit tests ask the stage's event
 * system directly.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Tests.Ui;

public sealed class PointerEventTests
{
    [Fact]
    public void A_click_runs_each_listener_once_and_a_removed_listener_not_at_all()
    {
        using var stage = new UiStage();
        var button = UiFactory.CreateButton(stage.Root, "Save", new Vector2(100f, 40f));
        button.RectTransform.AnchoredPosition = Vector2.Zero;
        var calls = new List<string>();
        // Local functions, because removal needs a delegate equal to the one added; a second
        // lambda with the same body would not match.
        void First() => calls.Add("first");
        void Second() => calls.Add("second");
        button.OnClick.AddListener(First);
        button.OnClick.AddListener(Second);

        stage.Host.Click(200f, 150f);
        button.OnClick.RemoveListener(First);
        stage.Host.Click(200f, 150f);

        // The first click runs both listeners in the order they were added, the second just the
        // one that is left.
        Assert.Equal(["first", "second", "second"], calls);
    }

    [Fact]
    public void A_press_that_leaves_the_button_before_release_is_no_click()
    {
        using var stage = new UiStage();
        var button = UiFactory.CreateButton(stage.Root, "Save", new Vector2(100f, 40f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        stage.Host.Press(200f, 150f);
        stage.Host.Step();
        // The button covers x 150 to 250 and y 130 to 170, so this small move stays inside. The
        // release at (380, 20) is what takes the pointer off it and cancels the click.
        stage.Host.Move(205f, 152f);
        stage.Host.Step();
        stage.Host.Release(380f, 20f);
        stage.Host.Step();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_button_shows_hover_press_selection_and_disabled_states_with_their_tints()
    {
        using var stage = new UiStage();
        var button = UiFactory.CreateButton(stage.Root, "Save", new Vector2(100f, 40f));
        var states = new List<SelectionState>();
        var colors = button.Colors;
        stage.Host.Step();
        Assert.Equal(SelectionState.Normal, button.CurrentState);

        stage.Host.Move(200f, 150f);
        stage.Host.Step();
        states.Add(button.CurrentState);
        stage.Host.Press(200f, 150f);
        // Ten steps let the tint finish its fade; compared earlier, it could still be between two
        // colours.
        stage.Host.Step(10);
        states.Add(button.CurrentState);
        Assert.Equal(colors.Pressed, button.TargetGraphic!.Tint);
        stage.Host.Release();
        stage.Host.Step();
        states.Add(button.CurrentState);
        // The pointer leaves, but the click has selected the button, so it must stay Selected and
        // not go back to Normal. Selection also comes before hover: right after the release, with
        // the pointer still on it, the button is Selected and not Highlighted.
        stage.Host.Move(10f, 10f);
        stage.Host.Step();
        states.Add(button.CurrentState);
        button.Interactable = false;
        stage.Host.Step(10);
        states.Add(button.CurrentState);

        Assert.Equal([SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Selected, SelectionState.Selected, SelectionState.Disabled], states);
        Assert.Equal(colors.Disabled, button.TargetGraphic.Tint);
        // A widget that stops responding gives up the selection.
        Assert.Null(UiSystem.Of(stage.Host.Loop).EventSystem.CurrentSelected);
    }

    [Fact]
    public void A_state_transition_hook_sees_every_state_change()
    {
        using var stage = new UiStage();
        var rt = UiStage.Place(stage.Root, "Tab", 0f, 0f, 100f, 100f);
        // Hit tests return graphics, so the tab needs an image for the pointer to find it.
        rt.SceneObject.AddComponent<Image>();
        var tab = rt.SceneObject.AddComponent<RecordingButton>();
        stage.Host.Step();

        stage.Host.Click(50f, 50f);
        // No step follows: the hook must report the Disabled state during the assignment itself.
        tab.Interactable = false;

        // The first entry comes from the button's start, before any input, and is instant. The
        // single click then passes through Highlighted, Pressed and Selected.
        Assert.Equal([SelectionState.Normal, SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Selected, SelectionState.Disabled], tab.Seen.Select(s => s.State));
        Assert.True(tab.Seen[0].Instant);
    }

    [Fact]
    public void Later_siblings_are_in_front_and_hidden_or_masked_parts_are_not_hit()
    {
        using var stage = new UiStage();
        // The two boxes overlap between 100 and 200 on both axes, so (150, 150) hits both, the
        // later sibling first, and (50, 50) hits just the back one.
        var back = UiStage.Box(stage.Root, "Back", 0f, 0f, 200f, 200f);
        var front = UiStage.Box(stage.Root, "Front", 100f, 100f, 200f, 200f);
        var viewport = UiStage.Place(stage.Root, "Viewport", 300f, 0f, 100f, 100f);
        // Insets of 10 leave x 310 to 390 and y 10 to 90 open. The item spans x 250 to 450 and y 0
        // to 100, so the mask alone decides that (350, 50) hits and (305, 50) does not.
        viewport.SceneObject.AddComponent<RectMask>(m => m.Padding = new Vector4(10f, 10f, 10f, 10f));
        var item = UiStage.Box(viewport.Transform, "Item", -50f, 0f, 200f, 100f);
        var system = UiSystem.Of(stage.Host.Loop).EventSystem;

        Assert.Equal([front, back], system.RaycastAll(new Vector2(150f, 150f)).Select(h => h.Graphic));
        Assert.Equal([back], system.RaycastAll(new Vector2(50f, 50f)).Select(h => h.Graphic));
        Assert.Equal([item], system.RaycastAll(new Vector2(350f, 50f)).Select(h => h.Graphic));
        // Inside the item but in the mask's padding, or outside the mask: nothing.
        Assert.Empty(system.RaycastAll(new Vector2(305f, 50f)));
        Assert.Empty(system.RaycastAll(new Vector2(395f, 95f)));
        // Two ways out of the hit list: a graphic that is no raycast target lets the one behind it
        // come first, and an inactive object is not hit at all.
        front.RaycastTarget = false;
        Assert.Equal([back], system.RaycastAll(new Vector2(150f, 150f)).Select(h => h.Graphic));
        back.SceneObject.SetActive(false);
        Assert.Empty(system.RaycastAll(new Vector2(150f, 150f)));
    }

    [Fact]
    public void A_group_that_lets_pointers_through_passes_the_click_to_what_lies_behind()
    {
        using var stage = new UiStage();
        var behind = UiFactory.CreateButton(stage.Root, "Behind", new Vector2(100f, 40f));
        // Covers the full 400 by 300 and comes after the button, so it lies in front and takes the
        // first click.
        var overlay = UiStage.Box(stage.Root, "Overlay", 0f, 0f, 400f, 300f);
        var group = overlay.SceneObject.AddComponent<CanvasGroup>();
        var clicks = 0;
        behind.OnClick.AddListener(() => clicks++);

        stage.Host.Click(200f, 150f);
        Assert.Equal(0, clicks);
        // A click swallowed by the overlay still counts as being over the UI, although no button
        // reacted.
        Assert.True(UiSystem.Of(stage.Host.Loop).EventSystem.IsPointerOverUi());

        group.BlocksRaycasts = false;
        stage.Host.Click(200f, 150f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_group_that_is_not_interactable_disables_its_buttons_and_groups_multiply_their_alpha()
    {
        using var stage = new UiStage();
        var panel = UiStage.Place(stage.Root, "Panel", 0f, 0f, 400f, 300f);
        var outer = panel.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var inner = UiStage.Place(panel.Transform, "Inner", 0f, 0f, 400f, 300f);
        inner.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var button = UiFactory.CreateButton(inner.Transform, "Go", new Vector2(100f, 40f));
        // Puts the button in the middle of the 400 by 300 panel, under the click at (200, 150).
        button.RectTransform.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Alpha multiplies up the parent chain, 0.5 * 0.5 = 0.25, and is right without a step.
        Assert.Equal(0.25f, CanvasGroup.AlphaOf(button.Transform));
        // The inner group stays interactable itself, so the button can be disabled only through
        // the group further up.
        outer.Interactable = false;
        stage.Host.Click(200f, 150f);
        stage.Host.Step(10);

        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        outer.Interactable = true;
        stage.Host.Click(200f, 150f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_buttons_tint_follows_the_canvas_groups_above_it_at_once_without_a_frame()
    {
        using var stage = new UiStage();
        var outerPanel = UiStage.Place(stage.Root, "Outer", 0f, 0f, 400f, 300f);
        var outer = outerPanel.SceneObject.AddComponent<CanvasGroup>();
        var innerPanel = UiStage.Place(outerPanel.Transform, "Inner", 0f, 0f, 400f, 300f);
        var inner = innerPanel.SceneObject.AddComponent<CanvasGroup>();
        var elsewhere = UiStage.Place(stage.Root, "Elsewhere", 0f, 0f, 10f, 10f);
        var button = UiFactory.CreateButton(innerPanel.Transform, "Go", new Vector2(100f, 40f));
        // Without a fade the tint jumps to its target, so it can be compared straight after each
        // change.
        button.Colors = ColorBlock.Default with { FadeDuration = 0f };
        var image = button.TargetGraphic!;
        stage.Host.Step();
        // Compared again at the end to prove that no frame ran during the steps.
        var frames = stage.Host.Loop.FrameTime.FrameCount;
        // Set by the step that adds a group to the canvas and used by the one after it, so these
        // two must stay in this order.
        CanvasGroup? top = null;

        // Each change is checked before any frame runs: nothing may wait for a per-frame check.
        (string Change, Action Act, SelectionState State)[] steps =
        [
            ("the outer group turns interaction off", () => outer.Interactable = false, SelectionState.Disabled),
            ("the inner group ignores the groups above", () => inner.IgnoreParentGroups = true, SelectionState.Normal),
            ("the inner group counts them again", () => inner.IgnoreParentGroups = false, SelectionState.Disabled),
            ("the outer group is switched off", () => outer.Enabled = false, SelectionState.Normal),
            ("the outer group is switched on", () => outer.Enabled = true, SelectionState.Disabled),
            ("the button moves out from under the groups", () => button.Transform.SetParent(elsewhere.Transform, false), SelectionState.Normal),
            ("the button moves back", () => button.Transform.SetParent(innerPanel.Transform, false), SelectionState.Disabled),
            ("the inner group's object moves out from under the outer group", () => innerPanel.Transform.SetParent(stage.Root, false), SelectionState.Normal),
            ("a group added to the canvas turns interaction off", () => top = stage.Canvas.SceneObject.AddComponent<CanvasGroup>(g => g.Interactable = false), SelectionState.Disabled),
            ("the canvas's group turns interaction on", () => top!.Interactable = true, SelectionState.Normal),
            ("the inner group turns interaction off while the button is hidden", () =>
            {
                // The group changes while the button is inactive, so the button has to pick up the
                // new state when it is switched on again.
                button.SceneObject.SetActive(false);
                inner.Interactable = false;
                button.SceneObject.SetActive(true);
            }, SelectionState.Disabled),
            ("the inner group turns interaction on", () => inner.Interactable = true, SelectionState.Normal),
        ];
        // The steps build on each other: each starts from what the one before left. Moving the
        // button back, for example, gives Disabled only because the outer group is still not
        // interactable, so reordering or removing a step changes the expected states after it.
        foreach (var (change, act, state) in steps)
        {
            act();
            Assert.True(button.CurrentState == state, $"{change}: {button.CurrentState}, expected {state}");
            Assert.True(image.Tint == button.Colors.For(state), $"{change}: tint {image.Tint}");
        }
        Assert.Equal(frames, stage.Host.Loop.FrameTime.FrameCount);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_across_nested_objects()
    {
        using var stage = new UiStage();
        var outer = UiStage.Box(stage.Root, "Outer", 0f, 0f, 200f, 200f);
        var inner = UiStage.Box(outer.Transform, "Inner", 50f, 50f, 50f, 50f);
        var log = new List<string>();
        // Both objects write to the same list, which makes the order between them visible.
        outer.SceneObject.AddComponent<HoverLog>(h => (h.Log, h.Label) = (log, "outer"));
        inner.SceneObject.AddComponent<HoverLog>(h => (h.Log, h.Label) = (log, "inner"));

        // The path goes to the outer box, into the inner one (50 to 100 on both axes), back to the
        // outer and then off both. The inner box is a child, so entering it must not exit the
        // outer, and coming back must not enter the outer again.
        foreach (var p in new[] { new Vector2(10f, 10f), new Vector2(60f, 60f), new Vector2(20f, 20f), new Vector2(300f, 250f) })
        {
            stage.Host.Move(p.X, p.Y);
            stage.Host.Step();
        }

        Assert.Equal(["enter outer", "enter inner", "exit inner", "exit outer"], log);
    }

    [Fact]
    public void A_finger_tap_clicks_like_the_mouse_and_two_fingers_press_two_buttons()
    {
        using var stage = new UiStage();
        var left = UiFactory.CreateButton(stage.Root, "Left", new Vector2(100f, 40f));
        // Offsets of 100 to either side of the middle put the buttons at x = 100 and x = 300,
        // where the two fingers touch.
        left.RectTransform.AnchoredPosition = new Vector2(-100f, 0f);
        var right = UiFactory.CreateButton(stage.Root, "Right", new Vector2(100f, 40f));
        right.RectTransform.AnchoredPosition = new Vector2(100f, 0f);
        var clicks = new List<string>();
        left.OnClick.AddListener(() => clicks.Add("left"));
        right.OnClick.AddListener(() => clicks.Add("right"));

        stage.Host.Input.TouchDown(0, new Vector2(100f, 150f));
        stage.Host.Input.TouchDown(1, new Vector2(300f, 150f));
        stage.Host.Step();
        Assert.Equal(SelectionState.Pressed, left.CurrentState);
        Assert.Equal(SelectionState.Pressed, right.CurrentState);
        // The right finger lifts first, so its click must come first although it touched down
        // second. The left button must keep its own press meanwhile.
        stage.Host.Input.TouchUp(1, new Vector2(300f, 150f));
        stage.Host.Step();
        stage.Host.Input.TouchUp(0, new Vector2(100f, 150f));
        stage.Host.Step(2);

        Assert.Equal(["right", "left"], clicks);
        // A lifted finger leaves no pointer hovering, so the button must not stay Highlighted as
        // it would under a mouse.
        Assert.NotEqual(SelectionState.Highlighted, left.CurrentState);
    }

    private sealed class RecordingButton : Button
    {
        public List<(SelectionState State, bool Instant)> Seen { get; } = [];

        /// <summary>
        /// Does not call the base method, so transitions are recorded here without its handling of
        /// them.
        /// </summary>
        protected override void DoStateTransition(SelectionState state, bool instant) => Seen.Add((state, instant));
    }

    private sealed class HoverLog : UiBehaviour, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// Starts as a list of its own; the nested test replaces it with the shared one while
        /// adding the component.
        /// </summary>
        public List<string> Log { get; set; } = [];

        public string Label { get; set; } = "";

        public void OnPointerEnter(PointerEventData eventData) => Log.Add("enter " + Label);

        public void OnPointerExit(PointerEventData eventData) => Log.Add("exit " + Label);
    }
}
