namespace Ragwork.Engine.Desktop.Rendering;

/// <summary>The optional parts of the lit program.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    Texture = 1,
    Shadows = 2,
    Fog = 4,
    VertexColors = 8,
}

/// <summary>
/// The GLSL 330 programs of the 3D scene. Lighting is done in linear light: textures and
/// vertex colours arrive sRGB-encoded and are decoded, the result is encoded again for the screen.
/// Per-pixel work is kept lean for software rasterisers: squares and square roots stand in for
/// the sRGB curve there, and highlights use Schlick's power approximation.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The lit program's source with the given features switched on. Each feature is compiled in
    /// or left out, never chosen by a uniform: a software rasteriser runs both sides of every
    /// branch for every pixel, so a branch that is off still costs its full price.
    /// </summary>
    public static (string Vertex, string Fragment) Lit(LitFeatures features)
    {
        var defines = (features.HasFlag(LitFeatures.Texture) ? "#define TEXTURE\n" : string.Empty) +
            (features.HasFlag(LitFeatures.Shadows) ? "#define SHADOWS\n" : string.Empty) +
            (features.HasFlag(LitFeatures.Fog) ? "#define FOG\n" : string.Empty) +
            (features.HasFlag(LitFeatures.VertexColors) ? "#define VERTEX_COLORS\n" : string.Empty);
        return (Version + defines + LitVertex, Version + defines + LitFragment);
    }

    private const string Version = "#version 330\n";

    private const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;   // xy scale, zw offset
        uniform mat4 lightVP;
        uniform float normalOffset; // metres along the normal for the shadow lookup

        out vec3 vWorld;
        out vec3 vNormal;
        #ifdef VERTEX_COLORS
        out vec4 vColor;
        #endif
        #ifdef TEXTURE
        out vec2 vUV;
        #endif
        #ifdef SHADOWS
        out vec3 vShadow;           // the light's map coordinates (0..1) and depth
        #endif

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vWorld = world.xyz;
            vNormal = n;
            #ifdef VERTEX_COLORS
            vColor = vec4(vertexColor.rgb * vertexColor.rgb, vertexColor.a);
            #endif
            #ifdef TEXTURE
            vUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            #endif
            #ifdef SHADOWS
            // the light's projection is parallel (w stays 1), so the map coordinates interpolate exactly
            vShadow = (lightVP * vec4(world.xyz + n * normalOffset, 1.0)).xyz * 0.5 + 0.5;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragment = """
        in vec3 vWorld;
        in vec3 vNormal;
        #ifdef VERTEX_COLORS
        in vec4 vColor;
        #endif
        #ifdef TEXTURE
        in vec2 vUV;
        #endif
        #ifdef SHADOWS
        in vec3 vShadow;
        #endif

        uniform sampler2D texture0;  // the material's texture
        uniform sampler2DShadow texture1;  // the light's depth map, compared as read
        uniform vec4 baseColor;      // linear
        uniform vec3 emission;       // linear, added unlit
        uniform float gloss;
        uniform vec3 lightDir;       // towards the light
        uniform vec3 lightColor;     // colour times intensity
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogParams;      // start, 1 / (end - start)
        uniform vec2 shadowParams;   // strength, depth bias
        uniform vec2 shadowFade;     // distance where shadows start to fade, 1 / fade length

        out vec4 finalColor;

        #ifdef SHADOWS
        float shadowAt(vec3 p, float bias)
        {
            // the map compares as it is read: filtered for soft shadows (the four nearest texels'
            // results blended, four reads), nearest for hard ones
            float s = texture(texture1, vec3(p.xy, p.z - bias));
            // outside the light's box nothing is known to cast
            bool inside = p.z <= 1.0 && p.x >= 0.0 && p.y >= 0.0 && p.x <= 1.0 && p.y <= 1.0;
            return inside ? s : 1.0;
        }
        #endif

        void main()
        {
            vec3 albedo = baseColor.rgb;
            float alpha = baseColor.a;
            #ifdef VERTEX_COLORS
            albedo *= vColor.rgb;
            alpha *= vColor.a;
            #endif
            #ifdef TEXTURE
            vec4 tex = texture(texture0, vUV);
            albedo *= tex.rgb * tex.rgb;
            alpha *= tex.a;
            #endif
            vec3 n = normalize(vNormal);
            float lit = max(dot(n, lightDir), 0.0);
            vec3 toEye = viewPos - vWorld;
            float d2 = max(dot(toEye, toEye), 1e-8);
            float inv = inversesqrt(d2);
            float dist = d2 * inv;

            float shade = 1.0;
            #ifdef SHADOWS
            vec3 p = vShadow;
            float fade = clamp((dist - shadowFade.x) * shadowFade.y, 0.0, 1.0);
            shade = lit > 0.0 ? mix(1.0, shadowAt(p, shadowParams.y), shadowParams.x * (1.0 - fade)) : 1.0;
            #endif

            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 h = normalize(lightDir + toEye * inv);
            float nh = max(dot(n, h), 0.0);
            float power = mix(8.0, 96.0, gloss);
            float specular = nh / (power - power * nh + nh) * gloss * 0.6 * lit * shade;

            vec3 color = albedo * (ambient + lightColor * (lit * shade)) + lightColor * specular + emission;
            #ifdef FOG
            color = mix(color, fogColor, clamp((dist - fogParams.x) * fogParams.y, 0.0, 1.0));
            #endif

            finalColor = vec4(sqrt(max(color, vec3(0.0))), alpha);
        }
        """;

    /// <summary>The sky's gradient: colours worked out per corner, only filled in here.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;

        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;

        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // the light's map keeps only depth: nothing to write
    public const string DepthFragment = """
        #version 330

        void main()
        {
        }
        """;
}
