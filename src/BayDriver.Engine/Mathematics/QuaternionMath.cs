using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace BayDriver.Engine.Mathematics;

/// <summary>
/// <see cref="Vector3.Transform(Vector3, Quaternion)"/> and the quaternion product, step for step
/// as System.Numerics computes them, so every result is the same to the bit, but with the fused
/// multiply-adds written out. System.Numerics builds both on <c>MultiplyAddEstimate</c>, which only
/// the just-in-time compiler turns into an instruction: the published build's precompiled code
/// calls out once per lane instead (24 calls for one rotated vector), where this compiles to the
/// instructions themselves. Without FMA (another processor) it falls back to the library's own
/// estimate, which is what the library would have computed there.
/// </summary>
public static class QuaternionMath
{
    /// <summary><paramref name="value"/> rotated by <paramref name="rotation"/>: <c>Vector3.Transform(value, rotation)</c>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Rotate(Vector3 value, Quaternion rotation)
    {
        // As Vector4.Transform: rotation · (value, 1) · conjugate(rotation).
        var conjugate = rotation.AsVector128() * Vector128.Create(-1f, -1f, -1f, 1f);
        var v = Vector128.Create(value.X, value.Y, value.Z, 1f);
        return Product(rotation.AsVector128(), Product(v, conjugate)).AsVector3();
    }

    /// <summary><c>left * right</c>: <paramref name="right"/>'s rotation, then <paramref name="left"/>'s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Multiply(Quaternion left, Quaternion right) =>
        Product(left.AsVector128(), right.AsVector128()).AsQuaternion();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Product(Vector128<float> left, Vector128<float> right)
    {
        var result = right * left.GetElement(3);
        result = MultiplyAdd(Vector128.Shuffle(right, Vector128.Create(3, 2, 1, 0)) * left.GetElement(0), Vector128.Create(1f, -1f, 1f, -1f), result);
        result = MultiplyAdd(Vector128.Shuffle(right, Vector128.Create(2, 3, 0, 1)) * left.GetElement(1), Vector128.Create(1f, 1f, -1f, -1f), result);
        result = MultiplyAdd(Vector128.Shuffle(right, Vector128.Create(1, 0, 3, 2)) * left.GetElement(2), Vector128.Create(-1f, 1f, 1f, -1f), result);
        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> MultiplyAdd(Vector128<float> a, Vector128<float> b, Vector128<float> c) =>
        Fma.IsSupported ? Fma.MultiplyAdd(a, b, c) : Vector128.MultiplyAddEstimate(a, b, c);
}
