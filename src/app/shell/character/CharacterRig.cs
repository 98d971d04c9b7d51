using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.App.Shell;

/// <summary>
/// The app's little 3D mascot made of primitives: hips, spine, neck and head bones are plain scene
/// objects, so <see cref="HeadLookController"/> bends them and <see cref="EyesController"/> aims the eyes
/// and blinks the lids. <see cref="Build"/> also makes the camera that watches it (the main camera; it
/// sways slowly so the head and eyes visibly follow).
/// </summary>
public static class CharacterRig
{
    public static readonly Color Skin = Color.FromRgba(242, 190, 80);
    public static readonly Color Body = Color.FromRgba(229, 72, 77);

    /// <summary>The built character's parts.</summary>
    public sealed record Parts(SceneObject Root, CameraSway Camera, EyesController Eyes, HeadLookController Look);

    /// <summary>Builds the character at <paramref name="position"/> and its camera; a target texture makes the camera draw into it.</summary>
    public static Parts Build(Vector3 position, RenderTexture? target = null)
    {
        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientLight = new Color(0.45f, 0.45f, 0.5f);
        var sun = new SceneObject("CharacterSun");
        sun.Transform.EulerAngles = new Vector3(40, 20, 0);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var root = new SceneObject("Character");
        root.Transform.Position = position;
        // The character faces the camera, which stands on -z.
        root.Transform.EulerAngles = new Vector3(0, 180, 0);
        Shape(PrimitiveType.Capsule, "Legs", root, new Vector3(0, 0.55f, 0), new Vector3(0.7f, 0.55f, 0.5f), Body);
        SceneObject spine = Bone("Spine", root, new Vector3(0, 1.05f, 0));
        Shape(PrimitiveType.Capsule, "Torso", spine, new Vector3(0, 0.35f, 0), new Vector3(0.8f, 0.5f, 0.6f), Body);
        SceneObject neck = Bone("Neck", spine, new Vector3(0, 0.85f, 0));
        Shape(PrimitiveType.Cylinder, "NeckShape", neck, new Vector3(0, 0.08f, 0), new Vector3(0.22f, 0.1f, 0.22f), Skin);
        SceneObject head = Bone("Head", neck, new Vector3(0, 0.2f, 0));
        Shape(PrimitiveType.Sphere, "HeadShape", head, new Vector3(0, 0.42f, 0), new Vector3(0.9f, 0.85f, 0.85f), Skin);
        Shape(PrimitiveType.Sphere, "Nose", head, new Vector3(0, 0.36f, 0.43f), new Vector3(0.12f), Color.FromRgba(230, 150, 70));

        EyesController eyes = head.AddComponent<EyesController>();
        (eyes.LeftEye, eyes.LeftUpperLid, eyes.LeftLowerLid) = Eye(head, "Left", -0.18f);
        (eyes.RightEye, eyes.RightUpperLid, eyes.RightLowerLid) = Eye(head, "Right", 0.18f);
        // The lids hinge about the head's sideways axis: these angles close them in front of the eyes.
        (eyes.UpperLidClosedAngle, eyes.LowerLidClosedAngle, eyes.JitterOffset) = (-80f, 70f, new Vector2(0.15f, 0.1f));

        HeadLookController look = root.AddComponent<HeadLookController>();
        // No animator poses these bones, so each frame starts again from the rest pose.
        look.overrideAnimation = true;
        look.segments.Add(new BendingSegment { firstTransform = spine.Transform, lastTransform = spine.Transform, maxBendingAngle = 10f, bendingMultiplier = 0.2f, responsiveness = 3f });
        look.segments.Add(new BendingSegment { firstTransform = neck.Transform, lastTransform = head.Transform, maxBendingAngle = 45f, thresholdAngleDifference = 2f });

        var cam = new SceneObject("CharacterCamera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = position + new Vector3(0, 2.1f, -3.2f);
        cam.Transform.LookAt(position + new Vector3(0, 1.7f, 0));
        Camera camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromRgba(40, 44, 60);
        camera.TargetTexture = target;
        CameraSway sway = cam.AddComponent<CameraSway>();
        sway.Centre = position + new Vector3(0, 1.7f, 0);
        return new Parts(root, sway, eyes, look);
    }

    private static (Transform Eye, Transform Upper, Transform Lower) Eye(SceneObject head, string side, float x)
    {
        var eye = new SceneObject(side + "Eye", head);
        eye.Transform.LocalPosition = new Vector3(x, 0.5f, 0.33f);
        Shape(PrimitiveType.Sphere, side + "EyeBall", eye, Vector3.Zero, new Vector3(0.22f), Color.White);
        Shape(PrimitiveType.Sphere, side + "Pupil", eye, new Vector3(0, 0, 0.09f), new Vector3(0.09f), Color.FromRgba(30, 30, 40));
        return (eye.Transform, Lid(head, side + "UpperLid", x, 1f, -10f), Lid(head, side + "LowerLid", x, -1f, 10f));
    }

    /// <summary>A lid on a hinge at the eye's centre; its hinge turns about the head's sideways axis.</summary>
    private static Transform Lid(SceneObject head, string name, float x, float up, float openAngle)
    {
        var hinge = new SceneObject(name, head);
        hinge.Transform.LocalPosition = new Vector3(x, 0.5f, 0.33f);
        hinge.Transform.LocalEulerAngles = new Vector3(0, 90, openAngle);
        Shape(PrimitiveType.Sphere, name + "Shape", hinge, new Vector3(0, up * 0.1f, 0), new Vector3(0.25f, 0.06f, 0.25f), Skin);
        return hinge.Transform;
    }

    private static SceneObject Bone(string name, SceneObject parent, Vector3 local)
    {
        var bone = new SceneObject(name, parent);
        bone.Transform.LocalPosition = local;
        return bone;
    }

    private static void Shape(PrimitiveType type, string name, SceneObject parent, Vector3 local, Vector3 scale, Color color)
    {
        // Drawn only: no colliders, so bending the bones costs the physics nothing.
        var s = new SceneObject(name, parent);
        s.AddComponent<MeshFilter>().Primitive = type;
        s.AddComponent<MeshRenderer>();
        s.Transform.LocalPosition = local;
        s.Transform.LocalScale = scale;
        s.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Standard") { Color = color };
    }

    /// <summary>Moves the camera slowly from side to side around a point, looking at it.</summary>
    public sealed class CameraSway : Component
    {
        public Vector3 Centre;
        public float Degrees = 35f;
        public float Seconds = 6f;

        private Vector3 _offset;

        protected override void Start() => _offset = Transform.Position - Centre;

        protected override void Update()
        {
            float a = MathF.Sin(Time.Now * MathF.Tau / Seconds) * Degrees * MathUtil.Deg2Rad;
            Transform.Position = Centre + Vector3.Transform(_offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
            Transform.LookAt(Centre);
        }
    }
}
