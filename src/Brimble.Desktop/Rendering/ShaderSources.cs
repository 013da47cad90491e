/*
 * Holds the GLSL text that is compiled, as vertex and fragment pairs, into the renderer's
 * programs. The stages are joined only by variable names: MeshVertex writes all four frag outputs,
 * which the lit, ground and unlit fragments read, while BackgroundVertex writes just fragTexCoord.
 * Lit and ground surfaces share one lighting block, spliced in as text after their declarations.
 * ShaderProgram finds each uniform by name and skips those whose location is negative, so renaming
 * one here without its property raises no error and the value simply stops arriving.
 */
namespace Brimble.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs of the renderer. Attribute and matrix names are raylib's defaults, so
/// raylib binds the mesh and the matrices; material properties keep their engine names
/// ("_Color", "_TintColor", …) and a texture's placement is its name + "_ST" (scale.xy, offset.zw).
/// Samplers: texture0 is "_MainTex", texture1 the second texture of the shader.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Positions go out in world space because the lighting compares them with viewPosition and the
    /// ground shader feeds them to _CameraMatrix. The normal is multiplied with w = 0, which
    /// cancels any translation in the matrix, so moving a model cannot bend its shading. It leaves
    /// here without a fixed length and interpolation shortens it further, which is why
    /// surfaceNormal normalizes it per fragment.
    /// </summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Must follow the declarations of fragPosition and fragNormal, which it reads. Raw strings end
    /// without a newline, so its first and last lines share a line with the neighbouring text; a //
    /// comment at either seam would swallow code. lightDirection points away from the light, hence
    /// the negation. Facing the light gives diffuse 1 and fill 0, facing away gives 0 and 0.15. The
    /// highlight skips albedo, so it keeps the light's colour, and falls off fast: a dot of 0.9
    /// leaves about 1.5% of _Specular.
    /// </summary>
    private const string Lighting = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float _Specular;
        vec3 shade(vec3 albedo, vec3 n)
        {
            vec3 l = normalize(-lightDirection);
            float diffuse = max(dot(n, l), 0.0);
            vec3 v = normalize(viewPosition - fragPosition);
            vec3 h = normalize(l + v);
            float highlight = diffuse > 0.0 ? pow(max(dot(n, h), 0.0), 40.0) * _Specular : 0.0;
            // A soft light from below-behind keeps the shadowed side from going flat.
            float fill = max(dot(n, -l), 0.0) * 0.15;
            return albedo * (ambientColor + lightColor * (diffuse + fill)) + lightColor * highlight;
        }
        vec3 surfaceNormal()
        {
            vec3 n = normalize(fragNormal);
            return gl_FrontFacing ? n : -n;
        }
        """;

    /// <summary>
    /// Lighting changes only the colour; alpha stays the product of texture, _Color and vertex
    /// alpha. Placement scales before it offsets: with scale 2 and offset 0.5, coordinate 0.25
    /// reads the texture at 1.0.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _MainTex_ST;
        out vec4 finalColor;
        """ + Lighting + """
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * _Color * fragColor;
            finalColor = vec4(shade(albedo.rgb, surfaceNormal()), albedo.a);
        }
        """;

    /// <summary>
    /// _ModelSize.x is half the width of the painted square, on both axes: at 5, local -5, 0 and 5
    /// map to uv 0, 0.5 and 1, and zero turns the projection off. GLSL indexes matrices column
    /// first, so forward is the third row. The 0.004 threshold treats near-black as unpainted and
    /// keeps the division by strongest away from zero; a ratio of 0.5 gives half coverage. A tint
    /// of (0.5, 0, 0, 1) mixes in pure red at 0.275. Texture properties must be listed with
    /// _MainTex first and _ShineTex second, since samplers bind by position.
    /// </summary>
    public const string GroundFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 _Color;
        uniform vec4 _TintColor;
        uniform float _ShineStrength;
        uniform vec4 _MainTex_ST;
        uniform vec4 _ShineTex_ST;
        uniform mat4 _CameraMatrix;
        uniform vec4 _ModelSize;
        out vec4 finalColor;
        """ + Lighting + """
        float peakOf(vec3 c) { return max(c.r, max(c.g, c.b)); }
        void main()
        {
            vec3 n = surfaceNormal();
            vec3 albedo = _Color.rgb * fragColor.rgb;
            if (_ModelSize.x > 0.0)
            {
                // The paint camera's picture, laid on the surface from where that camera looks.
                vec4 local = _CameraMatrix * vec4(fragPosition, 1.0);
                vec2 uv = local.xy / (2.0 * _ModelSize.x) + 0.5;
                vec3 forward = normalize(vec3(_CameraMatrix[0][2], _CameraMatrix[1][2], _CameraMatrix[2][2]));
                float facing = smoothstep(0.05, 0.35, dot(n, -forward));
                if (facing > 0.0 && uv.x >= 0.0 && uv.x <= 1.0 && uv.y >= 0.0 && uv.y <= 1.0)
                {
                    // Filtering blends a paint's edge with the black around it. Take the colour
                    // from the strongest of five nearby taps, and the coverage from how much of
                    // that strength is here, so edges stay smooth without a dark rim.
                    vec2 st = uv * _MainTex_ST.xy + _MainTex_ST.zw;
                    vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
                    vec3 here = texture(texture0, st).rgb;
                    float strength = peakOf(here);
                    if (strength > 0.004)
                    {
                        vec3 paint = here;
                        float strongest = strength;
                        vec2 offsets[4] = vec2[](vec2(texel.x, 0.0), vec2(-texel.x, 0.0), vec2(0.0, texel.y), vec2(0.0, -texel.y));
                        for (int i = 0; i < 4; i++)
                        {
                            vec3 tap = texture(texture0, st + offsets[i]).rgb;
                            float p = peakOf(tap);
                            if (p > strongest) { strongest = p; paint = tap; }
                        }
                        albedo = mix(albedo, paint, smoothstep(0.25, 0.75, strength / strongest) * facing);
                    }
                }
            }
            // The tint washes the paint towards its hue as far as it is bright, keeping the paint in sight.
            float tint = max(_TintColor.r, max(_TintColor.g, _TintColor.b));
            if (tint > 0.0) albedo = mix(albedo, _TintColor.rgb / tint, 0.55 * tint * _TintColor.a);
            vec3 color = shade(albedo, n);
            // The shine is a band of light laid over the lit surface: added, then eased towards
            // white. Off (strength 0) it adds nothing, and its texture is not read at all.
            if (_ShineStrength > 0.0)
            {
                vec3 shine = texture(texture1, fragTexCoord * _ShineTex_ST.xy + _ShineTex_ST.zw).rgb * _ShineStrength;
                color = mix(color + shine * 0.6, vec3(1.0), clamp(shine.g * 0.45, 0.0, 1.0));
            }
            finalColor = vec4(color, 1.0);
        }
        """;

    /// <summary>
    /// Uses no light uniforms, so SetFrameValues finds no location for them and skips them. Vertex
    /// colours still count here, unlike in PaintFragment, and alpha is multiplied along with the
    /// colour.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _MainTex_ST;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * _Color * fragColor;
        }
        """;

    /// <summary>A ball's paint: the material's flat colour, whatever colours the mesh's vertices carry (a skin's shading tones stay on the ball).</summary>
    public const string PaintFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _MainTex_ST;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * _Color;
        }
        """;

    /// <summary>
    /// The backdrop: a full-screen quad given in clip space, so no matrix applies, on the far
    /// plane (a hair in front of it), so that whatever the camera drew before it stays in front.
    /// </summary>
    public const string BackgroundVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    /// <summary>
    /// Assumes the quad's coordinates run from 0 to 1 and viewAspect is width over height: at
    /// aspect 2 with scale 4, the pattern spans 8 units across and 4 down, so its cells stay
    /// square. Pattern alpha decides how strongly it multiplies _Color: 0 leaves the plain colour,
    /// 1 multiplies fully, and black at 0.5 halves it. The output itself is opaque.
    /// </summary>
    public const string BackgroundFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _MainTex_ST;
        uniform float viewAspect;
        out vec4 finalColor;
        void main()
        {
            // Square texture pixels whatever the shape of the view.
            vec2 uv = vec2(fragTexCoord.x * viewAspect, fragTexCoord.y);
            vec4 pattern = texture(texture0, uv * _MainTex_ST.xy + _MainTex_ST.zw);
            finalColor = vec4(_Color.rgb * mix(vec3(1.0), pattern.rgb, pattern.a), 1.0);
        }
        """;
}
