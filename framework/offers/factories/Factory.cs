using System.Xml;
using Engine.Diagnostics;

namespace Vantor.Offers;

/// <summary>
/// A factory read from an offer's XML: an id and the ordered steps that build its product from an
/// empty one. A step element that cannot be created leaves the factory malformed, holding only the
/// steps before it, so the offer is neither given nor saved in a half-read form.
/// </summary>
public abstract class Factory<T> : IFactory<T>
{
    public const string ATTRIBUTE_ID = "id";

    private static TypeActivator<IFactoryStep<T>>? activator;

    /// <summary>A step element could not be created; the steps after it were not read.</summary>
    protected bool hasUnreadableStep;

    public virtual bool isMalformed => hasUnreadableStep;

    public HashedString id { get; protected set; }

    public Offer offer { get; protected set; }

    public readonly List<IFactoryStep<T>> steps = [];

    protected Factory(Offer offer, XmlElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        this.offer = offer;
        id = OfferXml.Attribute(element, ATTRIBUTE_ID) ?? string.Empty;
        foreach (XmlNode child in element.ChildNodes)
        {
            if (child is not XmlElement stepElement) continue;
            // The activator logs an unknown id or a failing constructor itself.
            var step = stepActivator.CreateInstance(stepElement.Name, stepElement);
            if (step is null)
            {
                hasUnreadableStep = true;
                break;
            }
            step.offer = offer;
            steps.Add(step);
        }
    }

    /// <summary>The step classes of this product type by their element names (case-sensitive).</summary>
    public static TypeActivator<IFactoryStep<T>> stepActivator => activator ??= new TypeActivator<IFactoryStep<T>>();

    /// <summary>The element name the factory is read from and written to.</summary>
    public abstract string tag { get; }

    public virtual T Construct() => FactoryStep<T>.Run(CreateEmpty(), steps);

    public abstract T CreateEmpty();

    /// <summary>The steps of that class, in order.</summary>
    public IEnumerable<TStep> GetStepsOfType<TStep>() => steps.OfType<TStep>();

    public virtual XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(tag);
        element.SetAttribute(ATTRIBUTE_ID, id.originalString);
        foreach (var step in steps) element.AppendChild(step.ToXml(document));
        return element;
    }
}

/// <summary>Building the products of an offer's factories.</summary>
public static class Factory
{
    /// <summary>
    /// Builds the products once: nothing happens when the list exists. A factory that answers none
    /// is skipped; one that throws is logged and skipped, and the others still build.
    /// </summary>
    public static void LazilyConstruct<T>(IEnumerable<IFactory<T>> factories, ref List<T>? list) where T : class
    {
        if (list is not null) return;
        list = [];
        foreach (var factory in factories)
        {
            try
            {
                if (factory.Construct() is { } product) list.Add(product);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"[Factory] Could not construct \"{factory.id}\" of offer \"{factory.offer}\"");
            }
        }
    }
}
