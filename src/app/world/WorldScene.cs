/*
 * Builds a demonstration scene entirely in code. Load registers Build under the scene's name and
 * loads it; Build then sets the ambient light and creates camera, lights, shapes, video screen and
 * camera board, plus the gem if its file is there. Shape makes the plain primitives and returns
 * their renderer for further changes. After that the scene runs by itself: Turn rotates its object
 * each frame, and FeedOnBillboard passes camera frames to the billboard beside it.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.CameraFeed;
using Marquee.Platform.Rendering;
using Marquee.Platform.Video;

namespace Marquee.App.World;

/// <summary>
/// The engine's 3D scene ("--scene world"): lit primitives on a floor, the glTF gem turning, a
/// see-through cube, a glowing ball, a billboard showing the camera feed and a screen in the world
/// playing the test clip in a loop.
/// </summary>
public static class WorldScene
{
    public const string Name = "World";

    public static Scene Load()
    {
        // Registered first, so that the name leads to Build when it is loaded.
        SceneManager.RegisterSource(Name, Build);
        return SceneManager.LoadScene(Name);
    }

    private static void Build(Scene scene)
    {
        // These settings are static, so they are reset before this scene sets its own.
        RenderSettings.Reset();
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = new Color(0.35f, 0.38f, 0.45f);
        RenderSettings.AmbientEquatorColor = new Color(0.2f, 0.2f, 0.22f);
        RenderSettings.AmbientGroundColor = new Color(0.08f, 0.07f, 0.06f);

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The camera looks towards positive z and about 15 degrees down (2.6 units over 9.5), so
        // objects with a smaller z stand nearer to it.
        cam.Transform.Position = new Vector3(0, 3.6f, -9.5f);
        cam.Transform.LookAt(new Vector3(0, 1f, 0));
        cam.AddComponent<Camera>().BackgroundColor = Color.FromRgba(30, 34, 48);

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>().Intensity = 0.9f;
        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = new Vector3(-1.5f, 1.2f, -1.8f);
        // With a range of 4 the lamp reaches the white sphere, about 1.4 units away, while the
        // capsule's centre, about 4.4 away, lies outside.
        Light warm = lamp.AddComponent<Light>();
        (warm.Type, warm.Color, warm.Intensity, warm.Range) = (LightType.Point, new Color(1f, 0.45f, 0.2f), 1.5f, 4f);

        Shape(PrimitiveType.Plane, Vector3.Zero, Color.FromRgba(150, 150, 140), new Vector3(0.8f, 1, 0.8f));
        Shape(PrimitiveType.Cube, new Vector3(-2.3f, 0.5f, 0), Color.FromRgba(210, 60, 50)).Object.AddComponent<Turn>().DegreesPerSecond = 30;
        // Height is half the scale here, as for the cubes (0.4 for 0.8), so resizing one means
        // moving it too.
        Shape(PrimitiveType.Sphere, new Vector3(-0.7f, 0.6f, -0.8f), Color.FromRgba(235, 235, 235), new Vector3(1.2f));
        Shape(PrimitiveType.Cylinder, new Vector3(0.9f, 0.5f, 0.6f), Color.FromRgba(60, 110, 220), new Vector3(0.8f, 0.5f, 0.8f));
        Shape(PrimitiveType.Capsule, new Vector3(2.4f, 1f, 0.2f), Color.FromRgba(70, 190, 90));
        Shape(PrimitiveType.Cube, new Vector3(0.2f, 0.4f, -2.2f), Color.White, new Vector3(0.8f)).SharedMaterial =
            new Material("Transparent/Diffuse") { Color = new Color(0.3f, 0.9f, 1f, 0.45f) };
        // The black base colour leaves the look to the emission. Shape gives each object its own
        // material, so no other one glows.
        Shape(PrimitiveType.Sphere, new Vector3(1.8f, 0.3f, -1.8f), Color.Black, new Vector3(0.5f)).SharedMaterial!.EmissionColor = new Color(1f, 0.85f, 0.2f);

        string gem = Path.Combine(AppContext.BaseDirectory, "world", "gem.gltf");
        // The gem is optional; without the file the scene loads without it.
        if (File.Exists(gem))
        {
            var model = new SceneObject("Gem");
            model.Transform.Position = new Vector3(0.2f, 1.7f, 1.8f);
            model.AddComponent<MeshFilter>().SharedMesh = GltfImporter.Read(File.ReadAllBytes(gem), gem);
            model.AddComponent<MeshRenderer>();
            model.AddComponent<Turn>().DegreesPerSecond = 45;
        }

        // A screen in the world: the clip's frames are the texture of an unlit quad.
        var screen = new SceneObject("Screen");
        screen.Transform.Position = new Vector3(1.6f, 2.6f, 2.5f);
        screen.Transform.LocalScale = new Vector3(1.6f, 1.2f, 1);
        screen.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
        MeshRenderer screenRenderer = screen.AddComponent<MeshRenderer>();
        // Inactive while the player is added and configured, so that source, loop flag and handler
        // are in place before it becomes active.
        screen.SetActive(false);
        VideoPlayer player = screen.AddComponent<VideoPlayer>();
        player.Source = VideoSource.Url;
        player.Url = Path.Combine(AppContext.BaseDirectory, "world", "testclip.mp4");
        player.IsLooping = true;
        player.RenderMode = VideoRenderMode.APIOnly;
        // The texture is fetched only once the clip is prepared. In APIOnly mode the player does
        // not draw the frames itself, so this material is what shows them.
        player.PrepareCompleted += p => screenRenderer.SharedMaterial = new Material("Unlit/Texture") { MainTexture = p.Texture };
        screen.SetActive(true);

        // The camera feed on a billboard (the test picture unless MARQUEE_CAMERA says otherwise).
        var feedBoard = new SceneObject("Camera feed");
        feedBoard.Transform.Position = new Vector3(-1.4f, 2.5f, 1.5f);
        BillboardRenderer board = feedBoard.AddComponent<BillboardRenderer>();
        // The same 4:3 shape as the 320 by 240 feed, so the picture is not stretched.
        board.Size = new Vector2(1.4f, 1.05f);
        feedBoard.AddComponent<FeedOnBillboard>();
    }

    /// <summary>
    /// Returns the renderer so that callers can replace or tint the material, or reach the object
    /// to add components.
    /// </summary>
    private static MeshRenderer Shape(PrimitiveType type, Vector3 position, Color color, Vector3? scale = null)
    {
        var obj = new SceneObject(type.ToString());
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        obj.AddComponent<MeshFilter>().Primitive = type;
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("Standard") { Color = color };
        return r;
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    public sealed class Turn : Component
    {
        public float DegreesPerSecond = 30f;

        /// <summary>
        /// Scaling by the frame time keeps the speed independent of the frame rate: 30 degrees per
        /// second is a full turn in 12 seconds, 45 in 8.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
    }

    /// <summary>Plays the camera feed while enabled and shows it on the object's billboard.</summary>
    public sealed class FeedOnBillboard : Component
    {
        /// <summary>
        /// Owned by this component and set only between OnEnable and OnDisable.
        /// </summary>
        private WebCamTexture? _feed;

        protected override void OnEnable()
        {
            _feed = new WebCamTexture(320, 240, 30);
            _feed.Play();
        }

        protected override void Update()
        {
            // Until the first frame arrives the width is no more than SizeBeforeFirstFrame, and
            // the billboard keeps what it had.
            if (_feed is { Width: > WebCamTexture.SizeBeforeFirstFrame } feed && GetComponent<BillboardRenderer>() is { } board)
            {
                board.Texture = feed.Texture;
            }
        }

        protected override void OnDisable()
        {
            // Disposing ends this component's use of the feed; enabling it again creates a new
            // one.
            _feed?.Dispose();
            _feed = null;
        }
    }
}
