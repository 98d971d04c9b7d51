/*
 * Holds the GLSL 3.30 source of a vertex and a fragment stage that are meant to be linked into one
 * program. The vertex stage hands position, normal, texture coordinate and colour to the fragment
 * stage through outputs whose names and types must match its inputs, so change both strings
 * together. Uniforms are looked up by name, so renaming one also affects the code that sets it.
 */
namespace Marquee.Platform.Raylib;

/// <summary>GLSL of the built-in world shader: forward lighting per pixel, the rule of <c>ForwardLighting</c>.</summary>
internal static class RaylibShaders
{
    /// <summary>
    /// Position and normal go through matModel and matNormal, so light positions and directions
    /// must be given in that same space. The normal's w of 0 drops any translation. In
    /// uvScaleOffset, xy scales before zw shifts: (2, 2, 0.5, 0) takes (1, 1) to (2.5, 2).
    /// </summary>
    public const string WorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvScaleOffset;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvScaleOffset.xy + uvScaleOffset.zw;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The array sizes cap dirCount at 4 and pointCount at 8; the loops do not clamp them. Point
    /// light fades with the square of the remaining range, so at half range it gives 0.5 * 0.5 =
    /// 0.25, and at full range nothing. The distance test avoids dividing by zero when a light sits
    /// on the surface. Emission is added after lighting, so it shows unchanged in the dark.
    /// </summary>
    public const string WorldFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform int lit;
        uniform int ambientMode;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform int dirCount;
        uniform vec3 dirDirections[4];
        uniform vec3 dirColors[4];
        uniform int pointCount;
        uniform vec3 pointPositions[8];
        uniform vec3 pointColors[8];
        uniform float pointRanges[8];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 c = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                // The world's front faces wind clockwise, which GL calls back faces.
                if (gl_FrontFacing) n = -n;
                vec3 light = ambientSky;
                if (ambientMode == 1)
                {
                    light = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
                }
                for (int i = 0; i < dirCount; i++)
                {
                    light += dirColors[i] * max(0.0, dot(n, -dirDirections[i]));
                }
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 toLight = pointPositions[i] - fragPosition;
                    float d = length(toLight);
                    float fade = clamp(1.0 - d / pointRanges[i], 0.0, 1.0);
                    float facing = d > 0.000001 ? max(0.0, dot(n, toLight / d)) : 1.0;
                    light += pointColors[i] * facing * fade * fade;
                }
                c = base.rgb * light;
            }
            finalColor = vec4(c + emission.rgb, base.a);
        }
        """;
}
