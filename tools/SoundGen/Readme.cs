/*
 * Builds the README text purely from the catalogue and the rendered bytes. Writing and verifying
 * both call Build, and verifying compares the result with the file on disk, so equal input must
 * give equal text: numbers use the invariant culture and rows follow catalogue order.
 */
using System.Globalization;
using System.Text;
using SoundGen.Audio;
using SoundGen.Sounds;

namespace SoundGen;

/// <summary>The Sounds folder's README, written from the catalogue so it never drifts from the files.</summary>
internal static class Readme
{
    public static string Build(IReadOnlyDictionary<SoundSpec, byte[]> rendered)
    {
        var text = new StringBuilder();
        var total = rendered.Values.Sum(b => (long)b.Length);
        text.Append(CultureInfo.InvariantCulture, $"""
            # Sounds

            Every file here is synthesised by `tools/SoundGen` (noise, oscillators, filters, struck resonances,
            a plucked string, FM and a small reverb); nothing is recorded or downloaded. Regenerate with

                dotnet run --project tools/SoundGen -c Release -- content

            and check with `--verify` (a fresh render must match these files byte for byte, and each clip must
            be readable, at its level, free of DC offset and clipping, start and end at silence, and a loop's
            end must meet its start). This file is written by the same tool.

            All files are 16-bit PCM mono WAV at 44100 Hz, {rendered.Count} files, {total / 1024.0 / 1024.0:0.00} MiB in all.
            Peaks are -1 dBFS unless the table says otherwise: tonal menu sounds sit lower because their energy
            is concentrated and they would otherwise sound louder than a shot. Several variants of a sound
            (`_01`, `_02`, ...) are for round-robin or random choice. Loops are cut on their exact loop length
            (music on whole bars), with the tails of the last notes folded onto the start, so they loop
            without a gap or click.

            """);
        // GroupBy keeps the order in which folders first appear, so sections follow the catalogue
        // and not the alphabet, and a dictionary's own order has no influence.
        foreach (var group in Catalog.All.Where(rendered.ContainsKey).GroupBy(s => s.Folder))
        {
            text.Append(CultureInfo.InvariantCulture, $"\n## {group.Key}\n\n| File | Length | Peak | Use |\n| --- | --- | --- | --- |\n");
            foreach (var spec in group)
            {
                // Takes off the 44-byte header and halves the rest for 16-bit samples: 882,044
                // bytes are 441,000 samples, or 10.00 s at 44100 Hz.
                var seconds = (rendered[spec].Length - 44) / 2 / Signal.Rate;
                // Skips the folder and its slash, so "Weapons/dry_fire.wav" becomes
                // "dry_fire.wav".
                var name = spec.Path[(spec.Folder.Length + 1)..];
                // Purpose goes into the table cell unescaped, so it must not contain a pipe or a
                // line break.
                text.Append(CultureInfo.InvariantCulture, $"| `{name}` | {seconds:0.00} s | {spec.PeakDb:0} dBFS | {spec.Purpose} |\n");
            }
        }
        return text.ToString();
    }
}
