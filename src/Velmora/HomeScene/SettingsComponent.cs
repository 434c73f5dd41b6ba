using Velmora.Common.CommonComponents;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Firebase.Auth;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.HomeScene;

/// <summary>
/// Home's settings screen: the signed-in account's name and e-mail, the app's version, the interface
/// language, the privacy policy, log-out and the deletion of the account.
/// </summary>
public sealed class SettingsComponent : Component
{
    public SceneObject? languageSelectorGO;

    /// <summary>One option per interface language in language order; child 1 is its selected mark, child 2 its unselected one.</summary>
    public List<Transform> languageOptionsTransforms = [];

    /// <summary>Each option's unselected and selected mark, in language order, as the builder made them.</summary>
    public List<OptionLooks> languageMarks = [];

    public TextLabel? languageText;

    public TextLabel? userName;

    public TextLabel? userEmail;

    public TextLabel? versionText;

    public SceneObject? deleteAccountGO;

    public SceneObject? confirmDeleteAccountAlertModalGO;

    public FirebaseAuthManager? authManager;

    /// <summary>The privacy-policy address (a setting) and the domain it must belong to.</summary>
    public string privacyPoliciesUrl = "";

    public string privacyPoliciesDomain = "";

    /// <summary>The screen's root (the component's own object unless the scene gives another).</summary>
    public SceneObject? screenGO;

    private SceneObject Screen => screenGO.OrNull() ?? SceneObject;

    public void OpenSettings()
    {
        Screen.SetActive(true);
        SetLanguageText();
    }

    public void CloseSettings() => Screen.SetActive(false);

    public void OpenLanguageSelectorGO()
    {
        if (MultilanguageManager.instance is { } languages)
        {
            SelectLanguage(languages.LANG);
        }
        languageSelectorGO.OrNull()?.SetActive(true);
    }

    public void SelectLanguage(int language)
    {
        var languages = MultilanguageManager.instance;
        var pickerShown = languageSelectorGO.OrNull()?.ActiveSelf ?? false;
        if (languages is not null && (language != languages.LANG || !pickerShown))
        {
            for (var i = 0; i < languageMarks.Count; i++)
            {
                languageMarks[i].Show(i == language);
            }
            languages.ChangeLanguage(language);
            SetLanguageText();
        }
        languageSelectorGO.OrNull()?.SetActive(false);
    }

    public void CloseLanguageSelectorGO() => languageSelectorGO.OrNull()?.SetActive(false);

    public void OpenPrivacyPolicies() => SafeLinkOpener.Open(privacyPoliciesUrl, privacyPoliciesDomain);

    public void LogOut()
    {
        FirebaseRemoteConfigController.isRemoteConfigReady = false;
        authManager.OrNull()?.SignOut();
        MainController.instance?.GoToAuthScene();
    }

    public void OnPressOpenConfirmDeleteAccount() => confirmDeleteAccountAlertModalGO.OrNull()?.SetActive(true);

    public void OnConfirmDeleteAccount()
    {
        confirmDeleteAccountAlertModalGO.OrNull()?.SetActive(false);
        if (authManager.OrNull() is { } manager)
        {
            _ = manager.DeleteCurrentUser(LogOut);
        }
        else
        {
            LogOut();
        }
    }

    protected override void Start()
    {
        authManager ??= SceneObject.FindFirstObjectByType<FirebaseAuthManager>();
        if (authManager.OrNull() is { } manager && (manager.auth ?? manager.authService) is { } auth && auth.CurrentUser is { } user)
        {
            if (userName.OrNull() is { } name)
            {
                name.Text = user.DisplayName ?? "";
            }
            if (userEmail.OrNull() is { } email)
            {
                email.Text = user.Email ?? "";
            }
        }
        // Without an account (a screen opened on its own) the empty lines are not left as gaps in the card.
        foreach (var label in new[] { userName, userEmail })
        {
            if (label.OrNull() is { } shown && shown.Text.Length == 0)
            {
                shown.SceneObject.SetActive(false);
            }
        }
        if (versionText.OrNull() is { } version)
        {
            version.Text = Application.Version;
        }
        deleteAccountGO.OrNull()?.SetActive(false);
    }

    private void SetLanguageText()
    {
        if (languageText.OrNull() is { } label && MultilanguageManager.instance is { } languages)
        {
            label.Text = languages.GetUiName(HomeTextIds.LanguageTextId);
        }
    }

}
