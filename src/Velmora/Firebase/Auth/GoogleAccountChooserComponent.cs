using System.Globalization;
using Velmora.Cloud.Auth;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Firebase.Auth;

/// <summary>
/// The desktop's Google account dialog: it lists the local identities (address and name) and offers to
/// add one (address, name, secret); choosing an identity asks for its secret. A wrong secret gets the
/// dialog's own message and the dialog stays; closing it cancels without a word.
/// </summary>
public sealed class GoogleAccountChooserComponent : Component
{
    public ModalPresenter? presenter;
    public LocalGoogleIdentityProvider? provider;
    public SceneObject? listScreenGO;
    public SceneObject? secretScreenGO;
    public SceneObject? addScreenGO;
    public Transform? identityList;
    public TextLabel? secretForText;
    public InputField? secretInput;
    public InputField? addEmailInput;
    public InputField? addNameInput;
    public InputField? addSecretInput;
    public TextLabel? messageText;

    /// <summary>Builds one row of the list for an identity; set by the scene's builder.</summary>
    public Func<Transform, GoogleIdentity, Button>? buildRow;

    private TaskCompletionSource<GoogleAccountChoice?>? pending;
    private GoogleIdentity? chosen;
    private bool busy;

    /// <summary>Opens the dialog on the list; the task ends with the chosen identity and its secret, or none when closed.</summary>
    public Task<GoogleAccountChoice?> Choose()
    {
        pending?.TrySetResult(null);
        pending = new TaskCompletionSource<GoogleAccountChoice?>();
        SceneObject.SetActive(true);
        presenter?.Show();
        ShowList();
        return pending.Task;
    }

    public void ShowList()
    {
        Screen(list: true);
        if (identityList is null || provider is null || buildRow is null)
        {
            return;
        }
        foreach (var child in identityList.Children.ToArray())
        {
            SceneObject.Destroy(child.SceneObject);
        }
        foreach (var identity in provider.ListIdentities())
        {
            buildRow(identityList, identity).OnClick.AddListener(() => ChooseIdentity(identity));
        }
    }

    public void ChooseIdentity(GoogleIdentity identity)
    {
        ArgumentNullException.ThrowIfNull(identity);
        chosen = identity;
        Screen(secret: true);
        if (secretForText is not null)
        {
            secretForText.Text = string.Format(CultureInfo.InvariantCulture, AuthTextIds.Text(AuthTextIds.GoogleSecretFor), identity.Email);
        }
        secretInput?.SetTextWithoutNotify("");
        secretInput?.ActivateInputField();
    }

    public void OpenAdd()
    {
        Screen(add: true);
        addEmailInput?.SetTextWithoutNotify("");
        addNameInput?.SetTextWithoutNotify("");
        addSecretInput?.SetTextWithoutNotify("");
        addEmailInput?.ActivateInputField();
    }

    /// <summary>Checks the typed secret of the chosen identity; a wrong one leaves the dialog open with its message.</summary>
    public async Task SendSecret()
    {
        if (chosen is not { } identity || provider is null || busy)
        {
            return;
        }
        var secret = secretInput?.Text ?? "";
        busy = true;
        var right = await provider.CheckSecretAsync(identity.Email, secret);
        busy = false;
        if (!right)
        {
            Say(AuthTextIds.GoogleWrongSecret);
            return;
        }
        Finish(new GoogleAccountChoice(identity.Email, identity.DisplayName, secret));
    }

    /// <summary>Adds the typed identity and signs in with it; a refused one leaves the dialog open with its message.</summary>
    public async Task SendAdd()
    {
        if (provider is null || busy)
        {
            return;
        }
        var email = (addEmailInput?.Text ?? "").Trim();
        var name = addNameInput?.Text;
        var secret = addSecretInput?.Text ?? "";
        busy = true;
        try
        {
            await provider.AddIdentityAsync(email, name, secret);
        }
        catch (GoogleSignInException)
        {
            Say(AuthTextIds.GoogleAddFailed);
            return;
        }
        finally
        {
            busy = false;
        }
        Finish(new GoogleAccountChoice(email, name, secret));
    }

    /// <summary>Closes the dialog: a silent cancel.</summary>
    public void Close() => Finish(null);

    private void Finish(GoogleAccountChoice? choice)
    {
        presenter?.Hide();
        chosen = null;
        secretInput?.SetTextWithoutNotify("");
        addSecretInput?.SetTextWithoutNotify("");
        var done = pending;
        pending = null;
        done?.TrySetResult(choice);
    }

    private void Say(int textId)
    {
        if (messageText is null)
        {
            return;
        }
        messageText.Text = AuthTextIds.Text(textId);
        messageText.SceneObject.SetActive(true);
    }

    private void Screen(bool list = false, bool secret = false, bool add = false)
    {
        listScreenGO?.SetActive(list);
        secretScreenGO?.SetActive(secret);
        addScreenGO?.SetActive(add);
        messageText?.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        pending?.TrySetResult(null);
        base.OnDestroy();
    }
}
