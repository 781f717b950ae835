namespace SpireCrowd.Desktop;

/// <summary>The GLSL of the world: a lit pass (one sun, sky and ground ambient, rim, distance fog) and the sky dome.</summary>
public static class Shaders
{
    // Lighting is worked out per vertex: the meshes are finely divided where they curve and flat where they do not,
    // and shading every pixel would cost a software rasteriser several times the geometry.
    private const string Lighting = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        vec3 shade(vec3 position, vec3 n, vec3 base, float glow)
        {
            // Wrapped diffuse keeps the shadow side soft, as toys under a bright sky look.
            float wrap = clamp(dot(n, -sunDirection) * 0.55 + 0.45, 0.0, 1.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 toEye = viewPosition - position;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.0001);
            float facing = abs(dot(n, v));
            float rim = pow(1.0 - facing, 3.0) * 0.22;
            vec3 h = normalize(v - sunDirection);
            float shine = pow(clamp(dot(n, h), 0.0, 1.0), 24.0) * 0.1;
            vec3 lit = base * (ambient + sunColor * wrap * wrap) + skyAmbient * rim + sunColor * shine;
            vec3 color = mix(lit, base * 1.05, clamp(glow, 0.0, 1.0));
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog) * 0.9);
        }
        """;

    /// <summary>Geometry already in the world, coloured per vertex.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        """ + "\n" + Lighting + "\n" + """
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 base = vertexColor.rgb * colDiffuse.rgb;
            fragColor = vec4(shade(position, n, base, vertexTexCoord.x), vertexColor.a * colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Prebuilt copies of a model posed by matrices: each vertex names its copy (second texture coordinate of the first
    /// set) and its part (second of the second set); a part's matrix is three rows in "poses", a copy's colours two
    /// entries in "tints" (material colour; emission with the alpha factor in its fourth). The tint, paint and glow
    /// of the model's own vertices ride in the tangent, the first coordinate of the second set and of the first set.
    /// </summary>
    public static string PosedVertex(int bones, int copies) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform vec4 poses[{{bones * 3}}];
        uniform vec4 tints[{{copies * 2}}];
        out vec4 fragColor;
        """ + "\n" + Lighting + "\n" + """
        void main()
        {
            int b = int(vertexTexCoord2.y + 0.5) * 3;
            int c = int(vertexTexCoord.y + 0.5) * 2;
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 position = vec3(dot(poses[b], p), dot(poses[b + 1], p), dot(poses[b + 2], p));
            vec3 n = vec3(dot(poses[b].xyz, vertexNormal), dot(poses[b + 1].xyz, vertexNormal), dot(poses[b + 2].xyz, vertexNormal));
            float len2 = dot(n, n);
            if (len2 > 1e-12) n *= inversesqrt(len2);
            vec4 material = tints[c];
            vec4 emission = tints[c + 1];
            float k = vertexTexCoord2.x;
            vec3 rgb = clamp(vertexTangent.rgb * (1.0 + (material.rgb - 1.0) * k) + emission.rgb, 0.0, 1.0);
            float a = clamp(vertexTangent.a * (1.0 + (material.a - 1.0) * k) * emission.a, 0.0, 1.0);
            float glow = max(vertexTexCoord.x, min(1.0, max(emission.r, max(emission.g, emission.b))));
            fragColor = vec4(shade(position, n, rgb, glow), a);
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    // The sky's colour is worked out per vertex of a coarse grid over the screen: it is drawn where nothing else is, at
    // the far plane, and a per-pixel gradient would cost a software rasteriser more than the whole tower. The grid lies
    // in clip space, so none of it is clipped or behind the eye; each vertex looks along the ray through its point.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 rayCenter;
        uniform vec3 rayRight;
        uniform vec3 rayUp;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 glowColor;
        uniform vec3 farColor;
        uniform float rotation;
        out vec3 skyColor;
        void main()
        {
            vec3 d = normalize(rayCenter + rayRight * vertexPosition.x + rayUp * vertexPosition.y);
            float up = clamp(d.y, -1.0, 1.0);
            // The gradient turns about the vertical with the material's rotation: a warm side and a cool side.
            float azimuth = atan(d.x, d.z) - rotation;
            float side = cos(azimuth) * 0.5 + 0.5;
            vec3 low = mix(farColor, glowColor, side);
            float t = pow(clamp(up, 0.0, 1.0), 0.6);
            vec3 color = mix(mix(horizon, low, 0.4), zenith, t);
            float sun = pow(max(0.0, cos(azimuth)) * (1.0 - abs(up - 0.1)), 8.0);
            color += glowColor * sun * 0.3;
            color = mix(color, horizon, clamp(-up * 3.0, 0.0, 1.0));
            skyColor = color;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(skyColor, 1.0);
        }
        """;
}
