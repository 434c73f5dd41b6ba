/*
 * Loads the backend's GPU programs once and sets the uniforms that change from draw to draw. The
 * constructor compiles each program and looks up the mask uniforms, whose locations are kept in
 * fields; the other setters find theirs by name through a cache shared by the programs. Uniform
 * values stay in a program until they are set again, so a caller runs the matching setter before
 * the draw that depends on it. Construction, setters and disposal all make GL calls and belong on
 * the thread that owns the window.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using RlTexture = Raylib_cs.Texture2D;

namespace Velmora.Engine.Raylib;

/// <summary>The compiled programs of the backend and the uniforms each one takes.</summary>
internal sealed unsafe class RaylibShaderSet : IDisposable
{
    /// <summary>
    /// Sizes the mask arrays and the uniform uploads. RaylibRenderQuadBuffer.Flush binds extra
    /// textures to units 1 to 4, so a higher limit needs a change there and in the shader source
    /// too.
    /// </summary>
    private const int MaxMasks = 4;

    private readonly int[] maskMatrixLocs = new int[MaxMasks];
    private readonly int[] maskSamplerLocs = new int[MaxMasks];
    private readonly int maskCountLoc;
    private readonly int maskModeLoc;
    private readonly int maskUvLoc;
    private readonly int maskCutoffLoc;
    /// <summary>
    /// Four floats per mask, bottom-left corner then top-right: mask 2 fills indices 8 to 11.
    /// </summary>
    private readonly float[] maskUvs = new float[MaxMasks * 4];
    private readonly float[] maskCutoffs = new float[MaxMasks];
    // A linked program's uniform locations never change, so each is asked of the driver once, not on every draw.
    private readonly Dictionary<(uint Shader, string Name), int> locations = [];
    private bool warnedMasks;

    public RaylibShaderSet()
    {
        Masked = Load(RaylibShaderSources.QuadVertex, RaylibShaderSources.MaskedQuadFragment, "masked quads");
        Lit = Load(RaylibShaderSources.LitVertex, RaylibShaderSources.LitFragment, "lit meshes");
        var instanced = Load(RaylibShaderSources.LitInstancedVertex, RaylibShaderSources.LitFragment, "instanced lit meshes");
        // Instanced draws read the model matrix from this attribute instead of a uniform.
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
        LitInstanced = instanced;
        Bright = Load(RaylibShaderSources.PostVertex, RaylibShaderSources.BrightFragment, "glow bright pass");
        Copy = Load(RaylibShaderSources.PostVertex, RaylibShaderSources.CopyFragment, "glow copy");
        Blur = Load(RaylibShaderSources.PostVertex, RaylibShaderSources.BlurFragment, "glow blur");
        Composite = Load(RaylibShaderSources.PostVertex, RaylibShaderSources.CompositeFragment, "glow composite");
        for (var i = 0; i < MaxMasks; i++)
        {
            // The matrices are elements of one uniform array, while the samplers are separate
            // uniforms, mask0 to mask3, so the two names are built differently.
            maskMatrixLocs[i] = Raylib_cs.Raylib.GetShaderLocation(Masked, $"maskMatrix[{i}]");
            maskSamplerLocs[i] = Raylib_cs.Raylib.GetShaderLocation(Masked, $"mask{i}");
        }
        maskCountLoc = Raylib_cs.Raylib.GetShaderLocation(Masked, "maskCount");
        maskModeLoc = Raylib_cs.Raylib.GetShaderLocation(Masked, "maskMode");
        maskUvLoc = Raylib_cs.Raylib.GetShaderLocation(Masked, "maskUv");
        maskCutoffLoc = Raylib_cs.Raylib.GetShaderLocation(Masked, "maskCutoff");
    }

    public Shader Masked { get; }

    public Shader Lit { get; }

    /// <summary>
    /// The same program as Lit, not a second copy, which is why Dispose leaves it out: listing it
    /// would unload one program twice.
    /// </summary>
    public Shader LitFlat => Lit;

    public Shader LitInstanced { get; }

    public Shader Bright { get; }

    /// <summary>Hands the texture on as it is, in full float range (a filtered size change).</summary>
    public Shader Copy { get; }

    public Shader Blur { get; }

    public Shader Composite { get; }

    /// <summary>Sets the mask uniforms; the mask textures go to units 1 to 4 (the quad buffer binds them). Returns how many masks cut.</summary>
    public int PrepareMasked(MaskInteraction mode, IReadOnlyList<MaskShape> masks)
    {
        // With six masks the count is 4 and the last two are ignored; with none it is 0 and the
        // slots below are just reset.
        var count = Math.Min(MaxMasks, masks.Count);
        if (masks.Count > MaxMasks && !warnedMasks)
        {
            // Set once for the life of this object, so a scene that stays over the limit does not
            // log on every call.
            warnedMasks = true;
            Log.Warning($"[RaylibRenderBackend] {masks.Count} sprite masks are active; only the first {MaxMasks} cut.");
        }
        // Both arrays are uploaded whole, so values from an earlier call with more masks must not
        // linger in the unused slots.
        Array.Clear(maskUvs);
        Array.Clear(maskCutoffs);
        for (var i = 0; i < count; i++)
        {
            var m = masks[i];
            // System.Numerics matrices are written for row vectors; the transpose puts them in the
            // order Raylib expects.
            Raylib_cs.Raylib.SetShaderValueMatrix(Masked, maskMatrixLocs[i], Matrix4x4.Transpose(m.WorldToMask));
            // Unit 0 holds the quad's own picture, so mask 0 reads unit 1 and mask 3 reads unit 4.
            // The textures passed to the quad buffer must follow the order of this list.
            Raylib_cs.Raylib.SetShaderValue(Masked, maskSamplerLocs[i], i + 1, ShaderUniformDataType.Int);
            maskUvs[i * 4] = m.UvBottomLeft.X;
            maskUvs[(i * 4) + 1] = m.UvBottomLeft.Y;
            maskUvs[(i * 4) + 2] = m.UvTopRight.X;
            maskUvs[(i * 4) + 3] = m.UvTopRight.Y;
            maskCutoffs[i] = m.AlphaCutoff;
        }
        // Points unused samplers back at unit 0, so none keeps a mask unit from an earlier call.
        // With two masks, mask2 and mask3 are reset.
        for (var i = count; i < MaxMasks; i++)
        {
            Raylib_cs.Raylib.SetShaderValue(Masked, maskSamplerLocs[i], 0, ShaderUniformDataType.Int);
        }
        Raylib_cs.Raylib.SetShaderValueV(Masked, maskUvLoc, maskUvs, ShaderUniformDataType.Vec4, MaxMasks);
        Raylib_cs.Raylib.SetShaderValueV(Masked, maskCutoffLoc, maskCutoffs, ShaderUniformDataType.Float, MaxMasks);
        Raylib_cs.Raylib.SetShaderValue(Masked, maskCountLoc, count, ShaderUniformDataType.Int);
        // Only VisibleInsideMask gives 1; any other mode gives 2, so a caller with unmasked quads
        // should not rely on this to switch masking off.
        Raylib_cs.Raylib.SetShaderValue(Masked, maskModeLoc, mode == MaskInteraction.VisibleInsideMask ? 1 : 2, ShaderUniformDataType.Int);
        return count;
    }

    /// <summary>
    /// The values go into the program passed in, so Lit and LitInstanced each need their own call,
    /// repeated when the material or view changes.
    /// </summary>
    public void SetLitUniforms(Shader shader, Rendering.Material material, RenderView view)
    {
        SetVec3(shader, "viewPos", view.Position);
        SetVec3(shader, "viewDir", view.Forward);
        Raylib_cs.Raylib.SetShaderValue(shader, Location(shader, "orthographic"), view.Orthographic ? 1 : 0, ShaderUniformDataType.Int);
        SetFloat(shader, "glossiness", material.GetFloat(ShaderCatalog.GlossinessProperty));
        SetFloat(shader, "metallic", material.GetFloat(ShaderCatalog.MetallicProperty));
        SetFloat(shader, "specular", material.GetFloat(ShaderCatalog.SpecularProperty));
        SetFloat(shader, "showOutline", material.GetFloat(ShaderCatalog.ShowOutlineProperty));
        var o = material.GetColor(ShaderCatalog.OutlineColorProperty);
        Raylib_cs.Raylib.SetShaderValue(shader, Location(shader, "outlineColor"), new Vector4(o.R, o.G, o.B, o.A), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Raylib keeps an extra texture only until its current batch is drawn, so call this after the
    /// shader mode begins and before the quad that uses it.
    /// </summary>
    public void SetComposite(Shader shader, RlTexture bloom, float intensity, Rendering.Color tint)
    {
        Raylib_cs.Raylib.SetShaderValueTexture(shader, Location(shader, "bloom"), bloom);
        SetFloat(shader, "intensity", intensity);
        Raylib_cs.Raylib.SetShaderValue(shader, Location(shader, "tint"), new Vector4(tint.R, tint.G, tint.B, tint.A), ShaderUniformDataType.Vec4);
    }

    public void SetFloat(Shader shader, string name, float value) =>
        Raylib_cs.Raylib.SetShaderValue(shader, Location(shader, name), value, ShaderUniformDataType.Float);

    public void SetVec2(Shader shader, string name, Vector2 value) =>
        Raylib_cs.Raylib.SetShaderValue(shader, Location(shader, name), value, ShaderUniformDataType.Vec2);

    public void SetVec3(Shader shader, string name, Vector3 value) =>
        Raylib_cs.Raylib.SetShaderValue(shader, Location(shader, name), value, ShaderUniformDataType.Vec3);

    /// <summary>
    /// The key includes the program's id because the same name can sit at different locations in
    /// two programs. A name the program lacks is cached as -1, and GL ignores a value set there.
    /// </summary>
    private int Location(Shader shader, string name)
    {
        if (!locations.TryGetValue((shader.Id, name), out var location))
        {
            location = Raylib_cs.Raylib.GetShaderLocation(shader, name);
            locations[(shader.Id, name)] = location;
        }
        return location;
    }

    public void Dispose()
    {
        foreach (var s in new[] { Masked, Lit, LitInstanced, Bright, Copy, Blur, Composite })
        {
            Raylib_cs.Raylib.UnloadShader(s);
        }
    }

    private static Shader Load(string vertex, string fragment, string what)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib hands back its default program when compiling or linking fails, so that id counts
        // as a failure as well as 0. The error is logged, not thrown, and the shader is still
        // returned.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"[RaylibRenderBackend] The shader for {what} did not compile; the default shader draws instead.");
        }
        return shader;
    }
}
