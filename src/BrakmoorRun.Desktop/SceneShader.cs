namespace BrakmoorRun.Desktop;

/// <summary>
/// The 3D shader. Light, fog and rim glow are worked out per vertex: the meshes are flat-shaded
/// low-poly (one normal per face), so this looks the same as per-pixel work. The fog is mixed in per
/// vertex too: across a face of one colour that is the same as mixing per pixel, and it leaves the
/// software rasteriser one colour to interpolate and nothing to compute per pixel.
/// </summary>
internal static class SceneShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float fogStart;
        uniform float fogEnd;
        uniform float unlit;
        uniform float glowStrength;
        uniform vec3 rimColor;
        uniform vec3 fogColor;
        out vec4 fragColor;
        void main()
        {
            vec3 worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec4 base = vertexColor * colDiffuse;
            vec3 lit = base.rgb;
            float fog = 1.0;
            if (unlit < 0.5)
            {
                float diffuse = max(dot(n, -lightDir), 0.0);
                lit = base.rgb * (ambientColor + lightColor * diffuse);
                vec3 toEye = viewPos - worldPos;
                float dist = length(toEye);
                if (glowStrength > 0.0)
                {
                    // Fresnel rim: strongest where the surface turns away from the eye.
                    float rim = 1.0 - max(dot(n, toEye / max(dist, 0.0001)), 0.0);
                    lit += rimColor * (rim * rim) * glowStrength;
                }
                fog = clamp((fogEnd - dist) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
            }
            fragColor = vec4(mix(fogColor, lit, fog), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
