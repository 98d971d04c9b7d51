/*
 * Runs one 3D pass at a time: BeginWorld loads the camera and depth state into rlgl, DrawMesh
 * issues sub-meshes, and EndWorld puts the 2D state back. Each draw asks ProgramFor for a GLSL
 * program, which is kept on the shader, or in one shared field for the built-in. The program then
 * receives the pass's lights, the per-draw values and, if custom, the material's properties. The
 * pass counter links the two halves: a program that sees a new number sends the lights again. GPU
 * objects count as usable only within the window generation that made them, so they are rebuilt on
 * demand after a window change.
 */
using System.Numerics;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using RL = Raylib_cs;
using PColor = Marquee.Platform.Color;
using PShader = Marquee.Platform.Rendering.Shader;

namespace Marquee.Platform.Raylib;

/// <summary>
/// The 3D pass over raylib: the camera's matrices go onto rlgl's matrix stacks (the world is
/// left-handed, GL's eye space right-handed, so both carry a z mirror that cancels out), meshes are
/// uploaded per sub-mesh on first draw and re-uploaded when their version changes, and every mesh
/// draws with the built-in lit shader or its material's own GLSL program.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer3D
{
    /// <summary>
    /// Applying this twice gives identity, so inserting it after the view and again before the
    /// projection leaves the combined transform unchanged.
    /// </summary>
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);
    /// <summary>
    /// Shared staging for colour uploads, overwritten by each call; its length is the upper bound
    /// for the light counts passed through it.
    /// </summary>
    private readonly Vector3[] _vec3Scratch = new Vector3[Rendering.Light.MaxPoint];
    private ShaderProgram? _builtIn;
    private WorldLighting? _lighting;
    private long _pass;
    private bool _inWorld;

    /// <summary>
    /// Passes cannot nest, because there is one set of lighting and matrix state. Each successful
    /// call needs a matching EndWorld, which pops the projection pushed here.
    /// </summary>
    public void BeginWorld(in WorldView view)
    {
        if (_inWorld)
        {
            throw new InvalidOperationException("BeginWorld inside a world pass");
        }

        // Shapes already queued must be drawn with the old 2D matrices; a later flush would put
        // them through the camera.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PushMatrix();
        RL.Rlgl.LoadIdentity();
        Matrix4x4 projection = MirrorZ * view.Projection;
        // Numerics stores row-vector matrices row by row, which is the same memory order as GL's
        // column-major column-vector form, so the address goes over without a transpose.
        RL.Rlgl.MultMatrixf(&projection.M11);
        // Load, not push: a pushed model-view goes to rlgl's extra transform, which raylib would fold
        // into every mesh's model matrix (and so into its world-space normals).
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
        Matrix4x4 eye = view.View * MirrorZ;
        RL.Rlgl.MultMatrixf(&eye.M11);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        // GL keeps counter-clockwise faces; this world's front faces are clockwise.
        RL.Rlgl.SetCullFace(0);
        _lighting = view.Lighting;
        // A fresh number makes each program's Prepare resend the lights, even if the same lighting
        // object is passed again.
        _pass++;
        _inWorld = true;
    }

    /// <summary>
    /// Resets depth while keeping the picture, so what is drawn next is not hidden by what is
    /// already there. Queued shapes are flushed first so that they are tested against the old
    /// depth.
    /// </summary>
    public void ClearDepth()
    {
        RL.Rlgl.DrawRenderBatchActive();
        // ClearScreenBuffers clears colour and depth together, but GL clears obey the colour mask,
        // so with all four channels off only depth is affected.
        RL.Rlgl.ColorMask(false, false, false, false);
        RL.Rlgl.ClearScreenBuffers();
        RL.Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// Draws one sub-mesh, leaving depth writes and culling as it found them for the next draw. A
    /// disposed mesh, a sub-mesh index past the end or an empty part is skipped silently, while a
    /// call outside a pass throws.
    /// </summary>
    public void DrawMesh(in MeshDraw draw)
    {
        if (!_inWorld)
        {
            throw new InvalidOperationException("DrawMesh outside BeginWorld/EndWorld");
        }

        if (draw.Mesh.IsDisposed || draw.SubMesh >= draw.Mesh.SubMeshCount)
        {
            return;
        }

        RL.Mesh part = RaylibMeshResource.Part(draw.Mesh, draw.SubMesh);
        if (part.VertexCount == 0)
        {
            return;
        }

        Material material = draw.Material;
        PShader shader = material.Shader;
        ShaderProgram program = ProgramFor(shader);
        // The lighting is non-null here because BeginWorld sets it before the in-world flag that
        // was checked above.
        program.Prepare(this, _pass, _lighting!);
        // Custom programs get lit = 1 whatever the shader says. A shader that fell back to the
        // built-in program still follows its own IsLit.
        program.SetPerDraw(draw.UvScaleOffset, material.EmissionColor, shader.IsLit || program.IsCustom);
        if (program.IsCustom)
        {
            program.SetProperties(material);
        }

        // Without a usable main texture, raylib's 1x1 white default is bound, so the sampled
        // colour leaves the tint unchanged.
        RL.Texture2D texture = material.MainTexture is { IsDisposed: false } main
            ? Upload(main)
            : new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        // The material struct is copied, but Maps is a pointer to storage shared by all draws of
        // this program. Texture and colour must both be set each time, or the last draw's values
        // would show.
        RL.Material rl = program.Material;
        rl.Maps[0].Texture = texture;
        rl.Maps[0].Color = ToRl(draw.Tint * material.Color);

        bool transparent = material.IsTransparent;
        // Both faces are drawn only when the cull property is present and 0; a material without
        // the property keeps culling.
        bool twoSided = material.HasProperty(Material.CullProperty) && material.GetInt(Material.CullProperty) == 0;
        if (transparent)
        {
            // Transparent surfaces are still depth-tested but do not write depth, so they cannot
            // hide something drawn after them.
            RL.Rlgl.DisableDepthMask();
        }

        if (twoSided)
        {
            RL.Rlgl.DisableBackfaceCulling();
        }

        // Raylib's matrix struct expects translation in the fourth column, whereas Numerics keeps
        // it in the fourth row, hence the transpose.
        RL.Raylib.DrawMesh(part, rl, Matrix4x4.Transpose(draw.World));
        if (transparent)
        {
            RL.Rlgl.EnableDepthMask();
        }

        if (twoSided)
        {
            RL.Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// Undoes BeginWorld. Shapes queued during the pass are flushed first, while the camera
    /// matrices and depth test still apply to them.
    /// </summary>
    public void EndWorld()
    {
        if (!_inWorld)
        {
            throw new InvalidOperationException("EndWorld without BeginWorld");
        }

        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PopMatrix();
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        // The model-view was loaded rather than pushed, so there is no entry to pop and identity
        // takes its place.
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.DisableDepthTest();
        // Back to culling back faces, the raylib default that the 2D drawing relies on.
        RL.Rlgl.SetCullFace(1);
        _inWorld = false;
    }

    /// <summary>
    /// Compiles a shader on first use and keeps the result on the shader, failures included, so
    /// broken GLSL is not recompiled for every draw. A failed shader yields the built-in program,
    /// whose IsCustom is false; DrawUiMesh uses that to skip the draw.
    /// </summary>
    private ShaderProgram ProgramFor(PShader shader)
    {
        if (!shader.IsBuiltIn)
        {
            if (shader.GpuResource is ShaderProgram { IsLive: true } compiled)
            {
                return compiled.Failed ? BuiltIn : compiled;
            }

            var made = ShaderProgram.Compile(shader.Name, shader.VertexSource!, shader.FragmentSource!, custom: true);
            // A program left from an earlier window is not live, so its Dispose makes no GL call
            // and cannot delete an unrelated shader that reuses its id.
            shader.GpuResource?.Dispose();
            shader.GpuResource = made;
            return made.Failed ? BuiltIn : made;
        }

        return BuiltIn;
    }

    /// <summary>
    /// Compiled on first need, and again when the stored program belongs to a window that is gone.
    /// </summary>
    private ShaderProgram BuiltIn
    {
        get
        {
            if (_builtIn is not { IsLive: true })
            {
                _builtIn = ShaderProgram.Compile("built-in world", RaylibShaders.WorldVertex, RaylibShaders.WorldFragment, custom: false);
            }

            return _builtIn;
        }
    }

    /// <summary>A compiled GLSL program with its raylib material and its uniform locations by name.</summary>
    private sealed class ShaderProgram : IDisposable
    {
        /// <summary>
        /// Misses are cached too, as negative locations, so an undeclared name costs one driver
        /// query per program.
        /// </summary>
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
        /// <summary>
        /// Pass numbers start at 1, so -1 guarantees that the first Prepare sends the lights.
        /// </summary>
        private long _litPass = -1;
        private (Vector4 Uv, PColor Emission, bool Lit)? _lastPerDraw;

        private ShaderProgram(RL.Shader shader, RL.Material material, bool custom, bool failed)
        {
            Shader = shader;
            Material = material;
            IsCustom = custom;
            Failed = failed;
        }

        public int Window { get; } = RaylibHost.WindowGeneration;

        /// <summary>
        /// GL ids mean nothing outside their context: a program made in generation 1 stops being
        /// live once the host reports generation 2 or the window closes.
        /// </summary>
        public bool IsLive => Window == RaylibHost.WindowGeneration && RaylibHost.IsWindowOpen;

        public RL.Shader Shader { get; }

        public RL.Material Material { get; }

        public bool IsCustom { get; }

        /// <summary>The GLSL did not compile (logged once); the built-in program draws instead.</summary>
        public bool Failed { get; }

        /// <summary>
        /// Does not throw on bad GLSL. Raylib answers a failed compile with id 0 or its default
        /// shader's id, and both are recorded as Failed; the material then keeps raylib's default
        /// shader.
        /// </summary>
        public static ShaderProgram Compile(string name, string vertex, string fragment, bool custom)
        {
            RL.Shader s = RL.Raylib.LoadShaderFromMemory(vertex, fragment);
            bool failed = s.Id == 0 || s.Id == RL.Rlgl.GetShaderIdDefault();
            if (failed)
            {
                Log.Error($"Shader \"{name}\" did not compile; its materials draw with the built-in shader");
            }

            RL.Material m = RL.Raylib.LoadMaterialDefault();
            if (!failed)
            {
                m.Shader = s;
            }

            return new ShaderProgram(s, m, custom, failed);
        }

        public int Location(string name)
        {
            if (!_locations.TryGetValue(name, out int loc))
            {
                _locations[name] = loc = RL.Raylib.GetShaderLocation(Shader, name);
            }

            return loc;
        }

        /// <summary>Hands the pass's lights over once per pass (uniforms stay in the program between draws).</summary>
        public void Prepare(RaylibRenderer owner, long pass, WorldLighting lights)
        {
            if (_litPass == pass)
            {
                return;
            }

            _litPass = pass;
            SetInt("ambientMode", lights.AmbientMode == AmbientMode.Trilight ? 1 : 0);
            SetRgb("ambientSky", lights.AmbientSky);
            SetRgb("ambientEquator", lights.AmbientEquator);
            SetRgb("ambientGround", lights.AmbientGround);
            // Counts are sent even when zero, while the array uploads are skipped then; the count
            // tells the shader how many entries are current.
            SetInt("dirCount", lights.DirectionalCount);
            SetVec3Array("dirDirections", lights.DirectionalDirections, lights.DirectionalCount);
            SetColorArray(owner, "dirColors", lights.DirectionalColors, lights.DirectionalCount);
            SetInt("pointCount", lights.PointCount);
            SetVec3Array("pointPositions", lights.PointPositions, lights.PointCount);
            SetColorArray(owner, "pointColors", lights.PointColors, lights.PointCount);
            // The pattern looks up the location and tests it in one step. Ranges share their index
            // with the point positions and colours above.
            if (lights.PointCount > 0 && Location("pointRanges") is var loc and >= 0)
            {
                fixed (float* p = lights.PointRanges)
                {
                    RL.Raylib.SetShaderValueV(Shader, loc, p, RL.ShaderUniformDataType.Float, lights.PointCount);
                }
            }
        }

        /// <summary>The uniforms every draw sets, sent only when they differ from the last draw's (most draws share them).</summary>
        public void SetPerDraw(Vector4 uvScaleOffset, PColor emission, bool lit)
        {
            // The comparison is exact, and the stored value starts as null, so the first draw
            // always sends.
            var now = (uvScaleOffset, emission, lit);
            if (_lastPerDraw == now)
            {
                return;
            }

            _lastPerDraw = now;
            SetVector("uvScaleOffset", uvScaleOffset);
            SetColor("emission", emission);
            SetInt("lit", lit ? 1 : 0);
        }

        /// <summary>
        /// Does nothing when the program does not declare the name, as the other setters do, so
        /// callers need not know which uniforms a shader uses.
        /// </summary>
        public void SetInt(string name, int value)
        {
            int loc = Location(name);
            if (loc >= 0)
            {
                RL.Raylib.SetShaderValue(Shader, loc, &value, RL.ShaderUniformDataType.Int);
            }
        }

        public void SetFloat(string name, float value)
        {
            int loc = Location(name);
            if (loc >= 0)
            {
                RL.Raylib.SetShaderValue(Shader, loc, &value, RL.ShaderUniformDataType.Float);
            }
        }

        public void SetVector(string name, Vector4 value)
        {
            int loc = Location(name);
            if (loc >= 0)
            {
                RL.Raylib.SetShaderValue(Shader, loc, &value, RL.ShaderUniformDataType.Vec4);
            }
        }

        public void SetColor(string name, PColor c) => SetVector(name, new Vector4(c.R, c.G, c.B, c.A));

        /// <summary>Every material property whose name the program declares, by the property's type.</summary>
        public void SetProperties(Material material)
        {
            foreach ((string name, object value) in material.RawProperties)
            {
                // Checked before the type switch so that a texture the program does not declare is
                // not uploaded.
                int loc = Location(name);
                if (loc < 0)
                {
                    continue;
                }

                switch (value)
                {
                    case float f:
                        SetFloat(name, f);
                        break;
                    case int i:
                        SetInt(name, i);
                        break;
                    case Vector4 v:
                        SetVector(name, v);
                        break;
                    case PColor c:
                        SetColor(name, c);
                        break;
                    // Empty arrays match no case and leave the uniform as it was; the same goes
                    // for values of other types.
                    case Vector4[] { Length: > 0 } array:
                        fixed (Vector4* p = array)
                        {
                            RL.Raylib.SetShaderValueV(Shader, loc, p, RL.ShaderUniformDataType.Vec4, array.Length);
                        }

                        break;
                    case float[] { Length: > 0 } floats:
                        fixed (float* p = floats)
                        {
                            RL.Raylib.SetShaderValueV(Shader, loc, p, RL.ShaderUniformDataType.Float, floats.Length);
                        }

                        break;
                    // The main texture is left out because the draw methods bind it through
                    // material map 0. Disposed textures are skipped here, since Upload would throw
                    // on them.
                    case Texture { IsDisposed: false } t when name != Rendering.Material.MainTextureProperty:
                        RL.Raylib.SetShaderValueTexture(Shader, loc, Upload(t));
                        break;
                }
            }
        }

        /// <summary>
        /// Unloads only in the window that made the program. A failed one may hold raylib's default
        /// shader id, which other drawing still uses.
        /// </summary>
        public void Dispose()
        {
            if (IsLive && !Failed)
            {
                RL.Raylib.UnloadShader(Shader);
            }
        }

        private void SetRgb(string name, PColor c)
        {
            int loc = Location(name);
            if (loc >= 0)
            {
                Vector3 v = new(c.R, c.G, c.B);
                RL.Raylib.SetShaderValue(Shader, loc, &v, RL.ShaderUniformDataType.Vec3);
            }
        }

        /// <summary>
        /// Sends the first count entries, so the array may be longer than the number of lights in
        /// use.
        /// </summary>
        private void SetVec3Array(string name, Vector3[] values, int count)
        {
            int loc = Location(name);
            if (loc >= 0 && count > 0)
            {
                fixed (Vector3* p = values)
                {
                    RL.Raylib.SetShaderValueV(Shader, loc, p, RL.ShaderUniformDataType.Vec3, count);
                }
            }
        }

        /// <summary>
        /// Drops alpha and packs the colours as Vector3 in the renderer's scratch array. The count
        /// must not exceed that array's length, for directional lights as well as point lights, or
        /// the index throws.
        /// </summary>
        private void SetColorArray(RaylibRenderer owner, string name, PColor[] colors, int count)
        {
            Vector3[] scratch = owner._vec3Scratch;
            for (int i = 0; i < count; i++)
            {
                scratch[i] = new Vector3(colors[i].R, colors[i].G, colors[i].B);
            }

            SetVec3Array(name, scratch, count);
        }
    }
}
