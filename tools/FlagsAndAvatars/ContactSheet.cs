/*
 * Builds one picture for checking the results by eye, out of PNG bytes that are already encoded.
 * Build lays the avatars out in rows of eight, each decoded and cut to a circle by Round, then
 * puts a fixed choice of flags below them on the same column step. Everything goes through
 * Png.Decode first, so the sheet shows the encoded files and not the drawings they came from.
 */
namespace FlagsAndAvatars;

/// <summary>A review picture: every avatar in a round frame, then a sample of flags.</summary>
internal static class ContactSheet
{
    private static readonly string[] SampleFlags = ["US", "GB", "DE", "FR", "JP", "BR", "CA", "IN", "ZA", "KR", "MX", "NP", "CH", "SE", "TR", "AU"];

    /// <summary>
    /// Flags absent from the dictionary leave their cell blank, so the remaining ones keep their
    /// places.
    /// </summary>
    public static RgbaImage Build(List<(string Name, byte[] Png)> avatars, IReadOnlyDictionary<string, byte[]> flags)
    {
        const int Columns = 8, Gap = 8, Cell = Avatars.Size + Gap;
        // Rounds up: 9 avatars give (9 + 7) / 8 = 2 rows, and none give 0.
        var avatarRows = (avatars.Count + Columns - 1) / Columns;
        var flagRows = (SampleFlags.Length + Columns - 1) / Columns;
        var sheet = new RgbaImage(Columns * Cell + Gap, avatarRows * Cell + flagRows * (Flags.Height + Gap) + Gap * 2);
        sheet.Fill(236, 238, 242);
        for (var i = 0; i < avatars.Count; i++)
            sheet.Blit(Round(Png.Decode(avatars[i].Png, avatars[i].Name)), Gap + i % Columns * Cell, Gap + i / Columns * Cell);
        var top = Gap * 2 + avatarRows * Cell;
        for (var i = 0; i < SampleFlags.Length; i++)
        {
            if (flags.TryGetValue(SampleFlags[i], out var png))
                sheet.Blit(Png.Decode(png, SampleFlags[i]), Gap + i % Columns * Cell, top + i / Columns * (Flags.Height + Gap));
        }

        return sheet;
    }

    private static RgbaImage Round(RgbaImage image)
    {
        // Takes the radius from the width alone, so the image must be square. It is changed in
        // place, which suits the fresh copy Decode returns.
        var r = image.Width / 2f;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                var i = (y * image.Width + x) * 4 + 3;
                // The half pixel turns distance into edge coverage: alpha stays whole up to r -
                // 0.5, halves at r and reaches zero at r + 0.5.
                image.Pixels[i] = RgbaImage.ToByte(image.Pixels[i] * Math.Clamp(r - d + 0.5f, 0, 1));
            }
        }

        return image;
    }
}
