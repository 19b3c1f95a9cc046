namespace Forecourt.Desktop;

/// <summary>
/// Our GLSL (3.30 core), loaded from memory because the package ships no shader files. Both
/// programs share the vertex stage; the renderer works in Raylib's right-handed space (engine Z
/// mirrored), so every vector handed to these uniforms is mirrored too.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The mvp matrix must already include the model transform, since it is applied to the raw
    /// vertex position; matModel only gives the world position used for fog and lighting. The
    /// normal's w of 0 keeps translation out of it. UVs are scaled before the offset: 0.5 with
    /// scale 2 and offset 0.25 gives 1.25.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;   // xy: scale, zw: offset
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Shared by both fragment programs: linear fog by distance from the eye.
    private const string FogFunction = """
        uniform vec3 viewPos;
        uniform vec4 fogParams;     // x: start, y: end, z: 1 when on
        uniform vec3 fogColor;
        vec3 applyFog(vec3 rgb, vec3 position)
        {
            if (fogParams.z < 0.5) return rgb;
            float d = length(viewPos - position);
            float f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            return mix(rgb, fogColor, f);
        }
        """;

    /// <summary>The lit program with every term: sun, ambient, up to four point lights (as many as <c>pointCount</c> says) and the sun's highlight.</summary>
    public static readonly string LitFragment = Lit(pointLights: -1, highlight: true);

    /// <summary>
    /// The lit program with <paramref name="pointLights"/> point lights (-1: as many as the
    /// uniform <c>pointCount</c> says, up to four; 0: none) and with or without the sun's
    /// highlight. A fixed count lets the compiler unroll the lights' loop; surfaces no point
    /// light reaches, or too small or far for the highlight to show, are drawn by the cheaper
    /// variants.
    /// </summary>
    public static string Lit(int pointLights, bool highlight) => "#version 330\n"
        + (pointLights != 0 ? "#define POINT_LIGHTS\n" : "")
        + (pointLights > 0 ? $"#define POINT_COUNT {Math.Min(pointLights, ShaderProgram.MaxPointLights)}\n" : "")
        + (highlight ? "#define HIGHLIGHT\n" : "") + LitBody;

    private const string LitBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;  // the way the sunlight travels
        uniform vec3 sunColor;      // colour x intensity; black without a sun
        uniform vec3 ambientColor;
        #ifdef POINT_LIGHTS
        #ifndef POINT_COUNT
        uniform int pointCount;
        #endif
        uniform vec3 pointPosition[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        #endif
        out vec4 finalColor;
        """ + FogFunction + """

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // Our front faces are clockwise on screen (the Z mirror), so GL calls them back faces;
            // a face GL calls front is the back of a double-sided surface: light its other side.
            if (gl_FrontFacing) n = -n;
            vec3 toSun = -sunDirection;
            float ndl = max(dot(n, toSun), 0.0);
            // Ambient is a little stronger from the sky than from the ground.
            vec3 light = ambientColor * (0.85 + 0.15 * n.y) + sunColor * ndl;
        #ifdef POINT_LIGHTS
        #ifdef POINT_COUNT
            for (int i = 0; i < POINT_COUNT; i++)
            {
        #else
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
        #endif
                vec3 d = pointPosition[i] - fragPosition;
                float dist = length(d);
                float att = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * att * att;
            }
        #endif
            vec3 rgb = base.rgb * light;
        #ifdef HIGHLIGHT
            vec3 v = normalize(viewPos - fragPosition);
            float spec = pow(max(dot(n, normalize(toSun + v)), 0.0), 32.0) * 0.12 * ndl;
            rgb += sunColor * spec;
        #endif
            finalColor = vec4(applyFog(rgb, fragPosition), base.a);
        }
        """;

    /// <summary>
    /// Declares no light uniforms, so colour depends only on texture, tint, vertex colour and fog.
    /// Discarded fragments write no depth either, so nearly invisible texels do not hide what is
    /// drawn behind them later: alpha 0.003 is dropped, 0.005 is kept.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + FogFunction + """

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (base.a < 0.004) discard;
            finalColor = vec4(applyFog(base.rgb, fragPosition), base.a);
        }
        """;
}
