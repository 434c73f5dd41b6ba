/*
 * Builds the settings screen and its two dialogs in code and returns the one component that drives
 * them. Build lays out the screen's rows first, then the language picker and the delete
 * confirmation, and last adds the SettingsComponent that receives references to these pieces.
 * Controls are created before that component exists, so their click handlers capture a shared
 * local variable that is filled in at the end. Screen and dialogs are all left inactive, and both
 * dialogs are children of the given parent, not of the screen, so each is shown and hidden
 * separately.
 */
using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.HomeScene;
using static Velmora.HomeScene.HomeTextIds;

namespace Velmora.Scenes;

/// <summary>The settings screen on the screen kit: the account card, the rows, the language picker and the delete-account confirmation.</summary>
public static class SettingsScreenBuilder
{
    /// <summary>The six interface languages by their own names, in language order.</summary>
    public static readonly IReadOnlyList<string> LanguageNames = ["Español", "English", "Português", "Français", "Italiano", "Deutsch"];

    public static SettingsComponent Build(ScreenKit kit, Transform parent, string privacyPolicyUrl, string domain)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var t = kit.Theme;
        var screen = ScreenKit.Overlay(UiFactory.Child(parent, "Settings"));
        screen.SceneObject.AddComponent<Image>(i => i.Sprite = KitShapes.Gradient(t.Colors.PageTop, t.Colors.PageBottom));
        screen.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
        });
        // Captured by the handlers below while still null. Lambdas capture the variable, not its
        // value, so after the assignment near the end of Build each click reaches the real
        // component; until then the null-conditional call does nothing.
        SettingsComponent? settings = null;
        kit.TopBar(screen.Transform, SettingsTitleTextId, "arrow-left", onLeading: () => settings?.CloseSettings());
        var body = kit.ScrollList(screen.Transform, "Settings list", t.Spacing.Small).Content!;

        var account = kit.Card(body.Transform, "Account", t.Spacing.Tight);
        // Name, e-mail and version value start as empty literals; they are handed to the component
        // below instead of being given a text here.
        var name = kit.Literal(account.Transform, "Name", "", t.Type.Heading, t.Colors.Ink);
        var email = kit.Literal(account.Transform, "E-mail", "", t.Type.Body, t.Colors.Body);
        var versionRow = kit.Row(account.Transform, "Version", t.Spacing.Tight);
        kit.Text(versionRow.Transform, "Label", VersionTextId, t.Type.Caption, t.Colors.Muted);
        var version = kit.Literal(versionRow.Transform, "Value", "", t.Type.Caption, t.Colors.Muted);

        TextLabel? languageLabel = null;
        var languageRow = kit.ListRow(body.Transform, "Language", "language", LanguageTextId, onClick: () => settings?.OpenLanguageSelectorGO());
        // The row's own label doubles as the component's languageText, so the row needs no
        // separate value label.
        languageLabel = languageRow.label;
        kit.ListRow(body.Transform, "Privacy policy", "shield-lock", PrivacyPolicyTextId, onClick: () => settings?.OpenPrivacyPolicies());
        kit.ListRow(body.Transform, "Log out", "logout", LogOutTextId, onClick: () => settings?.LogOut());
        kit.ListRow(body.Transform, "Delete account", "user-x", DeleteAccountTextId, onClick: () => settings?.OnPressOpenConfirmDeleteAccount(), danger: true);
        // The hidden entry the screen hides at start; the confirmation opens from the row above.
        var deleteAccount = UiFactory.Child(body.Transform, "Delete account entry");
        deleteAccount.SceneObject.SetActive(false);

        var (pickerRoot, pickerCard, pickerPresenter) = kit.ModalFrame(parent, "Language picker");
        kit.Text(pickerCard.Transform, "Title", ChooseLanguageTextId, t.Type.Heading, t.Colors.Ink, TextAlignment.Center);
        var options = new List<Transform>();
        var marks = new List<OptionLooks>();
        for (var i = 0; i < LanguageNames.Count; i++)
        {
            // A for loop has one variable for all its passes, so each handler needs its own copy.
            // The third pass keeps 2 and its click calls SelectLanguage(2) for "Português";
            // capturing i itself would send 6 from all the options. The order of LanguageNames
            // therefore decides which index is sent.
            var language = i;
            var option = kit.Row(pickerCard.Transform, "Language " + i, t.Spacing.Medium, ScreenKit.Inset(t.Spacing.Large, 0f));
            ScreenKit.Fixed(option, height: t.Sizes.Option);
            var background = kit.Surface(option, t.Colors.SurfaceVariant, t.Radii.Control);
            var languageName = kit.Literal(option.Transform, "Name", LanguageNames[i], t.Type.Body, t.Colors.Ink);
            languageName.RaycastTarget = false;
            // Child 1 is the selected mark and child 2 the unselected one.
            var selected = kit.Icon(option.Transform, "circle-check-filled", t.Colors.Primary);
            var unselected = kit.Icon(option.Transform, "circle", t.Colors.Muted);
            // OptionLooks takes the unselected look first, the reverse of the child order above;
            // swapping the arguments would show the marks inverted.
            marks.Add(new OptionLooks(unselected.SceneObject, selected.SceneObject));
            ScreenKit.Fill(languageName.RectTransform, height: false);
            option.SceneObject.AddComponent<Button>(b =>
            {
                b.TargetGraphic = background;
                b.Transition = SelectionTransition.None;
            }).OnClick.AddListener(() => settings?.SelectLanguage(language));
            // Options and marks grow together, one entry per pass, so the same index finds a
            // language's name, row and marks.
            options.Add(option.Transform);
        }
        pickerRoot.SceneObject.AddComponent<ModalEntrance>(m => m.presenter = pickerPresenter);
        pickerRoot.SceneObject.SetActive(false);

        var (confirmRoot, confirmCard, confirmPresenter) = kit.ModalFrame(parent, "Delete account");
        kit.Text(confirmCard.Transform, "Title", DeleteAccountTitleTextId, t.Type.Heading, t.Colors.Ink, TextAlignment.Center);
        kit.Text(confirmCard.Transform, "Body", DeleteAccountBodyTextId, t.Type.Body, t.Colors.Body, TextAlignment.Center);
        var buttons = kit.EvenRow(confirmCard.Transform, "Buttons", t.Spacing.Medium);
        // Cancel only hides the dialog and bypasses the component, while Delete goes through it.
        kit.SecondaryButton(buttons.Transform, "Cancel", CancelTextId, () => confirmRoot.SceneObject.SetActive(false));
        kit.DangerButton(buttons.Transform, "Delete", DeleteTextId, () => settings?.OnConfirmDeleteAccount());
        confirmRoot.SceneObject.AddComponent<ModalEntrance>(m => m.presenter = confirmPresenter);
        confirmRoot.SceneObject.SetActive(false);

        // Added last because it needs the objects built above; the assignment also brings the
        // earlier handlers to life.
        settings = screen.SceneObject.AddComponent<SettingsComponent>(s =>
        {
            s.languageSelectorGO = pickerRoot.SceneObject;
            s.languageOptionsTransforms = options;
            s.languageMarks = marks;
            s.languageText = languageLabel;
            s.userName = name;
            s.userEmail = email;
            s.versionText = version;
            s.deleteAccountGO = deleteAccount.SceneObject;
            s.confirmDeleteAccountAlertModalGO = confirmRoot.SceneObject;
            s.privacyPoliciesUrl = privacyPolicyUrl;
            s.privacyPoliciesDomain = domain;
        });
        // The component is returned on an inactive object, so the screen stays hidden until it is
        // activated.
        screen.SceneObject.SetActive(false);
        return settings;
    }
}
