/*
 * Names the numeric ids under which the sign-in texts are looked up, so screens refer to a text
 * without holding its wording. Text asks the live MultilanguageManager on each call, so a string
 * fetched earlier does not follow a later language change. With no manager, or no name for the id,
 * it returns an empty string instead of failing.
 */
using Velmora.Helpers.Multilanguage;

namespace Velmora.Firebase.Auth;

/// <summary>The interface texts of the sign-in scene.</summary>
public static class AuthTextIds
{
    /// <summary>The interface text of an id in the current language.</summary>
    public static string Text(int id) => MultilanguageManager.instance?.GetUiName(id) ?? "";

    public const int ForgotPasswordFailedTitle = 160;
    public const int ForgotPasswordFailedBody = 161;
    public const int EmptyFieldTitle = 177;
    public const int EmptyFieldBody = 178;
    public const int ForgotPasswordSentTitle = 228;
    public const int ForgotPasswordSentBody = 229;

    /// <summary>
    /// From here the ids run without a gap from 720 to 753; each must match its entry in the
    /// language data, so renumbering one shows another text or none.
    /// </summary>
    public const int PresentationTitle = 720;
    public const int PresentationBody = 721;
    public const int Start = 722;
    public const int OptionsTitle = 723;
    public const int ContinueWithGoogle = 724;
    public const int ContinueWithEmail = 725;
    public const int ContinueWithApple = 726;
    public const int LoginTitle = 727;
    public const int EmailHint = 728;
    public const int PasswordHint = 729;
    public const int SignIn = 730;
    public const int ForgotPassword = 731;
    public const int CreateAccount = 732;
    public const int Back = 733;
    public const int ForgotTitle = 734;
    public const int ForgotBody = 735;
    public const int SendMail = 736;
    public const int SignUpTitle = 737;
    public const int NameHint = 738;
    public const int HaveAccount = 739;
    public const int LoginErrorTitle = 740;
    public const int LoginErrorBody = 741;
    public const int Ok = 742;
    public const int EmailInUseTitle = 743;
    public const int EmailInUseBody = 744;
    public const int GoogleTitle = 745;
    public const int GoogleAddAccount = 746;
    public const int GoogleSecretHint = 747;
    public const int GoogleContinue = 748;
    public const int GoogleWrongSecret = 749;
    public const int GoogleAddFailed = 750;
    public const int Cancel = 751;
    /// <summary>
    /// FirebaseAuthManager shows this when deleting the account throws, and waits before its
    /// completion callback runs.
    /// </summary>
    public const int AccountNotDeleted = 752;
    public const int GoogleSecretFor = 753;
}
