/*
 * Checks the text tools: the mapping between slider and text size, adding and styling texts, the
 * outline with its two corner buttons, and the placing of the text input above the open panel. The
 * scene tests build their objects by hand in a HeadlessHost or a PanelStage and step it where a
 * result needs a frame. Adding a text, pressing bold, Init and OpenPanel are read back without a
 * step, while the corner buttons and a switch inside the colour panel are read after one.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Tests.Services;
using Velmora.TextPlugin;

namespace Velmora.Tests.Panels;

// The text manager listens to the colour selector's process-wide event.
public sealed class TextKitTests
{
    /// <summary>
    /// The range is linear, 15 + slider * 85, so 0.5 gives 57.5. A slider outside 0 to 1 is held at
    /// the nearest end: -1 gives 15 and 2 gives 100.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 57.5f)]
    [InlineData(-1f, 15f)]
    [InlineData(2f, 100f)]
    public void The_size_slider_maps_to_fifteen_to_a_hundred_points(float slider, float size)
    {
        Assert.Equal(size, TextManager.FontSizeFor(slider), 4);
    }

    /// <summary>
    /// The inverse mapping, (size - 15) / 85: 57.5 gives 42.5 / 85 = 0.5. A size of 10 lies under
    /// the range and gives 0, not a negative slider value.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(10f, 0f)]
    [InlineData(57.5f, 0.5f)]
    public void A_text_size_sets_the_slider(float size, float slider)
    {
        Assert.Equal(slider, TextManager.SliderValueFor(size), 4);
    }

    [Fact]
    public void A_new_text_keeps_its_size_under_a_scaled_container_and_is_added_only_once_by_the_check()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Texts");
        // The scale of 2 on X and Y has to be undone by the new text, hence the local scale of 0.5
        // expected below; Z is 1 and stays 1.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var manager = new SceneObject("Text manager").AddComponent<TextManager>(m => m.textParent = parent.Transform);
        host.Step();

        // The first call finds no text and adds one, the second finds that one and adds nothing.
        // Assert.Single fails if either half breaks.
        manager.CheckIfTextAlreadyExists();
        manager.CheckIfTextAlreadyExists();

        var text = Assert.Single(manager.texts);
        Assert.Equal("Nuevo texto", text.Text);
        Assert.Equal(TextAlignment.Left, text.Alignment);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), text.Transform.LocalScale);
        Assert.Same(text, manager.selectedText);
        Assert.NotNull(text.GetComponent<Engine.Physics.BoxCollider3D>());
    }

    [Fact]
    public void Toggling_bold_twice_leaves_the_style_as_it_was_and_the_buttons_follow()
    {
        using var host = new HeadlessHost();
        var bold = new SceneObject("Bold").AddComponent<Button>();
        // Both marks are children of the button. The manager is handed only the button, so it has
        // to reach them from there.
        var selected = new SceneObject("Selected", bold.SceneObject);
        var unselected = new SceneObject("Unselected", bold.SceneObject);
        var manager = new SceneObject("Text manager").AddComponent<TextManager>(m => m.boldButton = bold);
        host.Step();
        var text = manager.AddNewText();
        // Italic is set first to show that bold is switched as a single flag: Italic, then Italic
        // | Bold, then Italic again.
        text.FontStyle = FontStyles.Italic;

        bold.Invoke();
        Assert.Equal(FontStyles.Italic | FontStyles.Bold, text.FontStyle);
        Assert.True(selected.ActiveSelf);
        Assert.False(unselected.ActiveSelf);
        bold.Invoke();
        Assert.Equal(FontStyles.Italic, text.FontStyle);
        Assert.False(selected.ActiveSelf);
    }

    [Fact]
    public void The_outline_of_a_four_by_one_text_at_the_origin_closes_around_it()
    {
        using var host = new HeadlessHost();
        var text = new SceneObject("Text").AddComponent<TextRenderer>(t =>
        {
            t.RectWidth = 4f;
            t.RectHeight = 1f;
        });
        var outline = new SceneObject("Outline").AddComponent<TextOutline>();
        outline.Init(text.SceneObject);

        var line = outline.lineRenderer!;
        Assert.True(line.Loop);
        Assert.Equal(0.1f, line.StartWidth);
        // Half of 4 by 1 is 2 by 0.5, and the outline stands 0.6 further out on each side: 2.6 by
        // 1.1. The points run clockwise from the top left, and the fifth repeats the first.
        Assert.Equal(
            [new(-2.6f, 1.1f, 0f), new(2.6f, 1.1f, 0f), new(2.6f, -1.1f, 0f), new(-2.6f, -1.1f, 0f), new(-2.6f, 1.1f, 0f)],
            Enumerable.Range(0, 5).Select(i => Round(line.GetPosition(i))));

        var actions = new SceneObject("Actions").AddComponent<TextActionsUIComponent>(a =>
        {
            a.textOutline = outline.SceneObject;
            a.deleteButtonGO = new SceneObject("Delete");
            a.editButtonGO = new SceneObject("Edit");
        });
        // The buttons are placed during the step: delete on the outline's top left corner, edit on
        // its bottom right one.
        host.Step();
        Assert.True(actions.outlineReady);
        Assert.Equal(new Vector3(-2.6f, 1.1f, 0f), Round(actions.deleteButtonGO!.Transform.Position));
        Assert.Equal(new Vector3(2.6f, -1.1f, 0f), Round(actions.editButtonGO!.Transform.Position));
    }

    [Fact]
    public void Switching_the_colour_panel_from_its_landing_view_to_the_picker_moves_the_input_above_the_picker()
    {
        using var stage = new PanelStage();
        var color = PanelStage.Rect(stage.Root.Transform, "Colour panel", 540f, 400f);
        var landing = PanelStage.Rect(color.Transform, "Landing", 540f, 100f);
        landing.AnchoredPosition = new Vector2(0f, -100f);
        var picker = PanelStage.Rect(color.Transform, "ColorPickerReact", 540f, 300f);
        picker.AnchoredPosition = new Vector2(0f, -50f);
        picker.SceneObject.SetActive(false);
        var size = PanelStage.Rect(stage.Root.Transform, "Size panel", 540f, 120f);
        var input = PanelStage.Rect(stage.Root.Transform, "Input", 540f, 60f);
        var footer = PanelStage.Rect(stage.Root.Transform, "Footer", 540f, 40f);
        var opened = 0;
        var tabs = new SceneObject("Tabs").AddComponent<TextUIManager>(t =>
        {
            t.sizePanel = size;
            t.colorPanel = color;
            t.textInputPanel = input;
            t.footerPanel = footer;
        });
        tabs.OnColorPanelActivated += () => opened++;
        stage.Host.Step();
        // The size panel is the one in force at the start. Half its height, 60, plus half the
        // input's, 30, puts the input on its top edge at 90.
        Assert.Equal(60f + 30f, input.AnchoredPosition.Y);

        tabs.OpenPanel(color);
        Assert.Equal(1, opened);
        // Opening the panel moves the input at once, with no step. The landing view is centred at
        // -100 and 100 high, so its top is at -50; 30 for half the input and a further 40 give 20.
        Assert.Equal(-100f + 50f + 30f + 40f, input.AnchoredPosition.Y);

        // No method of the manager is called here: it has to notice during the step which child is
        // active. The picker's top is -50 + 150 = 100, so the input ends at 170.
        landing.SceneObject.SetActive(false);
        picker.SceneObject.SetActive(true);
        stage.Host.Step();
        Assert.Equal(-50f + 150f + 30f + 40f, input.AnchoredPosition.Y);
    }

    /// <summary>
    /// Vector3 equality is exact, so computed positions are rounded to four decimals before they
    /// are compared with the literals.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
