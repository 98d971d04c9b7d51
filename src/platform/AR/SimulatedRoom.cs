/*
 * Builds all its geometry as children of the object holding this component, so the device's
 * session-space positions serve directly as local positions. Start makes the two shared materials
 * and the fixed lines, sized from the same SimulatedARDevice constants that bound the camera's
 * walk. Update then compares the device's poster table with the names already hung and passes new
 * ones to Hang, which needs the frame material from Start.
 */
using System.Numerics;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.AR;

/// <summary>
/// The desktop's virtual room drawn over the camera picture: faint lines along the floor and the walls'
/// edges, and each reference image hung as a framed poster where the device placed it. Built by the
/// <see cref="ARPoseDriver"/> under the session origin; nothing of it collides. Main thread.
/// </summary>
public sealed class SimulatedRoom : Component
{
    private readonly HashSet<string> _hung = new(StringComparer.Ordinal);
    private Material? _line;
    private Material? _frame;

    protected internal override void Start()
    {
        _line = new Material("Unlit/Transparent") { Name = "room-line", Color = new Color(1f, 1f, 1f, 0.35f), RenderQueue = 3000 };
        _frame = new Material("Unlit/Color") { Name = "poster-frame", Color = new Color(0.95f, 0.95f, 0.92f, 1f) };
        const float y0 = SimulatedARDevice.FloorY, y1 = SimulatedARDevice.CeilingY;
        const float w = SimulatedARDevice.HalfWidth, d = SimulatedARDevice.HalfDepth;
        const float t = 0.015f;
        // With a half width of 2.5 this gives six lines, from -2.5 to 2.5 in steps of 1; the 0.01
        // slack keeps the line at the far wall should the sum round slightly above it.
        for (float x = -w; x <= w + 0.01f; x += 1f)
        {
            Bar("FloorX", new Vector3(x, y0, 0f), new Vector3(t, t, 2f * d));
        }

        for (float z = -d; z <= d + 0.01f; z += 1f)
        {
            Bar("FloorZ", new Vector3(0f, y0, z), new Vector3(2f * w, t, t));
        }

        foreach (float x in new[] { -w, w })
        {
            foreach (float z in new[] { -d, d })
            {
                // Centred halfway between floor and ceiling, because a scaled cube grows both
                // ways: -1.3 and 1.4 give a middle of 0.05 and a height of 2.7.
                Bar("Corner", new Vector3(x, (y0 + y1) / 2f, z), new Vector3(t, y1 - y0, t));
            }

            Bar("Top", new Vector3(x, y1, 0f), new Vector3(t, t, 2f * d));
        }

        foreach (float z in new[] { -d, d })
        {
            Bar("Top", new Vector3(0f, y1, z), new Vector3(2f * w, t, t));
        }
    }

    protected internal override void Update()
    {
        // Checked every frame because posters can be placed after Start has run.
        foreach ((string name, SimulatedARDevice.PosterPlace place) in SimulatedARDevice.Current.Posters)
        {
            // Add returns true only for a name not seen before, so each poster is built once, with
            // the pose it has at that moment.
            if (_hung.Add(name))
            {
                Hang(name, place);
            }
        }
    }

    private void Bar(string name, Vector3 at, Vector3 size)
    {
        var bar = new SceneObject(name, Object);
        bar.Transform.LocalPosition = at;
        bar.Transform.LocalScale = size;
        bar.AddComponent<MeshFilter>().Primitive = PrimitiveType.Cube;
        bar.AddComponent<MeshRenderer>().SharedMaterial = _line;
    }

    private void Hang(string name, SimulatedARDevice.PosterPlace place)
    {
        var poster = new SceneObject("Poster " + name, Object);
        poster.Transform.LocalPosition = place.Pose.Position;
        poster.Transform.LocalRotation = place.Pose.Rotation;
        Vector2 size = place.Image.Size;

        // The frame a little bigger and just behind the picture (towards the wall, +z).
        var frame = new SceneObject("Frame", poster);
        frame.Transform.LocalPosition = new Vector3(0f, 0f, 0.004f);
        // The 0.06 is shared by both sides, leaving a 3 cm rim: a 0.6 by 0.9 picture gets a 0.66
        // by 0.96 frame.
        frame.Transform.LocalScale = new Vector3(size.X + 0.06f, size.Y + 0.06f, 1f);
        frame.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
        frame.AddComponent<MeshRenderer>().SharedMaterial = _frame;

        var picture = new SceneObject("Picture", poster);
        picture.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        picture.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
        // Each picture needs its own material since the texture differs, while the frames share
        // one.
        var material = new Material("Unlit/Texture") { Name = "poster-" + name, MainTexture = place.Image.Texture };
        picture.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
