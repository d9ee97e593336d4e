/*
 * Holds four floats and converts implicitly from vectors and colours, so these can be passed
 * straight where four components are wanted. Equality is exact, through Equals, for the operators
 * as well.
 */
using System.Globalization;

namespace Coaster.Engine;

/// <summary>Four floats: vector parameters of materials and shaders.</summary>
public struct Vector4 : IEquatable<Vector4>
{
    public float x, y, z, w;

    public Vector4(float x, float y, float z = 0f, float w = 0f) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public float this[int i]
    {
        readonly get => i switch { 0 => x, 1 => y, 2 => z, 3 => w, _ => throw new IndexOutOfRangeException() };
        set { switch (i) { case 0: x = value; break; case 1: y = value; break; case 2: z = value; break; case 3: w = value; break; default: throw new IndexOutOfRangeException(); } }
    }

    public static readonly Vector4 zero = new(0, 0, 0, 0);
    public static readonly Vector4 one = new(1, 1, 1, 1);

    /// <summary>
    /// Sets w to 0, so a position that needs w = 1 must set it afterwards.
    /// </summary>
    public static implicit operator Vector4(Vector3 v) => new(v.x, v.y, v.z, 0f);
    public static implicit operator Vector4(Vector2 v) => new(v.x, v.y, 0f, 0f);
    /// <summary>
    /// Red, green, blue and alpha land in x, y, z and w, unscaled.
    /// </summary>
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// Compares with ==, so a vector holding NaN doesn't equal itself; Vector3.Equals treats NaN as
    /// equal to NaN.
    /// </summary>
    public readonly bool Equals(Vector4 o) => x == o.x && y == o.y && z == o.z && w == o.w;
    public override readonly bool Equals(object? obj) => obj is Vector4 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public static bool operator ==(Vector4 a, Vector4 b) => a.Equals(b);
    public static bool operator !=(Vector4 a, Vector4 b) => !a.Equals(b);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2}, {3:F2})", x, y, z, w);
}
