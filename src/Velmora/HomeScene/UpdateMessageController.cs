using System.Collections;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.HomeScene;

/// <summary>
/// Home's two version notices: the blocking one when the installed version is below the minimum (it
/// wins, and stays), else the update notice once its text is there. Both buttons open the store page.
/// </summary>
public class UpdateMessageController : Component
{
    /// <summary>Seconds the update notice waits for its text, and how often it looks.</summary>
    public const float TextWaitSeconds = 3f;
    public const float TextPollSeconds = 0.1f;

    /// <summary>The store page on Android and on every other platform; settings.</summary>
    public string androidUrl = "";
    public string iosUrl = "";

    public ModalPresenter? updateModal;
    public ModalPresenter? minVersionUpdateModal;

    /// <summary>The update notice's text label.</summary>
    public TextLabel? textModalChangeble;

    public KitButton? buttonDownload;
    public KitButton? minVersionUpdateButton;

    /// <summary>The last text put into the label.</summary>
    public string changebleText = "";

    /// <summary>Shows the notice the remote configuration raised, if any.</summary>
    public void Init()
    {
        if (FirebaseStarter.instance is not { } starter || !FirebaseStarter.isFirebaseReady || starter.firebaseRemoteConfigController.OrNull() is not { } config)
        {
            return;
        }
        if (config.showMinVersionModal)
        {
            OpenMinVersionUpdateModal();
            return;
        }
        if (config.showUpdateModal)
        {
            if (config.modalData is { } data)
            {
                var spanish = MultilanguageManager.instance?.LANG == MultilanguageManager.SPA;
                SetChangebleText((spanish ? data.esText : data.engText) ?? "");
            }
            OpenUpdateModal();
        }
    }

    public void OpenUpdateModal() => StartRoutine(WaitForText());

    public void OpenMinVersionUpdateModal() => minVersionUpdateModal.OrNull()?.Show();

    public void SetChangebleText(string text)
    {
        changebleText = text ?? "";
        if (textModalChangeble is { IsAlive: true } label)
        {
            label.Text = changebleText;
        }
    }

    /// <summary>Opens the store page for this platform and closes the update notice; the blocking notice stays.</summary>
    public void OpenStore()
    {
        var address = Engine.Runtime.Application.Platform == AppPlatform.Android ? androidUrl : iosUrl;
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            SafeLinkOpener.Open(address, uri.IdnHost);
        }
        updateModal.OrNull()?.Hide();
    }

    protected override void Awake()
    {
        buttonDownload.OrNull()?.OnClick.AddListener(OpenStore);
        minVersionUpdateButton.OrNull()?.OnClick.AddListener(OpenStore);
    }

    protected override void Start() => Init();

    private IEnumerator WaitForText()
    {
        for (var waited = 0f; ; waited += TextPollSeconds)
        {
            if ((textModalChangeble?.Text ?? changebleText).Length > 0)
            {
                updateModal.OrNull()?.Show();
                yield break;
            }
            if (waited >= TextWaitSeconds)
            {
                yield break;
            }
            yield return new WaitForSeconds(TextPollSeconds);
        }
    }
}
