using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Firebase.Auth;

/// <summary>Shows a password field masked or plain, with the eye icon that matches.</summary>
internal static class PasswordVisibility
{
    public static void Apply(InputField? field, SceneObject? showIcon, SceneObject? hideIcon, bool visible)
    {
        if (field is not null)
        {
            field.ContentType = visible ? InputContentType.Standard : InputContentType.Password;
            field.ForceLabelUpdate();
        }
        showIcon?.SetActive(!visible);
        hideIcon?.SetActive(visible);
    }
}
