namespace BrakmoorRun.Desktop;

/// <summary>
/// The sky behind the world, drawn over the whole window before it: each pixel's view direction
/// shades from the zenith colour overhead to the horizon colour (the fog's, where the far ground
/// fades out), with a touch of noise below one colour step so the long gradient shows no bands.
/// </summary>
internal static class SkyShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 viewRight;
        uniform vec3 viewUp;
        uniform vec3 viewForward;
        uniform vec2 halfTan;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(viewForward + viewRight * (ndc.x * halfTan.x) + viewUp * (ndc.y * halfTan.y));
            float up = clamp(dir.y, 0.0, 1.0);
            // Most of the change happens low over the horizon, as in a real sky.
            float t = 1.0 - pow(1.0 - up, 3.0);
            vec3 c = mix(horizonColor, zenithColor, t);
            float noise = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            finalColor = vec4(c + (noise - 0.5) / 255.0, 1.0);
        }
        """;
}
