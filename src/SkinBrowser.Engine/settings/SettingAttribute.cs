using System.Globalization;

namespace SkinBrowser.Platform;

/// <summary>
/// Marks a component field as configuration: the scene gives it a value and no operation assigns it, so a
/// settings file or --set may override it. Fields without the mark are the component's own state. A numeric
/// setting may declare the range it accepts; a value outside it is bad input, never silently clamped. On a
/// member of a record setting the mark only declares its range.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SettingAttribute : Attribute
{
    /// <summary>The smallest value accepted (inclusive); none when negative infinity.</summary>
    public double Min { get; set; } = double.NegativeInfinity;

    /// <summary>The largest value accepted (inclusive); none when positive infinity.</summary>
    public double Max { get; set; } = double.PositiveInfinity;

    /// <summary>Why <paramref name="value"/> cannot be used, or none when it can.</summary>
    public string? Check(object? value)
    {
        double number;
        switch (value)
        {
            case int i:
                number = i;
                break;
            case long l:
                number = l;
                break;
            case float f:
                number = f;
                break;
            case double d:
                number = d;
                break;
            default:
                return null;
        }
        if (!double.IsFinite(number))
        {
            return "expected a finite number";
        }
        if (number < Min)
        {
            return "must be at least " + Min.ToString(CultureInfo.InvariantCulture);
        }
        return number > Max ? "must be at most " + Max.ToString(CultureInfo.InvariantCulture) : null;
    }

    /// <summary>The range for --help ("", ", at least 1", ...).</summary>
    public string DescribeRange()
    {
        var min = double.IsNegativeInfinity(Min) ? null : Min.ToString(CultureInfo.InvariantCulture);
        var max = double.IsPositiveInfinity(Max) ? null : Max.ToString(CultureInfo.InvariantCulture);
        return (min, max) switch
        {
            (null, null) => "",
            (not null, null) => ", at least " + min,
            (null, not null) => ", at most " + max,
            _ => $", {min} to {max}",
        };
    }
}
