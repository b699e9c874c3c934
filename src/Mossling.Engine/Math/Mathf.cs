/*
 * Blends, clamps and compares floats; both blends hold t to 0 to 1.
 */
using System.Numerics;

namespace Mossling.Engine;

/// <summary>Small float helpers that game code reaches for often.</summary>
public static class Mathf
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// The tolerance has a floor of 0.00001 and grows with magnitudes above 1: about 0.01 at 1000.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) <= 1e-5f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));
}
