using System.Numerics;
using Marquee.Platform.Assets;
using SharpGLTF.Schema2;

namespace Marquee.Platform.Rendering;

/// <summary>
/// Reads glTF 2.0 (binary .glb, or text .gltf with embedded data or files beside it) into one
/// <see cref="Mesh"/>: every triangle primitive of the default scene, placed by its node's world
/// matrix, one sub-mesh per primitive with its material in <see cref="Mesh.DefaultMaterials"/>
/// (base colour and texture, emission, blended alpha as transparent, double-sided, unlit). glTF is
/// right-handed; x is mirrored into this left-handed world and each triangle's winding is reversed
/// so its front stays outside. Data only: no skins, animations or scripts.
/// Threading: any thread (materials and textures are plain data).
/// </summary>
public static class GltfImporter
{
    /// <param name="data">the file's bytes</param>
    /// <param name="name">its path (for messages, and the folder of the files it names)</param>
    /// <param name="readFile">bytes of a file the model refers to, by its path relative to the model, or null</param>
    /// <exception cref="FormatException">The bytes are not a glTF model this reader understands.</exception>
    public static Mesh Read(byte[] data, string name, Func<string, byte[]?>? readFile = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        ModelRoot model;
        try
        {
            ReadContext context = ReadContext.Create(file =>
            {
                byte[] bytes = readFile?.Invoke(file) ?? throw new FileNotFoundException($"\"{file}\" is not in the bundle");
                return new ArraySegment<byte>(bytes);
            });
            using var stream = new MemoryStream(data, writable: false);
            model = context.ReadSchema2(stream);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new FormatException($"Cannot read glTF model \"{name}\": {ex.Message}", ex);
        }

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var subMeshes = new List<int[]>();
        var materials = new List<Rendering.Material>();
        var textures = new Dictionary<SharpGLTF.Schema2.Texture, Assets.Texture>();
        SharpGLTF.Schema2.Scene? scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault();
        if (scene is null)
        {
            throw new FormatException($"glTF model \"{name}\" has no scene");
        }

        var mirror = Matrix4x4.CreateScale(-1, 1, 1);
        foreach (Node node in Walk(scene.VisualChildren))
        {
            if (node.Mesh is not { } mesh)
            {
                continue;
            }

            // Mirror before and after: M' = S M S keeps the node's placement in the mirrored world.
            Matrix4x4 world = mirror * node.WorldMatrix * mirror;
            Matrix4x4.Invert(world, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            foreach (MeshPrimitive prim in mesh.Primitives)
            {
                if (prim.DrawPrimitiveType != SharpGLTF.Schema2.PrimitiveType.TRIANGLES && prim.DrawPrimitiveType != SharpGLTF.Schema2.PrimitiveType.TRIANGLE_STRIP && prim.DrawPrimitiveType != SharpGLTF.Schema2.PrimitiveType.TRIANGLE_FAN)
                {
                    continue;
                }

                IList<Vector3>? pos = prim.GetVertexAccessor("POSITION")?.AsVector3Array();
                if (pos is null || pos.Count == 0)
                {
                    continue;
                }

                IList<Vector3>? nrm = prim.GetVertexAccessor("NORMAL")?.AsVector3Array();
                IList<Vector2>? uv = prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
                IList<Vector4>? col = prim.GetVertexAccessor("COLOR_0")?.AsColorArray();
                int first = positions.Count;
                for (int i = 0; i < pos.Count; i++)
                {
                    positions.Add(Vector3.Transform(pos[i] * new Vector3(-1, 1, 1), world));
                    Vector3 n = nrm is not null && i < nrm.Count ? Vector3.TransformNormal(nrm[i] * new Vector3(-1, 1, 1), normalMatrix) : Vector3.Zero;
                    normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.Zero);
                    uvs.Add(uv is not null && i < uv.Count ? uv[i] : Vector2.Zero);
                    Vector4 c = col is not null && i < col.Count ? col[i] : Vector4.One;
                    colors.Add(new Color(c.X, c.Y, c.Z, c.W));
                }

                var tris = new List<int>();
                foreach ((int a, int b, int c) in prim.GetTriangleIndices())
                {
                    // The mirror turns the winding inside out: swap two corners to keep the front outside.
                    tris.Add(first + a);
                    tris.Add(first + c);
                    tris.Add(first + b);
                }

                subMeshes.Add(tris.ToArray());
                materials.Add(ToMaterial(prim.Material, name, textures));
                if (nrm is null)
                {
                    FlatNormals(positions, normals, tris);
                }
            }
        }

        if (subMeshes.Count == 0)
        {
            throw new FormatException($"glTF model \"{name}\" has no triangles");
        }

        var result = new Mesh
        {
            Name = Path.GetFileNameWithoutExtension(name),
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Uv = uvs.ToArray(),
            Colors = colors.ToArray(),
        };
        result.SubMeshCount = subMeshes.Count;
        for (int i = 0; i < subMeshes.Count; i++)
        {
            result.SetTriangles(subMeshes[i], i);
        }

        result.DefaultMaterials = materials.ToArray();
        return result;
    }

    private static IEnumerable<Node> Walk(IEnumerable<Node> nodes)
    {
        foreach (Node n in nodes)
        {
            yield return n;
            foreach (Node child in Walk(n.VisualChildren))
            {
                yield return child;
            }
        }
    }

    private static Rendering.Material ToMaterial(SharpGLTF.Schema2.Material? source, string model, Dictionary<SharpGLTF.Schema2.Texture, Assets.Texture> textures)
    {
        if (source is null)
        {
            return new Rendering.Material("Standard") { Name = "glTF default" };
        }

        bool blend = source.Alpha == AlphaMode.BLEND;
        string shader = source.Unlit ? (blend ? "Unlit/Transparent" : "Unlit/Texture") : (blend ? "Transparent/Diffuse" : "Standard");
        var m = new Rendering.Material(shader) { Name = source.Name ?? "glTF material" };
        if (source.FindChannel("BaseColor") is { } baseColor)
        {
            Vector4 c = baseColor.Color;
            m.Color = new Color(c.X, c.Y, c.Z, c.W);
            if (baseColor.Texture is { } tex)
            {
                m.MainTexture = TextureOf(tex, model, textures);
            }
        }

        if (source.FindChannel("Emissive") is { } emissive)
        {
            Vector4 e = emissive.Color;
            if (e.X > 0 || e.Y > 0 || e.Z > 0)
            {
                m.EmissionColor = new Color(e.X, e.Y, e.Z, 1f);
            }
        }

        if (source.DoubleSided)
        {
            m.SetInt(Rendering.Material.CullProperty, 0);
        }

        return m;
    }

    private static Assets.Texture TextureOf(SharpGLTF.Schema2.Texture tex, string model, Dictionary<SharpGLTF.Schema2.Texture, Assets.Texture> cache)
    {
        if (!cache.TryGetValue(tex, out Assets.Texture? t))
        {
            byte[] bytes = tex.PrimaryImage?.Content.Content.ToArray() ?? throw new FormatException($"glTF model \"{model}\": a texture has no image");
            cache[tex] = t = Assets.Texture.Decode(bytes, $"{model}#{tex.LogicalIndex}");
        }

        return t;
    }

    private static void FlatNormals(List<Vector3> positions, List<Vector3> normals, List<int> tris)
    {
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            Vector3 n = Mesh.FaceNormal(positions[tris[i]], positions[tris[i + 1]], positions[tris[i + 2]]);
            normals[tris[i]] = n;
            normals[tris[i + 1]] = n;
            normals[tris[i + 2]] = n;
        }
    }
}
