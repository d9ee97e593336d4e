namespace Coaster.Desktop;

/// <summary>
/// The lit surface shader: one directional light with its shadow map (none, one tap or four),
/// ambient light blended from the ground's colour below to the sky's above, distance haze,
/// vertex colours and a texture. The shadow map's pass draws depth only.
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// The lit shader's two stages for one kind of surface: with or without a texture, and with no
    /// shadow, one tap or four. A software rasteriser runs every branch of a shader on every pixel
    /// and pays per triangle for each value handed from the vertex stage to the pixel stage, so each
    /// kind is its own program that hands over only what it reads.
    /// </summary>
    public static (string vertex, string fragment) Sources(bool textured, int shadowMode)
    {
        string defines = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + "#define SHADOW_MODE " + Math.Clamp(shadowMode, 0, 2) + "\n";
        return (defines + VertexBody, defines + FragmentBody);
    }

    // Light, ambient, the surface's own colour and the shadow map's coordinates are worked out per
    // vertex. The haze stays per pixel, as the ground's triangles are far larger than its gradient.
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform float fogDensity;
        uniform mat4 lightVP;
        // Ambient share with the alpha, the sun's share, the haze's reach.
        out vec4 fragAmbient;
        out vec3 fragDiffuse;
        out vec3 fragHaze;
        #if SHADOW_MODE > 0
        out vec3 fragShadow;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        void main() {
            vec4 base = vertexColor * colDiffuse;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            float ndl = dot(n, -lightDir);
            // Unlit surfaces show their colour as it is.
            fragAmbient = vec4(base.rgb * mix(mix(groundAmbient, ambient, n.y * 0.5 + 0.5), vec3(1.0), unlit), base.a);
            fragDiffuse = base.rgb * lightColor * (max(ndl, 0.0) * (1.0 - unlit));
            fragHaze = (world - viewPos) * fogDensity;
        #if SHADOW_MODE > 0
            // Steeper to the light, more bias: no acne on grazing faces.
            vec4 p = lightVP * vec4(world, 1.0);
            fragShadow = p.xyz / p.w * 0.5 + 0.5;
            fragShadow.z -= mix(0.0015, 0.0003, clamp(ndl, 0.0, 1.0));
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        in vec4 fragAmbient;
        in vec3 fragDiffuse;
        in vec3 fragHaze;
        #if SHADOW_MODE > 0
        in vec3 fragShadow;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        uniform vec3 fogColor;
        out vec4 finalColor;

        float lightShare() {
        #if SHADOW_MODE == 0
            return 1.0;
        #else
            vec3 c = fragShadow;
            float inside = step(0.0, c.x) * step(c.x, 1.0) * step(0.0, c.y) * step(c.y, 1.0) * step(c.z, 1.0);
        #if SHADOW_MODE == 1
            float s = c.z > texture(shadowMap, c.xy).r ? 0.0 : 1.0;
        #else
            float o = shadowTexel * 0.9;
            float s = ((c.z > texture(shadowMap, c.xy + vec2(-o, -o)).r ? 0.0 : 1.0)
                + (c.z > texture(shadowMap, c.xy + vec2(o, -o)).r ? 0.0 : 1.0)
                + (c.z > texture(shadowMap, c.xy + vec2(-o, o)).r ? 0.0 : 1.0)
                + (c.z > texture(shadowMap, c.xy + vec2(o, o)).r ? 0.0 : 1.0)) * 0.25;
        #endif
            // Outside the map everything is lit.
            return mix(1.0, s, inside);
        #endif
        }

        void main() {
            vec3 colour = fragAmbient.rgb + fragDiffuse * lightShare();
            float alpha = fragAmbient.a;
        #ifdef TEXTURED
            vec4 texel = texture(texture0, fragTexCoord);
            colour *= texel.rgb;
            alpha *= texel.a;
        #endif
            finalColor = vec4(mix(colour, fogColor, 1.0 - exp(-dot(fragHaze, fragHaze))), alpha);
        }
        """;

    /// <summary>Writes depth only: the shadow map's pass.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
