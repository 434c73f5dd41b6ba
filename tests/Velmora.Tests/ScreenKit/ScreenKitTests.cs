/*
 * Drives the screen kit's widgets through a headless host: a test builds a page on a canvas, steps
 * the host so that layout runs, taps a widget at the centre of its rectangle and reads back its
 * state. The constructor puts an English text manager in force for the current flow before a
 * widget asks for a text, and Dispose ends that use. Two further tests turn to the table of named
 * screens, checking which names resolve and that opening one raises no error in the loop. Taps go
 * by laid-out rectangles, so a step must come between building or moving a widget and tapping it.
 */
using System.Globalization;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;
using Velmora.Scenes;
using Velmora.Scenes.Surveys;

namespace Velmora.Tests.ScreenKit;

/// <summary>The kit's pieces driven as a user drives them, and the screens that open by name.</summary>
public sealed class ScreenKitTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();
    private readonly IDisposable texts;
    private readonly Common.ScreenKit.ScreenKit kit = new(Theme.Default);

    public ScreenKitTests()
    {
        // The culture is fixed so that texts such as "Send" do not depend on the machine, and the
        // preferences live in the temporary folder so that a language saved elsewhere cannot
        // replace it.
        texts = new MultilanguageManager(new PreferenceStore(folder.Path), new CultureInfo("en-GB")).UseInCurrentFlow();
    }

    public void Dispose()
    {
        // The folder goes last because the text manager's preference store was opened on its path.
        texts.Dispose();
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Clicks at a point through the host instead of calling the widget, so whatever covers or
    /// clips that point has its say. The target must have a RectTransform.
    /// </summary>
    private void Tap(Component target)
    {
        var centre = target.GetComponent<RectTransform>()!.WorldRect.Center;
        host.Click(centre.X, centre.Y);
    }

    [Fact]
    public void A_block_slid_in_a_slide_area_keeps_its_place_through_a_relayout_and_what_slides_over_the_top_takes_no_tap()
    {
        var page = kit.Page(kit.Canvas("Slide").Transform);
        // This fixed block leaves page above the area, so a field slid past the area's top still
        // lies where a tap can be aimed.
        Common.ScreenKit.ScreenKit.Fixed(UiFactory.Child(page.Transform, "Above"), height: 400f);
        var area = kit.SlideArea(page.Transform, "Comments", out var block);
        var field = kit.TextField(block.Transform, "Comment", SurveyTextIds.CommentHintTextId);
        var footer = kit.Row(block.Transform, "Footer");
        Common.ScreenKit.ScreenKit.Fixed(footer, height: Theme.Default.Sizes.Button);
        host.Step();
        // As tall as its block wants, the block across it from its top.
        Assert.Equal(LayoutUtility.GetPreferredHeight(block), area.Rect.Height, 1);
        Assert.Equal(area.Rect.Height, block.Rect.Height, 1);
        Assert.Equal(area.WorldRect.Max.Y, field.RectTransform.WorldRect.Max.Y, 1);

        // Slid up by the field and a gap, the block leaves its footer at the area's top.
        var rise = field.RectTransform.Rect.Height + Theme.Default.Spacing.Medium;
        block.AnchoredPosition = new System.Numerics.Vector2(0f, rise);
        // The forced relayout is the step that could put the block back at zero; the check on its
        // Y below shows that it does not.
        LayoutRebuilder.ForceRebuildLayoutImmediate(page);
        host.Step();
        Assert.Equal(rise, block.AnchoredPosition.Y, 3);
        Assert.Equal(area.WorldRect.Max.Y, footer.WorldRect.Max.Y, 1);
        // The field's centre is now above the area's top edge, so the tap must miss it. The same
        // tap focuses it once the block is back at zero, which rules out a field that never
        // answers.
        Tap(field);
        Assert.False(field.IsFocused);

        block.AnchoredPosition = System.Numerics.Vector2.Zero;
        host.Step();
        Tap(field);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void A_disabled_button_is_covered_and_ignores_taps_and_a_cover_shown_by_hand_stays()
    {
        var page = kit.Page(kit.Canvas("Buttons").Transform);
        var taps = 0;
        var button = kit.PrimaryButton(page.Transform, "Send", SurveyTextIds.SendTextId, () => taps++);
        host.Step();
        var cover = button.cover!;
        Assert.Equal("Send", button.label!.Text);

        button.Interactable = false;
        host.Step();
        Tap(button);
        Assert.True(cover.ActiveSelf);
        Assert.Equal(0, taps);

        button.Interactable = true;
        host.Step();
        Assert.False(cover.ActiveSelf);
        Tap(button);
        Assert.Equal(1, taps);

        // A screen that covers the button itself (a send waiting for an answer) keeps its cover through presses.
        cover.SetActive(true);
        // The count goes from 1 to 2 under the cover: Interactable decides whether a tap counts,
        // not the cover's being shown.
        Tap(button);
        // Several frames pass so that a per-frame update of the cover would have had time to hide
        // it.
        host.Step(3);
        Assert.True(cover.ActiveSelf);
        Assert.Equal(2, taps);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    [InlineData(3, 3)]
    public void A_top_bar_keeps_its_title_centred_whatever_its_trailing_end_shows(int extraButtons, int hidden)
    {
        var page = kit.Page(kit.Canvas("Bars").Transform);
        var bar = kit.TopBar(page.Transform, SurveyTextIds.DecoQuestionTextId, out var title, "arrow-left", "arrow-back-up");
        var taps = 0;
        var extras = new List<KitButton>();
        for (var i = 0; i < extraButtons; i++)
        {
            extras.Add(kit.TopBarButton(bar, "Extra " + i, "arrow-forward-up", () => taps++));
        }
        // Hidden before the bar is first laid out, as a screen hides a button it does not need yet.
        foreach (var button in extras.Skip(extraButtons - hidden))
        {
            // Buttons are hidden from the end: with 3 added and 1 hidden, Skip(2) leaves "Extra 0"
            // and "Extra 1" showing; with 3 hidden, none remain.
            button.SceneObject.SetActive(false);
        }
        host.Step(2);

        Assert.Equal(bar.WorldRect.Center.X, title.RectTransform.WorldRect.Center.X, 1f);
        // The leading button stays at the bar's edge and the added ones answer taps.
        Assert.Equal(bar.WorldRect.X, bar.Transform.Find("Leading")!.SceneObject.GetComponent<RectTransform>()!.WorldRect.X, Theme.Default.Spacing.Large);
        // "Extra 1" shows only when at least two buttons remain, which holds for (3, 0) and (3,
        // 1).
        if (extraButtons - hidden > 1)
        {
            Tap(bar.Transform.Find("Extra 1")!.SceneObject.GetComponent<KitButton>()!);
            Assert.Equal(1, taps);
        }

        // Shown again, its room comes back with it.
        foreach (var button in extras)
        {
            button.SceneObject.SetActive(true);
        }
        host.Step(2);
        Assert.Equal(bar.WorldRect.Center.X, title.RectTransform.WorldRect.Center.X, 1f);
    }

    [Fact]
    public void Tapping_a_toggle_row_flips_it_and_slides_the_knob_to_the_other_end()
    {
        var page = kit.Page(kit.Canvas("Switches").Transform);
        var seen = new List<bool>();
        var toggle = kit.ToggleRow(page.Transform, "Switch", SurveyTextIds.SatisfiedTextId, isOn: false, seen.Add);
        host.Step();
        // The knob is compared with the row's own "On" and "Off" marks, so the test holds no
        // positions of its own.
        var knob = toggle.Transform.Find("Switch")!.Find("Knob")!.SceneObject.GetComponent<RectTransform>()!;
        var on = toggle.Transform.Find("Switch")!.Find("On")!.SceneObject.GetComponent<RectTransform>()!;
        var off = toggle.Transform.Find("Switch")!.Find("Off")!.SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal(off.AnchoredPosition, knob.AnchoredPosition);

        // The first tap lands on the label and the second on the row's centre, so both must flip
        // the switch.
        Tap(toggle.GetComponentInChildren<TextLabel>()!);
        // The slide takes time; checked too early, the knob would be between its ends.
        host.StepSeconds(0.3f);
        Assert.True(toggle.IsOn);
        Assert.Equal(on.AnchoredPosition.X, knob.AnchoredPosition.X, 3);

        Tap(toggle);
        host.StepSeconds(0.3f);
        Assert.Equal([true, false], seen);
        Assert.Equal(off.AnchoredPosition.X, knob.AnchoredPosition.X, 3);
    }

    [Theory]
    [InlineData("kit-gallery")]
    [InlineData("survey-searchbar")]
    [InlineData("survey-deco-satisfaction")]
    public void A_named_screen_opens_on_its_own_without_errors(string name)
    {
        var errors = new List<Exception>();
        // Subscribed before the screens are registered and opened, so errors raised while a screen
        // is built are caught too.
        host.Loop.ErrorRaised += errors.Add;
        AppScenes.Register(host.Loop);

        Assert.True(AppScreens.Open(host.Loop, name));
        host.StepSeconds(0.3f);

        Assert.Empty(errors);
        Assert.NotEmpty(UiSystem.Of(host.Loop).Canvases);
        if (name.StartsWith("survey-", StringComparison.Ordinal))
        {
            Assert.Contains(UiSystem.Of(host.Loop).Canvases, c => c.GetComponentInChildren<Common.CommonComponents.SurveyComponent>() is { } p && p.SceneObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void The_screen_table_knows_its_names_and_refuses_others()
    {
        // Later screens join the table; the kit's own stay and every listed name opens a builder.
        Assert.Subset(AppScreens.Names.ToHashSet(), new HashSet<string> { "splash", "survey-searchbar", "survey-deco-satisfaction", "kit-gallery" });
        Assert.All(AppScreens.Names, name => Assert.NotNull(AppScreens.Find(name)));
        Assert.Equal(AppScreens.Names.Count, AppScreens.Names.Distinct(StringComparer.Ordinal).Count());
        // Names match by exact case. After "garland:" a number such as 544 is accepted, while
        // letters or a negative number find nothing.
        Assert.Null(AppScreens.Find("Kit-Gallery"));
        Assert.NotNull(AppScreens.Find("garland:544"));
        Assert.Null(AppScreens.Find("garland:ID"));
        Assert.Null(AppScreens.Find("garland:-5"));
        Assert.False(AppScreens.Open(host.Loop, "nowhere"));
    }
}
