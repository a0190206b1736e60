using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = PocketPutt.Platform.Core.Transform;

namespace PocketPutt.Platform.Physics;

/// <summary>Conversions at the seam between the engine's types and Aether's.</summary>
internal static class PhysicsMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Sums the change counters from <paramref name="t"/> up to (not including) <paramref name="stopAt"/>;
    /// counters only grow, so any change anywhere on that path changes the sum.
    /// </summary>
    public static int ChainVersion(Transform t, Transform? stopAt)
    {
        var sum = 0;
        for (var n = t; n is not null && n != stopAt; n = n.Parent)
        {
            sum = unchecked(sum + n.Version);
        }

        return sum;
    }

    /// <summary>World position and rotation of a node, without its scale: the frame a body lives in.</summary>
    public static Matrix3x2 Pose(Transform t) =>
        Matrix3x2.CreateRotation(t.Rotation * DegToRad) * Matrix3x2.CreateTranslation(t.Position.XY());

    /// <summary>Matrix from <paramref name="t"/>'s local space to the frame of a body posed at <paramref name="bodyNode"/>.</summary>
    public static Matrix3x2 ToBodySpace(Transform t, Transform bodyNode)
    {
        Matrix3x2.Invert(Pose(bodyNode), out var inverse);
        return t.LocalToWorldMatrix * inverse;
    }

    /// <summary>How much a matrix stretches lengths, at most, along its two axes.</summary>
    public static float MaxAxisScale(in Matrix3x2 m) =>
        MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    /// <summary>Wraps an angle difference in radians to the shortest turn.</summary>
    public static float WrapAngle(float radians) => MathF.IEEERemainder(radians, 2f * MathF.PI);
}
