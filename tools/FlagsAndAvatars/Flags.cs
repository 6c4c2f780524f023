using System.Text.Json;

namespace FlagsAndAvatars;

/// <summary>
/// The country flags: Debian's public-domain 320 x 240 glossy flags, one per ISO 3166-1 code, cut to a 4:3
/// window around the flag (the sources carry a wide transparent margin) and scaled to what the screens show.
/// </summary>
internal static class Flags
{
    public const int Width = 128;
    public const int Height = 96;
    public const string DefaultSource = "/usr/share/iso-flags-png-320x240";
    public const string CountryList = "/usr/share/iso-codes/json/iso_3166-1.json";

    // Every source flag sits in x 26..293, y 26..213 of its 320 x 240 canvas; this window keeps a pixel of air around it.
    private const float CropLeft = 24, CropTop = 18, CropWidth = 272, CropHeight = 204;

    /// <summary>Code to English name for every country the list knows, in code order.</summary>
    public static SortedDictionary<string, string> Countries()
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(CountryList));
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in document.RootElement.GetProperty("3166-1").EnumerateArray())
            result[entry.GetProperty("alpha_2").GetString()!.ToUpperInvariant()] = entry.GetProperty("name").GetString()!;
        return result;
    }

    /// <summary>The converted flags by upper-case code; a country the source lacks is reported and skipped.</summary>
    public static SortedDictionary<string, byte[]> Render(string source, IEnumerable<string> codes, TextWriter errors)
    {
        var result = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var code in codes)
        {
            var path = Path.Combine(source, code.ToLowerInvariant() + ".png");
            if (!File.Exists(path))
            {
                errors.WriteLine($"no source flag for {code} at {path}");
                continue;
            }

            var image = Png.Decode(File.ReadAllBytes(path), path);
            // Scale the window by the source's own size, should a future package ship another resolution.
            float sx = image.Width / 320f, sy = image.Height / 240f;
            var scaled = image.Resample(CropLeft * sx, CropTop * sy, CropWidth * sx, CropHeight * sy, Width, Height);
            result[code] = Png.Encode(scaled);
        }

        return result;
    }
}
