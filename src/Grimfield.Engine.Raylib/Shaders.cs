namespace Grimfield.Engine.Raylib;

/// <summary>The GLSL 330 programs: lit + fog for meshes, and the sky gradient drawn behind everything.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 4;

    public const string LitVertex = """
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
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            light += sunColor * max(dot(n, -sunDir), 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i] - fragPosition;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * fall * fall * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            vec3 color = albedo.rgb * light;
            float fd = fogDensity * length(fragPosition - viewPos);
            float visible = exp(-fd * fd);
            finalColor = vec4(mix(fogColor, color, visible), albedo.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 viewScale;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float cloudCover;
        uniform vec3 fogColor;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p); vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
        }
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * viewScale.x + camUp * ndc.y * viewScale.y);
            vec3 sky;
            if (dir.y >= 0.0) sky = mix(horizon, zenith, pow(dir.y, 0.55));
            else sky = mix(horizon, ground, pow(min(-dir.y * 3.0, 1.0), 0.6));
            float sun = max(dot(dir, -sunDir), 0.0);
            sky += sunColor * (pow(sun, 600.0) * 2.0 + pow(sun, 12.0) * 0.25);
            if (dir.y > 0.01 && cloudCover > 0.0)
            {
                vec2 p = dir.xz / dir.y * 1.6;
                float c = noise(p) * 0.55 + noise(p * 2.3) * 0.3 + noise(p * 5.1) * 0.15;
                float amount = smoothstep(1.0 - cloudCover, 1.15 - cloudCover * 0.5, c) * smoothstep(0.01, 0.25, dir.y);
                sky = mix(sky, mix(vec3(1.0), horizon, 0.35 + cloudCover * 0.3), amount * 0.85);
            }
            sky = mix(sky, fogColor, (1.0 - smoothstep(0.0, 0.12, abs(dir.y))) * 0.6);
            finalColor = vec4(sky, 1.0);
        }
        """;
}
