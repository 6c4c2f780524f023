namespace SoundGen.Audio;

/// <summary>
/// An eight-line feedback delay network with a Hadamard mix and damped feedback, after two
/// diffusing all-passes: a smooth tail without the metallic flutter of a few combs.
/// </summary>
internal static class Reverb
{
    private static readonly int[] LineLengths = [1031, 1187, 1327, 1523, 1699, 1867, 2053, 2251];
    private static readonly int[] DiffuserLengths = [241, 557];

    /// <summary>
    /// Returns dry plus wet. <paramref name="size"/> scales the room (1 is a large hall's spacing),
    /// <paramref name="decay"/> is the time (s) to fall 60 dB, <paramref name="damping"/> the cutoff (Hz) of the highs in the tail.
    /// The input should already carry silence at its end for the tail to ring into.
    /// </summary>
    public static double[] Apply(double[] input, double decay, double wet, double size = 1.0, double damping = 5000.0, double preDelay = 0.012, double dry = 1.0)
    {
        var lines = new double[8][];
        var positions = new int[8];
        var gains = new double[8];
        var damp = new double[8];
        var k = 1.0 - Math.Exp(-2.0 * Math.PI * damping / Signal.Rate);
        for (var i = 0; i < 8; i++)
        {
            var length = Math.Max(8, (int)(LineLengths[i] * size));
            lines[i] = new double[length];
            gains[i] = Math.Pow(10.0, -3.0 * length / (decay * Signal.Rate));
        }

        var diffusers = new double[2][];
        var diffuserPositions = new int[2];
        for (var i = 0; i < 2; i++)
        {
            diffusers[i] = new double[Math.Max(4, (int)(DiffuserLengths[i] * size))];
        }

        var pre = new double[Math.Max(1, Signal.Samples(preDelay))];
        var prePosition = 0;
        var output = new double[input.Length];
        var taps = new double[8];
        for (var n = 0; n < input.Length; n++)
        {
            var x = pre[prePosition];
            pre[prePosition] = input[n];
            prePosition = (prePosition + 1) % pre.Length;

            for (var d = 0; d < 2; d++)
            {
                var line = diffusers[d];
                var delayed = line[diffuserPositions[d]];
                var v = x + (0.6 * delayed);
                line[diffuserPositions[d]] = v;
                x = delayed - (0.6 * v);
                diffuserPositions[d] = (diffuserPositions[d] + 1) % line.Length;
            }

            var sum = 0.0;
            for (var i = 0; i < 8; i++)
            {
                taps[i] = lines[i][positions[i]];
                sum += (i & 1) == 0 ? taps[i] : -taps[i];
            }

            Hadamard(taps);
            for (var i = 0; i < 8; i++)
            {
                damp[i] += k * ((taps[i] * gains[i]) - damp[i]);
                lines[i][positions[i]] = damp[i] + ((i & 2) == 0 ? x : -x);
                positions[i] = (positions[i] + 1) % lines[i].Length;
            }
            output[n] = (dry * input[n]) + (wet * sum * 0.35);
        }
        return output;
    }

    /// <summary>In-place orthonormal 8-point Hadamard transform: every line feeds every other with no gain.</summary>
    private static void Hadamard(double[] v)
    {
        for (var h = 1; h < 8; h *= 2)
        {
            for (var i = 0; i < 8; i += h * 2)
            {
                for (var j = i; j < i + h; j++)
                {
                    var a = v[j];
                    var b = v[j + h];
                    v[j] = a + b;
                    v[j + h] = a - b;
                }
            }
        }
        var scale = 1.0 / Math.Sqrt(8.0);
        for (var i = 0; i < 8; i++)
        {
            v[i] *= scale;
        }
    }
}
