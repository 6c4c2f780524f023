using System.Globalization;

namespace Vellox;

/// <summary>The one number format for money, trophies and prices: used with "#,0", 12345 reads "12 345".</summary>
public static class FormatHelper
{
    private static readonly NumberFormatInfo Format = CreateFormat();

    public static NumberFormatInfo MoneyFormat => Format;

    public static NumberFormatInfo RatingFormat => Format;

    private static NumberFormatInfo CreateFormat()
    {
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.NumberGroupSeparator = " ";
        return NumberFormatInfo.ReadOnly(format);
    }
}
