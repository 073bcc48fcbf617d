using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// Adds a number condition to the shop item. The arguments read from "lhsTarget" (or "lhsArg") and
/// "rhsTarget" (or "rhsArg", else "1"); they are written back under the "Target" names.
/// </summary>
[TypeActivatorID("Condition")]
public sealed class ConditionStep : FactoryStep<ShopItemModel>
{
    public readonly NumberConditionModel numberConditionModel;

    /// <summary>An operator the parser does not know throws, and the factory is malformed.</summary>
    public ConditionStep(XmlElement element) : base(element)
    {
        numberConditionModel = new NumberConditionModel
        {
            lhsType = OfferXml.Attribute(element, "lhsKind"),
            lhsArguments = OfferXml.Attribute(element, "lhsTarget") ?? OfferXml.Attribute(element, "lhsArg"),
            rhsType = OfferXml.Attribute(element, "rhsKind") ?? "Constant",
            rhsArguments = OfferXml.Attribute(element, "rhsTarget") ?? OfferXml.Attribute(element, "rhsArg") ?? "1",
            comparison = MathTools.ParseMathComparisonOperator(OfferXml.Attribute(element, "op") ?? ">"),
        };
    }

    /// <summary>The same model object on every run.</summary>
    public override ShopItemModel RunStep(ShopItemModel obj)
    {
        obj.conditions ??= [];
        obj.conditions.Add(numberConditionModel);
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement("Condition");
        if (numberConditionModel.lhsType is { } lhsKind) element.SetAttribute("lhsKind", lhsKind);
        if (numberConditionModel.lhsArguments is { } lhs) element.SetAttribute("lhsTarget", lhs);
        if (numberConditionModel.rhsType is { } rhsKind) element.SetAttribute("rhsKind", rhsKind);
        if (numberConditionModel.rhsArguments is { } rhs) element.SetAttribute("rhsTarget", rhs);
        element.SetAttribute("op", numberConditionModel.comparison.ToString());
        return element;
    }
}
