using System.Globalization;
using System.Text;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Quotations;

/// <summary>One row of the customer suggestions: the name with the matched letters in bold, and a highlight background.</summary>
public sealed class SuggestionItem : Component
{
    public Button? button;
    public TextLabel? label;
    public Image? highlightBg;
    public float highlightedAlpha = 0.12f;
    public Action? onClick;

    /// <summary>The plain name behind the row.</summary>
    public string RawText { get; set; } = "";

    public void SetRawText(string? text)
    {
        RawText = text ?? "";
        if (label.OrNull() is { } l)
        {
            l.RichText = false;
            l.Text = RawText;
        }
    }

    /// <summary>The name with its first match of the query in bold; the bold span always stays within the name.</summary>
    public void SetTextWithHighlight(string? fullText, string? query, bool ignoreDiacritics)
    {
        RawText = fullText ?? "";
        if (label.OrNull() is not { } l)
        {
            return;
        }
        if (string.IsNullOrEmpty(query))
        {
            SetRawText(RawText);
            return;
        }
        var text = Normalise(RawText, ignoreDiacritics);
        var q = Normalise(query, ignoreDiacritics);
        var found = text.IndexOf(q, StringComparison.Ordinal);
        if (found < 0)
        {
            SetRawText(RawText);
            return;
        }
        // The normalised text can differ in length from the name (decomposed accents): keep the span inside the name.
        var p = Math.Clamp(found, 0, RawText.Length);
        var length = Math.Max(0, Math.Min(q.Length, RawText.Length - p));
        l.Text = TextMarkup.Escape(RawText[..p]) + "<b>" + TextMarkup.Escape(RawText.Substring(p, length)) + "</b>" + TextMarkup.Escape(RawText[(p + length)..]);
        l.RichText = true;
    }

    public void SetHighlighted(bool on)
    {
        if (highlightBg.OrNull() is { } bg)
        {
            bg.Color = bg.Color with { A = on ? highlightedAlpha : 0f };
        }
    }

    public void SetOnClick(Action? callback) => onClick = callback;

    /// <summary>The text without its accents (canonical decomposition, marks dropped, composed again); case is kept.</summary>
    public static string RemoveDiacritics(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? "";
        }
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var kept = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark)
            {
                kept.Append(c);
            }
        }
        return kept.ToString().Normalize(NormalizationForm.FormC);
    }

    internal static string Normalise(string text, bool ignoreDiacritics) =>
        (ignoreDiacritics ? RemoveDiacritics(text) : text).ToLowerInvariant();

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        highlightBg ??= GetComponent<Image>();
        label ??= GetComponentInChildren<TextLabel>(includeInactive: true);
        button.OrNull()?.OnClick.AddListener(HandleClick);
    }

    protected override void OnDestroy() => button.OrNull()?.OnClick.RemoveListener(HandleClick);

    private void HandleClick() => onClick?.Invoke();
}
