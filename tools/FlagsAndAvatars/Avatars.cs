/*
 * Plans a fixed set of avatars from one seed and paints each as layered vector shapes on a small
 * square canvas. Plan decides the traits, dealing many of them from decks and repairing
 * combinations that would clash; Draw turns one record into an image and can be called for any
 * record on its own. Coordinates run from 0 to 1 with y growing downwards, and a Shape is a
 * function of x and y that is negative inside, so shapes can be joined, cut and outlined before
 * they are filled. Later fills cover earlier ones, which makes the order of the Draw helpers part
 * of the picture.
 */
using System.Globalization;
using static FlagsAndAvatars.Shapes;

namespace FlagsAndAvatars;

/// <summary>
/// The bots' avatars: a head-and-shoulders portrait in the middle of a square with a full-bleed
/// background, everything that matters inside the inscribed circle, so a round frame crops it cleanly.
/// </summary>
internal static class Avatars
{
    /// <summary>
    /// Both the number of records Plan returns and the last number in their names: avatar_01 to
    /// avatar_48.
    /// </summary>
    public const int Count = 48;
    public const int Size = 128;
    /// <summary>
    /// Seeds the planning only. Changing it gives a different cast, while the details within a
    /// portrait come from the Seed stored in its record.
    /// </summary>
    public const ulong Seed = 0x5A4E_1CE5_0F_A7A25UL;

    /// <summary>
    /// Styles that keep close enough to the skull to go under a covering hat. Quiff, bun, curls,
    /// mohawk and spikes are left out, and Plan swaps them for one of these.
    /// </summary>
    private static readonly Hair[] UnderCovers = [Hair.Crop, Hair.Buzz, Hair.SideSwept, Hair.Long, Hair.Bob, Hair.Ponytail, Hair.Bald];

    /// <summary>
    /// Builds the whole cast from the constant seed, so repeated calls give the same list. The
    /// draws follow one another from the same generator, so adding, removing or reordering a draw
    /// also changes the avatars planned after it.
    /// </summary>
    public static List<AvatarTraits> Plan()
    {
        var random = new SplitMix(Seed);
        // The element type drops the tuple's names, so further down Item1 is the inner colour of
        // the background and Item2 the outer one.
        var backgrounds = new Deck<(Color, Color)>(AvatarTraits.Backgrounds, random);
        var patterns = new Deck<Pattern>(Enum.GetValues<Pattern>(), random);
        var skins = new Deck<Color>(AvatarTraits.SkinTones, random);
        var hairs = new Deck<Hair>(Enum.GetValues<Hair>(), random);
        var hairColors = new Deck<Color>(AvatarTraits.HairColors, random);
        // Half of them wear something on the head; the deck keeps the kinds even.
        var gear = new Deck<Headgear>([.. Enum.GetValues<Headgear>(), .. Enumerable.Repeat(Headgear.None, 6)], random);
        // Six values plus six extra None make twelve cards, seven of them None, so five in twelve
        // wear glasses.
        var glasses = new Deck<Glasses>([.. Enum.GetValues<Glasses>(), .. Enumerable.Repeat(Glasses.None, 6)], random);
        // Five values plus three extra None make eight cards, half of them bare-faced.
        var facial = new Deck<FacialHair>([.. Enum.GetValues<FacialHair>(), FacialHair.None, FacialHair.None, FacialHair.None], random);
        // Repeated entries act as weights: of six cards, smile and smirk have two each, grin and
        // neutral one each.
        var mouths = new Deck<Mouth>([Mouth.Smile, Mouth.Smile, Mouth.Grin, Mouth.Neutral, Mouth.Smirk, Mouth.Smirk], random);
        var outfits = new Deck<Outfit>(Enum.GetValues<Outfit>(), random);
        var clothes = new Deck<Color>(AvatarTraits.Clothes, random);
        // Six values plus two extra None make eight cards, three of them without an extra.
        var extras = new Deck<Extra>([.. Enum.GetValues<Extra>(), Extra.None, Extra.None], random);

        var result = new List<AvatarTraits>(Count);
        for (var i = 0; i < Count; i++)
        {
            var background = backgrounds.Draw();
            var headgear = gear.Draw();
            var hair = hairs.Draw();
            // Tall styles and a covering hat do not mix; keep the style's spirit with a close relative.
            if (headgear is Headgear.Beanie or Headgear.Cap or Headgear.Helmet or Headgear.Hood or Headgear.Beret && !UnderCovers.Contains(hair))
                hair = UnderCovers[random.Next(UnderCovers.Length)];
            // A raised hood needs a hoodie under it. That case takes no card from the outfit deck,
            // so these hoodies come on top of the ones dealt normally.
            var outfit = headgear == Headgear.Hood ? Outfit.Hoodie : outfits.Draw();
            // Compared with both ends of the background gradient, since the shoulders lie across
            // it.
            var clothesColor = DrawApart(clothes, background.Item2, background.Item1);
            // Three cases: a helmet picks a military colour, a hood copies the clothes because it
            // is the same garment, and other headgear draws a colour that stands apart from the
            // outer background and the clothes. The draw happens even when the headgear is None,
            // so bare heads use up cards from the clothes deck too.
            var gearColor = headgear is Headgear.Helmet
                ? random.Pick(AvatarTraits.Military)
                : headgear == Headgear.Hood ? clothesColor : DrawApart(clothes, background.Item2, clothesColor);
            var hairColor = DrawApart(hairColors, background.Item2, background.Item1);
            var glass = glasses.Draw();
            // The four hair styles form one pattern, and the 75 % chance applies to the group as a
            // whole. For other styles Chance is not called, and when the result is forced to None
            // no card leaves the facial hair deck. The remaining quarter of the group draws like
            // the rest.
            var facialHair = hair is Hair.Long or Hair.Bob or Hair.Bun or Hair.Ponytail && random.Chance(0.75f) ? FacialHair.None : facial.Draw();
            // Arguments are evaluated in the order written, and many of them draw from a deck or
            // the generator, so moving a line here changes the planned avatars even though the
            // names stay matched.
            result.Add(new AvatarTraits(
                Name: string.Create(CultureInfo.InvariantCulture, $"avatar_{i + 1:00}"),
                Seed: random.NextULong(),
                Background: background,
                Pattern: patterns.Draw(),
                Skin: skins.Draw(),
                Hair: hair,
                HairColor: hairColor,
                Headgear: headgear,
                GearColor: gearColor,
                AccentColor: random.Pick(AvatarTraits.Clothes),
                Glasses: glass,
                GlassesColor: random.Pick([Color.Hex("22222A"), Color.Hex("C9A24A"), Color.Hex("6B3B22"), Color.Hex("B0B6BE"), Color.Hex("C8413B")]),
                LensColor: random.Pick(AvatarTraits.LensTints),
                FacialHair: facialHair,
                Mouth: mouths.Draw(),
                EyeColor: random.Pick(AvatarTraits.EyeColors),
                Squint: random.Chance(0.3f),
                BrowTilt: random.Range(-0.012f, 0.01f),
                Outfit: outfit,
                ClothesColor: clothesColor,
                Extra: extras.Draw(),
                HeadWidth: random.Range(0.142f, 0.162f),
                HeadHeight: random.Range(0.172f, 0.19f)));
        }

        return result;
    }

    /// <summary>Draws until the colour stands apart from the ones it will sit on (a few tries, then takes what it has).</summary>
    private static Color DrawApart(Deck<Color> deck, Color a, Color b)
    {
        // The first draw plus up to six more gives at most seven cards. A rejected colour is used
        // up, not put back, and the seventh is returned even if it is still nearer than 0.3 to one
        // of the two colours.
        var color = deck.Draw();
        for (var tries = 0; tries < 6 && (color.DistanceTo(a) < 0.3f || color.DistanceTo(b) < 0.3f); tries++)
            color = deck.Draw();
        return color;
    }

    /// <summary>
    /// Paints one portrait from back to front: background, shadow, back hair, body, ears, head,
    /// face, front hair, headgear, glasses. It reads nothing from Plan except the record it is
    /// given.
    /// </summary>
    public static RgbaImage Draw(AvatarTraits t)
    {
        var canvas = new Canvas(Size);
        // Seeded from the record, so the same traits give the same freckles, curls and camouflage
        // whatever else has been drawn before.
        var random = new SplitMix(t.Seed);
        // The head's centre and half sizes, handed to the helpers so that features, hair and hats
        // follow the head's proportions. With the tallest head, 0.19, it spans y from 0.26 to
        // 0.64.
        float hx = 0.5f, hy = 0.45f, rx = t.HeadWidth, ry = t.HeadHeight;
        var skin = t.Skin;
        var head = Ellipse(hx, hy, rx, ry);
        var body = Ellipse(0.5f, 1.04f, 0.37f, 0.3f);

        DrawBackground(canvas, t);

        // A soft shadow of the bust lifts it off the background.
        canvas.Fill(Union(head.Grow(0.02f), body).Move(0.012f, 0.018f), new Color(0, 0, 0, 0.2f), softness: 10);

        // Comes before the body and head so that they cover the middle of these shapes, leaving
        // only what sticks out around them.
        DrawHairBack(canvas, t, hx, hy, rx, ry, random);
        // The dark inside of the hood. DrawHeadgear later lays the lit rim over it with the same
        // outer ellipse, leaving this shade visible between the opening and the head; the two
        // sizes have to change together.
        if (t.Headgear == Headgear.Hood)
            canvas.Fill(Ellipse(hx, hy + 0.01f, rx + 0.075f, ry + 0.085f), t.ClothesColor.Shade(-0.35f));

        DrawBody(canvas, t, hx, hy, body);

        // Ears, then the head lit from the upper left.
        var ears = Ellipse(hx - rx + 0.004f, hy + 0.03f, 0.027f, 0.04f).Mirrored(hx);
        // Centred almost on the edge of the head, so the head painted next hides the inner half
        // and only the outer part of the ear shows.
        canvas.Fill(ears, skin.Shade(-0.06f));
        canvas.Fill(Ellipse(hx - rx + 0.008f, hy + 0.032f, 0.012f, 0.022f).Mirrored(hx), skin.Shade(-0.2f), 1.5f);
        if (t.Extra == Extra.Earring)
            canvas.Fill(Circle(hx - rx + 0.0f, hy + 0.072f, 0.0085f).Mirrored(hx), Color.Hex("F2C94C"));
        canvas.Fill(head, Paints.Lit(skin, hx, hy, ry, 0.1f));

        // The face comes before the front hair so a fringe can fall over it, hats then cover the
        // hair, and glasses go last so that neither hides the frames.
        DrawFace(canvas, t, hx, hy, rx, ry, random);
        DrawHairFront(canvas, t, hx, hy, rx, ry, random);
        DrawHeadgear(canvas, t, hx, hy, rx, ry, random);
        DrawGlasses(canvas, t, hx, hy, rx);
        return canvas.ToImage();
    }

    private static void DrawBackground(Canvas canvas, AvatarTraits t)
    {
        var (inner, outer) = t.Background;
        // The centre sits a little above the middle. 0.78 is about the distance from there to the
        // bottom corners: the root of 0.5² + 0.6² is 0.781.
        canvas.Fill(Everywhere, Paints.Radial(inner, outer, 0.5f, 0.4f, 0.78f));
        var ink = inner.Shade(0.35f).WithAlpha(0.28f);
        switch (t.Pattern)
        {
            case Pattern.Rings:
                // The rings share the head's centre at (0.5, 0.45), and the smallest, at 0.3,
                // already clears the largest head half height of 0.19.
                foreach (var r in new[] { 0.3f, 0.42f, 0.54f, 0.66f })
                    canvas.Fill(Circle(0.5f, 0.45f, r).Ring(0.018f), ink);
                break;
            case Pattern.Rays:
                canvas.Fill((x, y) =>
                {
                    // Must be a whole number: the angle jumps from half a turn to minus half a
                    // turn on the left side, and only a whole count of rays makes the pattern meet
                    // there.
                    const int N = 14;
                    var r = Length(x - 0.5f, y - 0.45f);
                    var a = MathF.Atan2(y - 0.45f, x - 0.5f) / (2 * MathF.PI) * N;
                    var f = a - MathF.Floor(a);
                    // f is the position within one of the 14 sectors, and the ray covers f from
                    // 0.28 to 0.72, or 44 % of it. Multiplying by the sector's arc length, 2πr /
                    // N, turns that fraction into a distance, so the edges keep the same sharpness
                    // near the centre and far out.
                    return (MathF.Abs(f - 0.5f) - 0.22f) * 2 * MathF.PI * r / N;
                }, ink);
                break;
            case Pattern.Dots:
                canvas.Fill((x, y) =>
                {
                    const float Step = 0.1f;
                    var row = MathF.Floor(y / Step);
                    // Odd rows move half a step sideways, which staggers the dots. For the point
                    // (0.5, 0.15) the row is 1 and the offset 0.05, so the cell centre lies at x =
                    // 0.45 + 0.05 = 0.5 and the point is the middle of a dot.
                    var ox = row % 2 == 0 ? 0 : Step / 2;
                    var cx = x - ox - (MathF.Floor((x - ox) / Step) + 0.5f) * Step;
                    var cy = y - (row + 0.5f) * Step;
                    return Length(cx, cy) - 0.016f;
                }, ink);
                break;
            case Pattern.Stripes:
                canvas.Fill((x, y) =>
                {
                    const float Step = 0.14f;
                    // The distance along the diagonal; dividing by √2 keeps it in canvas units.
                    // Points with equal x + y share a value, so the stripes run across that
                    // diagonal. A stripe covers f from 0.3 to 0.7, which is 0.4 × 0.14 = 0.056
                    // wide.
                    var s = (x + y) / MathF.Sqrt(2);
                    var f = s / Step - MathF.Floor(s / Step);
                    return (MathF.Abs(f - 0.5f) - 0.2f) * Step;
                }, inner.Shade(0.3f).WithAlpha(0.18f));
                break;
        }

        // A darker rim keeps the edge of the circle a frame of its own.
        canvas.Fill(Circle(0.5f, 0.5f, 0.5f).Ring(0.025f), outer.Shade(-0.2f).WithAlpha(0.35f), softness: 8);
    }

    /// <summary>
    /// Paints the neck first, then the torso over its lower end, then the outfit's details.
    /// Necklines put skin colour back on top of the cloth, and most shapes are intersected with the
    /// body so nothing spills past the shoulders.
    /// </summary>
    private static void DrawBody(Canvas canvas, AvatarTraits t, float hx, float hy, Shape body)
    {
        var skin = t.Skin;
        var cloth = t.ClothesColor;
        // Starts 0.06 above the chin so the neck tucks under the head, which is painted later and
        // hides the overlap at any head height.
        var neckTop = hy + t.HeadHeight - 0.06f;
        var neck = RoundRect(hx, neckTop + 0.08f, 0.056f, 0.1f, 0.03f);
        canvas.Fill(neck, skin.Shade(-0.1f));
        // Shadow of the jaw on the neck.
        canvas.Fill(Ellipse(hx, hy + 0.02f, t.HeadWidth * 0.92f, t.HeadHeight).Move(0, 0.03f).Intersect(neck), skin.Shade(-0.28f).WithAlpha(0.6f), 3);

        // The lowered hood behind the neck; the torso painted next covers its lower part. With the
        // hood up, the shapes around the head take its place.
        if (t.Outfit == Outfit.Hoodie && t.Headgear != Headgear.Hood)
            canvas.Fill(Ellipse(hx, 0.75f, 0.15f, 0.055f), cloth.Shade(-0.3f));
        canvas.Fill(body, Paints.Lit(cloth, 0.5f, 0.95f, 0.35f, 0.12f));
        // Just below the top of the torso, which is at 1.04 - 0.3 = 0.74. Neckline ellipses
        // centred here reach above the shoulders, hence the intersections with the body.
        var collarY = 0.745f;
        switch (t.Outfit)
        {
            case Outfit.Tee:
                // The same ellipse grown by 0.008 and filled first leaves a thin collar band once
                // the skin is laid inside it. The V-neck below gets its trim in the same way.
                canvas.Fill(Ellipse(hx, collarY, 0.07f, 0.03f).Grow(0.008f).Intersect(body), cloth.Shade(-0.2f));
                canvas.Fill(Ellipse(hx, collarY, 0.07f, 0.03f).Intersect(body), skin.Shade(-0.14f));
                canvas.Fill(RoundRect(hx + 0.2f, 0.86f, 0.035f, 0.025f, 0.008f), t.AccentColor.Shade(0.1f));
                break;
            case Outfit.VNeck:
                var v = Polygon(hx - 0.07f, collarY - 0.02f, hx + 0.07f, collarY - 0.02f, hx, collarY + 0.1f);
                canvas.Fill(v.Grow(0.009f).Intersect(body), cloth.Shade(0.25f));
                canvas.Fill(v.Intersect(body), skin.Shade(-0.14f));
                break;
            case Outfit.Hoodie:
                canvas.Fill(Ellipse(hx, collarY + 0.005f, 0.085f, 0.035f).Intersect(body), cloth.Shade(-0.3f));
                canvas.Fill(Capsule(hx - 0.035f, collarY + 0.02f, hx - 0.04f, 0.9f, 0.0055f).Mirrored(hx), Color.Hex("F4F1EA"));
                canvas.Fill(RoundRect(hx, 0.98f, 0.12f, 0.05f, 0.03f).Intersect(body).Ring(0.004f), cloth.Shade(-0.25f));
                break;
            case Outfit.Jacket:
                canvas.Fill(Polygon(hx - 0.06f, collarY - 0.02f, hx + 0.06f, collarY - 0.02f, hx, collarY + 0.14f).Intersect(body), Color.Hex("EDEAE3"));
                // One lapel drawn as a polygon on the left and mirrored about the head's centre
                // line; it overlaps the edge of the pale shirt triangle filled before it.
                canvas.Fill(Polygon(hx - 0.065f, collarY - 0.03f, hx - 0.1f, collarY + 0.02f, hx - 0.02f, collarY + 0.2f, hx - 0.005f, collarY + 0.15f).Mirrored(hx).Intersect(body), cloth.Shade(-0.22f));
                canvas.Fill(Capsule(hx, collarY + 0.14f, hx, 1.1f, 0.004f), cloth.Shade(-0.35f));
                break;
            case Outfit.Vest:
                canvas.Fill(Ellipse(hx, collarY, 0.07f, 0.028f).Intersect(body), skin.Shade(-0.14f));
                // Cut against a torso shrunk by 0.01, so a margin of the clothes colour stays
                // visible where the vest would otherwise reach the silhouette.
                var vest = RoundRect(hx, 0.93f, 0.2f, 0.16f, 0.06f).Intersect(body.Grow(-0.01f));
                // An accent colour nearer than 0.25 to the clothes would make the vest vanish, so
                // it falls back to a darker shade of the cloth.
                var vestColor = t.AccentColor.DistanceTo(cloth) < 0.25f ? cloth.Shade(-0.3f) : t.AccentColor.Shade(-0.2f);
                canvas.Fill(vest, vestColor);
                canvas.Fill(Capsule(hx - 0.13f, 0.77f, hx - 0.12f, 0.9f, 0.028f).Mirrored(hx).Intersect(body), vestColor.Shade(-0.15f));
                canvas.Fill(RoundRect(hx - 0.075f, 0.92f, 0.035f, 0.04f, 0.01f).Mirrored(hx), vestColor.Shade(-0.22f));
                canvas.Fill(RoundRect(hx - 0.075f, 0.89f, 0.036f, 0.012f, 0.006f).Mirrored(hx), vestColor.Shade(0.12f));
                canvas.Fill(Circle(hx + 0.17f, 0.84f, 0.022f), t.HairColor.DistanceTo(vestColor) < 0.2f ? Color.Hex("F2C94C") : Color.Hex("F2C94C").Shade(-0.05f));
                break;
            case Outfit.Turtleneck:
                // Not cut to the body, because the collar has to stand up over the neck. The five
                // ribs that follow lie within 0.05 of its middle.
                canvas.Fill(RoundRect(hx, collarY - 0.02f, 0.072f, 0.045f, 0.03f), cloth.Shade(-0.08f));
                for (var i = -2; i <= 2; i++)
                    canvas.Fill(Capsule(hx + i * 0.025f, collarY - 0.05f, hx + i * 0.025f, collarY + 0.01f, 0.003f), cloth.Shade(-0.25f));
                break;
        }
    }

    /// <summary>
    /// Works upwards in layers: cheek details, eyes, brows, scar, nose, facial hair and finally the
    /// mouth. The generator is used only for freckles.
    /// </summary>
    private static void DrawFace(Canvas canvas, AvatarTraits t, float hx, float hy, float rx, float ry, SplitMix random)
    {
        var skin = t.Skin;
        // Ink for lids, lashes and mouth. Light skin uses a deep shade of itself, and skin with a
        // luma under 0.45 takes a fixed near-black.
        var line = skin.Luma < 0.45f ? Color.Hex("1E1410") : skin.Shade(-0.62f);
        // Bald and buzzed heads take the brow colour from the skin. Otherwise it follows the hair,
        // darkened more when the hair is light (luma above 0.6) so that pale brows still show on
        // the face.
        var browColor = t.Hair is Hair.Bald or Hair.Buzz ? skin.Shade(-0.5f) : t.HairColor.Luma > 0.6f ? t.HairColor.Shade(-0.35f) : t.HairColor.Shade(-0.1f);
        float eyeY = hy + 0.025f, eyeDx = 0.058f;

        if (t.Extra == Extra.Blush)
            canvas.Fill(Ellipse(hx - 0.088f, hy + 0.08f, 0.026f, 0.016f).Mirrored(hx), Color.Hex("F06A7A").WithAlpha(0.45f), 5);
        if (t.Extra == Extra.Freckles)
        {
            // Seven random spots, each mirrored, give fourteen freckles placed symmetrically on
            // the cheeks.
            for (var i = 0; i < 7; i++)
            {
                float fx = random.Range(0.06f, 0.11f), fy = random.Range(0.065f, 0.095f);
                canvas.Fill(Circle(hx - fx, hy + fy, 0.0045f).Mirrored(hx), skin.Shade(-0.3f).WithAlpha(0.7f), 1.2f);
            }
        }

        if (t.Extra == Extra.FacePaint)
        {
            // Dark hair gets green paint and lighter hair near-black.
            var paint = t.HairColor.Luma < 0.3f ? Color.Hex("3F5A2A") : Color.Hex("1F2420");
            canvas.Fill(Capsule(hx - eyeDx - 0.03f, eyeY + 0.035f, hx - eyeDx + 0.025f, eyeY + 0.04f, 0.007f).Mirrored(hx), paint.WithAlpha(0.9f));
            canvas.Fill(Capsule(hx - eyeDx - 0.028f, eyeY + 0.058f, hx - eyeDx + 0.02f, eyeY + 0.063f, 0.006f).Mirrored(hx), paint.WithAlpha(0.9f));
        }

        // Eyes: white, iris, pupil, a catch-light; the upper lid line gives them weight at small sizes.
        var eye = Ellipse(hx - eyeDx, eyeY, 0.027f, 0.018f).Mirrored(hx);
        canvas.Fill(eye, Color.Hex("FBFAF7"));
        // The iris and pupil are cut to the white of the eye. Their centres are moved 0.002
        // towards the nose, and the mirror keeps that inward shift on both sides.
        canvas.Fill(Circle(hx - eyeDx + 0.002f, eyeY + 0.001f, 0.0145f).Mirrored(hx).Intersect(eye), t.EyeColor);
        canvas.Fill(Circle(hx - eyeDx + 0.002f, eyeY + 0.001f, 0.0075f).Mirrored(hx).Intersect(eye), Color.Hex("111014"));
        canvas.Fill(Circle(hx - eyeDx + 0.008f, eyeY - 0.005f, 0.0042f).Mirrored(hx), Color.Hex("FFFFFF"));
        // A skin-coloured lid laid over the finished eye: its lower edge is at eyeY - 0.016 +
        // 0.017 = eyeY + 0.001, so about the upper half of the eye disappears.
        if (t.Squint)
            canvas.Fill(Ellipse(hx - eyeDx, eyeY - 0.016f, 0.032f, 0.017f).Mirrored(hx), skin.Shade(-0.04f));
        // With the 0.006 added below, the eye's outline is kept above eyeY - 0.006 when open and
        // above eyeY + 0.002 when squinting, so a squint gets a line around the whole upper half.
        var lidY = t.Squint ? eyeY - 0.004f : eyeY - 0.012f;
        canvas.Fill(eye.Ring(0.0038f).Intersect(Above(_ => lidY + 0.006f)), line);
        // Small lashes flicking up and out. The four styles are tested as one group, and facial
        // hair rules the lashes out for all of them.
        if (t.Hair is Hair.Long or Hair.Bob or Hair.Ponytail or Hair.Bun && t.FacialHair == FacialHair.None)
            canvas.Fill(Capsule(hx - eyeDx - 0.026f, eyeY - 0.006f, hx - eyeDx - 0.036f, eyeY - 0.014f, 0.0035f).Mirrored(hx), line);

        // Brows: the tilt sets the mood, from stern to easy.
        var browY = eyeY - 0.042f;
        // The tilt moves the two ends in opposite directions. At 0.01 the outer end rises and the
        // inner end drops by 0.01, giving a frown; at -0.012 the inner ends lift and the look
        // softens.
        canvas.Fill(Capsule(hx - eyeDx - 0.024f, browY - t.BrowTilt, hx - eyeDx + 0.022f, browY + t.BrowTilt, 0.0065f).Mirrored(hx), browColor);

        // Painted after the eye and brow so that it crosses both; it is on one side only and
        // therefore not mirrored.
        if (t.Extra == Extra.Scar)
            canvas.Fill(Capsule(hx + eyeDx + 0.005f, browY - 0.022f, hx + eyeDx - 0.012f, eyeY + 0.045f, 0.003f), skin.Shade(0.35f));

        // Nose: a soft shadow with a lit tip.
        canvas.Fill(Ellipse(hx, hy + 0.078f, 0.018f, 0.012f), skin.Shade(-0.2f), 3);
        canvas.Fill(Circle(hx - 0.004f, hy + 0.071f, 0.006f), skin.Shade(0.18f), 2);

        // Goes before the mouth so the lips stay on top of beard and moustache.
        DrawFacialHair(canvas, t, hx, hy, rx, ry);
        DrawMouth(canvas, t, hx, hy + 0.118f, line);
    }

    private static void DrawFacialHair(Canvas canvas, AvatarTraits t, float hx, float hy, float rx, float ry)
    {
        // Dyed hair keeps a natural beard.
        var color = Array.IndexOf(AvatarTraits.HairColors, t.HairColor) >= AvatarTraits.NaturalHairColors ? AvatarTraits.HairColors[1] : t.HairColor;
        // Slightly larger than the head, so a beard covers the edge of the jaw instead of leaving
        // a rim of skin.
        var jaw = Ellipse(hx, hy + 0.012f, rx + 0.006f, ry + 0.014f);
        // Centred at hy + 0.118, the same height DrawFace passes to DrawMouth; moving the mouth
        // means moving this too.
        var mouthHole = Ellipse(hx, hy + 0.118f, 0.036f, 0.015f);
        // The beard's upper edge is a parabola: hy + 0.092 in the middle, hy + 0.077 halfway out
        // and hy + 0.032 at the sides, so it climbs towards the ears. The Min stops the climb at
        // the head's half width, as the jaw shape is a little wider.
        Shape beard = jaw.Intersect(Below(x => hy + 0.092f - 0.06f * MathF.Pow(MathF.Min(MathF.Abs(x - hx) / rx, 1), 2))).Minus(mouthHole);
        // One half, turned 12 degrees about its own centre before mirroring, so that the two sides
        // slope in opposite directions.
        var moustache = Ellipse(hx - 0.024f, hy + 0.098f, 0.03f, 0.012f).Rotate(-12, hx - 0.024f, hy + 0.098f).Mirrored(hx);
        switch (t.FacialHair)
        {
            case FacialHair.Beard:
                canvas.Fill(beard, color.Shade(-0.05f));
                canvas.Fill(moustache, color.Shade(-0.1f));
                break;
            case FacialHair.Stubble:
                canvas.Fill(beard, color.Shade(-0.1f).WithAlpha(0.28f), 2);
                break;
            case FacialHair.Moustache:
                canvas.Fill(moustache, color.Shade(-0.05f));
                break;
            case FacialHair.Goatee:
                canvas.Fill(Union(Ellipse(hx, hy + 0.15f, 0.032f, 0.032f), moustache).Minus(mouthHole), color.Shade(-0.05f));
                break;
        }
    }

    private static void DrawMouth(Canvas canvas, AvatarTraits t, float mx, float my, Color line)
    {
        var lip = Color.Lerp(t.Skin.Shade(-0.35f), Color.Hex("B0404A"), 0.35f);
        switch (t.Mouth)
        {
            case Mouth.Smile:
                // The lower arc of a circle centred above the mouth. Its lowest point is at my -
                // 0.04 + 0.045 = my + 0.005, and cutting at my - 0.012 leaves the corners raised
                // by about 0.017.
                canvas.Fill(Circle(mx, my - 0.04f, 0.045f).Ring(0.0048f).Intersect(Below(_ => my - 0.012f)).Intersect(Ellipse(mx, my, 0.045f, 0.05f)), line);
                break;
            case Mouth.Grin:
                // A circle cut flat at the top makes the open mouth; teeth and tongue are then
                // intersected with it so they cannot stick out.
                var open = Circle(mx, my - 0.012f, 0.032f).Intersect(Below(_ => my - 0.008f));
                canvas.Fill(open, Color.Hex("5A1E24"));
                canvas.Fill(RoundRect(mx, my - 0.004f, 0.028f, 0.006f, 0.003f).Intersect(open), Color.Hex("FFFFFF"));
                canvas.Fill(Ellipse(mx, my + 0.018f, 0.014f, 0.008f).Intersect(open), Color.Hex("E0606A"));
                break;
            case Mouth.Neutral:
                canvas.Fill(Capsule(mx - 0.022f, my, mx + 0.022f, my, 0.0045f), line);
                canvas.Fill(Ellipse(mx, my + 0.013f, 0.016f, 0.006f), lip.WithAlpha(0.55f), 2);
                break;
            case Mouth.Smirk:
                // The smile's construction moved 0.01 to one side, so one corner reaches further
                // from the middle than the other.
                canvas.Fill(Circle(mx + 0.01f, my - 0.05f, 0.05f).Ring(0.0045f).Intersect(Below(_ => my - 0.012f)).Intersect(Ellipse(mx + 0.005f, my, 0.036f, 0.05f)), line);
                break;
        }
    }

    /// <summary>Hair that falls behind the head and shoulders, drawn before them.</summary>
    private static void DrawHairBack(Canvas canvas, AvatarTraits t, float hx, float hy, float rx, float ry, SplitMix random)
    {
        var c = t.HairColor.Shade(-0.12f);
        // The hood supplies its own back, so hair behind the head would show around it.
        if (t.Headgear == Headgear.Hood)
            return;
        switch (t.Hair)
        {
            case Hair.Long:
                // Reaches below the top of the torso; the body painted afterwards covers the
                // strands in front of the shoulders, so they seem to fall behind.
                canvas.Fill(Union(Ellipse(hx, hy - 0.01f, rx + 0.04f, ry + 0.035f), RoundRect(hx, hy + 0.14f, rx + 0.045f, 0.2f, 0.07f)), c);
                break;
            case Hair.Bob:
                canvas.Fill(Union(Ellipse(hx, hy - 0.01f, rx + 0.045f, ry + 0.035f), RoundRect(hx, hy + 0.06f, rx + 0.05f, 0.1f, 0.05f)), c);
                break;
            case Hair.Ponytail:
                canvas.Fill(Ellipse(hx + rx + 0.02f, hy + 0.08f, 0.045f, 0.13f).Rotate(-18, hx + rx, hy), c);
                break;
            case Hair.Bun:
                canvas.Fill(Circle(hx + 0.01f, hy - ry - 0.02f, 0.062f), c);
                break;
            case Hair.Curly:
                var curls = new List<Shape> { Ellipse(hx, hy - 0.035f, rx + 0.05f, ry + 0.03f) };
                for (var i = 0; i < 18; i++)
                {
                    // Angles run from 0.92π to 2.08π. With y pointing down this is the upper half
                    // of the head and a little beyond on both sides; the jitter breaks up the even
                    // spacing.
                    var a = MathF.PI * (0.92f + 1.16f * i / 17f) + random.Range(-0.04f, 0.04f);
                    curls.Add(Circle(hx + MathF.Cos(a) * (rx + 0.05f), hy - 0.035f + MathF.Sin(a) * (ry + 0.03f), 0.04f + random.Range(0, 0.01f)));
                }

                canvas.Fill(Union([.. curls]).Intersect(Above(_ => hy + 0.07f)), c);
                break;
        }
    }

    /// <summary>Hair over the head: a cap cut by a hairline, plus each style's own shapes.</summary>
    private static void DrawHairFront(Canvas canvas, AvatarTraits t, float hx, float hy, float rx, float ry, SplitMix random)
    {
        var color = t.HairColor;
        // Shared by most styles, with the light centred on the upper head instead of the face.
        var paint = Paints.Lit(color, hx, hy - 0.1f, ry, 0.14f);
        // Sides come down to the temples; the middle sits at the forehead.
        float Hairline(float x, float forehead, float sides, float tilt) =>
            forehead + tilt * (x - hx) + sides * SmoothStep(0.07f, 0.14f, MathF.Abs(x - hx));
        // The ellipse grows by the volume and shifts up by 0.6 of it, so the hair stands 1.6
        // volumes above the skull but only half a volume out at the sides. For the crop, 0.02
        // gives 0.032 on top and 0.01 beside. Everything under the hairline is cut away, leaving
        // the face free.
        Shape Cap(float volume, float forehead, float sides, float tilt) =>
            Ellipse(hx, hy - volume * 0.6f, rx + volume * 0.5f, ry + volume).Intersect(Above(x => Hairline(x, forehead, sides, tilt)));

        switch (t.Hair)
        {
            case Hair.Crop:
                canvas.Fill(Cap(0.02f, hy - 0.085f, 0.065f, 0.08f), paint);
                break;
            case Hair.Buzz:
                // Almost no volume, and 35 % of the way to the skin colour, so the scalp seems to
                // show through. The mohawk's shaved sides use the same cap at 60 %.
                canvas.Fill(Cap(0.006f, hy - 0.095f, 0.06f, 0), Color.Lerp(color, t.Skin, 0.35f));
                break;
            case Hair.SideSwept:
                canvas.Fill(Union(
                    Cap(0.03f, hy - 0.09f, 0.07f, 0.35f),
                    Ellipse(hx + 0.05f, hy - 0.11f, 0.1f, 0.05f).Rotate(20, hx + 0.05f, hy - 0.11f).Intersect(Ellipse(hx, hy, rx + 0.02f, ry + 0.03f))), paint);
                break;
            case Hair.Quiff:
                canvas.Fill(Union(Cap(0.025f, hy - 0.095f, 0.065f, 0), Ellipse(hx - 0.015f, hy - ry - 0.005f, 0.11f, 0.055f).Rotate(-8, hx, hy - ry)), paint);
                break;
            case Hair.Long:
                // A centre parting: the hairline climbs to the middle and falls to curtains beside the cheeks.
                var top = Ellipse(hx, hy - 0.02f, rx + 0.018f, ry + 0.035f);
                // The first piece has its hairline at hy - 0.125 in the middle and 0.75 lower for
                // each unit sideways, so hy - 0.05 at 0.1 out. The other two keep only the
                // outermost strips and let them hang to hy + 0.2 as curtains.
                canvas.Fill(Union(
                    top.Intersect(Above(x => hy - 0.125f + 0.75f * MathF.Abs(x - hx))),
                    top.Intersect(Above(_ => hy + 0.2f)).Intersect(LeftOf(hx - rx + 0.03f)),
                    top.Intersect(Above(_ => hy + 0.2f)).Intersect(RightOf(hx + rx - 0.03f))), paint);
                break;
            case Hair.Bob:
                // A fringe plus two side strips, kept by cutting away what lies between the
                // cheeks, that end at hy + 0.12.
                canvas.Fill(Union(
                    Cap(0.04f, hy - 0.06f, 0.0f, -0.1f),
                    Cap(0.04f, hy + 0.12f, 0, 0).Intersect(LeftOf(hx - rx + 0.03f)),
                    Cap(0.04f, hy + 0.12f, 0, 0).Intersect(RightOf(hx + rx - 0.03f))), paint);
                break;
            // Both are the same pulled-back hair from the front; DrawHairBack draws the tail or
            // the knot that tells them apart.
            case Hair.Ponytail:
            case Hair.Bun:
                canvas.Fill(Cap(0.018f, hy - 0.1f, 0.07f, -0.2f), paint);
                break;
            case Hair.Curly:
                var curls = new List<Shape> { Cap(0.03f, hy - 0.09f, 0.07f, 0) };
                // A row of seven curls along the forehead, bent into an arch: the outer ones sit
                // 0.02 lower than the middle one.
                for (var i = 0; i < 7; i++)
                    curls.Add(Circle(hx - 0.1f + i * 0.033f, hy - 0.095f + 0.02f * MathF.Abs(i - 3) / 3f, 0.026f));
                canvas.Fill(Union([.. curls]).Intersect(Ellipse(hx, hy - 0.02f, rx + 0.05f, ry + 0.05f)), paint);
                for (var i = 0; i < 14; i++)
                {
                    float cx = hx + random.Range(-0.12f, 0.12f), cy = hy - ry + random.Range(-0.04f, 0.1f);
                    canvas.Fill(Circle(cx, cy, 0.012f).Ring(0.003f).Intersect(Cap(0.03f, hy - 0.09f, 0.07f, 0)), color.Shade(-0.25f).WithAlpha(0.6f));
                }

                break;
            case Hair.Mohawk:
                canvas.Fill(Cap(0.006f, hy - 0.095f, 0.06f, 0), Color.Lerp(color, t.Skin, 0.6f));
                canvas.Fill(Union(
                    RoundRect(hx, hy - ry + 0.01f, 0.032f, 0.07f, 0.03f),
                    Ellipse(hx, hy - ry - 0.04f, 0.036f, 0.05f)), paint);
                break;
            case Hair.Spiky:
                var spikes = new List<Shape> { Cap(0.02f, hy - 0.085f, 0.065f, 0) };
                for (var i = 0; i < 6; i++)
                {
                    // Six spikes fan from 1.12π to 1.88π, symmetrical about straight up at 1.5π.
                    var a = MathF.PI * (1.12f + 0.76f * i / 5f);
                    float bx = hx + MathF.Cos(a) * (rx - 0.01f), by = hy + MathF.Sin(a) * (ry - 0.01f);
                    float tx = hx + MathF.Cos(a) * (rx + 0.07f), ty = hy + MathF.Sin(a) * (ry + 0.06f) + random.Range(-0.01f, 0.01f);
                    // A vector at right angles to the spike, 0.035 long when the angle is pure;
                    // adding and subtracting it gives the two base corners. The base lies 0.01
                    // inside the head outline, so no gap opens at the root.
                    float nx = -MathF.Sin(a) * 0.035f, ny = MathF.Cos(a) * 0.035f;
                    spikes.Add(Polygon(bx - nx, by - ny, tx, ty, bx + nx, by + ny));
                }

                canvas.Fill(Union([.. spikes]), paint);
                break;
            case Hair.Bald:
                // No hair to paint, only a soft highlight on the scalp.
                canvas.Fill(Ellipse(hx - 0.05f, hy - ry + 0.045f, 0.035f, 0.018f).Rotate(-20, hx - 0.05f, hy - ry + 0.045f), t.Skin.Shade(0.3f).WithAlpha(0.6f), 4);
                break;
        }
    }

    private static void DrawHeadgear(Canvas canvas, AvatarTraits t, float hx, float hy, float rx, float ry, SplitMix random)
    {
        var c = t.GearColor;
        var lit = Paints.Lit(c, hx, hy - 0.1f, ry, 0.15f);
        // Trim closer than 0.3 to the gear colour would not show, so a much lighter shade of the
        // gear takes its place.
        var accent = t.AccentColor.DistanceTo(c) < 0.3f ? c.Shade(0.55f) : t.AccentColor;
        switch (t.Headgear)
        {
            case Headgear.Beanie:
                var beanie = Ellipse(hx, hy - 0.045f, rx + 0.03f, ry + 0.035f).Intersect(Above(_ => hy - 0.07f));
                canvas.Fill(beanie, lit);
                // Lies across the straight cut of the beanie at hy - 0.07 and hides it; the eleven
                // ribs are kept just inside this band.
                var band = RoundRect(hx, hy - 0.08f, rx + 0.035f, 0.032f, 0.022f);
                canvas.Fill(band, c.Shade(-0.12f));
                for (var i = -5; i <= 5; i++)
                    canvas.Fill(Capsule(hx + i * 0.026f, hy - 0.102f, hx + i * 0.026f, hy - 0.058f, 0.0035f).Intersect(band.Grow(-0.004f)), c.Shade(-0.25f));
                if (random.Chance(0.6f))
                    canvas.Fill(Circle(hx, hy - ry - 0.06f, 0.038f), Paints.Lit(accent, hx, hy - ry - 0.06f, 0.038f, 0.2f));
                break;
            case Headgear.Cap:
                canvas.Fill(Ellipse(hx, hy - 0.055f, rx + 0.025f, ry + 0.02f).Intersect(Above(_ => hy - 0.072f)), lit);
                canvas.Fill(Capsule(hx, hy - ry - 0.04f, hx, hy - 0.08f, 0.003f), c.Shade(-0.2f));
                canvas.Fill(Circle(hx, hy - ry - 0.035f, 0.01f), c.Shade(-0.15f));
                var brim = Ellipse(hx, hy - 0.074f, rx + 0.06f, 0.04f).Intersect(Below(_ => hy - 0.08f));
                canvas.Fill(brim, c.Shade(-0.18f));
                // Outlines the whole ellipse before cutting it. Outlining the cut brim instead
                // would also draw a line along its straight upper edge.
                canvas.Fill(Ellipse(hx, hy - 0.074f, rx + 0.06f, 0.04f).Ring(0.0035f).Intersect(Below(_ => hy - 0.08f)), c.Shade(-0.35f));
                var logo = Circle(hx, hy - 0.13f, 0.03f);
                canvas.Fill(logo, accent);
                // The star turns dark on a light badge (luma above 0.6) and white on a darker one,
                // so it can be read on either.
                canvas.Fill(Star(hx, hy - 0.13f, 0.02f, 0.009f), accent.Luma > 0.6f ? c.Shade(-0.2f) : Color.Hex("FFFFFF"));
                break;
            case Headgear.Helmet:
                var helmet = Ellipse(hx, hy - 0.05f, rx + 0.055f, ry + 0.05f).Intersect(Above(_ => hy - 0.03f));
                // The chin straps come before the shell, which covers their upper ends.
                canvas.Fill(Capsule(hx - rx - 0.01f, hy - 0.04f, hx - rx * 0.72f, hy + 0.14f, 0.008f).Mirrored(hx), Color.Hex("3A3A2E"));
                canvas.Fill(helmet, lit);
                // Nine random blotches, alternately darker and lighter, are cut to the shell for a
                // camouflage pattern. The random calls for position, size and turn run in a fixed
                // order, so changing one alters the later blotches and the goggles' chance.
                for (var i = 0; i < 9; i++)
                {
                    float sx = hx + random.Range(-0.19f, 0.19f), sy = hy - random.Range(0.05f, 0.25f);
                    canvas.Fill(Ellipse(sx, sy, random.Range(0.025f, 0.045f), random.Range(0.015f, 0.028f)).Rotate(random.Range(-40, 40), sx, sy).Intersect(helmet),
                        i % 2 == 0 ? c.Shade(-0.28f) : c.Shade(0.18f));
                }

                canvas.Fill(RoundRect(hx, hy - 0.04f, rx + 0.062f, 0.016f, 0.012f).Intersect(Ellipse(hx, hy - 0.05f, rx + 0.07f, ry + 0.06f)), c.Shade(-0.2f));
                if (random.Chance(0.5f))
                {
                    // Goggles pushed up on the helmet.
                    canvas.Fill(RoundRect(hx, hy - 0.11f, rx + 0.05f, 0.012f, 0.01f).Intersect(helmet.Grow(0.004f)), Color.Hex("2A2A2A"));
                    canvas.Fill(RoundRect(hx - 0.05f, hy - 0.11f, 0.042f, 0.027f, 0.02f).Mirrored(hx), Color.Hex("2A2A2A"));
                    canvas.Fill(RoundRect(hx - 0.05f, hy - 0.11f, 0.034f, 0.019f, 0.015f).Mirrored(hx), Paints.Vertical(t.LensColor.Shade(0.3f), t.LensColor.Shade(-0.3f), hy - 0.13f, hy - 0.09f));
                }

                break;
            case Headgear.Beret:
                var bx = hx + 0.035f;
                canvas.Fill(Ellipse(bx, hy - 0.13f, rx + 0.06f, 0.07f).Rotate(-10, bx, hy - 0.13f), lit);
                canvas.Fill(RoundRect(hx, hy - 0.085f, rx + 0.01f, 0.014f, 0.012f).Intersect(Ellipse(hx, hy, rx + 0.012f, ry + 0.02f)), c.Shade(-0.3f));
                canvas.Fill(Circle(hx - 0.06f, hy - 0.125f, 0.024f), Color.Hex("E7C14D"));
                canvas.Fill(Star(hx - 0.06f, hy - 0.125f, 0.016f, 0.007f), Color.Hex("9A6E1E"));
                break;
            case Headgear.Headband:
                var forehead = Ellipse(hx, hy, rx + 0.008f, ry + 0.01f);
                // The two loose tails go down first; the band and then the knot cover the ends
                // where they join.
                canvas.Fill(Capsule(hx + rx - 0.01f, hy - 0.07f, hx + rx + 0.07f, hy - 0.02f, 0.012f), accent.Shade(-0.15f));
                canvas.Fill(Capsule(hx + rx - 0.01f, hy - 0.07f, hx + rx + 0.05f, hy + 0.03f, 0.011f), accent.Shade(-0.2f));
                canvas.Fill(RoundRect(hx, hy - 0.075f, rx + 0.02f, 0.02f, 0.01f).Intersect(forehead), accent);
                canvas.Fill(Circle(hx + rx - 0.005f, hy - 0.07f, 0.016f), accent.Shade(-0.1f));
                break;
            case Headgear.Headset:
                var dark = Color.Hex("2C2E36");
                canvas.Fill(Ellipse(hx, hy - 0.005f, rx + 0.035f, ry + 0.045f).Ring(0.011f).Intersect(Above(_ => hy - 0.0f)), Paints.Lit(dark, hx, hy - 0.1f, ry, 0.25f));
                var cups = RoundRect(hx - rx - 0.012f, hy + 0.025f, 0.028f, 0.05f, 0.025f).Mirrored(hx);
                canvas.Fill(cups, Paints.Lit(dark, hx, hy, rx, 0.2f));
                canvas.Fill(RoundRect(hx - rx - 0.022f, hy + 0.025f, 0.012f, 0.035f, 0.012f).Mirrored(hx), accent);
                // The microphone arm runs from one ear cup to just beside the mouth, whose centre
                // is at hy + 0.118, so it is not mirrored.
                canvas.Fill(Capsule(hx - rx - 0.01f, hy + 0.06f, hx - 0.05f, hy + 0.125f, 0.0055f), dark);
                canvas.Fill(Circle(hx - 0.045f, hy + 0.125f, 0.013f), dark.Shade(0.15f));
                break;
            case Headgear.Hood:
                // Leaves 0.035 to 0.045 of space around the head, where the dark lining painted
                // earlier in Draw shows through. The rim stops at hy + 0.16, so the hood stays
                // open under the chin.
                var opening = Ellipse(hx, hy + 0.01f, rx + 0.035f, ry + 0.045f);
                var hood = Ellipse(hx, hy + 0.01f, rx + 0.075f, ry + 0.085f).Minus(opening).Intersect(Above(_ => hy + 0.16f));
                canvas.Fill(hood, Paints.Lit(t.ClothesColor, hx, hy, ry + 0.08f, 0.14f));
                canvas.Fill(opening.Ring(0.006f).Intersect(Above(_ => hy + 0.16f)), t.ClothesColor.Shade(-0.28f));
                break;
        }
    }

    private static void DrawGlasses(Canvas canvas, AvatarTraits t, float hx, float hy, float rx)
    {
        // The same eye positions as eyeY and eyeDx in DrawFace; they must change together or the
        // lenses slide off the eyes.
        float ey = hy + 0.025f, dx = 0.058f;
        var frame = t.GlassesColor;
        var glare = new Color(1, 1, 1, 0.55f);
        // The side arms, from the outer edge of a lens to the edge of the head. Each style passes
        // the height at which its frame carries them.
        void Temples(float y) => canvas.Fill(Capsule(hx - dx - 0.04f, y, hx - rx + 0.004f, y - 0.008f, 0.004f).Mirrored(hx), frame);
        switch (t.Glasses)
        {
            case Glasses.Round:
                var lens = Circle(hx - dx, ey, 0.036f).Mirrored(hx);
                canvas.Fill(lens, new Color(1, 1, 1, 0.16f));
                canvas.Fill(lens.Ring(0.0042f), frame);
                // The bridge is the top of a small circle, cut to a narrow box so that the arc
                // stays between the two lenses.
                canvas.Fill(Circle(hx, ey + 0.012f, 0.028f).Ring(0.0035f).Intersect(Above(_ => ey - 0.004f)).Intersect(RoundRect(hx, ey, 0.024f, 0.05f, 0)), frame);
                Temples(ey - 0.004f);
                break;
            case Glasses.Square:
                var square = RoundRect(hx - dx, ey, 0.042f, 0.03f, 0.012f).Mirrored(hx);
                canvas.Fill(square, new Color(1, 1, 1, 0.16f));
                canvas.Fill(square.Ring(0.0045f), frame);
                canvas.Fill(Capsule(hx - 0.018f, ey - 0.01f, hx + 0.018f, ey - 0.01f, 0.004f), frame);
                Temples(ey - 0.01f);
                break;
            case Glasses.Shades:
                var shades = RoundRect(hx - dx, ey + 0.002f, 0.044f, 0.029f, 0.018f).Mirrored(hx);
                canvas.Fill(shades, Paints.Vertical(Color.Hex("1A1C24"), Color.Hex("3D4250"), ey - 0.03f, ey + 0.03f));
                // The glare streak is cut to the lens, as on the visor and aviators, so it cannot
                // run over the face.
                canvas.Fill(Capsule(hx - dx - 0.02f, ey + 0.012f, hx - dx + 0.0f, ey - 0.014f, 0.005f).Mirrored(hx).Intersect(shades), glare);
                canvas.Fill(Capsule(hx - 0.016f, ey - 0.012f, hx + 0.016f, ey - 0.012f, 0.0045f), Color.Hex("1A1C24"));
                Temples(ey - 0.012f);
                break;
            case Glasses.Visor:
                // The subtracted ellipse leaves a notch for the nose in what is otherwise one lens
                // across both eyes.
                var visor = Union(RoundRect(hx, ey, 0.105f, 0.03f, 0.026f)).Minus(Ellipse(hx, ey + 0.038f, 0.016f, 0.02f));
                canvas.Fill(visor, Paints.Vertical(t.LensColor.Shade(0.2f).WithAlpha(0.92f), t.LensColor.Shade(-0.2f).WithAlpha(0.92f), ey - 0.03f, ey + 0.03f));
                canvas.Fill(RoundRect(hx, ey - 0.027f, 0.1f, 0.0055f, 0.005f), Color.Hex("22242C"));
                canvas.Fill(Capsule(hx - 0.08f, ey + 0.012f, hx - 0.055f, ey - 0.016f, 0.005f).Intersect(visor), glare);
                Temples(ey - 0.02f);
                break;
            case Glasses.Aviators:
                // The flat upper edge is cut before mirroring, so both lenses and the outline
                // taken from them share the shape.
                var drop = Ellipse(hx - dx - 0.002f, ey + 0.008f, 0.042f, 0.034f).Intersect(Below(_ => ey - 0.02f)).Mirrored(hx);
                canvas.Fill(drop, Paints.Vertical(t.LensColor.Shade(-0.1f).WithAlpha(0.85f), t.LensColor.Shade(-0.55f).WithAlpha(0.9f), ey - 0.02f, ey + 0.04f));
                canvas.Fill(drop.Ring(0.0035f), frame);
                canvas.Fill(Capsule(hx - 0.02f, ey - 0.018f, hx + 0.02f, ey - 0.018f, 0.003f), frame);
                canvas.Fill(Capsule(hx - dx - 0.02f, ey + 0.02f, hx - dx + 0.0f, ey - 0.008f, 0.0045f).Mirrored(hx).Intersect(drop), glare);
                Temples(ey - 0.016f);
                break;
        }
    }

    /// <summary>
    /// Builds a five-pointed star as ten corners 36 degrees apart, alternating between the outer
    /// and inner radius. It starts at -90 degrees, which is up on this canvas, so the first corner
    /// is (cx, cy - outer). Polygon takes the corners as a flat list of x and y, hence twenty
    /// numbers.
    /// </summary>
    private static Shape Star(float cx, float cy, float outer, float inner)
    {
        var points = new float[20];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            points[2 * i] = cx + MathF.Cos(a) * r;
            points[2 * i + 1] = cy + MathF.Sin(a) * r;
        }

        return Polygon(points);
    }

    /// <summary>
    /// Eases from 0 at edge0 to 1 at edge1 and stays flat outside them; the edges must differ, as
    /// their distance is the divisor. In the hairline, with edges 0.07 and 0.14, a point 0.105 from
    /// the middle gives t = 0.5 and a result of 0.5, so half the side drop applies there.
    /// </summary>
    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
