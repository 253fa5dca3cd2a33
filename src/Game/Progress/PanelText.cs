using System.Globalization;

namespace TwinFronts.Game;

/// <summary>How the save viewer panels write numbers: integers plainly, floats plainly with at most seven significant digits.</summary>
public static class PanelText
{
    public static string Integer(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// 1.1 as "1.1", 3.3000002 as "3.3", 1E+20 as "100000000000000000000" and 1E-08 as "0.00000001":
    /// rounded to seven significant digits and never in exponent form.
    /// </summary>
    public static string Float(float value)
    {
        if (!float.IsFinite(value))
            return value.ToString(CultureInfo.InvariantCulture);
        var text = value.ToString("G7", CultureInfo.InvariantCulture);
        int e = text.IndexOf('E', StringComparison.Ordinal);
        return e < 0 ? text : WithoutExponent(text[..e], int.Parse(text.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
    }

    // Moves the decimal point of a mantissa such as "-1.234567" by the exponent.
    private static string WithoutExponent(string mantissa, int exponent)
    {
        bool negative = mantissa.StartsWith('-');
        var digits = mantissa.TrimStart('-').Replace(".", string.Empty, StringComparison.Ordinal);
        int point = 1 + exponent;
        string plain;
        if (point <= 0)
            plain = "0." + new string('0', -point) + digits;
        else if (point >= digits.Length)
            plain = digits + new string('0', point - digits.Length);
        else
            plain = digits[..point] + "." + digits[point..];
        if (plain.Contains('.', StringComparison.Ordinal))
            plain = plain.TrimEnd('0').TrimEnd('.');
        return negative ? "-" + plain : plain;
    }

    /// <summary>
    /// Reads a typed slot number: an optional sign and ASCII decimal digits within 32 bits, with
    /// spaces around allowed ("+3", " 7 ", "-0"). Fractions, other digits and an empty text are no slot.
    /// </summary>
    public static bool TryParseSlot(string? text, out int slot) =>
        int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out slot);
}
