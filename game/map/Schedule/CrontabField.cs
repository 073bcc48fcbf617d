/*
 * Holds the values one schedule field allows as a set of bits, with the smallest and largest kept
 * beside them. TryParse makes an empty field and hands its Accumulate to the field description,
 * which reads the text and calls back once per value, range or star, so a comma list adds up in
 * the same bits. After parsing nothing changes the field, and the schedule search asks it through
 * GetFirst, Next and Contains. Those answer in field values, while the bits are indexed from the
 * kind's minimum.
 */
using System.Collections;
using System.Globalization;

namespace Orvia.Map.Schedule;

/// <summary>One parsed field of a schedule: the set of values it allows.</summary>
public sealed class CrontabField
{
    /// <summary>
    /// One bit per value, offset by the kind's minimum: day 1 is bit 0 and day 31 is bit 30.
    /// </summary>
    private readonly BitArray _bits;
    private readonly CrontabFieldImpl _impl;
    /// <summary>
    /// int.MaxValue here and -1 in the maximum mark a field with no value yet; GetFirst and Next
    /// turn that into -1.
    /// </summary>
    private int _minValueSet;
    private int _maxValueSet;

    private CrontabField(CrontabFieldImpl impl)
    {
        _impl = impl;
        _bits = new BitArray(impl.ValueCount);
        _minValueSet = int.MaxValue;
        _maxValueSet = -1;
    }

    public CrontabFieldImpl Impl => _impl;

    /// <summary>
    /// The parse reports null for success, so a non-null provider is the error. A failed list may
    /// have set some bits already, but that field is dropped and never reaches the caller. Null or
    /// empty text is no error and gives a field that allows nothing.
    /// </summary>
    public static T TryParse<T>(CrontabFieldKind kind, string? expression, Func<CrontabField, T> valueSelector, Func<ExceptionProvider, T> errorSelector)
    {
        var field = new CrontabField(CrontabFieldImpl.FromKind(kind));
        var error = field._impl.TryParse<ExceptionProvider?>(expression, field.Accumulate, null, provider => provider);
        return error is null ? valueSelector(field) : errorSelector(error);
    }

    public static CrontabField Parse(CrontabFieldKind kind, string expression)
        => TryParse(kind, expression, field => field, provider => throw provider());

    /// <summary>The smallest value allowed, or -1 when none is.</summary>
    public int GetFirst() => _minValueSet < int.MaxValue ? _minValueSet : -1;

    /// <summary>The smallest allowed value at or above <paramref name="start"/>, or -1.</summary>
    public int Next(int start)
    {
        // Answers for an empty field too, and leaves only starts at or above a real value, so the
        // index below cannot be negative.
        if (_minValueSet > start)
        {
            return _minValueSet == int.MaxValue ? -1 : _minValueSet;
        }

        var startIndex = ValueToIndex(start);
        var lastIndex = ValueToIndex(_maxValueSet);
        // The search asks for one past a value, such as second 60; the bound at the largest set
        // value ends the loop before the bits are read out of range.
        for (var i = startIndex; i <= lastIndex; i++)
        {
            if (_bits[i])
            {
                return IndexToValue(i);
            }
        }

        return -1;
    }

    public bool Contains(int value)
    {
        var index = ValueToIndex(value);
        return index >= 0 && index < _bits.Length && _bits[index];
    }

    public int ValueToIndex(int value) => value - _impl.MinValue;

    public int IndexToValue(int index) => index + _impl.MinValue;

    private ExceptionProvider? Accumulate(int start, int end, int interval, ExceptionProvider? success, Func<ExceptionProvider, ExceptionProvider?> errorSelector)
    {
        var minValue = _impl.MinValue;
        var maxValue = _impl.MaxValue;
        if (start == end)
        {
            // A star arrives as -1 to -1. With a step it becomes the whole range and is filled by
            // the loop below.
            if (start < 0)
            {
                if (interval <= 1)
                {
                    _bits.SetAll(true);
                    _minValueSet = minValue;
                    _maxValueSet = maxValue;
                    return success;
                }

                start = minValue;
                end = maxValue;
            }
            else if (start < minValue)
            {
                return errorSelector(BelowMinimum(start));
            }
            else if (start > maxValue)
            {
                return errorSelector(AboveMaximum(start));
            }
        }
        else
        {
            // Ranges written backwards are turned round: 20-10 allows 10 to 20.
            if (start > end)
            {
                (start, end) = (end, start);
            }

            if (start < 0)
            {
                start = minValue;
            }

            if (end < 0)
            {
                end = maxValue;
            }

            if (start < minValue)
            {
                return errorSelector(BelowMinimum(start));
            }

            if (end > maxValue)
            {
                return errorSelector(AboveMaximum(end));
            }
        }

        // A zero or negative step counts as 1.
        var step = interval > 1 ? interval : 1;
        var last = start;
        // A step larger than the field would wrap the next value negative: the run ends once the step passes the end.
        for (var value = start; value <= end; value = checked(value + step))
        {
            _bits[ValueToIndex(value)] = true;
            last = value;
            if (step > end - value) break;
        }

        // The maximum takes the last value reached, not the end of the range: minutes 10/20 set
        // 10, 30 and 50, so it becomes 50 rather than 59.
        _minValueSet = Math.Min(_minValueSet, start);
        _maxValueSet = Math.Max(_maxValueSet, last);
        return success;
    }

    private ExceptionProvider AboveMaximum(int value) => () => new CrontabParserException(
        string.Format(CultureInfo.InvariantCulture, "{0} is higher than the maximum allowable value for the [{1}] field. ", value, _impl.Kind)
        + string.Format(CultureInfo.InvariantCulture, "Value must be between {0} and {1} (all inclusive).", _impl.MinValue, _impl.MaxValue));

    private ExceptionProvider BelowMinimum(int value) => () => new CrontabParserException(
        string.Format(CultureInfo.InvariantCulture, "{0} is lower than the minimum allowable value for the [{1}] field. ", value, _impl.Kind)
        + string.Format(CultureInfo.InvariantCulture, "Value must be between {0} and {1} (all inclusive).", _impl.MinValue, _impl.MaxValue));
}
