/*
 * Holds the GLSL text of the drawing backend as constants; nothing is compiled or bound here. A
 * vertex program hands its outputs to a fragment program by name, so the names and types on both
 * sides must change together. QuadVertex supplies the world position that MaskedQuadFragment tests
 * against its masks, while LitVertex and LitInstancedVertex give the same three outputs, so
 * LitFragment works behind either. PostVertex feeds the full-target steps, which need only the
 * texture coordinate. In the glow, BrightFragment writes colour already multiplied by alpha,
 * BlurFragment sums it as it is, and CompositeFragment relies on that form when adding it back.
 */
namespace Velmora.Engine.Raylib;

/// <summary>
/// The GLSL 330 programs of the drawing backend: quads cut by sprite masks, lit meshes (matte, glossy
/// latex and mirror-like chrome that reflects a soft studio around it), and the three steps of the
/// glow pass (bright parts, blur, add back).
/// </summary>
internal static class RaylibShaderSources
{
    /// <summary>Vertex program of quads: passes the world position on for the mask lookup.</summary>
    public const string QuadVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragWorld = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Fragment program of masked quads: up to four masks, inside or outside.</summary>
    public const string MaskedQuadFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int maskCount;
        uniform int maskMode;
        uniform mat4 maskMatrix[4];
        uniform vec4 maskUv[4];
        uniform float maskCutoff[4];
        uniform sampler2D mask0;
        uniform sampler2D mask1;
        uniform sampler2D mask2;
        uniform sampler2D mask3;
        out vec4 finalColor;

        float coverage(int i, sampler2D s)
        {
            vec4 p = maskMatrix[i] * vec4(fragWorld, 1.0);
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0) return 0.0;
            vec2 uv = mix(maskUv[i].xy, maskUv[i].zw, p.xy);
            return texture(s, uv).a > maskCutoff[i] ? 1.0 : 0.0;
        }

        void main()
        {
            float inside = 0.0;
            if (maskCount > 0) inside = max(inside, coverage(0, mask0));
            if (maskCount > 1) inside = max(inside, coverage(1, mask1));
            if (maskCount > 2) inside = max(inside, coverage(2, mask2));
            if (maskCount > 3) inside = max(inside, coverage(3, mask3));
            if (maskMode == 1 && inside < 0.5) discard;
            if (maskMode == 2 && inside > 0.5) discard;
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        }
        """;

    /// <summary>
    /// Vertex program for meshes drawn one at a time. Position and normal leave in world space,
    /// because LitFragment subtracts the position from viewPos and compares the normal with fixed
    /// light directions. Here mvp must already contain the model matrix, as it is applied to the
    /// raw vertex; LitInstancedVertex applies its mvp to a point already moved into the world. The
    /// normal gets w = 0 so that a translation cannot shift it, and it is normalised since
    /// matNormal may scale. LitFragment normalises again, because interpolation shortens normals:
    /// halfway between two at right angles the length is about 0.71.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit meshes' vertex program for instanced draws: each instance brings its own model matrix.</summary>
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// One model for all looks: a key light from the upper left in front, a sky-and-floor ambient,
    /// a highlight whose tightness follows the glossiness, and a reflection of the surroundings that the
    /// metallic value blends in (tinted by the colour, as coloured chrome foil is).
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform int orthographic;
        uniform float glossiness;
        uniform float metallic;
        uniform float specular;
        uniform float showOutline;
        uniform vec4 outlineColor;
        out vec4 finalColor;

        vec3 studio(vec3 r)
        {
            float y = r.y;
            vec3 sky = mix(vec3(0.72, 0.75, 0.82), vec3(1.0, 1.0, 1.0), smoothstep(0.0, 0.7, y));
            vec3 floorColor = mix(vec3(0.60, 0.58, 0.57), vec3(0.36, 0.36, 0.38), smoothstep(0.0, -0.7, y));
            // The horizon is a soft blend, not a line: a hard one shows as a band across every reflection.
            vec3 c = mix(floorColor, sky, smoothstep(-0.3, 0.3, y));
            c = mix(c, vec3(0.45, 0.45, 0.50), exp(-abs(y) * 5.0) * 0.25);
            vec3 box = normalize(vec3(-0.55, 0.55, -0.62));
            c += vec3(2.2) * smoothstep(0.90, 0.965, dot(r, box));
            vec3 rim = normalize(vec3(0.8, 0.25, -0.4));
            c += vec3(0.9) * smoothstep(0.93, 0.99, dot(r, rim));
            return c;
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 v = orthographic == 1 ? normalize(-viewDir) : normalize(viewPos - fragPos);
            if (dot(n, v) < 0.0) n = -n;
            float ndv = clamp(dot(n, v), 0.0, 1.0);
            if (showOutline > 0.5)
            {
                float edge = pow(1.0 - ndv, 2.2);
                finalColor = vec4(outlineColor.rgb, outlineColor.a * edge);
                return;
            }
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 base = colDiffuse.rgb * texel.rgb;
            vec3 l = normalize(vec3(-0.45, 0.7, -0.55));
            // Wrapped light: latex lets light through, so the far side fades gently instead of turning black.
            float diff = clamp((dot(n, l) + 0.6) / 1.6, 0.0, 1.0);
            float sky = n.y * 0.5 + 0.5;
            vec3 h = normalize(l + v);
            float shininess = mix(6.0, 140.0, glossiness * glossiness);
            float shine = pow(max(dot(n, h), 0.0), shininess) * specular * (0.15 + 1.6 * glossiness);
            float fresnel = pow(1.0 - ndv, 3.0);

            // The lit side keeps the balloon's own colour, so pastels stay light; the shade deepens the colour, never greys it.
            vec3 diffuse = base * (0.27 + 0.75 * diff) * mix(0.88, 1.02, sky);
            // Latex is thin and dense: edges turn to a deeper, more saturated shade.
            diffuse *= mix(1.0, 0.84, fresnel * glossiness);
            vec3 env = studio(reflect(-v, n));
            vec3 dielectric = diffuse + vec3(shine) + env * fresnel * 0.22 * glossiness;

            vec3 tint = mix(vec3(1.0), base * 1.35 + 0.05, 0.9);
            vec3 metal = env * tint * 0.92 + vec3(shine) * 1.2 + base * 0.06;

            vec3 color = mix(dielectric, metal, metallic);
            finalColor = vec4(color, colDiffuse.a * texel.a);
        }
        """;

    /// <summary>Vertex program of full-target quads.</summary>
    public const string PostVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Keeps what is bright enough to glow. Brightness is the strongest channel times alpha, not a
    /// weighted grey, so pure blue counts as much as white, and a half-transparent white counts as
    /// 0.5. The cut is a ramp 0.3 wide rather than a step, which keeps pixels near the threshold
    /// from flickering in and out: with a threshold of 0.55, brightness 0.55 gives 0, 0.70 gives
    /// half and 0.85 or more gives all. Colour is multiplied by alpha before it is written, so the
    /// blur does not spread colour from transparent texels.
    /// </summary>
    public const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            float b = max(max(c.r, c.g), c.b) * c.a;
            float k = smoothstep(threshold, threshold + 0.3, b);
            finalColor = vec4(c.rgb * c.a * k, c.a * k);
        }
        """;

    /// <summary>
    /// Hands the sampled texel on unchanged, alpha included. Unlike MaskedQuadFragment it
    /// multiplies by neither the vertex colour nor colDiffuse, so a tint given to the draw has no
    /// effect. When source and target differ in size, the texture's own filter decides how texels
    /// are mixed. The result is an exact copy only if blending does not combine it with what the
    /// target already holds.
    /// </summary>
    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    /// <summary>
    /// Blurs along one line: the centre texel plus four on each side, nine reads in all. The
    /// weights add up to 1 (0.2270270 + 2 * 0.3864864 = 0.9999998), so overall brightness is kept;
    /// changing one means rebalancing the others. A blur in both axes takes two passes with
    /// perpendicular directions, 18 reads instead of the 81 of a full square. The direction is one
    /// step in texture coordinates, so a single texel sideways is 1 / width; longer steps widen the
    /// glow but skip texels between the reads. A zero direction returns the picture practically
    /// unchanged.
    /// </summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            float w[5] = float[](0.2270270, 0.1945946, 0.1216216, 0.0540540, 0.0162162);
            vec4 sum = texture(texture0, fragTexCoord) * w[0];
            for (int i = 1; i < 5; i++)
            {
                sum += texture(texture0, fragTexCoord + direction * float(i)) * w[i];
                sum += texture(texture0, fragTexCoord - direction * float(i)) * w[i];
            }
            finalColor = sum;
        }
        """;

    /// <summary>
    /// Adds the tinted glow to a scene whose colour is not multiplied by its alpha. The scene is
    /// multiplied first, the glow added, and the sum divided by the new alpha to return to the same
    /// form. The glow's strongest channel serves as its coverage, so it also shows where the scene
    /// is empty: over alpha 0, a glow of (0.5, 0.25, 0) gives alpha 0.5 and colour (1, 0.5, 0),
    /// which blends back to exactly that glow. Over an opaque pixel alpha stays 1 and the glow is
    /// simply added. The test on a avoids dividing by zero where there is neither scene nor glow.
    /// </summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloom;
        uniform float intensity;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            vec4 s = texture(texture0, fragTexCoord);
            vec4 b = texture(bloom, fragTexCoord) * intensity;
            vec3 glow = b.rgb * tint.rgb;
            float glowAlpha = clamp(max(max(glow.r, glow.g), glow.b), 0.0, 1.0);
            float a = s.a + glowAlpha * (1.0 - s.a);
            vec3 rgb = a > 0.0 ? (s.rgb * s.a + glow) / a : vec3(0.0);
            finalColor = vec4(rgb, a);
        }
        """;
}
