using Velmora.DB.FirebaseModels;
using Velmora.Engine.Rendering;

namespace Velmora.HomeScene;

/// <summary>What home's slide stack asks of the full-screen inspiration preview.</summary>
public interface IFullScreenInspoPreview
{
    /// <summary>Shows one inspiration of a category, with the picture its card already has.</summary>
    void Init(FirebaseCreation firebaseCreation, FirebaseCreationCategory firebaseCreationCategory, Sprite? inspoThumbSprite);

    /// <summary>Called when the preview sends the user back to the projects (after a bookmark).</summary>
    Action? onGoToProjects { get; set; }

    /// <summary>Asked when the preview closes: whether the main screen is the one under it.</summary>
    Func<bool>? onExitPreview { get; set; }
}
