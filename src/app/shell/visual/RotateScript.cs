using System.Numerics;
using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>Spins its object about one of its own axes at <see cref="turnSpeed"/> degrees a second (scaled time).</summary>
public sealed class RotateScript : Component
{
    public enum Axis
    {
        None = 0,
        X = 1,
        Y = 2,
        Z = 4,
    }

    public float turnSpeed;
    public Axis axis = Axis.Y;

    protected override void Update()
    {
        Vector3? around = axis switch
        {
            Axis.X => Vector3.UnitX,
            Axis.Y => Vector3.UnitY,
            Axis.Z => Vector3.UnitZ,
            _ => null,
        };
        if (around is { } a)
        {
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(a, turnSpeed * Time.DeltaTime * MathUtil.Deg2Rad);
        }
    }
}
