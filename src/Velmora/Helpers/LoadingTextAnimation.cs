using System.Collections;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Helpers;

/// <summary>
/// A loading label that cycles its interface text followed by no, one, two and three dots every 0.1 s,
/// looking the text up at every step so a language change shows at once; it begins again from the bare
/// text each time it is enabled.
/// </summary>
public class LoadingTextAnimation : Component
{
    /// <summary>Seconds between two steps of the dots.</summary>
    public const float StepSeconds = 0.1f;

    private static readonly string[] Dots = ["", ".", "..", "..."];

    /// <summary>The interface text id shown (set in the scene).</summary>
    public int TEXT_ID { get; set; }

    public TextLabel? label { get; set; }

    protected virtual int TextId => TEXT_ID;

    protected override void Awake() => label ??= GetComponent<TextLabel>();

    protected override void OnEnable() => StartRoutine(Animate());

    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator Animate()
    {
        while (true)
        {
            foreach (var dots in Dots)
            {
                if (label is not null)
                {
                    label.Text = (MultilanguageManager.instance?.GetUiName(TextId) ?? "") + dots;
                }
                yield return new WaitForSeconds(StepSeconds);
            }
        }
    }
}
