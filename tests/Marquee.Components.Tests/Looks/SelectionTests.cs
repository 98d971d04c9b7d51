/*
 * Runs selection components and material properties inside a loaded game scene and checks what the
 * renderer draws or holds and what passes to and from the host. Most tests join a host over
 * loopback through HostDriven, build a scene in LoadGameScene, and then alternate host sends with
 * calls a player's button would make. The list-stepping test needs no host and runs on a bare
 * TestEngine. Results are read from recorded draw commands, from listeners that collect names, or
 * from the batches the host received. Names identify the chosen items throughout, so the
 * materials, textures and sprites are given short, known ones.
 */
using System.Numerics;
using Marquee.Components.Tests.Remote;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Looks;

/// <summary>Material, texture and sprite selection and material properties, from the player's buttons and from the scripted host over loopback.</summary>
public sealed class SelectionTests
{
    private static Material Named(string name, Color color) => new() { Name = name, Color = color };

    /// <summary>The materials drawn for the renderer in one headless frame.</summary>
    private static List<string> DrawnMaterials(RendererComponent renderer)
    {
        // Commands are kept only because Record is set; without it there would be nothing to
        // filter below.
        var r = new HeadlessRenderer { Record = true };
        Renderer.DrawFrame(r);
        // Keeps only draws of this renderer seen by a camera of its own scene, in draw order. One
        // entry per draw means that a test expecting a single name also checks that the renderer
        // was drawn just once.
        return [.. r.Commands.Where(c => c.Mesh?.Source == renderer && c.Mesh.Camera.Object.Scene == renderer.Object.Scene).Select(c => c.Mesh!.Material.Name)];
    }

    [Fact]
    public async Task Material_choice_changes_what_is_drawn_and_the_confirmed_name_reaches_the_host()
    {
        await using var game = await HostDriven.JoinedAsync();
        MaterialSelect select = null!;
        RendererComponent cube = null!;
        HostDriven.LoadGameScene(_ =>
        {
            var cam = new SceneObject("Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            SceneObject box = Primitives.Create(PrimitiveType.Cube, "Box");
            box.Transform.Position = new Vector3(0, 0, 5);
            cube = box.GetComponent<MeshRenderer>()!;
            cube.SharedMaterial = Named("Start", Color.White);
            select = new SceneObject("Picker").AddComponent<MaterialSelect>();
            select.Key = "paint";
            select.Materials = [Named("A", Color.Red), Named("B", Color.Green), Named("C", Color.Blue)];
            // The listener names its target method as text, so a choice reaches the renderer
            // through the component type and property setter, with no code in between. Renaming
            // SharedMaterial would break this at run time, not at compile time.
            select.OnChange.AddPersistent(new PersistentListener { Target = box, ComponentType = "MeshRenderer", Method = "set_SharedMaterial" });
        });
        game.Step();
        Assert.Equal(["Start"], DrawnMaterials(cube));

        // Host picks B: drawn, not sent back.
        HostDriven.HostSends(game, new DataObject().PutUtfString("paint", "B"));
        // OnChange must also fire for a choice made by the host, or the cube would still be drawn
        // with Start.
        Assert.Equal(["B"], DrawnMaterials(cube));
        select.Select();
        Assert.Equal("B", HostDriven.HostReceives(game, "paint").GetUtfString("paint"));

        // The player steps on (wrapping) and confirms; unknown names change nothing.
        select.Next();
        select.Next();
        Assert.Equal(["A"], DrawnMaterials(cube));
        select.Previous();
        select.Change("Nope");
        HostDriven.HostSends(game, new DataObject().PutUtfString("paint", "Nope"));
        Assert.Equal(["C"], DrawnMaterials(cube));
        select.Select();
        Assert.Equal("C", HostDriven.HostReceives(game, "paint").GetUtfString("paint"));
        // Two batches match the two Select calls. A third would mean that stepping, or a choice
        // received from the host, had been sent as well.
        Assert.Equal(2, HostDriven.BatchesWith(game, "paint").Count);
    }

    [Fact]
    public void Next_on_a_fresh_list_gives_the_first_item_and_select_before_a_choice_sends_nothing()
    {
        using var engine = new Spawning.TestEngine();
        TextureSelect select = new SceneObject("T").AddComponent<TextureSelect>();
        select.Key = "tex";
        select.Textures = [new Texture(1, 1) { Name = "A" }, new Texture(1, 1) { Name = "B" }, new Texture(1, 1) { Name = "C" }];
        var changes = new List<string>();
        var selects = new List<string>();
        select.OnChange.AddListener(t => changes.Add(t.Name));
        select.OnSelect.AddListener(t => selects.Add(t.Name));
        // No item is chosen yet, so this call must not raise OnSelect; it is the only Select here,
        // which is why selects stays empty.
        select.Select();
        // The first move on a fresh list lands on A even when it goes backwards, and does not wrap
        // to C. The five moves then give A, B, C, B, A, one change each.
        select.Previous();
        select.Next();
        select.Next();
        select.Previous();
        select.Previous();
        Assert.Equal(["A", "B", "C", "B", "A"], changes);
        Assert.Empty(selects);
    }

    [Fact]
    public async Task Host_sets_material_properties_by_type_and_malformed_values_change_nothing()
    {
        await using var game = await HostDriven.JoinedAsync();
        var props = new Dictionary<string, MaterialProperty>();
        Material mat = null!;
        HostDriven.LoadGameScene(_ =>
        {
            SceneObject ball = Primitives.Create(PrimitiveType.Sphere, "Ball");
            var shared = Named("Skin", Color.White);
            // Each property starts at a value that differs from the one the host sends later, so
            // an update that is lost shows up as the old value.
            shared.SetFloat("_Glow", 0f);
            shared.SetInteger("_Count", 0);
            shared.SetVector("_Offset", Vector4.Zero);
            shared.EnableKeyword("SPARKLE");
            ball.GetComponent<MeshRenderer>()!.SharedMaterial = shared;
            (string Key, MaterialProperty.MaterialPropertyType Type, string Property)[] all =
            [
                ("glow", MaterialProperty.MaterialPropertyType.Float, "_Glow"),
                ("count", MaterialProperty.MaterialPropertyType.Integer, "_Count"),
                ("offset", MaterialProperty.MaterialPropertyType.Vector, "_Offset"),
                ("tint", MaterialProperty.MaterialPropertyType.Color, "_Color"),
                ("sparkle", MaterialProperty.MaterialPropertyType.Keyword, "SPARKLE"),
            ];
            // One component per property, all on the same ball, each listening on its own key.
            // MaterialName deliberately does not match Skin: with a single material on the
            // renderer the name plays no part.
            foreach ((string key, MaterialProperty.MaterialPropertyType type, string property) in all)
            {
                MaterialProperty p = new SceneObject("P_" + key).AddComponent<MaterialProperty>();
                p.TargetObject = ball;
                p.MaterialName = "ignored with one material";
                p.Key = key;
                p.Type = type;
                p.Property = property;
                props[key] = p;
            }
        });
        game.Step();
        mat = props["glow"].MaterialInstance!;
        // All five components must work on one shared copy. If each made its own, the last copy
        // assigned would hide the changes written to the others.
        Assert.All(props.Values, p => Assert.Same(mat, p.MaterialInstance));

        // Short arrays are filled up: three floats for a vector leave W at 0, and three for a
        // colour give an alpha of 1.
        HostDriven.HostSends(game, new DataObject().PutFloat("glow", 0.5f).PutInt("count", 3).PutFloatArray("offset", [1, 2, 3])
            .PutFloatArray("tint", [1, 0, 0]).PutBool("sparkle", false));
        Assert.Equal(0.5f, mat.GetFloat("_Glow"));
        Assert.Equal(3, mat.GetInt("_Count"));
        Assert.Equal(new Vector4(1, 2, 3, 0), mat.GetVector("_Offset"));
        Assert.Equal(new Color(1, 0, 0, 1), mat.Color);
        Assert.False(mat.IsKeywordEnabled("SPARKLE"));

        // Four entries are malformed: five floats for a vector, two for a colour, text for a float
        // and NaN for an integer. The valid keyword entry travels in the same batch and must still
        // take effect, which also proves that the batch was handled at all.
        HostDriven.HostSends(game, new DataObject().PutFloatArray("offset", [1, 2, 3, 4, 5]).PutFloatArray("tint", [1, 1]).PutUtfString("glow", "hot")
            .PutFloat("count", float.NaN).PutBool("sparkle", true));
        game.Step();
        Assert.Equal(new Vector4(1, 2, 3, 0), mat.GetVector("_Offset"));
        Assert.Equal(new Color(1, 0, 0, 1), mat.Color);
        Assert.Equal(0.5f, mat.GetFloat("_Glow"));
        Assert.Equal(3, mat.GetInt("_Count"));
        Assert.True(mat.IsKeywordEnabled("SPARKLE"));

        // The shared material itself is untouched: the renderer's own copy changed.
        Assert.NotSame(mat, props["glow"].TargetObject!.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public async Task Host_picks_a_sprite_by_position_and_out_of_range_positions_are_refused()
    {
        await using var game = await HostDriven.JoinedAsync();
        SpriteSelect select = null!;
        var got = new List<string?>();
        HostDriven.LoadGameScene(_ =>
        {
            select = new SceneObject("Face").AddComponent<SpriteSelect>();
            select.Key = "face";
            var tex = new Texture(2, 2);
            // The name happy occurs at positions 0 and 2, so only a position can tell these two
            // sprites apart.
            select.Sprites = [new Sprite(tex, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f)) { Name = "happy" }, new Sprite(tex, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f)) { Name = "sad" }, new Sprite(tex, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f)) { Name = "happy" }];
            select.onReceive.AddListener(s => got.Add(s?.Name));
        });

        HostDriven.HostSends(game, new DataObject().PutInt("face", 2));
        // With three sprites the last valid position is 2, so 3 is the first one past the end and
        // -1 the first one before the start.
        HostDriven.HostSends(game, new DataObject().PutInt("face", 3));
        HostDriven.HostSends(game, new DataObject().PutInt("face", -1));
        select.Change("happy");
        // No null and no sad may appear: a refused position must not reach the listeners as an
        // empty choice.
        Assert.Equal(["happy", "happy", "happy"], got);
        // The upper number in the message is the sprite count, not the last valid position.
        Assert.Contains(game.Logs, l => l.Level == LogLevel.Error && l.Text.EndsWith("RemoteSprite.SetIndex: 3 out of range [0..3]", StringComparison.Ordinal));
    }
}
