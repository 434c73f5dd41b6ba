using Velmora.Common;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.Scenes.Surveys;

namespace Velmora.Scenes;

/// <summary>
/// A screen that shows every piece of the screen kit in its states, in the interface language: buttons
/// resting, pressed and disabled, an empty and a filled field, switches on and off, a spinner and a
/// progress bar, rows and tiles with icons, a modal and a bottom sheet in frames of their own, a
/// placeholder, a notice and a long list. Its texts are interface texts the app already has.
/// </summary>
public static class KitGalleryBuilder
{
    /// <summary>How many rows the long list at the end holds.</summary>
    public const int LongListRows = 40;

    private const int ProjectTextId = 26;
    private const int DayTextId = 73;
    private const int DeleteTextId = HomeScene.HomeTextIds.DeleteTextId;
    private const int LoadingTextId = LoadingText.TEXT_ID;

    public static void Build(Scene scene) => Build(ScreenKit.OfApp());

    /// <summary>Builds the gallery on its own canvas and returns it.</summary>
    public static Canvas Build(ScreenKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var canvas = kit.Canvas("Kit gallery");
        var page = kit.Page(canvas.Transform);
        kit.TopBar(page.Transform, ProjectTextId, "arrow-left", "settings");
        var body = kit.ScrollList(page.Transform, "Gallery").Content!;
        AlertsComponent? notice = null;

        var buttons = kit.Row(body.Transform, "Buttons");
        kit.PrimaryButton(buttons.Transform, "Primary", SurveyTextIds.SendTextId, () => notice?.Appear(Text(SurveyTextIds.ThankYouBodyTextId)));
        var pressed = kit.PrimaryButton(buttons.Transform, "Primary pressed", SurveyTextIds.SendTextId);
        kit.PrimaryButton(buttons.Transform, "Primary disabled", SurveyTextIds.SendTextId).Interactable = false;
        var moreButtons = kit.Row(body.Transform, "More buttons");
        kit.SecondaryButton(moreButtons.Transform, "Secondary", SurveyTextIds.SkipTextId);
        kit.SecondaryButton(moreButtons.Transform, "Secondary disabled", SurveyTextIds.CloseTextId).Interactable = false;
        kit.IconButton(moreButtons.Transform, "Icon button", "plus");
        var dangerButtons = kit.Row(body.Transform, "Danger buttons");
        kit.DangerButton(dangerButtons.Transform, "Danger", DeleteTextId);

        kit.TextField(body.Transform, "Empty field", SurveyTextIds.CommentHintTextId);
        // The sample entry is an interface text, so it is in the gallery's language like everything else.
        kit.TextField(body.Transform, "Filled field", SurveyTextIds.ImproveHintTextId).SetTextWithoutNotify(Text(ProjectTextId) + " 1");

        kit.ToggleRow(body.Transform, "Switch on", SurveyTextIds.SatisfiedTextId, isOn: true);
        kit.ToggleRow(body.Transform, "Switch off", SurveyTextIds.NeutralTextId, isOn: false);

        var loading = kit.Row(body.Transform, "Loading");
        kit.Spinner(loading.Transform);
        var progress = kit.Stack(loading.Transform, "Progress", theme.Spacing.Tight);
        ScreenKit.Fill(progress, height: false);
        kit.Text(progress.Transform, "Loading label", LoadingTextId, theme.Type.Caption, theme.Colors.Body);
        kit.ProgressBar(progress.Transform, 0.62f);

        var modalFrame = Frame(kit, body, "Modal frame", theme.Sizes.Tile * 2.2f);
        var modal = kit.Modal(modalFrame.Transform, "Modal", SurveyTextIds.DecoQuestionTextId, SurveyTextIds.SubtitleTextId, SurveyTextIds.SendTextId, SurveyTextIds.SkipTextId);

        var card = kit.Card(body.Transform, "List card", theme.Spacing.Small);
        string[] rowIcons = ["folder", "photo", "balloon"];
        for (var i = 0; i < rowIcons.Length; i++)
        {
            var number = i + 1;
            kit.ListRow(card.Transform, "Row " + number, rowIcons[i], ProjectTextId, t => t + number);
        }
        kit.ListRow(card.Transform, "Danger row", "trash", DeleteTextId, danger: true);

        var grid = kit.TileGrid(body.Transform, "Tiles");
        string[] tileIcons = ["balloon", "star", "heart", "photo", "palette", "typography"];
        for (var i = 0; i < tileIcons.Length; i++)
        {
            var number = i + 1;
            kit.Tile(grid.Transform, "Tile " + number, tileIcons[i], DayTextId, t => $"{t} {number}");
        }

        var sheetFrame = Frame(kit, body, "Sheet frame", theme.Sizes.Tile * 2.2f);
        var sheet = kit.BottomSheet(sheetFrame.Transform, "Sheet");
        kit.Text(sheet.Transform, "Title", SurveyTextIds.SearchbarQuestionTextId, theme.Type.Heading, theme.Colors.Ink, Engine.Rendering.TextAlignment.Center);
        kit.Text(sheet.Transform, "Subtitle", SurveyTextIds.SubtitleTextId, theme.Type.Subtitle, theme.Colors.Body, Engine.Rendering.TextAlignment.Center);
        kit.PrimaryButton(sheet.Transform, "Sheet button", SurveyTextIds.CloseTextId);

        kit.Skeleton(body.Transform);
        for (var i = 1; i <= LongListRows; i++)
        {
            var number = i;
            kit.ListRow(body.Transform, "Long row " + number, "folder", ProjectTextId, t => t + number);
        }

        kit.TabBar(page.Transform, [new KitTab("home", ProjectTextId), new KitTab("calendar", DayTextId), new KitTab("loader", LoadingTextId)], 0);
        notice = kit.Notice(canvas.Transform);

        // Shown once everything is awake: the pressed button held down, the modal and the sheet open, the notice up.
        pressed.OnPointerDown(new PointerEventData(PointerEventData.MousePointerId));
        modal.Show();
        sheet.SceneObject.GetComponent<UIAnimator>()!.PlayEnterAnimation();
        notice.Appear(Text(SurveyTextIds.ThankYouBodyTextId));
        return canvas;
    }

    // A framed area of the list that holds an overlay piece (a modal, a sheet) at its own size.
    private static RectTransform Frame(ScreenKit kit, RectTransform body, string name, float height)
    {
        var frame = UiFactory.Child(body.Transform, name);
        ScreenKit.Fixed(frame, height: height);
        kit.Surface(frame, kit.Theme.Colors.Picture, kit.Theme.Radii.Card);
        frame.SceneObject.AddComponent<RectMask>();
        return frame;
    }

    private static string Text(int id) => MultilanguageManager.instance?.GetUiName(id) ?? "";
}
