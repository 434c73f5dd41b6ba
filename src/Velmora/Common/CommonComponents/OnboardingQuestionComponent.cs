using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Common.CommonComponents;

/// <summary>
/// One question of the onboarding survey: its options (each with an unselected look as child 0 and a
/// selected look as child 1; a multiple-choice option carries a toggle), the answer key of each option,
/// and the answer or answers chosen so far.
/// </summary>
public sealed class OnboardingQuestionComponent : Component
{
    public enum SurveyType
    {
        SingleSelection = 0,
        MultipleSelection = 1,
    }

    public const string MissingToggleWarning = "No se encontró Toggle en optionRT ";

    /// <summary>The key the question is reported under.</summary>
    public string questionKey = "";

    public SurveyType surveyType;

    /// <summary>The options, in order.</summary>
    public List<RectTransform> optionsRTs = [];

    /// <summary>The two looks of each option, by option index, as the builder made them.</summary>
    public List<OptionLooks> optionLooks = [];

    /// <summary>The answer key of each option, by option index.</summary>
    public List<string> answerKeys = [];

    /// <summary>The chosen answer of a single-choice question.</summary>
    public string selectedAnswer = "";

    /// <summary>The chosen answers of a multiple-choice question, in the order chosen.</summary>
    public List<string> selectedAnswersList = [];

    public UIAnimator? uiAnimator;

    private Action? onCallSelectAnswer;
    private readonly List<(Toggle Toggle, Action<bool> Listener)> toggleListeners = [];

    /// <summary>True when an answer is chosen.</summary>
    public bool IsAnswered => !string.IsNullOrEmpty(selectedAnswer) || selectedAnswersList.Count > 0;

    public void setOnCallSelectAnswerCallback(Action? callback) => onCallSelectAnswer = callback;

    /// <summary>Shows the question: toggles listened to (multiple choice), every option unselected-looking, its entrance played.</summary>
    public void Init()
    {
        if (surveyType == SurveyType.MultipleSelection)
        {
            SetupToggleListeners();
        }
        DeselectOptions();
        if (uiAnimator is not null)
        {
            uiAnimator.PlayEnterAnimation();
        }
        else
        {
            SceneObject.SetActive(true);
        }
    }

    /// <summary>Plays the question's exit.</summary>
    public void Exit()
    {
        if (uiAnimator is not null)
        {
            uiAnimator.PlayExitAnimation();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>Gives every option its unselected look.</summary>
    public void DeselectOptions()
    {
        for (var i = 0; i < optionsRTs.Count; i++)
        {
            SetLook(i, selected: false);
        }
    }

    /// <summary>Feeds each option's toggle into <see cref="ToggleAnswer"/> (once, however often the question is shown).</summary>
    public void SetupToggleListeners()
    {
        foreach (var (toggle, listener) in toggleListeners)
        {
            toggle.OnValueChanged.RemoveListener(listener);
        }
        toggleListeners.Clear();
        for (var i = 0; i < optionsRTs.Count; i++)
        {
            var toggle = optionsRTs[i].SceneObject.GetComponent<Toggle>();
            if (toggle is null)
            {
                Log.Warning(MissingToggleWarning + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                continue;
            }
            var option = i;
            Action<bool> listener = on => ToggleAnswer(option, on);
            toggle.OnValueChanged.AddListener(listener);
            toggleListeners.Add((toggle, listener));
        }
    }

    /// <summary>A single-choice option chosen: it alone looks selected and its key becomes the answer.</summary>
    public void SelectAnswer(int option)
    {
        if (option < 0 || option >= optionsRTs.Count || option >= answerKeys.Count || answerKeys[option] == selectedAnswer)
        {
            return;
        }
        DeselectOptions();
        SetLook(option, selected: true);
        Tools.Vibrate(Tools.VIBRATION_LIGHT);
        selectedAnswer = answerKeys[option];
        onCallSelectAnswer?.Invoke();
    }

    /// <summary>A multiple-choice option switched on or off: its key joins or leaves the answers.</summary>
    public void ToggleAnswer(int option, bool on)
    {
        if (option < 0 || option >= optionsRTs.Count || option >= answerKeys.Count)
        {
            return;
        }
        var key = answerKeys[option];
        if (on && !selectedAnswersList.Contains(key))
        {
            selectedAnswersList.Add(key);
        }
        else if (!on)
        {
            selectedAnswersList.Remove(key);
        }
        SetLook(option, on);
        Tools.Vibrate(Tools.VIBRATION_LIGHT);
        onCallSelectAnswer?.Invoke();
    }

    private void SetLook(int option, bool selected)
    {
        if (option < optionLooks.Count)
        {
            optionLooks[option].Show(selected);
        }
    }
}
