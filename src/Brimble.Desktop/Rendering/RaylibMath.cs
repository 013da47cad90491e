using System.Numerics;
using Brimble.Engine;
using Rl = Raylib_cs;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// Conversions between the engine's types and raylib's. The engine's matrices follow
/// System.Numerics (row vectors, <c>v * M</c>, translation in M41..M43); raylib reads the same
/// sixteen floats as a column-vector matrix (translation in M14..M34), so a matrix crosses over
/// transposed.
/// </summary>
internal static class RaylibMath
{
    public static Matrix4x4 ToRaylib(Matrix4x4 numerics) => Matrix4x4.Transpose(numerics);

    public static Matrix4x4 FromRaylib(Matrix4x4 raylib) => Matrix4x4.Transpose(raylib);

    public static Rl.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Color FromRaylib(Rl.Color c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    private static byte ToByte(float v) => (byte)MathF.Round((v < 0f ? 0f : v > 1f ? 1f : v) * 255f);
}
