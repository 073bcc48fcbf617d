/*
 * Reads a comparison of two numbers from an XML element, answers whether it holds, and writes it
 * back. The constructor first builds the condition from the kinds, arguments and operator, then
 * puts saved progress into its two sides. ToXml takes the definition from the model and the
 * progress from the live numbers, so a saved element carries both. Restore and WriteValue handle
 * only numbers that are IPersistentDynamicNumber; other numbers have no value attribute read or
 * written.
 */
using System.Globalization;
using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// Compares two dynamic numbers. A counting number (one whose owner saves it) carries its progress
/// in "lhsValue" / "rhsValue", so an offer that waits for, say, three goals keeps its count in the save.
/// </summary>
[TypeActivatorID(TAG)]
public sealed class NumberConditionRequirement : XmlRequirement
{
    public const string TAG = nameof(NumberConditionRequirement);
    public const string ATTRIBUTE_LHS_KIND = "lhsKind";
    public const string ATTRIBUTE_LHS_ARG = "lhsArg";
    public const string ATTRIBUTE_LHS_VALUE = "lhsValue";
    public const string ATTRIBUTE_RHS_KIND = "rhsKind";
    public const string ATTRIBUTE_RHS_ARG = "rhsArg";
    public const string ATTRIBUTE_RHS_VALUE = "rhsValue";
    public const string ATTRIBUTE_OPERATOR = "op";
    public const string DEFAULT_RHS_KIND = "Constant";
    public const string DEFAULT_RHS_ARG = "1";
    /// <summary>
    /// With the default right side, an element that gives only its left side asks for more than 1:
    /// a left value of 1 fails and 2 holds.
    /// </summary>
    public const string DEFAULT_OPERATOR = ">";

    // A plain decimal number: no exponent, so "1e400" cannot sneak an infinity into a counter.
    private const NumberStyles PlainNumber = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite
        | NumberStyles.AllowLeadingSign | NumberStyles.AllowTrailingSign | NumberStyles.AllowThousands | NumberStyles.AllowDecimalPoint;

    public readonly NumberCondition? numberCondition;

    /// <summary>The model as read, written back unchanged.</summary>
    public readonly NumberConditionModel init;

    public NumberConditionRequirement(XmlNode node) : base(node)
    {
        init = new NumberConditionModel
        {
            lhsType = node.GetAttribute(ATTRIBUTE_LHS_KIND, null),
            lhsArguments = node.GetAttribute(ATTRIBUTE_LHS_ARG, null),
            rhsType = node.GetAttribute(ATTRIBUTE_RHS_KIND, DEFAULT_RHS_KIND),
            rhsArguments = node.GetAttribute(ATTRIBUTE_RHS_ARG, DEFAULT_RHS_ARG),
            comparison = MathTools.ParseMathComparisonOperator(node.GetAttribute(ATTRIBUTE_OPERATOR, DEFAULT_OPERATOR)!),
        };
        numberCondition = new NumberCondition(init);
        // Must follow the construction of the condition, because the saved values go into the
        // number objects it holds.
        Restore(numberCondition.lhs, node.GetAttribute(ATTRIBUTE_LHS_VALUE, null));
        Restore(numberCondition.rhs, node.GetAttribute(ATTRIBUTE_RHS_VALUE, null));
    }

    /// <summary>
    /// The null-conditional access also covers a missing condition, so a false result means that
    /// the condition and both sides exist. isSatisfied and ToXml rely on this for their
    /// null-forgiving access.
    /// </summary>
    public bool isMalformed => numberCondition?.lhs is null || numberCondition.rhs is null;

    public override bool isSatisfied => !isMalformed && numberCondition!.isSatisfied;

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(TAG);
        // A malformed requirement is written as a bare element with no attributes.
        if (isMalformed) return element;
        SetIfPresent(element, ATTRIBUTE_LHS_KIND, init.lhsType);
        SetIfPresent(element, ATTRIBUTE_LHS_ARG, init.lhsArguments);
        SetIfPresent(element, ATTRIBUTE_RHS_KIND, init.rhsType);
        SetIfPresent(element, ATTRIBUTE_RHS_ARG, init.rhsArguments);
        element.SetAttribute(ATTRIBUTE_OPERATOR, init.comparison.ToString());
        WriteValue(element, ATTRIBUTE_LHS_VALUE, numberCondition!.lhs);
        WriteValue(element, ATTRIBUTE_RHS_VALUE, numberCondition.rhs);
        return element;
    }

    /// <summary>
    /// Leaves the number as it was built when the attribute is absent, the number is not persistent
    /// or the text does not parse. "1,234.5" reads as 1234.5, since the invariant culture takes the
    /// comma as a group separator.
    /// </summary>
    private static void Restore(DynamicNumber? number, string? text)
    {
        if (text is null || number is not IPersistentDynamicNumber persistent) return;
        if (double.TryParse(text, PlainNumber, CultureInfo.InvariantCulture, out var value)) persistent.SetValue(value);
    }

    /// <summary>
    /// Writes the current value, not the one loaded. The invariant culture matches Restore, so 2.5
    /// has a point whatever the device's language.
    /// </summary>
    private static void WriteValue(XmlElement element, string attribute, DynamicNumber? number)
    {
        if (number is IPersistentDynamicNumber)
            element.SetAttribute(attribute, number.value.ToString("G", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Leaves a null out instead of writing an empty attribute, so absent and empty stay distinct
    /// in the XML.
    /// </summary>
    private static void SetIfPresent(XmlElement element, string attribute, string? value)
    {
        if (value is not null) element.SetAttribute(attribute, value);
    }
}
