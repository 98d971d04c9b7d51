/*
 * Tests that packed asset bytes become drawable scene objects, and that scene objects survive
 * being written to JSON and read back. The bundle tests build a bundle in memory with
 * BundleBuilder, load it through AssetBundle, and then inspect either the loaded mesh or the draw
 * commands a headless host recorded during one step. The serializer tests need no bundle: they
 * write objects with SceneSerializer, read the text back and compare the copy. Loaded bundles are
 * static state, so Dispose unloads them after each test case.
 */
using System.Numerics;
using System.Text;
using Marquee.Platform.Bundles;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;

namespace Marquee.Platform.Tests.Rendering.World;

/// <summary>3D scenes as bundle data: a glTF model, a GLSL shader and a material naming it, primitives and lights in scene data.</summary>
public sealed class WorldBundleTests : IDisposable
{
    /// <summary>
    /// The asset paths in here must match the paths given to AddAsset, because that is how the
    /// scene finds its mesh and material. Gem's renderer lists no materials, so it falls back to
    /// the ones inside the glTF file, while Road names its own and uses a built-in cube.
    /// </summary>
    private const string Scene = """
        { "name": "Gems", "objects": [
          { "name": "Camera", "tag": "MainCamera", "transform": { "LocalPosition": [0, 0, -6] },
            "components": [ { "type": "Camera", "FieldOfView": 50, "ClearFlags": "Depth" } ] },
          { "name": "Lamp", "transform": { "LocalPosition": [0, 2, -2] },
            "components": [ { "type": "Light", "Type": "Point", "Range": 6, "Color": "#FFCC88" } ] },
          { "name": "Gem", "transform": { "LocalPosition": [-1, 0, 0] },
            "components": [ { "type": "MeshFilter", "SharedMesh": "Assets/World/gem.gltf" }, { "type": "MeshRenderer" } ] },
          { "name": "Road", "transform": { "LocalPosition": [1, 0, 0] },
            "components": [ { "type": "MeshFilter", "Primitive": "Cube" },
                            { "type": "MeshRenderer", "SharedMaterials": ["Assets/World/road.material.json"] } ] }
        ] }
        """;

    private const string ShaderJson = """{ "name": "World/Road", "vertex": "Assets/World/road.vert", "fragment": "Assets/World/road.frag" }""";

    /// <summary>
    /// It refers to the shader by bundle path, and the shader file then supplies the name
    /// "World/Road". There is no name field here, so the loaded material is called "road.material",
    /// after its file name without the last extension.
    /// </summary>
    private const string MaterialJson = """
        { "shader": "Assets/World/road.shader.json", "properties": { "_Curves": { "vector": [200, 0.2, 1, 0] }, "_FadePos": { "float": 2 } } }
        """;

    private readonly HeadlessHost _host = new(300, 300);

    /// <summary>
    /// xUnit calls this after each test case, on the instance that ran it. Without it, bundles
    /// loaded by one case would still be registered when the next one loads its own.
    /// </summary>
    public void Dispose() => AssetBundle.UnloadAllAssetBundles(true);

    [Fact]
    public void A_bundle_scene_draws_its_gltf_model_with_the_files_materials_and_a_primitive_with_the_bundles_shader()
    {
        byte[] gltf = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Rendering", "World", "gem.gltf"));
        // Entries refer to each other only by path, so the chain scene to material to shader to
        // vertex and fragment text is resolved inside this one bundle.
        AssetBundle bundle = AssetBundle.LoadFromBytes(new BundleBuilder("gems", 1)
            .AddScene("Assets/World/Gems.scene.json", Scene)
            .AddAsset("Assets/World/gem.gltf", BundleBuilder.KindOf("gem.gltf")!, gltf)
            .AddAsset("Assets/World/road.vert", "text", Encoding.UTF8.GetBytes("#version 330\nvoid main() {}"))
            .AddAsset("Assets/World/road.frag", "text", Encoding.UTF8.GetBytes("#version 330\nvoid main() {}"))
            .AddAsset("Assets/World/road.shader.json", BundleBuilder.KindOf("road.shader.json")!, Encoding.UTF8.GetBytes(ShaderJson))
            .AddAsset("Assets/World/road.material.json", "material", Encoding.UTF8.GetBytes(MaterialJson))
            .Build());
        bundle.LoadScene("Gems");
        // Recording has to be on before the step, since the assertions read the commands which
        // that step leaves behind.
        _host.Renderer.Record = true;
        _host.Step();

        // Each sub-mesh is a draw of its own: the gem gives two commands and the road cube one,
        // hence three names. They are sorted ordinally because draw order is not what this test
        // checks.
        var meshes = _host.Renderer.Commands.Where(c => c.Kind == DrawKind.Mesh).Select(c => c.Mesh!).ToList();
        Assert.Equal(new[] { "Gold", "Violet", "road.material" }, meshes.Select(m => m.Material.Name).OrderBy(n => n, StringComparer.Ordinal));
        MeshDrawInfo road = meshes.Single(m => m.Material.Name == "road.material");
        Assert.Equal("World/Road", road.Material.Shader.Name);
        Assert.Contains("void main", road.Material.Shader.VertexSource);
        Assert.Equal(new Vector4(200, 0.2f, 1, 0), road.Material.GetVector("_Curves"));
        // Loading the material also makes its shader findable by name, and the lookup must return
        // the same instance, not a second one built from the same source.
        Assert.Same(road.Material.Shader, Shader.Find("World/Road"));
        Assert.Equal(CameraClearFlags.Depth, Camera.Main!.ClearFlags);
        Light lamp = Assert.Single(Light.All);
        Assert.Equal((LightType.Point, 6f), (lamp.Type, lamp.Range));

        Mesh gem = bundle.LoadAsset<Mesh>("Assets/World/gem.gltf")!;
        Assert.Equal(2, gem.SubMeshCount);
        Assert.Equal(new Color(1f, 0.78f, 0.2f, 1f), gem.DefaultMaterials[0].Color);
        Assert.True(gem.DefaultMaterials[0].EmissionColor.R > 0);
        // The node's scale is applied (1.2 tall above and below), and after mirroring into this
        // world every face still winds clockwise around its outward normal.
        Assert.Equal(2.4f, gem.Bounds.Size.Y, 3);
        Vector3[] v = gem.Vertices;
        Vector3[] n = gem.Normals;
        for (int s = 0; s < gem.SubMeshCount; s++)
        {
            int[] t = gem.GetTriangles(s);
            // Three consecutive indices form one triangle, so i / 3 in the failure message is the
            // triangle's number within its sub-mesh.
            for (int i = 0; i < t.Length; i += 3)
            {
                // The normal computed from the winding is compared with the one stored at the
                // first corner; a flipped winding would give a dot product near -1. The second
                // check takes the triangle's centre as the outward direction, which works because
                // the gem surrounds its own origin.
                Vector3 face = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
                Assert.True(Vector3.Dot(face, n[t[i]]) > 0.99f, $"sub-mesh {s}, triangle {i / 3}");
                Assert.True(Vector3.Dot(face, (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f) > 0, "faces outwards");
            }
        }
    }

    [Fact]
    public void A_text_gltf_reads_its_buffer_and_texture_from_files_beside_it_in_the_bundle()
    {
        // One quad (4 vertices, 2 triangles) with uv, its bytes in quad.bin, its picture in quad.png.
        var bin = new MemoryStream();
        // BinaryWriter writes little-endian, as glTF buffers require. The three arrays follow each
        // other without padding: 12 floats take 48 bytes, 8 floats take 32 and 6 ushorts take 12,
        // 92 in total. The buffer views below start at 0, 48 and 80 for that reason, so changing
        // an array means changing those numbers too.
        var writer = new BinaryWriter(bin);
        float[] positions = [-1, -1, 0, 1, -1, 0, 1, 1, 0, -1, 1, 0];
        float[] uvs = [0, 1, 1, 1, 1, 0, 0, 0];
        // Both triangles run counter-clockwise seen from +z, which is the front side in glTF. The
        // normal check at the end of the test depends on this order.
        ushort[] indices = [0, 1, 2, 0, 2, 3];
        Array.ForEach(positions, writer.Write);
        Array.ForEach(uvs, writer.Write);
        Array.ForEach(indices, writer.Write);
        writer.Flush();
        var picture = new Marquee.Platform.Assets.Texture(2, 2);
        picture.Fill(Color.Red);
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON stay literal and just the buffer length is inserted.
        string gltf = $$"""
            { "asset": { "version": "2.0" }, "scene": 0, "scenes": [ { "nodes": [0] } ], "nodes": [ { "mesh": 0 } ],
              "meshes": [ { "primitives": [ { "attributes": { "POSITION": 0, "TEXCOORD_0": 1 }, "indices": 2, "material": 0 } ] } ],
              "materials": [ { "name": "Poster", "doubleSided": true, "alphaMode": "BLEND",
                "pbrMetallicRoughness": { "baseColorFactor": [1, 1, 1, 0.5], "baseColorTexture": { "index": 0 } } } ],
              "textures": [ { "source": 0 } ], "images": [ { "uri": "quad.png" } ],
              "buffers": [ { "uri": "quad.bin", "byteLength": {{bin.Length}} } ],
              "bufferViews": [ { "buffer": 0, "byteOffset": 0, "byteLength": 48 }, { "buffer": 0, "byteOffset": 48, "byteLength": 32 },
                               { "buffer": 0, "byteOffset": 80, "byteLength": 12 } ],
              "accessors": [ { "bufferView": 0, "componentType": 5126, "count": 4, "type": "VEC3", "min": [-1, -1, 0], "max": [1, 1, 0] },
                             { "bufferView": 1, "componentType": 5126, "count": 4, "type": "VEC2" },
                             { "bufferView": 2, "componentType": 5123, "count": 6, "type": "SCALAR" } ] }
            """;
        // The uris in the model are bare file names, so the buffer and the picture must sit in the
        // same bundle folder as the model to be found.
        AssetBundle bundle = AssetBundle.LoadFromBytes(new BundleBuilder("poster", 1)
            .AddAsset("Assets/Poster/quad.gltf", "model", Encoding.UTF8.GetBytes(gltf))
            .AddAsset("Assets/Poster/quad.bin", "bytes", bin.ToArray())
            .AddAsset("Assets/Poster/quad.png", "texture", picture.EncodeToPng())
            .Build());

        Mesh quad = bundle.LoadAsset<Mesh>("Assets/Poster/quad.gltf")!;
        // Four vertices with six indices shows that the two triangles still share their corners,
        // even though the normals were generated.
        Assert.Equal((4, 6), (quad.VertexCount, quad.Triangles.Length));
        Material poster = Assert.Single(quad.DefaultMaterials);
        // The "BLEND" alpha mode is what makes the material transparent, and "doubleSided" is what
        // turns culling off, stored as 0.
        Assert.Equal(("Poster", true, 0), (poster.Name, poster.IsTransparent, poster.GetInt(Material.CullProperty)));
        Assert.Equal(0.5f, poster.Color.A);
        // A red pixel proves the whole path worked: texture index, image uri, bundle entry, PNG
        // decoding.
        Assert.Equal(Color.Red, poster.MainTexture!.GetPixel(1, 1));
        // Without normals in the file every face gets its flat normal: this quad faced +z in glTF, which stays +z here.
        Assert.All(quad.Normals, n => Assert.Equal(1f, n.Z, 4));
    }

    [Theory]
    [InlineData("{}", "no triangles")]
    [InlineData("not json", "Cannot read glTF")]
    public void A_broken_model_entry_fails_its_load_with_the_entry_named(string content, string message)
    {
        // The "{}" case is swapped for a minimal valid glTF whose scene is empty, so it parses and
        // then fails for lack of triangles. The "not json" case contains no "{}", passes through
        // unchanged and fails while parsing.
        AssetBundle bundle = AssetBundle.LoadFromBytes(new BundleBuilder("broken-model", 1)
            .AddAsset("Assets/bad.gltf", "model", Encoding.UTF8.GetBytes(content.Replace("{}", """{"asset":{"version":"2.0"},"scenes":[{}],"scene":0}""")))
            .Build());
        // The bundle itself loads without complaint; the bad entry is only read when it is asked
        // for, so the exception belongs to LoadAsset.
        BundleException ex = Assert.Throws<BundleException>(() => bundle.LoadAsset<Mesh>("Assets/bad.gltf"));
        Assert.Contains("Assets/bad.gltf", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, typeof(Physics.BoxCollider))]
    [InlineData(PrimitiveType.Sphere, typeof(Physics.SphereCollider))]
    [InlineData(PrimitiveType.Cylinder, typeof(Physics.CapsuleCollider))]
    [InlineData(PrimitiveType.Capsule, typeof(Physics.CapsuleCollider))]
    [InlineData(PrimitiveType.Plane, typeof(Physics.MeshCollider))]
    [InlineData(PrimitiveType.Quad, typeof(Physics.MeshCollider))]
    public void A_made_primitive_draws_its_shape_with_the_default_material_and_has_its_collider(PrimitiveType type, Type collider)
    {
        SceneObject obj = Primitives.Create(type);
        Assert.Equal(type.ToString(), obj.Name);
        // Primitives of one type share one cached mesh, so changing that mesh would change every
        // object drawn with it.
        Assert.Same(PrimitiveMeshes.Get(type), obj.GetComponent<MeshFilter>()!.DrawnMesh);
        MeshRenderer renderer = obj.GetComponent<MeshRenderer>()!;
        // This must be checked before the Material getter is used below, because that getter gives
        // the renderer its own copy.
        Assert.Same(MeshRenderer.DefaultMaterial, renderer.SharedMaterial);
        renderer.Material!.Color = Color.Red; // its own copy: the default stays white
        Assert.Equal(Color.White, MeshRenderer.DefaultMaterial.Color);
        // GetType compares the exact type, so a collider derived from the expected one would not
        // count.
        Assert.Single(obj.GetComponents<Physics.Collider>(), c => c.GetType() == collider);
    }

    [Fact]
    public void Scene_data_writes_a_primitive_filter_and_a_light_back_as_settings()
    {
        var obj = new SceneObject("Ball");
        obj.AddComponent<MeshFilter>().Primitive = PrimitiveType.Sphere;
        obj.AddComponent<MeshRenderer>().Color = Color.Red;
        obj.AddComponent<Light>().Intensity = 2f;
        string json = SceneSerializer.Write(new[] { obj }, null, "Ball");
        // No asset table is passed on either side: the sphere is stored as a primitive type, not
        // as a reference to a mesh, and so needs nothing to resolve it.
        SceneObject copy = SceneSerializer.Read(json, null, null, "Ball")[0];
        Assert.Equal(PrimitiveType.Sphere, copy.GetComponent<MeshFilter>()!.Primitive);
        Assert.Equal(Color.Red, copy.GetComponent<MeshRenderer>()!.Color);
        Assert.Equal(2f, copy.GetComponent<Light>()!.Intensity);
    }

    [Fact]
    public void Writing_a_renderer_names_its_shared_material_once_and_makes_no_copy_of_it()
    {
        var shared = new Material("Unlit/Color") { Color = Color.Blue };
        // The table links the material to a path in both directions: writing turns the instance
        // into the path, and reading turns the path back into the same instance.
        var assets = new AssetTable().Add("Assets/blue.material.json", shared);
        var obj = new SceneObject("Brick");
        obj.AddComponent<MeshFilter>().Primitive = PrimitiveType.Cube;
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        string json = SceneSerializer.Write(new[] { obj }, assets, "Brick");
        // A single match means the writer did not also store the material under another of the
        // renderer's material properties.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(json, "blue.material.json"));
        // Had the writer read the copying Material getter, the renderer would now draw with a
        // private copy and this would fail.
        Assert.Same(shared, renderer.EffectiveMaterial);
        Assert.Same(shared, SceneSerializer.Read(json, null, assets, "Brick")[0].GetComponent<MeshRenderer>()!.SharedMaterial);
    }
}
