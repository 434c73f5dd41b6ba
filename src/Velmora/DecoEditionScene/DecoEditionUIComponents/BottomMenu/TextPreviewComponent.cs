using System.Numerics;
using Velmora.ColorSelector;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>
/// The live text of the text editor, twice: the capture text (<see cref="previewText"/>), hidden while editing
/// and rendered into the element's picture on saving, and the visible text (<see cref="altPreviewText"/>) the
/// decorator sees. Every change of content, style, alignment, font, colour and material goes to both. It wraps the
/// text between <see cref="minWidth"/> and <see cref="maxWidth"/> units, cuts it at <see cref="MaxLines"/> lines and
/// keeps neon colours consistent: a lighter face, the chosen colour for the glow and the bloom.
/// </summary>
public class TextPreviewComponent : Component
{
    /// <summary>The most lines a text keeps; the ninth and later are cut.</summary>
    public const int MaxLines = 8;

    /// <summary>A neon channel above this counts as light.</summary>
    public const float NeonLightThreshold = 0.7f;

    /// <summary>Extra width of a space between bold words, on top of the measured one.</summary>
    public const float BoldSpaceExtra = 0.38f;

    public const string NoNeonMaterialWarning = "Material neón no inicializado.";
    public const string NoNeonAssetWarning = "baseNeonText no está asignado.";

    /// <summary>The capture text.</summary>
    public TextRenderer? previewText;

    /// <summary>The visible text.</summary>
    public TextRenderer? altPreviewText;

    /// <summary>The face whose material carries the neon look (glow power and colour, face colour, outline).</summary>
    public FontAsset? baseNeonFontAsset;

    /// <summary>The post-processing switch of each text: on only while neon is on.</summary>
    public BloomSettings? previewTextPostProcessVolume, altPreviewTextPostProcessVolume;

    /// <summary>The bloom of each text; its colour is the chosen neon colour.</summary>
    public BloomSettings? previewTextBloom, altPreviewTextBloom;

    /// <summary>The six faces by index.</summary>
    public List<FontAsset> fontAssets = [];

    /// <summary>The layer between the stage and the text while editing.</summary>
    public SpriteRenderer? fadeSpriteRenderer;

    /// <summary>Sized to the capture text's rectangle.</summary>
    public BoxCollider2D? previewTextCollider2D;

    /// <summary>The text element shown, none for a new text.</summary>
    public Element? associateElement;

    /// <summary>The selected font index; -1 right after <see cref="Init"/> until one is selected.</summary>
    public int currentFont = -1;

    public float maxWidth = 33f;

    public float minWidth = 1f;

    /// <summary>The default text shown before anything is typed (an interface text).</summary>
    public string defaultText = "";

    public Action<FontStyles, bool>? onCallToggleFontStyle { get; private set; }

    public Action<TextAlignment>? onCallSetTextAlignment { get; private set; }

    public Action<int, bool, bool>? onCallToggleFont { get; private set; }

    public Action<string, bool>? onCallHandleInputChanged { get; private set; }

    public Action<int>? onCallToggleNeon { get; private set; }

    public Action<int>? onCallMaxLinesReached { get; private set; }

    /// <summary>Runs the editor's wiring when the callbacks are still missing at <see cref="Init"/>.</summary>
    public Action? onCallSetCallbacks;

    public bool maxLinesReached { get; private set; }

    /// <summary>The last font chosen in the scene; -1 until one is chosen. Survives Init and Exit.</summary>
    public int previousSelectedFontId { get; private set; } = -1;

    public bool isNeonEffect { get; private set; }

    public Material? neonMaterial { get; private set; }

    public void setOnCallToggleFontStyleCallback(Action<FontStyles, bool>? callback) => onCallToggleFontStyle = callback;

    public void setOnCallSetTextAlignmentCallback(Action<TextAlignment>? callback) => onCallSetTextAlignment = callback;

    public void setOnCallToggleFontCallback(Action<int, bool, bool>? callback) => onCallToggleFont = callback;

    public void setOnCallHandleInputChangedCallback(Action<string, bool>? callback) => onCallHandleInputChanged = callback;

    public void setOnCallMaxLinesReachedCallback(Action<int>? callback) => onCallMaxLinesReached = callback;

    public void setOnCallToggleNeonCallback(Action<int>? callback) => onCallToggleNeon = callback;

    private IEnumerable<TextRenderer> Texts
    {
        get
        {
            if (previewText is { IsAlive: true } capture)
            {
                yield return capture;
            }
            if (altPreviewText is { IsAlive: true } visible)
            {
                yield return visible;
            }
        }
    }

    protected override void Awake()
    {
        if (baseNeonFontAsset is { } neon)
        {
            neonMaterial = new Material(neon.Material);
        }
        else
        {
            Log.Warning(NoNeonAssetWarning);
        }
    }

    protected override void OnEnable() => ColorSelectorManager.OnColorSelected += SetTextColor;

    protected override void OnDisable() => ColorSelectorManager.OnColorSelected -= SetTextColor;

    protected override void OnDestroy() => ColorSelectorManager.OnColorSelected -= SetTextColor;

    /// <summary>Resets the preview and applies the stored look of <paramref name="element"/> (none for a new text) through the editor.</summary>
    public void Init(Element? element)
    {
        SceneObject.SetActive(true);
        associateElement = element;
        maxLinesReached = false;
        fadeSpriteRenderer?.SceneObject.SetActive(true);
        foreach (var text in Texts)
        {
            text.Text = defaultText;
            text.FontStyle = FontStyles.Normal;
        }
        if (onCallSetTextAlignment is null)
        {
            onCallSetCallbacks?.Invoke();
        }
        onCallSetTextAlignment?.Invoke(TextAlignment.Left);
        currentFont = -1;
        isNeonEffect = false;
        SetTextColor(Color.White);
        EnableFade(true);
        previewText?.SceneObject.SetActive(false);
        if (element is null)
        {
            if (previousSelectedFontId == -1)
            {
                onCallToggleFont?.Invoke(0, false, true);
                AdjustWidth();
            }
            else
            {
                onCallToggleFont?.Invoke(previousSelectedFontId, true, true);
            }
            onCallToggleNeon?.Invoke(0);
            return;
        }
        var fontApplied = false;
        foreach (var attribute in ElementAttribute.GetAllElementAttributes(element.id))
        {
            fontApplied |= ApplyStoredAttribute(attribute);
        }
        // A stored font outside the faces, or none at all, shows the first face, so a save writes "0".
        if (!fontApplied)
        {
            onCallToggleFont?.Invoke(0, true, true);
        }
    }

    /// <summary>One stored row applied as the text element record reads it; true when it selected a font.</summary>
    private bool ApplyStoredAttribute(ElementAttribute attribute)
    {
        var value = attribute.value ?? "";
        switch (attribute.type)
        {
            case ElementAttribute.TEXT_STYLE_ATTRIBUTE:
                if (TextAttributes.ParseStyle(value) is { } style)
                {
                    onCallToggleFontStyle?.Invoke(style, false);
                }
                return false;
            case ElementAttribute.TEXT_COLOR_ATTRIBUTE:
                // A colour that does not read leaves the text white.
                SetTextColor(Velmora.Helpers.Tools.HexToColor(value) ?? Color.White);
                return false;
            case ElementAttribute.TEXT_ALIGNMENT_ATTRIBUTE:
                if (TextAttributes.ParseAlignment(value) is { } alignment)
                {
                    onCallSetTextAlignment?.Invoke(alignment);
                }
                return false;
            case ElementAttribute.TEXT_CONTENT_ATTRIBUTE:
                onCallHandleInputChanged?.Invoke(value, true);
                return false;
            case ElementAttribute.TEXT_FONT_ATTRIBUTE:
                if (TextAttributes.ParseFont(value, fontAssets.Count) is { } font)
                {
                    onCallToggleFont?.Invoke(font, true, true);
                    return true;
                }
                return false;
            case ElementAttribute.TEXT_EFFECT_ATTRIBUTE:
                if (value == ElementAttribute.TEXT_EFFECT_ATTRIBUTE_NEON)
                {
                    onCallToggleNeon?.Invoke(1);
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>Hides the fade layer and the capture text, switches the fade and the texts' bloom off and hides the preview.</summary>
    public void Exit()
    {
        fadeSpriteRenderer?.SceneObject.SetActive(false);
        previewText?.SceneObject.SetActive(false);
        EnableFade(false);
        // The volumes are the stage camera's bloom: it glows only while the open editor shows neon.
        SwitchVolume(previewTextPostProcessVolume, false);
        SwitchVolume(altPreviewTextPostProcessVolume, false);
        SceneObject.SetActive(false);
    }

    public void EnableFade(bool enable)
    {
        if (fadeSpriteRenderer is { IsAlive: true } fade)
        {
            fade.Enabled = enable;
        }
    }

    public void HandleInputChanged(string newText)
    {
        foreach (var text in Texts)
        {
            text.Text = newText ?? "";
        }
        if (previewText is not { IsAlive: true })
        {
            foreach (var text in Texts)
            {
                text.ForceMeshUpdate();
            }
            return;
        }
        // The wrap lays both texts out again, so a layout of the unwrapped text would be thrown away.
        AdjustWidth();
    }

    public void ToggleFontStyle(FontStyles style)
    {
        foreach (var text in Texts)
        {
            text.FontStyle ^= style;
            text.ForceMeshUpdate();
        }
    }

    public void SetTextAlignment(TextAlignment alignment)
    {
        foreach (var text in Texts)
        {
            text.Alignment = alignment;
        }
    }

    /// <summary>Selects a face; under neon the chosen colour is kept and the neon look is made again for the new face.</summary>
    public void ToggleFont(int fontId)
    {
        if (fontId < 0 || fontId >= fontAssets.Count)
        {
            return;
        }
        if (isNeonEffect)
        {
            var chosen = GetCurrentColor();
            foreach (var text in Texts)
            {
                RestoreOriginalMaterial(text);
                text.Color = chosen;
            }
        }
        previousSelectedFontId = fontId;
        foreach (var text in Texts)
        {
            text.Font = fontAssets[fontId];
        }
        currentFont = fontId;
        if (isNeonEffect)
        {
            ToggleNeonEffect(true);
        }
    }

    /// <summary>The face colour of a neon text of the chosen colour: lighter, near white for light colours.</summary>
    public static Color NeonFaceColor(Color c)
    {
        var light = c.R > NeonLightThreshold && c.G > NeonLightThreshold && c.B > NeonLightThreshold;
        var (t, f) = light ? (0.705f, 0.95f) : (1f, 0.8f);
        return new Color(c.R + ((t - c.R) * f), c.G + ((t - c.G) * f), c.B + ((t - c.B) * f), c.A + ((1f - c.A) * f));
    }

    public void SetTextColor(Color color)
    {
        if (!isNeonEffect)
        {
            foreach (var text in Texts)
            {
                text.Color = color;
            }
            return;
        }
        var face = NeonFaceColor(color);
        foreach (var text in Texts)
        {
            text.Color = face;
            if (text.FontMaterial is { } material && material.HasProperty(ShaderCatalog.GlowColorProperty))
            {
                material.SetColor(ShaderCatalog.GlowColorProperty, color);
            }
        }
        foreach (var bloom in new[] { previewTextBloom, altPreviewTextBloom })
        {
            if (bloom is not null)
            {
                bloom.Tint = color;
            }
        }
    }

    public void ToggleNeonEffect(bool enable)
    {
        if (enable)
        {
            isNeonEffect = true;
            var taken = previewText?.Color ?? Color.White;
            SwitchVolume(previewTextPostProcessVolume, true);
            if (previewText is { IsAlive: true } capture)
            {
                ApplyNeonMaterial(capture);
            }
            SwitchVolume(altPreviewTextPostProcessVolume, true);
            if (altPreviewText is { IsAlive: true } visible)
            {
                ApplyNeonMaterial(visible);
            }
            SetTextColor(taken);
            return;
        }
        var chosen = previewTextBloom?.Tint ?? previewText?.Color ?? Color.White;
        var wasNeon = isNeonEffect;
        isNeonEffect = false;
        if (previewText is { IsAlive: true } p)
        {
            RestoreOriginalMaterial(p);
        }
        SwitchVolume(previewTextPostProcessVolume, false);
        if (altPreviewText is { IsAlive: true } a)
        {
            RestoreOriginalMaterial(a);
        }
        SwitchVolume(altPreviewTextPostProcessVolume, false);
        SetTextColor(wasNeon ? chosen : previewText?.Color ?? Color.White);
    }

    private static void SwitchVolume(BloomSettings? volume, bool on)
    {
        if (volume is not null)
        {
            volume.Enabled = on;
        }
    }

    /// <summary>With neon on, the chosen colour (the bloom's); otherwise the capture text's colour.</summary>
    public Color GetCurrentColor()
    {
        if (isNeonEffect && previewTextBloom is { } bloom)
        {
            return bloom.Tint;
        }
        return previewText?.Color ?? Color.White;
    }

    /// <summary>Gives the text a copy of its face's material with the neon look switched on.</summary>
    public void ApplyNeonMaterial(TextRenderer text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (neonMaterial is not { } neon)
        {
            Log.Warning(NoNeonMaterialWarning);
            return;
        }
        if (text.Font is not { } font)
        {
            return;
        }
        var material = new Material(font.Material);
        material.EnableKeyword(ShaderCatalog.GlowKeyword);
        material.SetFloat(ShaderCatalog.GlowPowerProperty, neon.GetFloat(ShaderCatalog.GlowPowerProperty));
        material.SetColor(ShaderCatalog.GlowColorProperty, neon.GetColor(ShaderCatalog.GlowColorProperty));
        material.SetColor(ShaderCatalog.FaceColorProperty, neon.GetColor(ShaderCatalog.FaceColorProperty));
        material.SetFloat(ShaderCatalog.OutlineWidthProperty, neon.GetFloat(ShaderCatalog.OutlineWidthProperty));
        material.SetColor(ShaderCatalog.OutlineColorProperty, neon.GetColor(ShaderCatalog.OutlineColorProperty));
        text.FontMaterial = material;
    }

    /// <summary>The text goes back to its face's own material.</summary>
    public static void RestoreOriginalMaterial(TextRenderer? text)
    {
        if (text is { IsAlive: true, Font: { } font })
        {
            text.FontMaterial = font.Material;
        }
    }

    /// <summary>Sets the capture text's scale, position (x, y) and rotation, and with <paramref name="changeAlt"/> the visible text's.</summary>
    public void ChangeTransformValues(Vector3 scale, Vector3 position, Vector3 rotation, bool changeAlt)
    {
        Place(previewText, scale, position, rotation);
        if (changeAlt)
        {
            Place(altPreviewText, scale, position, rotation);
        }
    }

    /// <summary>The capture text as given; the visible text at the camera's centre, sized to its zoom.</summary>
    public void SetDefaultTransformValues(Vector3 scale, Vector3 position, Vector3 rotation)
    {
        Place(previewText, scale, position, rotation);
        if (Camera.Main is { } camera && altPreviewText is { IsAlive: true })
        {
            var s = camera.OrthographicSize / DecoEditionController.FULL_ZOOM_ORTHOGRAPHIC_SIZE;
            Place(altPreviewText, new Vector3(s, s, 0f), camera.Transform.Position, rotation);
        }
    }

    private static void Place(TextRenderer? text, Vector3 scale, Vector3 position, Vector3 rotation)
    {
        if (text is not { IsAlive: true })
        {
            return;
        }
        var t = text.Transform;
        t.LocalScale = new Vector3(scale.X, scale.Y, t.LocalScale.Z);
        t.Position = new Vector3(position.X, position.Y, t.Position.Z);
        t.LocalEulerAngles = rotation;
    }

    /// <summary>Wraps the capture text's content at spaces into lines no wider than <see cref="maxWidth"/>.</summary>
    public void AdjustWidth()
    {
        if (previewText is not { IsAlive: true } capture)
        {
            return;
        }
        var (wrapped, widest) = Wrap(capture, capture.Text, maxWidth);
        var width = MathF.Max(minWidth, MathF.Min(maxWidth, widest));
        foreach (var text in Texts)
        {
            text.Text = wrapped;
            text.RectWidth = width;
        }
        CheckForMaxLines();
        UpdatePreviewTextColliderSize();
    }

    /// <summary>The content with line breaks put before each word that would pass <paramref name="limit"/>, and the widest line.</summary>
    public static (string Text, float Widest) Wrap(TextRenderer measure, string content, float limit)
    {
        ArgumentNullException.ThrowIfNull(measure);
        var bold = (measure.FontStyle & FontStyles.Bold) != 0;
        var space = bold
            ? measure.GetPreferredValues("<b>a a</b>").X - measure.GetPreferredValues("<b>aa</b>").X + BoldSpaceExtra
            : measure.GetPreferredValues("a a").X - measure.GetPreferredValues("aa").X;
        var builder = new System.Text.StringBuilder(content.Length + 8);
        var line = 0f;
        var widest = 0f;
        foreach (var word in content.Split(' '))
        {
            var w = measure.GetPreferredValues(bold ? "<b>" + word + "</b>" : word).X;
            if (line + w > limit)
            {
                builder.Append('\n').Append(word);
                line = space + w;
            }
            else
            {
                if (line > 0f)
                {
                    builder.Append(' ');
                    line += space;
                }
                builder.Append(word);
                line += w;
            }
            widest = MathF.Max(widest, line);
        }
        return (builder.ToString(), widest);
    }

    /// <summary>Cuts the text before its ninth line and tells the editor the input limit; lifts the limit once it fits again.</summary>
    public void CheckForMaxLines()
    {
        foreach (var text in Texts)
        {
            text.ForceMeshUpdate();
        }
        if (previewText is not { IsAlive: true } capture)
        {
            return;
        }
        if (capture.TextInfo is { } info && info.LineCount > MaxLines)
        {
            var cut = capture.Text[..Math.Min(capture.Text.Length, info.Lines[MaxLines].FirstSourceIndex)];
            capture.Text = cut;
            if (altPreviewText is { IsAlive: true } visible)
            {
                visible.Text = cut;
            }
            foreach (var text in Texts)
            {
                text.ForceMeshUpdate();
            }
            onCallMaxLinesReached?.Invoke(cut.Length - 1);
            maxLinesReached = true;
        }
        else if (maxLinesReached)
        {
            maxLinesReached = false;
            onCallMaxLinesReached?.Invoke(0);
        }
        // Both texts hold the same lines: the capture text's layout gives the height of both.
        var height = MathF.Max(capture.PreferredHeight, capture.FontSize * TextRenderer.UnitsPerPoint);
        foreach (var text in Texts)
        {
            text.RectHeight = height;
        }
    }

    /// <summary>The collider takes the capture text rectangle's size.</summary>
    public void UpdatePreviewTextColliderSize()
    {
        if (previewTextCollider2D is { IsAlive: true } collider && previewText is { IsAlive: true } capture)
        {
            collider.Size = new Vector2(capture.RectWidth, capture.RectHeight);
        }
    }
}
