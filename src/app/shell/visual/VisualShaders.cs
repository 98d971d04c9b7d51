/*
 * Holds the GLSL sources of two UI shaders and puts them in the platform's shader registry.
 * Register looks each name up and adds only what is absent; UIGlow and UIAACircle call it from
 * Awake, and the Glow and AACircle properties call it before their own lookup. The sources rely on
 * inputs written elsewhere: UIGlow packs glow data into vertex attributes, while UIAACircle sets
 * uniforms on the material. A change to either layout must be made on both sides.
 */
using Marquee.Platform.Rendering;

namespace Marquee.App.Shell;

/// <summary>
/// The app's own UI shaders (GLSL 330), registered by name so materials in scene data can name them:
/// "UI/Glow" draws its graphic with a soft glow around the shape (fed by <see cref="UIGlow"/>), and
/// "UI/AACircle" an anti-aliased disc or ring filling the rect (fed by <see cref="UIAACircle"/>).
/// A shader registered under the same name first (a bundle's) is kept. Main thread only.
/// </summary>
public static class VisualShaders
{
    public const string GlowName = "UI/Glow";
    public const string AACircleName = "UI/AACircle";

    /// <summary>
    /// Unpacks what UIGlow.ModifyTriangle stored. The uv rectangle and glow colour are the same on
    /// all three corners of a triangle, so interpolation leaves them unchanged. The normal is
    /// passed on without normalising because it holds a colour.
    /// </summary>
    private const string GlowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUv;
        out vec2 fragMargin;
        out vec4 fragUvRect;
        out vec4 fragGlow;
        out vec4 fragTint;
        void main()
        {
            fragUv = vertexTexCoord;
            fragMargin = vertexTexCoord2;
            fragUvRect = vertexTangent;
            // The glow's alpha rides in z: the UI is flat.
            fragGlow = vec4(vertexNormal, vertexPosition.z);
            fragTint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Draws the shape over its own blurred alpha. inside() drops samples beyond the triangle's
    /// original uv rectangle, so the grown border shows no neighbouring texture content. Dividing
    /// by weight makes the blur an average: deep inside an opaque shape it is 1, and a glow alpha
    /// of 0.6 gives 0.6 * 1.8 = 1.08, clamped to 1; where the average is half, it gives 0.54. The
    /// last lines blend the body over the glow: body alpha 0.5 and glow 0.4 give 0.5 + 0.4 * 0.5 =
    /// 0.7, and rgb is divided by that alpha, hence the test for zero.
    /// </summary>
    private const string GlowFragment = """
        #version 330
        in vec2 fragUv;
        in vec2 fragMargin;
        in vec4 fragUvRect;
        in vec4 fragGlow;
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        float inside(vec2 p)
        {
            vec2 s = step(fragUvRect.xy, p) * step(p, fragUvRect.zw);
            return s.x * s.y;
        }
        void main()
        {
            vec4 body = texture(texture0, fragUv) * fragTint * colDiffuse;
            body.a *= inside(fragUv);
            // A soft copy of the shape: its alpha averaged over a square as wide as the glow, weighted to the middle.
            float sum = 0.0;
            float weight = 0.0;
            for (int j = -6; j <= 6; j++)
            {
                for (int i = -6; i <= 6; i++)
                {
                    // The grid turned by atan(1/13): along a straight edge its 169 samples all lie at different
                    // distances, so the glow fades smoothly instead of in bands; the weight is near nothing at the rim.
                    vec2 g = vec2(float(i), float(j)) / 6.0;
                    vec2 o = vec2((g.x * 0.99705) - (g.y * 0.07670), (g.x * 0.07670) + (g.y * 0.99705));
                    float w = exp(-3.0 * dot(o, o));
                    vec2 p = fragUv + (o * fragMargin);
                    sum += texture(texture0, p).a * inside(p) * w;
                    weight += w;
                }
            }
            float glow = clamp(fragGlow.a * fragTint.a * colDiffuse.a * (sum / weight) * 1.8, 0.0, 1.0);
            float a = body.a + (glow * (1.0 - body.a));
            vec3 rgb = a > 0.0 ? ((body.rgb * body.a) + (fragGlow.rgb * glow * (1.0 - body.a))) / a : vec3(0.0);
            finalColor = vec4(rgb, a);
        }
        """;

    private const string CircleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUv;
        out vec4 fragTint;
        void main()
        {
            fragUv = vertexTexCoord;
            fragTint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Works in radii, while the uniforms are in uv, where the whole width is 1; hence the factors
    /// of 2. For a square 100 pixels wide, _LU is 0.01 and px 0.02, so the rim fades from r = 0.98
    /// to 1. A 5 pixel ring has _Thickness 0.05 and inner 0.9: it fades in from 0.88 to 0.9, and
    /// the hole lies within. The lower bound on px keeps the two smoothstep edges apart, and the
    /// fallback for n avoids dividing by zero at the centre.
    /// </summary>
    private const string CircleFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _LU;
        uniform float _LV;
        uniform float _Thickness;
        out vec4 finalColor;
        void main()
        {
            // In radii from the centre: 1 on the rim of the disc (an ellipse in a rect that is not square).
            vec2 p = (fragUv - 0.5) * 2.0;
            float r = length(p);
            vec2 n = r > 0.00001 ? p / r : vec2(1.0, 0.0);
            // One pixel, in radii, along the way out from the centre.
            float px = max(2.0 * length(n * vec2(_LU, _LV)), 0.00001);
            float edge = 1.0 - smoothstep(1.0 - px, 1.0, r);
            if (_Thickness > 0.0)
            {
                float inner = 1.0 - (2.0 * _Thickness);
                edge *= smoothstep(inner - px, inner, r);
            }
            vec4 c = texture(texture0, fragUv) * fragTint * colDiffuse;
            finalColor = vec4(c.rgb, c.a * edge);
        }
        """;

    /// <summary>
    /// Each is built on first need and kept, so registering a name again reuses the same object.
    /// They stay null when another shader already holds the name.
    /// </summary>
    private static Shader? _glow;
    private static Shader? _circle;

    /// <summary>The registered "UI/Glow" shader.</summary>
    public static Shader Glow
    {
        get
        {
            // Registering first is what allows the null-forgiving lookup below. The result comes
            // from the registry, so it can be a bundle's shader and not the one in _glow.
            Register();
            return Shader.Find(GlowName)!;
        }
    }

    /// <summary>The registered "UI/AACircle" shader.</summary>
    public static Shader AACircle
    {
        get
        {
            Register();
            return Shader.Find(AACircleName)!;
        }
    }

    /// <summary>Registers both shaders unless shaders of those names are registered already.</summary>
    public static void Register()
    {
        // The names are checked separately, so a bundle can supply one shader and still get the
        // app's version of the other. Repeated calls change nothing while both names are
        // registered.
        if (Shader.Find(GlowName) is null)
        {
            Shader.Register(_glow ??= new Shader(GlowName, GlowVertex, GlowFragment, Shader.TransparentQueue));
        }

        if (Shader.Find(AACircleName) is null)
        {
            Shader.Register(_circle ??= new Shader(AACircleName, CircleVertex, CircleFragment, Shader.TransparentQueue));
        }
    }
}
