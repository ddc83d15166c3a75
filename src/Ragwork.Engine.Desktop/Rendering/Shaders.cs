namespace Ragwork.Engine.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs of the 3D scene. Lighting is done in linear light: textures and
/// vertex colours arrive sRGB-encoded and are decoded, the result is encoded again for the screen.
/// Per-pixel work is kept lean for software rasterisers: squares and square roots stand in for
/// the sRGB curve there, and highlights use Schlick's power approximation.
/// </summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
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
        out vec2 vUV;
        out vec4 vColor;
        out vec4 vShadow;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vWorld = world.xyz;
            vNormal = n;
            vUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vColor = vec4(vertexColor.rgb * vertexColor.rgb, vertexColor.a);
            vShadow = lightVP * vec4(world.xyz + n * normalOffset, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUV;
        in vec4 vColor;
        in vec4 vShadow;

        uniform sampler2D texture0;  // the material's texture
        uniform sampler2D texture1;  // the light's depth map (depth in red)
        uniform vec4 baseColor;      // linear
        uniform vec3 emission;       // linear, added unlit
        uniform float gloss;
        uniform vec3 lightDir;       // towards the light
        uniform vec3 lightColor;     // colour times intensity
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;      // start, 1 / (end - start), on
        uniform vec4 shadowParams;   // on, strength, soft, depth bias
        uniform vec2 shadowFade;     // distance where shadows start to fade, 1 / fade length
        uniform float shadowMapSize;
        uniform float receiveShadows;
        uniform float hasTexture;

        out vec4 finalColor;

        float shadowAt(vec3 p, float bias)
        {
            if (p.z > 1.0 || p.x < 0.0 || p.y < 0.0 || p.x > 1.0 || p.y > 1.0) return 1.0;
            float z = p.z - bias;
            vec2 t = p.xy * shadowMapSize - 0.5;
            ivec2 top = ivec2(int(shadowMapSize) - 1);
            if (shadowParams.z < 0.5)
            {
                return step(z, texture(texture1, p.xy).r);
            }

            // four bilinear comparisons half a texel apart, read as 3x3 texels with edge weights
            vec2 base = floor(t + 0.5);
            vec2 f = t + 0.5 - base;
            ivec2 b = clamp(ivec2(base), ivec2(1), top - 1);
            vec3 wx = vec3(1.0 - f.x, 1.0, f.x);
            vec3 wy = vec3(1.0 - f.y, 1.0, f.y);
            float sum = 0.0;
            for (int j = 0; j < 3; j++)
            {
                for (int i = 0; i < 3; i++)
                {
                    sum += wx[i] * wy[j] * step(z, texelFetch(texture1, b + ivec2(i - 1, j - 1), 0).r);
                }
            }

            return sum * 0.25;
        }

        void main()
        {
            vec4 tex = vec4(1.0);
            if (hasTexture > 0.5) tex = texture(texture0, vUV);
            vec3 albedo = baseColor.rgb * (tex.rgb * tex.rgb) * vColor.rgb;
            float alpha = baseColor.a * tex.a * vColor.a;
            vec3 n = normalize(vNormal);
            float lit = max(dot(n, lightDir), 0.0);
            float dist = length(viewPos - vWorld);

            float shade = 1.0;
            if (shadowParams.x * receiveShadows > 0.5 && lit > 0.0)
            {
                vec3 p = vShadow.xyz / vShadow.w * 0.5 + 0.5;
                float s = shadowAt(p, shadowParams.w);
                float fade = clamp((dist - shadowFade.x) * shadowFade.y, 0.0, 1.0);
                shade = mix(1.0, s, shadowParams.y * (1.0 - fade));
            }

            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 v = (viewPos - vWorld) / max(dist, 1e-4);
            vec3 h = normalize(lightDir + v);
            float nh = max(dot(n, h), 0.0);
            float power = mix(8.0, 96.0, gloss);
            float spec = nh / (power - power * nh + nh) * gloss * 0.6 * lit * shade;

            vec3 color = albedo * (ambient + lightColor * (lit * shade)) + lightColor * spec + emission;
            if (fogParams.z > 0.5)
            {
                color = mix(color, fogColor, clamp((dist - fogParams.x) * fogParams.y, 0.0, 1.0));
            }

            finalColor = vec4(sqrt(max(color, vec3(0.0))), alpha);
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

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(gl_FragCoord.z);
        }
        """;
}
