using Velmora.Engine.Runtime;

namespace Velmora.Common.CommonComponents;

/// <summary>The onboarding survey of the sign-in scene; for now it only opens its panel.</summary>
public class OnboardingSurveyComponent : Component
{
    /// <summary>Whether the survey has been started in this scene.</summary>
    public bool started { get; private set; }

    /// <summary>Opens the survey.</summary>
    public void Init()
    {
        started = true;
        SceneObject.SetActive(true);
    }
}
