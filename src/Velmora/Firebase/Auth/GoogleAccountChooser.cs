using Velmora.Cloud.Auth;

namespace Velmora.Firebase.Auth;

/// <summary>
/// Where the backend's local Google provider asks which identity signs in: the composition registers one
/// per app, and the sign-in scene points it at its dialog. With no dialog the sign-in is cancelled.
/// </summary>
public sealed class GoogleAccountChooser
{
    /// <summary>Shows the dialog; its task gives the chosen identity with its secret, or none when it was closed.</summary>
    public Func<Task<GoogleAccountChoice?>>? Show { get; set; }

    public Task<GoogleAccountChoice?> Choose() => Show?.Invoke() ?? Task.FromResult<GoogleAccountChoice?>(null);
}
