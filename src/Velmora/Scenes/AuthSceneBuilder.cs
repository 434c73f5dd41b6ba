/*
 * Assembles the whole sign-in interface in code: it creates the pages, forms and dialogs, hands
 * their parts to the components that drive them, and connects clicks and keys to those components'
 * methods. The Build overloads narrow to one that takes a kit and services, obtains the sign-in
 * manager, builds every page on one canvas and binds the manager to the finished screen. The
 * login, sign-up and Google dialog builders each follow the same order: widgets first, then the
 * component that refers to them, then the listeners that need the component. Sibling order on the
 * canvas decides what covers what, so moving a creation step also changes the drawing order. The
 * manager may outlast one build, which is why its scene references are assigned again each time.
 */
using Velmora.Cloud;
using Velmora.Cloud.Auth;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase.Auth;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.LoadingScene;

namespace Velmora.Scenes;

/// <summary>
/// Builds the sign-in scene on the screen kit: the presentation, the sign-in options, the e-mail login
/// with its forgot-password form, the sign-up form, the error and e-mail-in-use modals and the desktop's
/// Google account dialog, with the onboarding survey the route may open. The run's one sign-in manager
/// is bound to this entry.
/// </summary>
public static class AuthSceneBuilder
{
    /// <summary>Sorts the account notice above every screen, since it outlives the sign-in scene.</summary>
    public const int NoticeSortingOrder = 900;

    public static void Build(Scene scene) => Build(Kit(), SceneServices.OfRunningLoop());

    /// <summary>A kit on the default theme with the app's icons when they are registered.</summary>
    public static ScreenKit Kit() => ScreenKit.OfApp();

    /// <summary>
    /// Lets the caller choose the kit while the services still come from the running loop, and
    /// returns the screen component that the Scene overload drops.
    /// </summary>
    public static AuthComponent Build(ScreenKit kit) => Build(kit, SceneServices.OfRunningLoop());

    /// <summary>The sign-in scene, its manager signing in through the backend of <paramref name="services"/>.</summary>
    public static AuthComponent Build(ScreenKit kit, SceneServices services)
    {
        // Both arguments are checked before the canvas is made, so a null one throws without
        // leaving a half-built scene behind.
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(services);
        var theme = kit.Theme;
        var colors = theme.Colors;
        var canvas = kit.Canvas("Sign in");

        var backend = services.Backend;
        // An existing manager is reused, and CreateManager runs only when there is none yet.
        var manager = FirebaseAuthManager.instance ?? CreateManager(kit, services);
        // Set on every build, not just on creation, so a reused manager works with the backend of
        // these services. Without a backend both references become null.
        manager.authService = backend?.Auth;
        manager.googleSignIn = backend?.GoogleSignIn;

        // Each screen is a page of its own over the whole canvas; a later one covers the earlier ones.
        var presentation = Screen(kit, canvas, "Presentation", theme.Spacing.Large);
        // The column stacks its children in the order they are created, so the picture has to come
        // before the title, text and button to stand above them.
        var cover = Picture(kit, presentation, "Cover", colors.Primary);
        kit.Text(presentation.Transform, "Title", AuthTextIds.PresentationTitle, theme.Type.Title, colors.Ink, TextAlignment.Center);
        kit.Text(presentation.Transform, "Text", AuthTextIds.PresentationBody, theme.Type.Body, colors.Body, TextAlignment.Center);
        var start = kit.PrimaryButton(presentation.Transform, "Start", AuthTextIds.Start);

        var options = Screen(kit, canvas, "Sign Options", theme.Spacing.Medium);
        var background = Picture(kit, options, "Background", colors.PrimarySoft);
        kit.Text(options.Transform, "Title", AuthTextIds.OptionsTitle, theme.Type.Title, colors.Ink, TextAlignment.Center);
        var google = Wide(kit.PrimaryButton(options.Transform, "Google", AuthTextIds.ContinueWithGoogle));
        var mail = Wide(kit.SecondaryButton(options.Transform, "Email", AuthTextIds.ContinueWithEmail));
        var apple = Wide(kit.SecondaryButton(options.Transform, "Apple", AuthTextIds.ContinueWithApple));
        // Screen returns the inner column, so Parent is the page itself. Switching off the page
        // hides the column together with everything around it, and leaves the presentation as the
        // first page seen.
        options.Transform.Parent!.SceneObject.SetActive(false);

        // The forms are created before the error modal, the Google dialog and the survey, so those
        // three are later siblings and are drawn over the forms.
        var login = BuildLogin(kit, canvas, manager);
        var signUp = BuildSignUp(kit, canvas, manager);

        var errorParts = kit.ModalParts(canvas.Transform, "Error Modal", AuthTextIds.LoginErrorTitle, AuthTextIds.LoginErrorBody, AuthTextIds.Ok, AuthTextIds.Cancel);
        OnlyConfirm(errorParts);
        var errorModal = errorParts.Presenter;
        var chooser = BuildGoogleChooser(kit, canvas, backend?.GoogleSignIn);
        // When the services carry a chooser, its Show is pointed at the dialog just built. This
        // has to happen on each build, because the previous delegate would still lead to an
        // earlier scene's dialog. With no registered chooser the dialog is built but not hooked up
        // here.
        if (services.GoogleChooser is { } registered)
        {
            registered.Show = chooser.Choose;
        }

        var survey = OnboardingSurveyBuilder.Build(kit, canvas.Transform);
        var screen = canvas.SceneObject.AddComponent<AuthComponent>(a =>
        {
            a.onboardingSurveyComponent = survey;
            a.firebaseAuthManager = manager;
            // The pages are handed over, not the columns that Screen returned, so that showing or
            // hiding one affects the full page.
            a.presentationScreenGO = presentation.Transform.Parent!.SceneObject;
            a.signOptionsScreenGO = options.Transform.Parent!.SceneObject;
            a.appleSignOptionButtonGO = apple.SceneObject;
            a.mailLoginComponent = login;
            a.mailSignUpComponent = signUp;
            a.errorModalGO = errorModal;
            // Title and body lose their translation component on the way in, so text written to
            // them later stays. The modal's buttons keep their translated labels.
            a.errorModalTitleText = OwnTexts(errorParts.Title);
            a.errorModalBodyText = OwnTexts(errorParts.Body);
            a.backgroundOptionsLoginImage = background;
            a.presentationConverImage = cover;
        });
        start.OnClick.AddListener(screen.ClosePresentation);
        // This key handler sits on the canvas, which stays active beneath every page. The check
        // limits it to the time the presentation is visible; without it, the send key pressed on a
        // login or sign-up form would also run ClosePresentation.
        canvas.SceneObject.AddComponent<FormKeys>(k => k.onSend = () =>
        {
            if (presentation.SceneObject.ActiveInHierarchy)
            {
                screen.ClosePresentation();
            }
        });

        // A reused manager still holds the buttons and login form of the scene it was last bound
        // to, so all of these are replaced, the Apple one with null. BindToScene comes last
        // because by then the manager's references and the screen are complete.
        manager.googleSignInButton = google;
        manager.mailSignInButton = mail;
        manager.appleSignInButton = null;
        manager.mailLoginComponent = login;
        manager.BindToScene(screen);
        return screen;
    }

    /// <summary>
    /// Runs only when no manager exists, so the startup state is given once, unlike the sign-in
    /// services that Build assigns again on each entry. The notice gets a canvas of its own, kept
    /// across scene loads, because a notice on the sign-in canvas would vanish with that scene.
    /// </summary>
    private static FirebaseAuthManager CreateManager(ScreenKit kit, SceneServices services)
    {
        var manager = new SceneObject("FirebaseAuthManager").AddComponent<FirebaseAuthManager>(m => m.startupState = services.Startup);
        var noticeCanvas = kit.Canvas("Account Notice", NoticeSortingOrder);
        SceneObject.DontDestroyOnLoad(noticeCanvas.SceneObject);
        manager.accountNotice = kit.Notice(noticeCanvas.Transform);
        return manager;
    }

    /// <summary>A page over the whole canvas with a padded column in it; returns the column.</summary>
    // The sign-in pages are short forms: they sit in the middle of the screen at any height.
    private static void CentreColumn(RectTransform column) =>
        column.SceneObject.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;

    /// <summary>
    /// Creates a page holding one padded, centred column and returns the column, since that is
    /// where callers add content. The page is reached through the column's Parent, so putting
    /// another layer between the two would break the callers that show and hide pages that way.
    /// </summary>
    private static RectTransform Screen(ScreenKit kit, Canvas canvas, string name, float spacing)
    {
        var theme = kit.Theme;
        var page = kit.Page(canvas.Transform, name);
        var body = kit.Stack(page.Transform, "Body", spacing, ScreenKit.Inset(theme.Spacing.Edge, theme.Spacing.Screen));
        ScreenKit.Fill(body);
        CentreColumn(body);
        return body;
    }

    /// <summary>
    /// Puts the login form and the forgot-password form side by side in one column of one panel,
    /// with a single component serving both. The panel ends up hidden with the login form switched
    /// on inside it, so activating the panel shows the login form first.
    /// </summary>
    private static MailLoginComponent BuildLogin(ScreenKit kit, Canvas canvas, FirebaseAuthManager manager)
    {
        var theme = kit.Theme;
        var panel = kit.Page(canvas.Transform, "Mail Login");
        var column = kit.Stack(panel.Transform, "Body", theme.Spacing.Medium, ScreenKit.Inset(theme.Spacing.Edge, theme.Spacing.Screen));
        ScreenKit.Fill(column);
        CentreColumn(column);
        var loginForm = kit.Stack(column.Transform, "Login", theme.Spacing.Medium);
        kit.Text(loginForm.Transform, "Title", AuthTextIds.LoginTitle, theme.Type.Title, theme.Colors.Ink, TextAlignment.Center);
        var email = kit.TextField(loginForm.Transform, "Email", AuthTextIds.EmailHint);
        var (password, show, hide) = PasswordField(kit, loginForm, "Password");
        // The button and the spinner share a small stack, so either can stand in for the other at
        // the same place in the form. The component receives both objects for that purpose.
        var sending = kit.Stack(loginForm.Transform, "Send", theme.Spacing.Small);
        var send = Wide(kit.PrimaryButton(sending.Transform, "Login Button", AuthTextIds.SignIn));
        var busy = kit.Spinner(sending.Transform, "Login Busy");
        var forgotLink = Wide(kit.SecondaryButton(loginForm.Transform, "Forgot Password", AuthTextIds.ForgotPassword));
        var create = Wide(kit.SecondaryButton(loginForm.Transform, "Create Account", AuthTextIds.CreateAccount));
        var back = Wide(kit.SecondaryButton(loginForm.Transform, "Back", AuthTextIds.Back));

        var forgotForm = kit.Stack(column.Transform, "Forgot", theme.Spacing.Medium);
        kit.Text(forgotForm.Transform, "Title", AuthTextIds.ForgotTitle, theme.Type.Title, theme.Colors.Ink, TextAlignment.Center);
        kit.Text(forgotForm.Transform, "Text", AuthTextIds.ForgotBody, theme.Type.Body, theme.Colors.Body, TextAlignment.Center);
        var forgotEmail = kit.TextField(forgotForm.Transform, "Email", AuthTextIds.EmailHint);
        var sendMail = Wide(kit.PrimaryButton(forgotForm.Transform, "Send Mail", AuthTextIds.SendMail));
        var forgotBack = Wide(kit.SecondaryButton(forgotForm.Transform, "Back", AuthTextIds.Back));

        var component = panel.SceneObject.AddComponent<MailLoginComponent>(m =>
        {
            m.firebaseAuthManager = manager;
            m.loginScreenGO = loginForm.SceneObject;
            m.forgotPaswordGO = forgotForm.SceneObject;
            m.emailInput = email;
            m.passwordInput = password;
            m.forgotPaswordEmailInput = forgotEmail;
            m.showIcon = show.SceneObject;
            m.hideIcon = hide.SceneObject;
            m.loginButtonGO = send.SceneObject;
            m.loadingLoginButtonGO = busy.SceneObject;
        });
        send.OnClick.AddListener(component.SendForm);
        // Both eye buttons call the same toggle, because only one of them is visible at a time and
        // pressing it means switching to the other state.
        show.OnClick.AddListener(component.TogglePasswordVisibility);
        hide.OnClick.AddListener(component.TogglePasswordVisibility);
        forgotLink.OnClick.AddListener(component.OpenForgotPassword);
        create.OnClick.AddListener(component.OpenMailSignUp);
        back.OnClick.AddListener(component.Exit);
        sendMail.OnClick.AddListener(component.SendForgotPassword);
        forgotBack.OnClick.AddListener(component.ExitForgotPassword);
        // The keys belong to the form's object and not to the panel, so each form's handler is
        // switched on and off with its form. Sending by key also requires the login button's own
        // object to be active: while the spinner has replaced it, the key does nothing, just as
        // there is no button to click.
        loginForm.SceneObject.AddComponent<FormKeys>(k =>
        {
            k.fields = [email, password];
            k.onSend = () => { if (send.SceneObject.ActiveSelf) component.SendForm(); };
            k.onBack = component.Exit;
        });
        forgotForm.SceneObject.AddComponent<FormKeys>(k =>
        {
            k.fields = [forgotEmail];
            k.onSend = component.SendForgotPassword;
            k.onBack = component.ExitForgotPassword;
        });
        // The forms are hidden only after everything is wired. Hiding the forgot form by itself
        // matters as well, since the panel's activation would otherwise show both forms at once.
        forgotForm.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(false);
        return component;
    }

    /// <summary>
    /// Two components share this panel: the validator holds the input fields, their error lines and
    /// the eye icons, while the sign-up component holds the send button and spinner and reaches the
    /// fields through the validator. The validator must therefore be created first.
    /// </summary>
    private static MailSignUpComponent BuildSignUp(ScreenKit kit, Canvas canvas, FirebaseAuthManager manager)
    {
        var theme = kit.Theme;
        var panel = kit.Page(canvas.Transform, "Mail Sign Up");
        var form = kit.Stack(panel.Transform, "Body", theme.Spacing.Small, ScreenKit.Inset(theme.Spacing.Edge, theme.Spacing.Screen));
        ScreenKit.Fill(form);
        CentreColumn(form);
        kit.Text(form.Transform, "Title", AuthTextIds.SignUpTitle, theme.Type.Title, theme.Colors.Ink, TextAlignment.Center);
        var name = kit.TextField(form.Transform, "Name", AuthTextIds.NameHint);
        // Each error line is created straight after its field, which places the message directly
        // under the input it concerns.
        var nameError = ErrorLine(kit, form, "Name Error");
        var email = kit.TextField(form.Transform, "Email", AuthTextIds.EmailHint);
        var emailError = ErrorLine(kit, form, "Email Error");
        var (password, show, hide) = PasswordField(kit, form, "Password");
        var passwordError = ErrorLine(kit, form, "Password Error");
        var sending = kit.Stack(form.Transform, "Send", theme.Spacing.Small);
        var send = Wide(kit.PrimaryButton(sending.Transform, "Sign Up Button", AuthTextIds.CreateAccount));
        var busy = kit.Spinner(sending.Transform, "Sign Up Busy");
        var toLogin = Wide(kit.SecondaryButton(form.Transform, "Have Account", AuthTextIds.HaveAccount));

        // The modal is a child of the canvas, not of the panel, so it is not switched off along
        // with the sign-up panel. Being created after the panel, it also covers it.
        var inUseParts = kit.ModalParts(canvas.Transform, "Email In Use Modal", AuthTextIds.EmailInUseTitle, AuthTextIds.EmailInUseBody, AuthTextIds.Ok, AuthTextIds.Cancel);
        OnlyConfirm(inUseParts);
        var inUse = inUseParts.Presenter;
        var validator = panel.SceneObject.AddComponent<ValidateSignUpForm>(v =>
        {
            v.nameInput = name;
            v.emailInput = email;
            v.passwordInput = password;
            v.nameError = nameError;
            v.emailError = emailError;
            v.passwordError = passwordError;
            v.showIcon = show.SceneObject;
            v.hideIcon = hide.SceneObject;
            v.emailAlreadyInUseErrorModalGO = inUse.SceneObject;
            v.firebaseAuthManager = manager;
        });
        var component = panel.SceneObject.AddComponent<MailSignUpComponent>(m =>
        {
            m.signUpButtonGO = send.SceneObject;
            m.loadingSignUpButtonGO = busy.SceneObject;
            m.validateSignUpForm = validator;
        });
        // The returned value is discarded, so nothing here reacts to how the sending ends; showing
        // the outcome is left to the component and its validator.
        send.OnClick.AddListener(() => _ = component.SendForm());
        show.OnClick.AddListener(validator.TogglePasswordVisibility);
        hide.OnClick.AddListener(validator.TogglePasswordVisibility);
        toLogin.OnClick.AddListener(component.OpenMailLogin);
        panel.SceneObject.AddComponent<FormKeys>(k =>
        {
            // The fields are listed in the order they stand on the form; a field added to the form
            // belongs at the matching place here.
            k.fields = [name, email, password];
            k.onSend = () => { if (send.SceneObject.ActiveSelf) _ = component.SendForm(); };
            k.onBack = component.OpenMailLogin;
        });
        panel.SceneObject.SetActive(false);
        return component;
    }

    /// <summary>
    /// Builds one modal card with three alternative screens: the list of identities, the password
    /// for a chosen one, and the form for adding an account. The provider is null when there is no
    /// backend, and the dialog is built all the same.
    /// </summary>
    private static GoogleAccountChooserComponent BuildGoogleChooser(ScreenKit kit, Canvas canvas, LocalGoogleIdentityProvider? provider)
    {
        var theme = kit.Theme;
        // The title id is passed a second time only to fill the body argument; the body is
        // switched off below, as are the standard buttons, because the card brings its own
        // content.
        var parts = kit.ModalParts(canvas.Transform, "Google Chooser", AuthTextIds.GoogleTitle, AuthTextIds.GoogleTitle, AuthTextIds.GoogleContinue, AuthTextIds.Cancel);
        var presenter = parts.Presenter;
        // A click beside the card does not dismiss the dialog. The exits wired here, the Close
        // button and the back key on the list, both go through the chooser's Close.
        presenter.closeOnBackdropClick = false;
        var card = parts.Card;
        parts.Body.SceneObject.SetActive(false);
        parts.Buttons.SceneObject.SetActive(false);

        var list = kit.Stack(card.Transform, "Identities", theme.Spacing.Small);
        // The identity rows have a stack of their own inside the list, so they can be filled or
        // cleared without touching the add button, which stays below them.
        var rows = kit.Stack(list.Transform, "Rows", theme.Spacing.Small);
        var add = Wide(kit.SecondaryButton(list.Transform, "Add Account", AuthTextIds.GoogleAddAccount));

        var secretScreen = kit.Stack(card.Transform, "Secret", theme.Spacing.Small);
        // A literal label, because its text is supplied at run time and has no text id to
        // translate.
        var secretFor = kit.Literal(secretScreen.Transform, "For", "", theme.Type.Body, theme.Colors.Body, TextAlignment.Center);
        var (secret, secretShow, secretHide) = PasswordField(kit, secretScreen, "Secret", AuthTextIds.GoogleSecretHint);
        var secretSend = Wide(kit.PrimaryButton(secretScreen.Transform, "Continue", AuthTextIds.GoogleContinue));
        var secretBack = Wide(kit.SecondaryButton(secretScreen.Transform, "Back", AuthTextIds.Back));

        var addScreen = kit.Stack(card.Transform, "Add", theme.Spacing.Small);
        var addEmail = kit.TextField(addScreen.Transform, "Email", AuthTextIds.EmailHint);
        var addName = kit.TextField(addScreen.Transform, "Name", AuthTextIds.NameHint);
        var (addSecret, addShow, addHide) = PasswordField(kit, addScreen, "Secret", AuthTextIds.GoogleSecretHint);
        var addSend = Wide(kit.PrimaryButton(addScreen.Transform, "Continue", AuthTextIds.GoogleContinue));
        var addBack = Wide(kit.SecondaryButton(addScreen.Transform, "Back", AuthTextIds.Back));

        // The message line and the Close button belong to the card and not to one of the three
        // screens, so they serve whichever screen is showing.
        var message = ErrorLine(kit, card, "Message");
        var cancel = Wide(kit.SecondaryButton(card.Transform, "Close", AuthTextIds.Cancel));

        var chooser = presenter.SceneObject.AddComponent<GoogleAccountChooserComponent>(c =>
        {
            c.presenter = presenter;
            c.provider = provider;
            c.listScreenGO = list.SceneObject;
            c.secretScreenGO = secretScreen.SceneObject;
            c.addScreenGO = addScreen.SceneObject;
            c.identityList = rows.Transform;
            c.secretForText = secretFor;
            c.secretInput = secret;
            c.addEmailInput = addEmail;
            c.addNameInput = addName;
            c.addSecretInput = addSecret;
            c.messageText = message;
            // The chooser calls this for a row, and the lambda supplies the kit so that the
            // chooser needs no knowledge of how rows are drawn.
            c.buildRow = (parent, identity) => IdentityRow(kit, parent, identity);
        });
        add.OnClick.AddListener(chooser.OpenAdd);
        secretSend.OnClick.AddListener(() => _ = chooser.SendSecret());
        secretBack.OnClick.AddListener(chooser.ShowList);
        addSend.OnClick.AddListener(() => _ = chooser.SendAdd());
        addBack.OnClick.AddListener(chooser.ShowList);
        cancel.OnClick.AddListener(chooser.Close);
        // Gives the two secret fields their own show and hide behaviour, as the chooser has no
        // toggle wired for them. The flag is declared inside the loop, so each field keeps a
        // separate state: the first press on one makes it true, shows plain text and swaps the
        // open eye for the crossed one, the second press reverts all of it, and the other field is
        // unaffected. Code that changes a field's content type elsewhere would leave this flag out
        // of step.
        foreach (var (field, show, hide) in new[] { (secret, secretShow, secretHide), (addSecret, addShow, addHide) })
        {
            var visible = false;
            void Toggle()
            {
                visible = !visible;
                field.ContentType = visible ? InputContentType.Standard : InputContentType.Password;
                // Redraws the text already typed under the new content type, so the change shows
                // at once and not at the next edit.
                field.ForceLabelUpdate();
                show.SceneObject.SetActive(!visible);
                hide.SceneObject.SetActive(visible);
            }
            show.OnClick.AddListener(Toggle);
            hide.OnClick.AddListener(Toggle);
        }
        // Back on the secret and add screens returns to the list, while back on the list closes
        // the dialog, so the key leaves one level at a time.
        secretScreen.SceneObject.AddComponent<FormKeys>(k =>
        {
            k.fields = [secret];
            k.onSend = () => _ = chooser.SendSecret();
            k.onBack = chooser.ShowList;
        });
        addScreen.SceneObject.AddComponent<FormKeys>(k =>
        {
            k.fields = [addEmail, addName, addSecret];
            k.onSend = () => _ = chooser.SendAdd();
            k.onBack = chooser.ShowList;
        });
        list.SceneObject.AddComponent<FormKeys>(k => k.onBack = chooser.Close);
        return chooser;
    }

    /// <summary>
    /// Builds one clickable row and returns its button without a click handler; attaching one is up
    /// to the caller.
    /// </summary>
    private static Button IdentityRow(ScreenKit kit, Transform parent, GoogleIdentity identity)
    {
        var theme = kit.Theme;
        var row = kit.Card(parent, "Identity " + identity.Email, theme.Spacing.Tight);
        // The labels ignore pointer hits, so a click on the text reaches the card's image and
        // counts as a click on the row.
        kit.Literal(row.Transform, "Email", identity.Email, theme.Type.Button, theme.Colors.Ink, TextAlignment.Left).RaycastTarget = false;
        // An identity with a null or empty display name gets a row with the e-mail alone, not an
        // empty second line.
        if (!string.IsNullOrEmpty(identity.DisplayName))
        {
            kit.Literal(row.Transform, "Name", identity.DisplayName, theme.Type.Caption, theme.Colors.Body, TextAlignment.Left).RaycastTarget = false;
        }
        return row.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = row.SceneObject.GetComponent<Image>();
            b.Transition = SelectionTransition.None;
        });
    }

    /// <summary>A masked field with the eye icons beside it: the open eye shows the text, the crossed one hides it again.</summary>
    private static (InputField Field, KitButton Show, KitButton Hide) PasswordField(ScreenKit kit, RectTransform parent, string name, int hint = AuthTextIds.PasswordHint)
    {
        // The name also labels the row: "Secret" gives a row called "Secret Row" with the field
        // "Secret" in it.
        var row = kit.Row(parent.Transform, name + " Row", kit.Theme.Spacing.Small);
        var field = kit.TextField(row.Transform, name, hint);
        // Only the width stretches, so the field takes the space the two icons leave and keeps its
        // own height.
        ScreenKit.Fill(field.RectTransform, height: false);
        field.ContentType = InputContentType.Password;
        var show = kit.IconButton(row.Transform, "Show Password", "eye");
        var hide = kit.IconButton(row.Transform, "Hide Password", "eye-off");
        // The hidden crossed eye matches the masked content type set above. The toggles rely on
        // this starting pair; changing one without the other would make the icon show the wrong
        // state.
        hide.SceneObject.SetActive(false);
        return (field, show, hide);
    }

    /// <summary>
    /// Starts empty and inactive, so it is not shown until needed. Setting the text is not enough
    /// to show a message: the label's object has to be activated too.
    /// </summary>
    private static TextLabel ErrorLine(ScreenKit kit, RectTransform parent, string name)
    {
        var label = kit.Literal(parent.Transform, name, "", kit.Theme.Type.Caption, kit.Theme.Colors.Primary, TextAlignment.Left);
        label.SceneObject.SetActive(false);
        return label;
    }

    // One of the app's own pictures: a balloon drawn by the splash's picture maker, kept in proportion.
    private static Image Picture(ScreenKit kit, RectTransform parent, string name, Color color)
    {
        var rt = UiFactory.Child(parent.Transform, name);
        var holder = rt.SceneObject.AddComponent<LayoutElement>(e => e.PreferredWidth = kit.Theme.Sizes.Tile);
        _ = holder;
        // The sprite is drawn anew for each call in the given colour. It ignores pointer hits
        // because it is decoration only.
        return rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.Create(SplashPictures.Balloon(color, 192, 256));
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
    }

    /// <summary>
    /// Lets a button take the spare width of its row or column and returns the same button with its
    /// own type, so the call can wrap the creation and a KitButton stays a KitButton.
    /// </summary>
    private static T Wide<T>(T button) where T : Button
    {
        ScreenKit.Fixed(button.RectTransform).FlexibleWidth = 1f;
        return button;
    }

    /// <summary>
    /// Hides the cancel button instead of destroying it, so the modal's reference to it stays
    /// valid.
    /// </summary>
    private static void OnlyConfirm(KitModal modal) => modal.Cancel.SceneObject.SetActive(false);

    // The error modal's texts are set by whoever opens it; a translation kept on them would write its own text back.
    private static TextLabel? OwnTexts(TextLabel? label)
    {
        // A missing label or one without a translation component falls through and is returned as
        // it came, null included. The removal is immediate so that no translation is left to
        // overwrite a text set right afterwards.
        if (label?.SceneObject.GetComponent<MultilanguageText>() is { } translation)
        {
            EngineObject.DestroyImmediate(translation);
        }
        return label;
    }
}
