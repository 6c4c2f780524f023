/*
 * Judges encoded clips for the rest of the tool and reports faults as a list of messages. Inspect
 * decodes one file and measures its samples against the spec it was rendered from, so it works on
 * bytes still in memory and needs no file on disk. SelfTest turns the question round and feeds
 * damaged files to the same decoder, because Inspect's verdicts mean little if the decoder accepts
 * anything. Neither method keeps state between calls.
 */
using SoundGen.Audio;
using SoundGen.Sounds;

namespace SoundGen;

/// <summary>What a clip must be before it ships: well-formed, at its level, free of DC and clicks.</summary>
internal static class Checks
{
    /// <summary>
    /// The budget for all clips together, 12,582,912 bytes, or about 142 seconds of 16-bit mono at
    /// 44100 Hz. Inspect sees one clip at a time, so the caller has to do the sum.
    /// </summary>
    public const long MaxTotalBytes = 12L * 1024 * 1024;
    private const double MaxEffectSeconds = 6.0;

    /// <summary>The faults found in one encoded file; empty when it is fine.</summary>
    public static List<string> Inspect(SoundSpec spec, byte[] bytes)
    {
        var faults = new List<string>();
        WavData wav;
        try
        {
            // Nothing below can be measured without a decoded header and samples, so a refusal
            // ends the inspection with this single fault.
            wav = Wav.Decode(bytes);
        }
        catch (InvalidDataException e)
        {
            faults.Add($"unreadable: {e.Message}");
            return faults;
        }
        if (wav.SampleRate != (int)Signal.Rate || wav.Channels != 1)
        {
            faults.Add($"{wav.SampleRate} Hz, {wav.Channels} channels; expected {Signal.Rate} Hz mono");
        }
        var samples = wav.Samples;
        if (samples.Length == 0)
        {
            faults.Add("no samples");
            return faults;
        }

        // The cast to int matters: Math.Abs on the short -32768 throws, while the int gives 32768.
        // An all-zero clip has peak 0, whose logarithm is minus infinity, so it fails the level
        // check below and does not crash.
        var peak = samples.Max(s => Math.Abs((int)s)) / (double)short.MaxValue;
        var peakDb = 20.0 * Math.Log10(peak);
        if (Math.Abs(peakDb - spec.PeakDb) > 0.2)
        {
            faults.Add($"peak {peakDb:0.00} dBFS, expected {spec.PeakDb:0.0}");
        }
        if (samples.Any(s => s is short.MaxValue or short.MinValue))
        {
            faults.Add("clipped samples at full scale");
        }
        // The limit of 0.002 of full scale is about 65 sample units either way.
        var mean = samples.Average(s => (double)s) / short.MaxValue;
        if (Math.Abs(mean) > 0.002)
        {
            faults.Add($"DC offset {mean:0.0000} of full scale");
        }

        if (spec.IsLoop)
        {
            if (samples.Length != spec.LoopSamples)
            {
                faults.Add($"loop of {samples.Length} samples, expected {spec.LoopSamples}");
            }
            // Music long enough not to nag, short enough to stay small; an ambient bed may be shorter.
            var (shortest, longest) = spec.Folder == "Music" ? (20.0, 40.0) : (8.0, 40.0);
            if (wav.Duration < shortest || wav.Duration > longest)
            {
                faults.Add($"loop of {wav.Duration:0.00} s, outside {shortest}-{longest} s");
            }
            // The step from the last sample to the first must look like any other step of the piece.
            var steps = new int[samples.Length - 1];
            for (var i = 1; i < samples.Length; i++)
            {
                steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
            }
            Array.Sort(steps);
            // The truncated index stays below the length. A 10-second loop of 441,000 samples has
            // 440,999 steps and reads index 440,558, so 440 steps rank above it and a few sharp
            // transients cannot excuse a bad seam.
            var typical = steps[(int)(steps.Length * 0.999)];
            var seam = Math.Abs(samples[0] - samples[^1]);
            if (seam > typical)
            {
                faults.Add($"loop seam jumps {seam}, above the 99.9th percentile step {typical}");
            }
        }
        else
        {
            if (samples[0] != 0 || samples[^1] != 0)
            {
                faults.Add($"does not start and end at silence (first {samples[0]}, last {samples[^1]})");
            }
            if (wav.Duration > MaxEffectSeconds)
            {
                faults.Add($"{wav.Duration:0.00} s, longer than {MaxEffectSeconds} s");
            }
        }
        return faults;
    }

    /// <summary>Faults of the reader itself: files it must refuse, each with a reason it must name.</summary>
    public static List<string> SelfTest()
    {
        var faults = new List<string>();
        // Four samples of two bytes each after a 44-byte header make 52 bytes, the size tested
        // below.
        var good = Wav.Encode([0, 1000, -1000, 0], 44100);
        var decoded = Wav.Decode(good);
        if (decoded.Samples.Length != 4 || decoded.Samples[1] != 1000 || decoded.SampleRate != 44100 || good.Length != 44 + 8)
        {
            faults.Add("WAV round trip changed the samples or the header size");
        }
        // Each case spoils one property and names a piece of the message expected, so rewording
        // the decoder's messages means updating these strings too.
        var cases = new (string Name, Func<byte[], byte[]> Corrupt, string Expect)[]
        {
            ("RIFF size off by one", b => { b[4]++; return b; }, "RIFF size"),
            ("data chunk longer than the file", b => { b[40] += 2; return b; }, "past the end"),
            ("8-bit format", b => { b[34] = 8; return b; }, "16-bit PCM"),
            ("byte rate wrong", b => { b[28]++; return b; }, "inconsistent fmt"),
            ("truncated", b => b[..30], "RIFF size"),
        };
        foreach (var (name, corrupt, expect) in cases)
        {
            try
            {
                // The corrupting functions may write into the array they get, so each case works
                // on its own clone and damage does not pile up.
                Wav.Decode(corrupt((byte[])good.Clone()));
                faults.Add($"reader accepted a file with {name}");
            }
            catch (InvalidDataException e) when (e.Message.Contains(expect, StringComparison.Ordinal))
            {
            }
            catch (InvalidDataException e)
            {
                faults.Add($"reader refused a file with {name} for another reason: {e.Message}");
            }
        }
        return faults;
    }
}
