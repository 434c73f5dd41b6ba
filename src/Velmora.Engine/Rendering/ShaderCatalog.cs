namespace Velmora.Engine.Rendering;

/// <summary>
/// The shaders the renderer knows, by name, with the properties each declares and their defaults.
/// A material reports <see cref="Material.HasProperty"/> for these (and for anything set on it).
/// </summary>
public static class ShaderCatalog
{
    /// <summary>Unlit, texture times colour: sprites, lines, text faces.</summary>
    public const string Sprite = "Sprites/Default";

    /// <summary>Lit meshes: diffuse, a glossy highlight and a metallic reflection of the surroundings.</summary>
    public const string Lit = "Velmora/Lit";

    /// <summary>Lit meshes drawn as <see cref="Lit"/>, under the name that outline switches ("_ShowOutline") look for.</summary>
    public const string LitOutlined = "Custom/Selected_StencilSafe";

    /// <summary>Text faces with an optional glow ("GLOW_ON").</summary>
    public const string Text = "Velmora/Text";

    /// <summary>Images revealed by a sweeping angle ("_Angle") up to a progress ("_Progress").</summary>
    public const string Reveal = "Velmora/Reveal";

    public const string ColorProperty = "_Color";
    public const string GlossinessProperty = "_Glossiness";
    public const string MetallicProperty = "_Metallic";
    public const string SpecularProperty = "_Specular";
    public const string ShowOutlineProperty = "_ShowOutline";
    public const string OutlineColorProperty = "_OutlineColor";
    public const string FaceColorProperty = "_FaceColor";
    public const string GlowColorProperty = "_GlowColor";
    public const string GlowPowerProperty = "_GlowPower";
    public const string GlowOuterProperty = "_GlowOuter";
    public const string OutlineWidthProperty = "_OutlineWidth";
    public const string AngleProperty = "_Angle";
    public const string ProgressProperty = "_Progress";

    /// <summary>The keyword that switches the glow of a text material on.</summary>
    public const string GlowKeyword = "GLOW_ON";

    private static readonly Dictionary<string, Dictionary<string, float>> Floats = new()
    {
        [Sprite] = [],
        [Lit] = new() { [GlossinessProperty] = 0.5f, [MetallicProperty] = 0f, [SpecularProperty] = 0.5f, [ShowOutlineProperty] = 0f },
        [LitOutlined] = new() { [GlossinessProperty] = 0.5f, [MetallicProperty] = 0f, [SpecularProperty] = 0.5f, [ShowOutlineProperty] = 0f },
        [Text] = new() { [GlowPowerProperty] = 0.75f, [GlowOuterProperty] = 1f, [OutlineWidthProperty] = 0f },
        [Reveal] = new() { [AngleProperty] = 0f, [ProgressProperty] = 1f },
    };

    private static readonly Dictionary<string, Dictionary<string, Color>> Colors = new()
    {
        [Sprite] = new() { [ColorProperty] = Color.White },
        [Lit] = new() { [ColorProperty] = Color.White, [OutlineColorProperty] = Color.White },
        [LitOutlined] = new() { [ColorProperty] = Color.White, [OutlineColorProperty] = Color.White },
        [Text] = new() { [ColorProperty] = Color.White, [FaceColorProperty] = Color.White, [GlowColorProperty] = new Color(0f, 1f, 1f, 0.5f), [OutlineColorProperty] = Color.Black },
        [Reveal] = new() { [ColorProperty] = Color.White },
    };

    /// <summary>True for the shaders drawn with full lighting.</summary>
    public static bool IsLit(string shader) => shader is Lit or LitOutlined;

    /// <summary>True for a shader name the renderer draws.</summary>
    public static bool Exists(string shader) => Floats.ContainsKey(shader);

    /// <summary>The float properties a shader declares, with defaults.</summary>
    public static IReadOnlyDictionary<string, float> FloatDefaults(string shader) =>
        Floats.TryGetValue(shader, out var d) ? d : Floats[Sprite];

    /// <summary>The colour properties a shader declares, with defaults.</summary>
    public static IReadOnlyDictionary<string, Color> ColorDefaults(string shader) =>
        Colors.TryGetValue(shader, out var d) ? d : Colors[Sprite];
}
