using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Scenes;

/// <summary>
/// The AI element generator on the screen kit, a column of the catalogue sheet: a title, then one of three steps
/// (the prompt ideas and styles with the generate button; the waiting mascot with the progress bar; the three
/// result tiles with the use and another-idea buttons), and its modals over the whole sheet (the error, the
/// confirmation before leaving, another idea, and the prompt ideas' failure).
/// </summary>
public static class ElementGeneratorBuilder
{
    public const int TitleTextId = 4460, ChooseIdeaTextId = 4461, ChooseStyleTextId = 4462, GenerateTextId = 4463;
    public const int CreatingTextId = 4464, CreatingHintTextId = 4465, ChooseResultsTextId = 4466, UseSelectedTextId = 4467;
    public const int TryAnotherIdeaTextId = 4468, AnotherIdeaTitleTextId = 4469, AnotherIdeaHintTextId = 4470, ContinueTextId = 4471;
    public const int CancelTextId = 4472, LeaveTitleTextId = 4473, LeaveBodyTextId = 4474, LeaveTextId = 4475, StayTextId = 4476;
    public const int PromptsFailedTitleTextId = 4477, PromptsFailedBodyTextId = ElementGeneratorComponent.PromptsFailedTextId, RetryTextId = 4479, OkTextId = 4480;
    public const int ErrorTitleTextId = 4481;

    /// <summary>The style labels, in button order; a label's text in the interface language is the style value sent.</summary>
    public static readonly IReadOnlyList<int> StyleTextIds = [4482, 4483, 4484, 4485];

    /// <summary>How many prompt buttons there are: the term and four ideas; and how many pictures are asked for.</summary>
    public const int PromptButtons = 5, Tiles = 3;

    /// <summary>The mascot's side in the waiting step.</summary>
    public const float RobotSide = 220f;

    /// <summary>
    /// The generator as the last part of <paramref name="column"/> (hidden), its modals under <paramref name="overlay"/>,
    /// which covers the sheet.
    /// </summary>
    public static ElementGeneratorComponent Build(ScreenKit kit, Transform column, Transform overlay)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var root = kit.Stack(column, "ElementGenerator", theme.Spacing.Large, ScreenKit.Inset(0f, theme.Spacing.Small));
        ElementGeneratorComponent? generator = null;

        var header = kit.Row(root.Transform, "Header", theme.Spacing.Small);
        kit.Icon(header.Transform, "sparkles", theme.Colors.Primary);
        var title = kit.Text(header.Transform, "Title", TitleTextId, theme.Type.Heading, theme.Colors.Ink);
        ScreenKit.Fill(title.RectTransform, height: false);

        // The prompt and style step.
        var choose = Step(kit, root.Transform, "ChooseStyle");
        kit.Text(choose.RectTransform.Transform, "ChooseIdea", ChooseIdeaTextId, theme.Type.Button, theme.Colors.Ink);
        var skeleton = kit.Stack(choose.RectTransform.Transform, "LoadingSkeleton", theme.Spacing.Small);
        for (var i = 0; i < 3; i++)
        {
            kit.Skeleton(skeleton.Transform, "Skeleton" + i, theme.Sizes.Option);
        }
        var prompts = kit.Stack(choose.RectTransform.Transform, "PromptsOptions", theme.Spacing.Small);
        var promptButtons = new PromptOptionButtonComponent[PromptButtons];
        RectTransform? line = null;
        for (var i = 0; i < PromptButtons; i++)
        {
            if (i % 2 == 0)
            {
                line = kit.Row(prompts.Transform, "Line" + (i / 2), theme.Spacing.Small);
            }
            promptButtons[i] = PromptButton(kit, line!, i);
        }
        prompts.SceneObject.SetActive(false);
        kit.Text(choose.RectTransform.Transform, "ChooseStyle", ChooseStyleTextId, theme.Type.Button, theme.Colors.Ink);
        var styleButtons = new StyleOptionButtonComponent[StyleTextIds.Count];
        for (var i = 0; i < StyleTextIds.Count; i++)
        {
            if (i % 2 == 0)
            {
                line = kit.EvenRow(choose.RectTransform.Transform, "Styles" + (i / 2), theme.Spacing.Small);
            }
            styleButtons[i] = StyleButton(kit, line!.Transform, i);
        }
        var generate = TwoLooks(kit, choose.RectTransform.Transform, "Generate", GenerateTextId, () => generator?.OnPressGenerate());

        // The waiting step.
        var waiting = Step(kit, root.Transform, "GeneratingImages");
        var stage = UiFactory.Child(waiting.RectTransform.Transform, "Mascot");
        ScreenKit.Fixed(stage, height: RobotSide + theme.Spacing.Large);
        var robot = kit.Icon(stage.Transform, "robot", theme.Colors.Primary, RobotSide);
        robot.RectTransform.SetAnchorsAndPivot(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        robot.RectTransform.AnchoredPosition = Vector2.Zero;
        robot.SceneObject.AddComponent<LoadingRobotAnimation>();
        kit.Text(waiting.RectTransform.Transform, "Creating", CreatingTextId, theme.Type.Heading, theme.Colors.Ink, TextAlignment.Center);
        kit.Text(waiting.RectTransform.Transform, "Hint", CreatingHintTextId, theme.Type.Body, theme.Colors.Muted, TextAlignment.Center);
        var track = UiFactory.Child(waiting.RectTransform.Transform, "Progress");
        ScreenKit.Fixed(track, height: theme.Sizes.ProgressBar);
        kit.Surface(track, theme.Colors.Outline, theme.Sizes.ProgressBar / 2f).RaycastTarget = false;
        track.SceneObject.AddComponent<RectMask>();
        var bar = UiFactory.Child(track.Transform, "Bar");
        bar.Stretch();
        kit.Surface(bar, theme.Colors.Primary, theme.Sizes.ProgressBar / 2f).RaycastTarget = false;

        // The results step.
        var results = Step(kit, root.Transform, "GeneratedImages");
        kit.Text(results.RectTransform.Transform, "ChooseResults", ChooseResultsTextId, theme.Type.Button, theme.Colors.Ink, TextAlignment.Center);
        var tilesRow = kit.EvenRow(results.RectTransform.Transform, "Tiles", theme.Spacing.Medium);
        ScreenKit.Fixed(tilesRow, height: theme.Sizes.Tile);
        var tiles = new GeneratedImageComponent[Tiles];
        for (var i = 0; i < Tiles; i++)
        {
            tiles[i] = Tile(kit, tilesRow.Transform, i);
        }
        var use = TwoLooks(kit, results.RectTransform.Transform, "UseImages", UseSelectedTextId, () => generator?.OnPressUseElements());
        var another = kit.Row(results.RectTransform.Transform, "AnotherIdeaRow");
        kit.Spacer(another.Transform);
        kit.SecondaryButton(another.Transform, "TryAnotherIdea", TryAnotherIdeaTextId, () => generator?.OnPressTryAnotherIdea());
        kit.Spacer(another.Transform);

        // The modals, over the whole sheet.
        var error = kit.ModalParts(overlay, "GeneratedImagesErrorModal", ErrorTitleTextId, ElementGeneratorComponent.GeneratedImagesErrorTextId, OkTextId, CancelTextId);
        Untranslate(error.Body);
        error.Cancel.SceneObject.SetActive(false);
        var leave = kit.ModalParts(overlay, "ConfirmExitAndStopGeneratingModal", LeaveTitleTextId, LeaveBodyTextId, LeaveTextId, StayTextId, () => generator?.ConfirmExit());
        var failed = kit.ModalParts(overlay, "PromptsErrorModal", PromptsFailedTitleTextId, PromptsFailedBodyTextId, RetryTextId, LeaveTextId, () => generator?.RetryPrompts());
        failed.Presenter.closeOnBackdropClick = false;
        Untranslate(failed.Body);
        failed.Cancel.OnClick.AddListener(() => generator?.LeaveAfterPromptsFailure());
        var (newIdea, input, enabledContinue, disabledContinue) = AnotherIdeaModal(kit, overlay, () => generator);

        generator = root.SceneObject.AddComponent<ElementGeneratorComponent>(g =>
        {
            g.promptOptionButtonComponents = promptButtons;
            g.styleOptionButtonComponents = styleButtons;
            g.generatedImageComponents = tiles;
            g.chooseStyleUIAnimator = choose;
            g.generatingImagesUIAnimator = waiting;
            g.generatedImagesUIAnimator = results;
            g.loadingSkeletonGO = skeleton.SceneObject;
            g.promptsOptionsGO = prompts.SceneObject;
            g.generateButtonGO = generate.SceneObject;
            g.useImagesButtonRT = use;
            g.progressBarRT = bar;
            g.generatedImagesErrorModalGO = error.Presenter.SceneObject;
            g.generatedImagesErrorText = error.Body;
            g.confirmExitAndStopGeneratingModalGO = leave.Presenter.SceneObject;
            g.promptsErrorModalGO = failed.Presenter.SceneObject;
            g.promptsErrorText = failed.Body;
            g.generateNewImagesModalGO = newIdea;
            g.newElementInputField = input;
            g.enabledContinueButtonGO = enabledContinue;
            g.disabledContinueButtonGO = disabledContinue;
        });
        waiting.SceneObject.SetActive(false);
        results.SceneObject.SetActive(false);
        root.SceneObject.SetActive(false);
        return generator;
    }

    /// <summary>A step of the generator: a column that fades in and out in place, with a canvas group for the fade.</summary>
    private static UIAnimator Step(ScreenKit kit, Transform parent, string name)
    {
        var step = kit.Stack(parent, name, kit.Theme.Spacing.Medium);
        step.SceneObject.AddComponent<CanvasGroup>();
        return step.SceneObject.AddComponent<UIAnimator>(a =>
        {
            a.enterFrom = Direction.None;
            a.exitTo = Direction.None;
            a.enterFade = true;
            a.exitFade = true;
            a.enterDuration = kit.Theme.Motion.Fade;
            a.exitDuration = kit.Theme.Motion.Fade;
        });
    }

    /// <summary>A centred button with two looks: first the disabled pill, second the active one that <paramref name="onPress"/> answers.</summary>
    private static RectTransform TwoLooks(ScreenKit kit, Transform parent, string name, int textId, Action onPress)
    {
        var row = kit.Row(parent, name);
        row.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        var off = kit.PrimaryButton(row.Transform, "Disabled", textId);
        off.Interactable = false;
        kit.PrimaryButton(row.Transform, "Enabled", textId, onPress).SceneObject.SetActive(false);
        return row;
    }

    /// <summary>A prompt choice: its two looks, each the prompt in a wrapping label, its width capped at half the line.</summary>
    private static PromptOptionButtonComponent PromptButton(ScreenKit kit, RectTransform line, int index)
    {
        var (button, labels, padding) = Choice(kit, line.Transform, "Prompt" + index, "");
        // As wide as the limiter says: the line's spare room stays at its end.
        button.SceneObject.GetComponent<LayoutElement>()!.FlexibleWidth = 0f;
        var limiter = button.SceneObject.AddComponent<OptionButtonWidthLimiter>(l =>
        {
            l.layoutElement = button.SceneObject.GetComponent<LayoutElement>();
            l.parentRect = line;
            l.referenceText = labels[0];
            l.horizontalPadding = padding;
            l.lineGap = kit.Theme.Spacing.Small;
        });
        return button.SceneObject.AddComponent<PromptOptionButtonComponent>(p =>
        {
            p.promptTexts = labels;
            p.optionButtonWidthLimiter = limiter;
            p.button = button;
        });
    }

    private static StyleOptionButtonComponent StyleButton(ScreenKit kit, Transform line, int index)
    {
        var (button, labels, _) = Choice(kit, line, "Style" + index, null, StyleTextIds[index]);
        // Two styles share a line in equal halves, whatever their labels' lengths.
        var share = button.SceneObject.GetComponent<LayoutElement>()!;
        share.PreferredWidth = 0f;
        share.FlexibleWidth = 1f;
        return button.SceneObject.AddComponent<StyleOptionButtonComponent>(s =>
        {
            s.styleText = labels[0];
            s.button = button;
        });
    }

    /// <summary>A choice button: the unselected look (outlined) first, the selected look (filled) second, each with its label.</summary>
    private static (Button Button, TextLabel[] Labels, float Padding) Choice(ScreenKit kit, Transform parent, string name, string? literal, int textId = 0)
    {
        var theme = kit.Theme;
        var rt = UiFactory.Child(parent, name);
        rt.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = true;
        });
        ScreenKit.AtLeast(rt, theme.Sizes.Option);
        var padding = theme.Spacing.Large;
        var labels = new TextLabel[2];
        for (var look = 0; look < 2; look++)
        {
            var selected = look == 1;
            var face = kit.Stack(rt.Transform, selected ? "Selected" : "Unselected", 0f, ScreenKit.Inset(padding, theme.Spacing.Small));
            face.SceneObject.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
            var surface = kit.Surface(face, selected ? theme.Colors.Primary : theme.Colors.PrimarySoft, theme.Radii.Control);
            surface.RaycastTarget = false;
            var ink = selected ? theme.Colors.OnPrimary : theme.Colors.Ink;
            var label = literal is null
                ? kit.Text(face.Transform, "Label", textId, theme.Type.Body, ink, TextAlignment.Center)
                : kit.Literal(face.Transform, "Label", literal, theme.Type.Body, ink, TextAlignment.Center);
            label.RaycastTarget = false;
            labels[look] = label;
            face.SceneObject.SetActive(!selected);
        }
        // The button's face is its own transparent hit area, so both looks answer the same tap.
        rt.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var button = rt.SceneObject.AddComponent<Button>(b => b.Transition = SelectionTransition.None);
        return (button, labels, 2f * padding);
    }

    /// <summary>A result tile: the picture on the picture colour, framed in the accent with a check while it is selected.</summary>
    private static GeneratedImageComponent Tile(ScreenKit kit, Transform parent, int index)
    {
        var theme = kit.Theme;
        var rt = UiFactory.Child(parent, "GeneratedImage" + index);
        ScreenKit.Fixed(rt, height: theme.Sizes.Tile);
        // The selection frame lies behind the face, which is inset by a border's width, so it shows as the tile's edge.
        var frame = ScreenKit.Overlay(UiFactory.Child(rt.Transform, "Selected"));
        var ring = kit.Surface(frame, theme.Colors.Primary, theme.Radii.Control);
        ring.RaycastTarget = false;
        frame.SceneObject.SetActive(false);
        var well = UiFactory.Child(rt.Transform, "Face");
        well.Stretch();
        var rim = 2f * theme.Sizes.Border;
        well.OffsetMin = new Vector2(rim, rim);
        well.OffsetMax = new Vector2(-rim, -rim);
        var face = kit.Surface(well, theme.Colors.Picture, theme.Radii.Control - rim);
        var picture = UiFactory.Child(well.Transform, "Picture");
        picture.Stretch();
        picture.OffsetMin = new Vector2(theme.Spacing.Small, theme.Spacing.Small);
        picture.OffsetMax = new Vector2(-theme.Spacing.Small, -theme.Spacing.Small);
        var image = picture.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var check = kit.Icon(rt.Transform, "circle-check-filled", theme.Colors.Primary, theme.Sizes.Icon);
        check.RectTransform.SetAnchorsAndPivot(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f));
        check.RectTransform.AnchoredPosition = new Vector2(-theme.Spacing.Small, -theme.Spacing.Small);
        check.RaycastTarget = false;
        check.SceneObject.SetActive(false);
        var button = rt.SceneObject.AddComponent<Button>(b =>
        {
            b.Transition = SelectionTransition.None;
            b.TargetGraphic = face;
        });
        return rt.SceneObject.AddComponent<GeneratedImageComponent>(t =>
        {
            t.button = button;
            t.elementImage = image;
            t.selectedImage = ring;
            t.selectedMark = check.SceneObject;
            t.unselectedImage = face;
        });
    }

    /// <summary>The another-idea modal: a title, the idea's field (Enter continues) and cancel beside continue's two looks.</summary>
    private static (SceneObject Modal, InputField Input, SceneObject Enabled, SceneObject Disabled) AnotherIdeaModal(ScreenKit kit, Transform overlay, Func<ElementGeneratorComponent?> generator)
    {
        var theme = kit.Theme;
        var (root, card, presenter) = kit.ModalFrame(overlay, "GenerateNewImagesModal");
        kit.Text(card.Transform, "Title", AnotherIdeaTitleTextId, theme.Type.Heading, theme.Colors.Ink, TextAlignment.Center);
        var input = kit.TextField(card.Transform, "NewElementInput", AnotherIdeaHintTextId);
        var buttons = kit.EvenRow(card.Transform, "Buttons", theme.Spacing.Medium);
        kit.SecondaryButton(buttons.Transform, "Cancel", CancelTextId, presenter.Hide);
        var disabled = kit.PrimaryButton(buttons.Transform, "ContinueDisabled", ContinueTextId);
        disabled.Interactable = false;
        var enabled = kit.PrimaryButton(buttons.Transform, "Continue", ContinueTextId, () => generator()?.OnPressContinueToGenerateNewImages());
        enabled.SceneObject.SetActive(false);
        root.SceneObject.SetActive(false);
        return (root.SceneObject, input, enabled.SceneObject, disabled.SceneObject);
    }

    // A label whose text the generator writes (the reply's own alert), not an interface text that follows the language.
    private static void Untranslate(TextLabel label)
    {
        if (label.SceneObject.GetComponent<MultilanguageText>() is { } translated)
        {
            EngineObject.Destroy(translated);
        }
    }
}
