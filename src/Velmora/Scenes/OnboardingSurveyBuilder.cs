/*
 * Turns a list of questions into the survey's object tree and hands the pieces to
 * OnboardingSurveyComponent, which decides what shows when. Build lays out the progress bar, a
 * shared area for the questions and a shared place for the buttons; BuildQuestion fills the area,
 * while Slot and Waiting fill the button place. Panels, buttons and waiting ring are stacked over
 * each other and start inactive, so nothing in them appears until the component switches it on.
 * Options are matched to answers by position alone, so answer keys, option rectangles and looks
 * must keep the same order.
 */
using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using T = Velmora.Scenes.OnboardingSurveyTextIds;

namespace Velmora.Scenes;

/// <summary>
/// Builds the onboarding survey of the sign-in scene on the screen kit: a page over the sign-in screens
/// with the progress bar, the questions one over the other (one shows at a time), and the next and start
/// buttons with the waiting ring that stands in for the start buttons while the user's record loads.
/// </summary>
public static class OnboardingSurveyBuilder
{
    /// <summary>One question: the key it is reported under, its kind, its texts, and each option's answer key and label.</summary>
    public sealed record Question(string Key, OnboardingQuestionComponent.SurveyType Kind, int TitleTextId, IReadOnlyList<(string Key, int TextId)> Options);

    /// <summary>The survey: the declared use first, then the events decorated and the experience. The keys are stable, whatever the wording.</summary>
    public static IReadOnlyList<Question> Questions { get; } =
    [
        new("usage", OnboardingQuestionComponent.SurveyType.SingleSelection, T.UsageQuestionTextId,
        [
            ("professional_decorator", T.ProfessionalDecoratorTextId),
            ("party_shop", T.PartyShopTextId),
            ("own_celebration", T.OwnCelebrationTextId),
            ("just_exploring", T.JustExploringTextId),
        ]),
        new("event_types", OnboardingQuestionComponent.SurveyType.MultipleSelection, T.EventsQuestionTextId,
        [
            ("birthdays", T.BirthdaysTextId),
            ("weddings", T.WeddingsTextId),
            ("baby_showers", T.BabyShowersTextId),
            ("corporate_events", T.CorporateEventsTextId),
            ("other_events", T.OtherEventsTextId),
        ]),
        new("experience", OnboardingQuestionComponent.SurveyType.SingleSelection, T.ExperienceQuestionTextId,
        [
            ("just_starting", T.JustStartingTextId),
            ("one_to_three_years", T.OneToThreeYearsTextId),
            ("more_than_three_years", T.MoreThanThreeYearsTextId),
        ]),
    ];

    /// <summary>
    /// Builds the page under the canvas and returns its component with the page still hidden. A
    /// null list means the standard Questions; a list passed in is shown in its own order, which
    /// also numbers the panels.
    /// </summary>
    public static OnboardingSurveyComponent Build(ScreenKit kit, Transform canvas, IReadOnlyList<Question>? questions = null)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var page = kit.Page(canvas, "Onboarding Survey");
        page.SceneObject.AddComponent<CanvasGroup>();
        var pageAnimator = page.SceneObject.AddComponent<UIAnimator>(a =>
        {
            a.enterFrom = Direction.Bottom;
            a.enterFade = true;
        });
        var column = kit.Stack(page.Transform, "Body", theme.Spacing.Large, ScreenKit.Inset(theme.Spacing.Edge, theme.Spacing.Screen));
        // The column takes the whole page, which gives the question area below spare height to
        // claim.
        ScreenKit.Fill(column);

        kit.Text(column.Transform, "Header", T.HeaderTextId, theme.Type.Subtitle, theme.Colors.Body, TextAlignment.Center);
        var track = UiFactory.Child(column.Transform, "Progress");
        ScreenKit.Fixed(track, height: theme.Sizes.ProgressBar);
        // A radius of half the height gives the bar fully round ends.
        kit.Surface(track, theme.Colors.Outline, theme.Sizes.ProgressBar / 2f).RaycastTarget = false;
        // Clips the fill to the track, so a fill moved or sized past the edge does not show
        // outside it.
        track.SceneObject.AddComponent<RectMask>();
        var fill = ScreenKit.Overlay(UiFactory.Child(track.Transform, "Fill"));
        kit.Surface(fill, theme.Colors.Primary, theme.Sizes.ProgressBar / 2f).RaycastTarget = false;

        var area = UiFactory.Child(column.Transform, "Questions");
        ScreenKit.Fill(area);
        // ToList runs the builder once per question, here. A lazy Select would build the panels
        // again each time the component went through the list.
        var built = (questions ?? Questions).Select((q, i) => BuildQuestion(kit, area.Transform, q, i)).ToList();

        var buttons = UiFactory.Child(column.Transform, "Buttons");
        // The buttons are overlays and lend their parent no height, so it is fixed here; the
        // question area gets the rest.
        ScreenKit.Fixed(buttons, height: theme.Sizes.Button);
        var survey = page.SceneObject.AddComponent<OnboardingSurveyComponent>(s =>
        {
            s.onboardingQuestionComponents = built;
            s.progressBarRT = fill;
            s.onboardingSurveyUIAnimator = pageAnimator;
        });
        // In both arrays index 0 is the inactive look and index 1 the working button, so the order
        // must stay. They are filled after the component is added because the working buttons call
        // its GetNextQuestion; Start uses the same method as Next.
        survey.nextButtonCanvasGroups = [Slot(kit, buttons.Transform, "Next Inactive", T.NextTextId, null), Slot(kit, buttons.Transform, "Next", T.NextTextId, survey.GetNextQuestion)];
        survey.startButtonCanvasGroups = [Slot(kit, buttons.Transform, "Start Inactive", T.StartTextId, null), Slot(kit, buttons.Transform, "Start", T.StartTextId, survey.GetNextQuestion)];
        survey.loadingFinishButtonGO = Waiting(kit, buttons.Transform);
        page.SceneObject.SetActive(false);
        return survey;
    }

    /// <summary>
    /// Builds one question as a panel over the whole area, with its title, a hint and its options,
    /// and returns the component that tracks the answer. The kind decides the hint and whether the
    /// options are toggles or tap buttons.
    /// </summary>
    private static OnboardingQuestionComponent BuildQuestion(ScreenKit kit, Transform area, Question question, int index)
    {
        var theme = kit.Theme;
        var panel = ScreenKit.Overlay(UiFactory.Child(area, "Question " + index));
        panel.SceneObject.AddComponent<CanvasGroup>();
        var animator = panel.SceneObject.AddComponent<UIAnimator>(a =>
        {
            // A question comes in from the right and leaves to the left, fading both ways, so
            // successive questions appear to move forward.
            a.enterFrom = Direction.Right;
            a.exitTo = Direction.Left;
            a.enterFade = true;
            a.exitFade = true;
            a.enterDuration = theme.Motion.Fade;
            a.exitDuration = theme.Motion.Fade;
        });
        var column = ScreenKit.Overlay(kit.Stack(panel.Transform, "Column", theme.Spacing.Medium));
        // A short form: it sits in the middle of the room above the buttons, at any height.
        column.SceneObject.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        kit.Text(column.Transform, "Question", question.TitleTextId, theme.Type.Title, theme.Colors.Ink, TextAlignment.Center);
        var multiple = question.Kind == OnboardingQuestionComponent.SurveyType.MultipleSelection;
        kit.Text(column.Transform, "Hint", multiple ? T.ChooseSeveralTextId : T.ChooseOneTextId, theme.Type.Body, theme.Colors.Body, TextAlignment.Center);
        var options = kit.Stack(column.Transform, "Options", theme.Spacing.Small);
        var component = panel.SceneObject.AddComponent<OnboardingQuestionComponent>(q =>
        {
            q.questionKey = question.Key;
            q.surveyType = question.Kind;
            // Copied in option order: the number passed to SelectAnswer and the positions in
            // optionsRTs and optionLooks refer to the same index.
            q.answerKeys = [.. question.Options.Select(o => o.Key)];
            q.uiAnimator = animator;
        });
        for (var i = 0; i < question.Options.Count; i++)
        {
            var option = Option(kit, options.Transform, "Option " + i, question.Options[i].TextId, out var looks);
            // An invisible graphic that catches the taps. The looks and their labels ignore
            // raycasts, so the tap area stays the same whichever look is showing.
            var hit = option.SceneObject.AddComponent<Image>(img => img.Color = Color.Clear);
            // A copy for each pass. The lambda below would otherwise share the loop variable, and
            // after four options each tap would report 4, which is past the last index, 3.
            var number = i;
            if (multiple)
            {
                // Several toggles may be on at once. No listener is added here; the toggle sits on
                // the option object, which the component receives through optionsRTs.
                option.SceneObject.AddComponent<Toggle>(t =>
                {
                    t.TargetGraphic = hit;
                    t.Transition = SelectionTransition.None;
                });
            }
            else
            {
                option.SceneObject.AddComponent<TapButton>(b =>
                {
                    b.TargetGraphic = hit;
                    b.Transition = SelectionTransition.None;
                    b.tapColor = theme.Colors.PressedTint;
                }).OnClick.AddListener(() => component.SelectAnswer(number));
            }
            // Both lists grow in the same pass, so entry i in each belongs to option i.
            component.optionsRTs.Add(option);
            component.optionLooks.Add(looks);
        }
        panel.SceneObject.SetActive(false);
        return component;
    }

    // An option: its unselected look (child 0) and its selected look (child 1), one over the other, as tall as the label needs.
    private static RectTransform Option(ScreenKit kit, Transform parent, string name, int textId, out OptionLooks looks)
    {
        var theme = kit.Theme;
        var option = UiFactory.Child(parent, name);
        // The group sizes the option from the look inside it, so a label that wraps makes the
        // option taller. Height is not force-expanded, which would stretch a look beyond its need.
        option.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
        });
        var unselected = Look(kit, option.Transform, "Unselected", theme.Colors.Surface, theme.Colors.Ink, textId, theme.Type.Body);
        var selected = Look(kit, option.Transform, "Selected", theme.Colors.Primary, theme.Colors.OnPrimary, textId, theme.Type.Body with { Bold = true });
        // An option starts unselected. Exactly one look should be active at a time, since two
        // would be laid out one below the other.
        selected.SceneObject.SetActive(false);
        looks = new OptionLooks(unselected.SceneObject, selected.SceneObject);
        return option;
    }

    /// <summary>
    /// One appearance of an option: a rounded surface with padding and a centred label. Both looks
    /// use it with the same text and differ in colours and type step.
    /// </summary>
    private static RectTransform Look(ScreenKit kit, Transform option, string name, Color fill, Color ink, int textId, TypeStep step)
    {
        var theme = kit.Theme;
        var look = UiFactory.Child(option, name);
        kit.Surface(look, fill, theme.Radii.Control).RaycastTarget = false;
        look.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = ScreenKit.Inset(theme.Spacing.Large, theme.Spacing.Medium);
            g.ChildAlignment = TextAnchor.MiddleCenter;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
        });
        // A minimum, not a fixed height: short labels share one option height, and a longer one
        // can still grow past it.
        ScreenKit.Fixed(look).MinHeight = theme.Sizes.Option;
        kit.Text(look.Transform, "Label", textId, step, ink, TextAlignment.Center).RaycastTarget = false;
        return look;
    }

    // One of the four buttons over the same place: a wide pill in a group of its own that the survey fades; without an action it is the inactive look.
    private static CanvasGroup Slot(ScreenKit kit, Transform parent, string name, int textId, Action? onClick)
    {
        var slot = ScreenKit.Overlay(UiFactory.Child(parent, name));
        var group = slot.SceneObject.AddComponent<CanvasGroup>();
        var button = kit.PrimaryButton(slot.Transform, "Button", textId, onClick);
        ScreenKit.Overlay(button.RectTransform);
        if (onClick is null)
        {
            // The cover gives the button its inactive appearance. The group is also closed to
            // interaction and lets raycasts through, so it cannot block a button in the same
            // place.
            button.cover!.SetActive(true);
            group.Interactable = false;
            group.BlocksRaycasts = false;
        }
        // Each slot starts hidden, so the four do not show over one another before the survey
        // picks one.
        slot.SceneObject.SetActive(false);
        return group;
    }

    /// <summary>
    /// Builds the pill with the waiting ring, which fills the same place as the buttons. It has no
    /// click handler, so nothing can be started from it.
    /// </summary>
    private static SceneObject Waiting(ScreenKit kit, Transform parent)
    {
        var theme = kit.Theme;
        var holder = ScreenKit.Overlay(UiFactory.Child(parent, "Loading Finish"));
        // The holder covers a parent fixed at the button height, so half of that height rounds its
        // ends completely.
        kit.Surface(holder, theme.Colors.PrimarySoft, theme.Sizes.Button / 2f);
        var row = kit.Row(holder.Transform, "Row");
        ScreenKit.Overlay(row);
        row.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        var spinner = kit.Spinner(row.Transform);
        // The ring is held at 70% of the theme's spinner size in both directions, so it stays
        // round: a size of 60 becomes 42 by 42.
        ScreenKit.Fixed(spinner.GetComponent<RectTransform>()!, theme.Sizes.Spinner * 0.7f, theme.Sizes.Spinner * 0.7f);
        holder.SceneObject.SetActive(false);
        return holder.SceneObject;
    }
}
