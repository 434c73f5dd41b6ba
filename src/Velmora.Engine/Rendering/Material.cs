namespace Velmora.Engine.Rendering;

/// <summary>
/// How a mesh, sprite or text is shaded: a shader by name and named properties (colours, floats,
/// textures) and keywords. Renderers that need their own values take a copy (<see cref="Material(Material)"/>)
/// so that shared materials stay as they are.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = [];
    private readonly Dictionary<string, Color> colors = [];
    private readonly Dictionary<string, Texture?> textures = [];
    private readonly HashSet<string> keywords = [];

    /// <summary>A material of a shader with the shader's default properties.</summary>
    public Material(string shader, string name = "")
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = name;
        foreach (var (key, value) in ShaderCatalog.FloatDefaults(shader))
        {
            floats[key] = value;
        }
        foreach (var (key, value) in ShaderCatalog.ColorDefaults(shader))
        {
            colors[key] = value;
        }
    }

    /// <summary>A copy of another material: same shader, properties and keywords, its own values from now on.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    public string Name { get; set; }

    /// <summary>The shader's name (see <see cref="ShaderCatalog"/>).</summary>
    public string Shader { get; }

    /// <summary>False once destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor(ShaderCatalog.ColorProperty);
        set => SetColor(ShaderCatalog.ColorProperty, value);
    }

    /// <summary>The main texture ("_MainTex"), or null.</summary>
    public Texture? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>The keywords switched on.</summary>
    public IReadOnlyCollection<string> Keywords => keywords;

    /// <summary>True when the shader declares the property or it was set on this material.</summary>
    public bool HasProperty(string name) => floats.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name);

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => floats[name] = value;

    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));

    public void SetInt(string name, int value) => floats[name] = value;

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color value) => colors[name] = value;

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? value) => textures[name] = value;

    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Takes every property and keyword of another material (its shader stays).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var (k, v) in source.floats)
        {
            floats[k] = v;
        }
        foreach (var (k, v) in source.colors)
        {
            colors[k] = v;
        }
        foreach (var (k, v) in source.textures)
        {
            textures[k] = v;
        }
        keywords.Clear();
        keywords.UnionWith(source.keywords);
    }

    /// <summary>Ends the material; renderers holding it draw nothing with it.</summary>
    public void Destroy() => IsAlive = false;

    public override string ToString() => $"{Name} ({Shader})";
}
