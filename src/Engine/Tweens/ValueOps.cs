/*
 * Maps a type to its ValueKind and packs its values into a Vector4, so that TweenerNode can store
 * and blend them without being generic itself. Pack chooses the layout by static type, while
 * TweenerNode's Read and Write choose the same layout by Kind at run time. A new kind therefore
 * has to be added to KindOf, Pack, Read and Write together.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Mathematics;

namespace Engine.Tweens;

internal enum ValueKind
{
    /// <summary>
    /// First, so that a default ValueKind is unsupported and not a real kind.
    /// </summary>
    Unsupported,
    Float,
    Int,
    Vector2,
    Vector3,
    Vector4,
    Color,
    Quaternion,
}

/// <summary>Packs the tweenable value types into one four-float shape; the type tests fold away per instantiation.</summary>
internal static class ValueOps<T>
{
    /// <summary>
    /// Worked out once for each T, when the static field is initialised.
    /// </summary>
    public static readonly ValueKind Kind = KindOf();

    private static ValueKind KindOf()
    {
        // Only exact types match, so a double or a nullable float is unsupported.
        if (typeof(T) == typeof(float))
            return ValueKind.Float;
        if (typeof(T) == typeof(int))
            return ValueKind.Int;
        if (typeof(T) == typeof(Vector2))
            return ValueKind.Vector2;
        if (typeof(T) == typeof(Vector3))
            return ValueKind.Vector3;
        if (typeof(T) == typeof(Vector4))
            return ValueKind.Vector4;
        if (typeof(T) == typeof(Color))
            return ValueKind.Color;
        if (typeof(T) == typeof(Quaternion))
            return ValueKind.Quaternion;
        return ValueKind.Unsupported;
    }

    /// <summary>
    /// Rejects an unsupported type with an exception; Pack itself would quietly return zeros.
    /// </summary>
    public static ValueKind Require()
    {
        if (Kind == ValueKind.Unsupported)
            throw new NotSupportedException(
                $"Tweens of {typeof(T).Name} are not supported; tween a float, int, Vector2, Vector3, Vector4, Color or Quaternion.");
        return Kind;
    }

    /// <summary>Ints travel exactly in <paramref name="whole"/>; everything else in the vector.</summary>
    public static Vector4 Pack(T value, out int whole)
    {
        whole = 0;
        // The type test is what makes Unsafe.As valid here: T is already the type it is read as,
        // and nothing is boxed.
        if (typeof(T) == typeof(float))
            return new Vector4(Unsafe.As<T, float>(ref value), 0f, 0f, 0f);
        if (typeof(T) == typeof(int))
        {
            whole = Unsafe.As<T, int>(ref value);
            // The float copy is inexact above 2^24: 16777217 becomes 16777216, which is why whole
            // carries the int.
            return new Vector4(whole, 0f, 0f, 0f);
        }

        if (typeof(T) == typeof(Vector2))
        {
            var v = Unsafe.As<T, Vector2>(ref value);
            return new Vector4(v.X, v.Y, 0f, 0f);
        }

        if (typeof(T) == typeof(Vector3))
            return new Vector4(Unsafe.As<T, Vector3>(ref value), 0f);
        if (typeof(T) == typeof(Vector4))
            return Unsafe.As<T, Vector4>(ref value);
        if (typeof(T) == typeof(Color))
            return Unsafe.As<T, Color>(ref value).ToVector4();
        if (typeof(T) == typeof(Quaternion))
        {
            var q = Unsafe.As<T, Quaternion>(ref value);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }

        return default;
    }
}
