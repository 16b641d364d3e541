namespace Grimfield.Engine.Raylib;

/// <summary>The GLSL 330 programs: lit + fog for meshes, and the sky gradient drawn behind everything.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 4;

    // The sun, the sky's ambient light and the fog change slowly across a triangle, so they are worked out per corner
    // and blended; on a software renderer every instruction per pixel counts, and so does every value blended across
    // a triangle. The corner's colour, its light and its share of fog are multiplied out here, so a pixel only scales
    // its picture by the lit colour and adds the fog. Meshes are drawn with back faces culled, so only the front
    // face's light is needed. Only the point lights, which fall off within a few metres, are still lit per pixel.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float mistDensity;
        uniform float mistHeight;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragLit;
        out vec3 fragClear;
        out vec3 fragFog;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragNormal = n;
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * max(dot(n, -sunDir), 0.0);
            vec3 toFrag = fragPosition - viewPos;
            float dist = length(toFrag);
            float fd = fogDensity * dist;
            // Ground mist thickens with distance and thins with height, so hilltops rise out of it.
            float thick = fd * fd;
            if (mistDensity > 0.0) thick += mistDensity * dist * exp(-max(fragPosition.y, 0.0) / mistHeight);
            // Fog lit from behind by the sun glows instead of lying flat and grey (squared thrice: the 8th power).
            float glow = max(dot(toFrag, -sunDir) / max(dist, 0.0001), 0.0);
            glow *= glow; glow *= glow; glow *= glow;
            float clear = exp(-thick);
            // What is left of the surface through the fog, and the fog laid over it.
            fragClear = vertexColor.rgb * clear;
            fragLit = vec4(fragClear * light, vertexColor.a);
            fragFog = (fogColor + sunColor * (glow * 0.3)) * (1.0 - clear);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit pixel program for a draw that <paramref name="points"/> point lights reach. Each light is the dearest part
    /// of a pixel, so a draw is given only the lights that reach it, and the count is built in (the loop unrolls).
    /// Zero gives <see cref="LitFragmentUnlitByPoints"/>.
    /// </summary>
    public static string LitFragmentFor(int points)
    {
        if (points <= 0) return LitFragmentUnlitByPoints;
        ArgumentOutOfRangeException.ThrowIfGreaterThan(points, MaxPointLights);
        return LitFragmentWithPoints.Replace("POINTS", points.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    private const string LitFragmentWithPoints = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragLit;
        in vec3 fragClear;
        in vec3 fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 pointPos[POINTS];
        uniform vec3 pointColor[POINTS];
        uniform float pointRange[POINTS];
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 points = vec3(0.0);
            for (int i = 0; i < POINTS; i++)
            {
                vec3 d = pointPos[i] - fragPosition;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                points += pointColor[i] * fall * fall * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            finalColor = vec4(albedo.rgb * (fragLit.rgb + fragClear * points) + fragFog, albedo.a * fragLit.a);
        }
        """;

    /// <summary>The lit pixel program for what no point light reaches (most of a stage, most of the time): the picture
    /// scaled by the lit colour blended from the corners, and their fog added.</summary>
    private const string LitFragmentUnlitByPoints = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragLit;
        in vec3 fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = vec4(albedo.rgb * fragLit.rgb + fragFog, albedo.a * fragLit.a);
        }
        """;

    /// <summary>The lit vertex program for the first-person pass: depth squeezed into the front sliver of the range, so
    /// the held weapon is drawn over the world (and still hides its own far side) without a depth clear. Squeezed here,
    /// not per pixel, so hidden pixels are still thrown out before they are shaded.</summary>
    public static readonly string FirstPersonVertex = LitVertex.Replace(
        "gl_Position = mvp * vec4(vertexPosition, 1.0);",
        "gl_Position = mvp * vec4(vertexPosition, 1.0);\n    gl_Position.z = 0.002 * (gl_Position.z + gl_Position.w) - gl_Position.w;",
        StringComparison.Ordinal);

    /// <summary>A quad given in clip space drawn at the far plane: behind everything already drawn, so the depth test
    /// leaves the sky's pixels that the world covers unshaded.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
        """;

    /// <summary>The same quad for the baked sky, with each corner's view ray: the ray through a pixel is a straight blend
    /// of the corners' (the quad has no depth to bend it), so the pixels are spared working it out.</summary>
    public const string SkyRayVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 viewScale;
        out vec3 fragRay;
        void main()
        {
            fragRay = camForward + camRight * (vertexPosition.x * viewScale.x) + camUp * (vertexPosition.y * viewScale.y);
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>What every sky program shares: the view ray of a pixel, and the sharp lights (sun disc, stars, moon),
    /// each left out of a program built without its name defined.</summary>
    private const string SkyCommon = """
        uniform vec2 resolution;
        uniform vec2 origin;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 viewScale;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunEdge;
        uniform float moonSize;
        uniform float moonEdge;
        uniform float stars;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p); vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
        }
        vec3 viewRay()
        {
            vec2 ndc = (gl_FragCoord.xy - origin) / resolution * 2.0 - 1.0;
            return normalize(camForward + camRight * ndc.x * viewScale.x + camUp * ndc.y * viewScale.y);
        }
        // Too sharp to keep in a baked picture: the sun's disc, the stars and the moon.
        vec3 sharpLights(vec3 sky, vec3 dir)
        {
            vec3 toSun = -sunDir;
            float sun = max(dot(dir, toSun), 0.0);
        #ifdef SUN_DISC
            if (sunEdge < 1.0)
            {
                sky += sunColor * (smoothstep(sunEdge - 0.00015, sunEdge + 0.00015, sun) * 1.6
                    + smoothstep(sunEdge - 0.004, sunEdge, sun) * 0.5);
            }
        #endif
        #ifdef STARS
            if (stars > 0.0 && dir.y > 0.0)
            {
                vec2 cell = floor(dir.xz / (dir.y + 0.35) * 260.0);
                float h = hash(cell);
                float star = step(0.993, h) * (h - 0.993) / 0.007 * smoothstep(0.0, 0.25, dir.y);
                sky += vec3(0.85, 0.9, 1.0) * star * stars;
            }
        #endif
        #ifdef MOON
            if (moonEdge < 1.0 && sun > moonEdge - 0.01)
            {
                float disc = smoothstep(moonEdge - 0.0002, moonEdge + 0.0002, sun);
                // Grey seas on the face: noise over the disc's own coordinates.
                vec3 side = normalize(cross(toSun, vec3(0.0, 1.0, 0.0)));
                vec3 upOnDisc = cross(side, toSun);
                vec2 face = vec2(dot(dir, side), dot(dir, upOnDisc)) / moonSize;
                float seas = noise(face * 2.5 + 7.0) * 0.35;
                sky = mix(sky, vec3(0.92, 0.93, 0.88) - seas, disc);
                sky += sunColor * smoothstep(moonEdge - 0.01, moonEdge, sun) * 0.25;
            }
        #endif
            return sky;
        }

        """;

    /// <summary>
    /// The whole sky worked out per pixel: gradient, sun glow, clouds and horizon haze. With <c>bake</c> set it leaves
    /// out the sharp lights and writes how much of them would show through cloud and haze into alpha, for the baked
    /// picture <see cref="SkyBakedFragment"/> draws from.
    /// </summary>
    public const string SkyFragment = "#version 330\n#define SUN_DISC\n#define STARS\n#define MOON\n" + SkyCommon + """
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform float cloudCover;
        uniform vec3 cloudColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int bake;
        void main()
        {
            vec3 dir = viewRay();
            vec3 sky;
            if (dir.y >= 0.0) sky = mix(horizon, zenith, pow(dir.y, 0.55));
            else sky = mix(horizon, ground, pow(min(-dir.y * 3.0, 1.0), 0.6));
            vec3 toSun = -sunDir;
            float sun = max(dot(dir, toSun), 0.0);
            float s2 = sun * sun; float s4 = s2 * s2; float s8 = s4 * s4;
            // A broad glow always (it shows where the light is even through cloud), a disc only when one is set.
            sky += sunColor * (s8 * s4 * 0.25 * (1.0 - cloudCover * 0.75));
            if (bake == 0) sky = sharpLights(sky, dir);
            float keep = 1.0;
            if (dir.y > 0.01 && cloudCover > 0.0)
            {
                vec2 p = dir.xz / dir.y * 1.6;
                float c = noise(p) * 0.55 + noise(p * 2.3) * 0.3 + noise(p * 5.1) * 0.15;
                float amount = smoothstep(1.0 - cloudCover, 1.15 - cloudCover * 0.5, c) * smoothstep(0.01, 0.25, dir.y);
                vec3 cloud = cloudColor * (0.8 + 0.35 * c) + sunColor * (s4 * s2 * 0.25);
                sky = mix(sky, cloud, amount * 0.85);
                keep *= 1.0 - amount * 0.85;
            }
            // Thick air swallows the horizon in a wide band; clear air in a thin one.
            float haze = clamp(fogDensity * 25.0, 0.0, 1.0);
            float band = 1.0 - smoothstep(0.0, 0.12 + haze * 0.35, abs(dir.y));
            vec3 fogLit = fogColor + sunColor * (s8 * 0.3);
            sky = mix(sky, fogLit, band * (0.6 + 0.35 * haze));
            keep *= 1.0 - band * (0.6 + 0.35 * haze);
            finalColor = vec4(sky, bake == 1 ? keep : 1.0);
        }
        """;

    /// <summary>
    /// The sky from its baked picture (one lookup a pixel instead of the clouds' noise), with the sharp lights added
    /// on top as far as cloud and haze let them through: only those the look has, since a software renderer works
    /// out every one it is given for every pixel, shown or not (the moon's and the stars' noise above all).
    /// </summary>
    public static string SkyBakedFragment(bool sunDisc, bool stars, bool moon) =>
        "#version 330\n" + (sunDisc ? "#define SUN_DISC\n" : "") + (stars ? "#define STARS\n" : "") + (moon ? "#define MOON\n" : "")
        + SkyBakedBody;

    private const string SkyBakedBody = SkyCommon + """
        in vec3 fragRay;
        uniform samplerCube skyMap;
        void main()
        {
            // The cube is looked up along the ray as it comes; only the sharp lights need it of unit length.
            vec4 baked = texture(skyMap, fragRay);
        #if defined(SUN_DISC) || defined(STARS) || defined(MOON)
            finalColor = vec4(mix(baked.rgb, sharpLights(baked.rgb, normalize(fragRay)), baked.a), 1.0);
        #else
            finalColor = vec4(baked.rgb, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// Rain streaks and snowflakes: every particle's place is worked out here from its start point in a box around
    /// the camera and the time, so the mesh is uploaded once and each frame only sets a few uniforms.
    /// </summary>
    public const string WeatherVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 camPos;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 boxSize;
        uniform vec3 velocity;
        uniform float time;
        uniform float amount;
        uniform int snow;
        out vec2 fragCorner;
        out float fragFade;
        void main()
        {
            vec3 start = vertexPosition * boxSize + velocity * time * (0.75 + vertexColor.g * 0.5);
            if (snow == 1) start.xz += vec2(sin(time * 0.9 + vertexColor.b * 6.28), cos(time * 0.7 + vertexColor.g * 6.28)) * 0.6;
            // Wrap into the box around the camera so the particles seem to fill the whole world.
            vec3 rel = mod(start - camPos, boxSize) - boxSize * 0.5;
            vec3 at = camPos + rel;
            vec2 c = vertexTexCoord;
            vec3 p;
            if (snow == 1)
            {
                float size = 0.035 + vertexColor.g * 0.04;
                p = at + camRight * c.x * size + camUp * (c.y * 2.0 - 1.0) * size;
            }
            else
            {
                vec3 along = normalize(velocity);
                vec3 across = normalize(cross(along, rel + vec3(0.0001)));
                p = at - along * c.y * (0.45 + vertexColor.g * 0.35) + across * c.x * 0.02;
            }
            float dist = length(rel);
            fragFade = (1.0 - smoothstep(boxSize.x * 0.3, boxSize.x * 0.5, dist)) * smoothstep(0.3, 1.2, dist);
            fragCorner = c;
            gl_Position = mvp * vec4(p, 1.0);
            // Particles past the share being drawn collapse behind the camera.
            if (vertexColor.r > amount) gl_Position = vec4(0.0, 0.0, -2.0, 1.0);
        }
        """;

    public const string WeatherFragment = """
        #version 330
        in vec2 fragCorner;
        in float fragFade;
        uniform vec4 tint;
        uniform int snow;
        out vec4 finalColor;
        void main()
        {
            float a;
            if (snow == 1) a = 1.0 - smoothstep(0.4, 1.0, length(vec2(fragCorner.x, fragCorner.y * 2.0 - 1.0)));
            else a = (1.0 - abs(fragCorner.x)) * (1.0 - fragCorner.y);
            a *= fragFade * tint.a;
            if (a < 0.01) discard;
            finalColor = vec4(tint.rgb, a);
        }
        """;
}
