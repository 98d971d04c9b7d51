using System.Numerics;
using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>Sets the global 3D physics gravity every frame (the last one to run in a frame wins). Lifecycle: plain scene component; Update. Main thread only.</summary>
public class PhysicsConfig : Component
{
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    protected override void Update() => Marquee.Platform.Physics.Physics.Gravity = Gravity;
}
