/*
 * Polls the keyboard in each update and acts on at most one key, testing Escape first, then Tab,
 * then Enter.
 */
using Velmora.Engine.Input;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Firebase.Auth;

/// <summary>The desktop keys of a form while it shows: Tab moves to the next field, Enter sends, Esc backs out.</summary>
public sealed class FormKeys : Component
{
    public IReadOnlyList<InputField> fields = [];
    public Action? onSend;
    public Action? onBack;

    protected override void Update()
    {
        var input = EngineLoop.Current.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            onBack?.Invoke();
            return;
        }
        // An empty list must not get in here, since the remainder taken below would divide by
        // zero.
        if (input.GetKeyDown(Key.Tab) && fields.Count > 0)
        {
            var current = -1;
            for (var i = 0; i < fields.Count; i++)
            {
                if (fields[i].IsFocused)
                {
                    current = i;
                }
            }
            // With no field focused, current stays -1 and Tab picks index 0; from the last of
            // three fields, (2 + 1) % 3 wraps round to 0.
            var next = fields[(current + 1) % fields.Count];
            if (current >= 0)
            {
                fields[current].DeactivateInputField();
            }
            next.ActivateInputField();
        }
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            onSend?.Invoke();
        }
    }
}
