namespace Coaster.Desktop;

/// <summary>
/// The lit surface shader: one directional light with its shadow map (none, one tap or four),
/// ambient light blended from the ground's colour below to the sky's above, distance haze,
/// vertex colours and a texture.
/// </summary>
internal static class LitShader
{
    // Light, ambient and the shadow map's coordinates are worked out per vertex: a software
    // rasteriser pays for the fragment stage on every pixel, so it stays short.
    // The haze stays per fragment, as the ground's triangles are far larger than its gradient.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 groundAmbient;
        uniform mat4 lightVP;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragAmbient;
        out vec3 fragDiffuse;
        out vec3 fragShadow;
        out vec3 fragPosition;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            fragAmbient = mix(groundAmbient, ambient, n.y * 0.5 + 0.5);
            float ndl = dot(n, -lightDir);
            fragDiffuse = lightColor * max(ndl, 0.0);
            // Steeper to the light, more bias: no acne on grazing faces.
            vec4 p = lightVP * vec4(world, 1.0);
            fragShadow = p.xyz / p.w * 0.5 + 0.5;
            fragShadow.z -= mix(0.0015, 0.0003, clamp(ndl, 0.0, 1.0));
            fragPosition = world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragAmbient;
        in vec3 fragDiffuse;
        in vec3 fragShadow;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform float unlit;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform int shadowMode;
        uniform float shadowTexel;
        out vec4 finalColor;

        float lightShare() {
            vec3 c = fragShadow;
            if (shadowMode == 0 || c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            if (shadowMode == 1) return c.z > texture(shadowMap, c.xy).r ? 0.0 : 1.0;
            float o = shadowTexel * 0.9;
            float s = (c.z > texture(shadowMap, c.xy + vec2(-o, -o)).r ? 0.0 : 1.0)
                + (c.z > texture(shadowMap, c.xy + vec2(o, -o)).r ? 0.0 : 1.0)
                + (c.z > texture(shadowMap, c.xy + vec2(-o, o)).r ? 0.0 : 1.0)
                + (c.z > texture(shadowMap, c.xy + vec2(o, o)).r ? 0.0 : 1.0);
            return s * 0.25;
        }

        void main() {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 light = fragAmbient;
            if (fragDiffuse.r + fragDiffuse.g + fragDiffuse.b > 0.0) light += fragDiffuse * lightShare();
            vec3 colour = mix(texel.rgb * light, texel.rgb, unlit);
            float d = length(fragPosition - viewPos) * fogDensity;
            finalColor = vec4(mix(colour, fogColor, 1.0 - exp(-d * d)), texel.a);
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
