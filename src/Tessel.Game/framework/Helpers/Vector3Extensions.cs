using System.Numerics;

namespace Framework;

/// <summary>3D vector helpers.</summary>
public static class Vector3Extensions
{
    /// <summary>Drops z.</summary>
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);
}
