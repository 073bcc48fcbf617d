using System.ComponentModel;
using System.Globalization;

namespace Vantor;

/// <summary>
/// Lets hashed strings be the keys of serialised maps: the key is written as its text and read
/// back by hashing the text again.
/// </summary>
public sealed class HashedStringTypeConverter : TypeConverter
{
    public override bool CanConvertFrom(ITypeDescriptorContext? context, Type sourceType) =>
        sourceType == typeof(string) || base.CanConvertFrom(context, sourceType);

    public override bool CanConvertTo(ITypeDescriptorContext? context, Type? destinationType) =>
        destinationType == typeof(string) || base.CanConvertTo(context, destinationType);

    public override object? ConvertFrom(ITypeDescriptorContext? context, CultureInfo? culture, object value) =>
        value is string text ? new HashedString(text) : base.ConvertFrom(context, culture, value);

    public override object? ConvertTo(ITypeDescriptorContext? context, CultureInfo? culture, object? value, Type destinationType) =>
        destinationType == typeof(string) && value is HashedString hashed
            ? hashed.originalString
            : base.ConvertTo(context, culture, value, destinationType);
}
