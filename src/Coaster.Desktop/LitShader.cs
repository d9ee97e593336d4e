namespace Coaster.Desktop;

/// <summary>
/// The lit surface shader: one directional light with its shadow map (none, one tap or a filtered edge),
/// ambient light blended from the ground's colour below to the sky's above, distance haze,
/// vertex colours and a texture. The shadow map's pass draws depth only.
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// The lit shader's two stages for one kind of surface: with or without a texture, and with no
    /// shadow, one tap or a filtered edge. A software rasteriser runs every branch of a shader on every pixel
    /// and pays per triangle for each value handed from the vertex stage to the pixel stage, so each
    /// kind is its own program that hands over only what it reads.
    /// </summary>
    public static (string vertex, string fragment) Sources(bool textured, int shadowMode)
    {
        string defines = "#version 330\n" + (shadowMode >= 2 ? "#extension GL_ARB_texture_gather : enable\n" : "") + (textured ? "#define TEXTURED\n" : "") + "#define SHADOW_MODE " + Math.Clamp(shadowMode, 0, 2) + "\n"
            + "#define SHADOW_SQUARES " + ShadowCascades.Count + ".0\n";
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
        // Thin meshes that keep a width on screen: metres per pixel per metre away times the
        // pixels to keep, and the metres across of their thinnest part.
        uniform vec2 keepWidth;
        uniform float shadowTexelSize;
        uniform float shadowDepthRange;
        // Ambient share with the alpha, the sun's colour, the haze's reach with the facing to the sun.
        out vec4 fragAmbient;
        out vec3 fragDiffuse;
        out vec4 fragHaze;
        #if SHADOW_MODE > 0
        out vec4 fragShadow;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        void main() {
            vec4 base = vertexColor * colDiffuse;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            // Swollen along the normal by what a thin part lacks of its width at this distance.
            float swell = max(0.0, 0.5 * (keepWidth.x * length(world - viewPos) - keepWidth.y));
            vec3 local = vertexPosition + vertexNormal * (swell / max(length(matModel[0].xyz), 1e-6));
            world += n * swell;
            float ndl = dot(n, -lightDir);
            // Unlit surfaces show their colour as it is.
            fragAmbient = vec4(base.rgb * mix(mix(groundAmbient, ambient, n.y * 0.5 + 0.5), vec3(1.0), unlit), base.a);
            fragDiffuse = base.rgb * lightColor * (1.0 - unlit);
            // The facing is clamped per pixel: clamped per vertex, the line where a round shape
            // turns from the sun zigzags across its triangles.
            fragHaze = vec4((world - viewPos) * fogDensity, ndl);
        #if SHADOW_MODE > 0
            // Looked up a little off the surface, further the more it turns from the light, and
            // compared with a bias that grows with the slope: no acne on round shapes. Both are
            // in the near square's texels; the pixel stage scales them for the far one.
            float facing = clamp(ndl, 0.05, 1.0);
            float slope = min(sqrt(1.0 - facing * facing) / facing, 4.0);
            vec4 p = lightVP * vec4(world + n * (shadowTexelSize * (1.0 - facing)), 1.0);
            fragShadow = vec4(p.xyz / p.w * 0.5 + 0.5, shadowTexelSize * (1.0 + 1.5 * slope) / shadowDepthRange);
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            gl_Position = mvp * vec4(local, 1.0);
        }
        """;

    private const string FragmentBody = """
        in vec4 fragAmbient;
        in vec3 fragDiffuse;
        in vec4 fragHaze;
        #if SHADOW_MODE > 0
        // The near square's coordinates and the bias (depth units, its texels).
        in vec4 fragShadow;
        uniform sampler2D shadowMap;
        // One texel of a square in its coordinates; the far square's from the near one's: scale, shift.
        uniform float shadowTexel;
        uniform vec3 cascade1;
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        uniform vec3 fogColor;
        out vec4 finalColor;

        #if SHADOW_MODE > 0
        float inside(vec2 c, float margin) {
            vec2 a = step(vec2(margin), c) * step(c, vec2(1.0 - margin));
            return a.x * a.y;
        }
        #endif

        float lightShare() {
        #if SHADOW_MODE == 0
            return 1.0;
        #else
            // The near square where it holds the point with room for the filter, else the far
            // one, chosen without a branch: a software rasteriser would run both on every pixel.
            float margin = 2.0 * shadowTexel;
            vec2 c0 = fragShadow.xy;
            vec2 c1 = c0 * cascade1.x + cascade1.yz;
            float in0 = inside(c0, margin);
            vec2 c = clamp(mix(c1, c0, in0), vec2(margin), vec2(1.0 - margin));
            float square = 1.0 - in0;
            float z = fragShadow.z - fragShadow.w * mix(1.0 / cascade1.x, 1.0, in0);
            // Outside the far square (and beyond the depth range) everything is lit.
            float covered = max(in0, inside(c1, margin)) * step(z, 1.0);
            vec2 size = vec2(textureSize(shadowMap, 0));
            vec2 x = vec2((c.x + square) / SHADOW_SQUARES, c.y) * size;
        #if SHADOW_MODE == 1
            float s = step(z, texelFetch(shadowMap, ivec2(x), 0).r);
        #else
            // A filter two texels wide, read from the three by three texels under it, each weighed
            // by how much of it the filter covers: edges shade smoothly at any magnification.
            vec2 n = floor(x);
            vec2 u = x - n;
            ivec2 b = ivec2(n);
            vec3 wx = vec3(1.0 - u.x, 1.0, u.x);
            vec3 wy = vec3(1.0 - u.y, 1.0, u.y);
        #ifdef GL_ARB_texture_gather
            // Where the driver gathers: three reads of two by two and one texel, fewer than nine.
            vec4 zz = vec4(z);
            vec2 corner = n / size;
            vec2 step2 = 2.0 / size;
            float s = dot(step(zz, textureGather(shadowMap, corner)), vec4(wx.x * wy.y, wx.y * wy.y, wx.y * wy.x, wx.x * wy.x))
                + dot(step(zz, textureGather(shadowMap, corner + vec2(step2.x, 0.0))).xw, vec2(wx.z * wy.y, wx.z * wy.x))
                + dot(step(zz, textureGather(shadowMap, corner + vec2(0.0, step2.y))).zw, vec2(wx.y * wy.z, wx.x * wy.z))
                + step(z, texelFetch(shadowMap, b + ivec2(1, 1), 0).r) * wx.z * wy.z;
        #else
            float s = 0.0;
            for (int j = 0; j < 3; j++) {
                vec3 row = vec3(
                    step(z, texelFetch(shadowMap, b + ivec2(-1, j - 1), 0).r),
                    step(z, texelFetch(shadowMap, b + ivec2(0, j - 1), 0).r),
                    step(z, texelFetch(shadowMap, b + ivec2(1, j - 1), 0).r));
                s += dot(row, wx) * wy[j];
            }
        #endif
            s *= 0.25;
        #endif
            return mix(1.0, s, covered);
        #endif
        }

        void main() {
            vec3 colour = fragAmbient.rgb + fragDiffuse * (max(fragHaze.w, 0.0) * lightShare());
            float alpha = fragAmbient.a;
        #ifdef TEXTURED
            vec4 texel = texture(texture0, fragTexCoord);
            colour *= texel.rgb;
            alpha *= texel.a;
        #endif
            finalColor = vec4(mix(colour, fogColor, 1.0 - exp(-dot(fragHaze.xyz, fragHaze.xyz))), alpha);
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
