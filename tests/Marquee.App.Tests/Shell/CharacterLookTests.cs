/*
 * Checks how the eyes, the eyelids and the bending head follow the main camera, by building small
 * scenes and stepping a headless host by fixed times. The controllers are not handed a camera, so
 * each test first makes one through MainCamera. The last test needs a display: it builds the whole
 * character in a real window and compares the shot with a reference picture.
 */
using System.Numerics;
using Marquee.App.Shell;
using Marquee.App.Tests.Social;
using Marquee.Platform;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;
using Marquee.Tests.Shared;

namespace Marquee.App.Tests.Shell;

/// <summary>The character's eyes and head look on the manual clock, and the character in the real window.</summary>
public sealed class CharacterLookTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Places a camera and tags it as the main one; the tag must be there for the looking code to
    /// find its target.
    /// </summary>
    private static Camera MainCamera(Vector3 position, Vector3 lookAt)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = position;
        cam.Transform.LookAt(lookAt);
        return cam.AddComponent<Camera>();
    }

    [Fact]
    public void Without_wander_the_eyes_look_exactly_at_the_point_behind_the_camera()
    {
        var host = new HeadlessHost();
        Camera cam = MainCamera(new Vector3(2, 1, -5), Vector3.Zero);
        var head = new SceneObject("Head");
        var eye = new SceneObject("Eye", head);
        eye.Transform.Position = new Vector3(0.2f, 0.1f, 0);
        EyesController eyes = head.AddComponent<EyesController>();
        (eyes.LeftEye, eyes.ZOffset) = (eye.Transform, 1.5f);
        host.StepFrames(3, Frame);
        // The aim lies 1.5 units behind the camera on its line of sight: from (2, 1, -5) looking
        // at the origin, that is about (2.55, 1.27, -6.37). The dot product below allows roughly a
        // quarter of a degree of error.
        Vector3 aim = cam.Transform.Position - (cam.Transform.Forward * 1.5f);
        Assert.True(Vector3.Dot(eye.Transform.Forward, Vector3.Normalize(aim - eye.Transform.Position)) > 0.99999f);
    }

    [Fact]
    public void A_blink_closes_fast_and_opens_slower()
    {
        var host = new HeadlessHost();
        MainCamera(new Vector3(0, 0, -5), Vector3.Zero);
        var head = new SceneObject("Head");
        // The head stays inactive until the lid, the closed angle and the seeded Random are set,
        // so the component becomes active with them in place.
        head.SetActive(false);
        var lid = new SceneObject("Lid", head);
        EyesController eyes = head.AddComponent<EyesController>();
        (eyes.LeftUpperLid, eyes.UpperLidClosedAngle, eyes.Random) = (lid.Transform, 60f, new Random(3));
        head.SetActive(true);
        float Z() => MathUtil.ToEulerDegrees(lid.Transform.LocalRotation).Z;
        var frames = new List<float>();
        // 360 steps of 1/120 s make a window of three seconds.
        for (int i = 0; i < 30 * 12; i++)
        {
            host.Step(1f / 120f);
            frames.Add(Z());
        }

        int start = frames.FindIndex(z => z > 0.5f);
        int closed = frames.FindIndex(z => z > 59.5f);
        // The search begins at the closed frame, because the lid is also open in the frames before
        // the blink.
        int open = frames.FindIndex(closed, z => z < 0.5f);
        Assert.True(start >= 0 && closed > start && open > closed, "one blink within the window");
        // Closing may take up to 0.055 s and opening 0.11 to 0.37 s, each with two frames of slack
        // for sampling. Even with the slack, the shortest opening (0.093 s) is longer than the
        // longest closing (0.072 s).
        Assert.InRange((closed - start) / 120f, 0f, 1.1f / 20f + (2f / 120f));
        Assert.InRange((open - closed) / 120f, 1.1f / 10f - (2f / 120f), 1.1f / 3f + (2f / 120f));
    }

    /// <summary>
    /// 20 degrees bend to 12, a factor of 0.6, while 100 bend to 70, more than that factor alone
    /// would give. 170 stop at 80, a negative angle mirrors the positive one, and 3 degrees under a
    /// threshold of 5 bend nothing.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 70f)]
    [InlineData(20f, 0f, 12f)]
    [InlineData(-100f, 0f, -70f)]
    [InlineData(3f, 5f, 0f)]
    [InlineData(170f, 0f, 80f)]
    public void A_segment_bends_by_its_threshold_multiplier_and_limits(float targetDegrees, float threshold, float bent)
    {
        var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var bone = new SceneObject("Bone", root);
        bone.Transform.LocalPosition = new Vector3(0, 1, 0);
        HeadLookController look = root.AddComponent<HeadLookController>();
        // First and last transform are the same, so this one bone carries the whole bend.
        look.segments.Add(new BendingSegment { firstTransform = bone.Transform, lastTransform = bone.Transform, thresholdAngleDifference = threshold });
        float a = targetDegrees * MathUtil.Deg2Rad;
        // The camera is the target: ten units away at the bone's own height, turned by the angle
        // from +Z, so the bend is purely sideways.
        MainCamera(new Vector3(MathF.Sin(a) * 10f, 1f, MathF.Cos(a) * 10f), Vector3.Zero);
        // The animation's pose comes back every frame, as it would from an animator.
        for (int i = 0; i < 120; i++)
        {
            bone.Transform.LocalRotation = Quaternion.Identity;
            host.Step(Frame);
        }

        Vector3 f = bone.Transform.Forward;
        // Atan2 of X and Z undoes the sine and cosine used to place the camera.
        float turned = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        Assert.Equal(bent, turned, 0.5f);
        Assert.Equal(0f, f.Y, 2);
    }

    [SkippableFact]
    public void The_character_in_the_window()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        var engine = new Engine();
        try
        {
            // The builder runs when the scene is loaded below, so the character stands before the
            // shot is taken.
            SceneManager.RegisterSource("Character", _ =>
            {
                CharacterRig.Parts character = CharacterRig.Build(Vector3.Zero);
                // Held still so the picture does not depend on timing: the camera off to one side, the
                // head turning at once, no wander and no blink in the shot's few frames.
                CharacterRig.CameraSway cam = character.Camera;
                cam.Enabled = false;
                cam.Transform.Position = new Vector3(1.6f, 2.3f, -2.8f);
                cam.Transform.LookAt(new Vector3(0, 1.6f, 0));
                foreach (BendingSegment s in character.Look.segments)
                {
                    s.responsiveness = 1000f;
                }

                EyesController eyes = character.Eyes;
                (eyes.JitterOffset, eyes.Random) = (Vector2.Zero, new Random(3));
            });
            SceneManager.LoadScene("Character");
            ReferencePictures.AssertMatches(SocialScreenshotTests.Shoot(engine, "character"), "shell-character");
        }
        finally
        {
            // Runs after a failed comparison too, so the window's renderer does not stay in place
            // for later tests.
            Renderer.Reset(null);
        }
    }
}
