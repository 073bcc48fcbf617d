namespace Vantor.Offers;

/// <summary>
/// One ordered step of a factory: works on the object under construction and answers the object to
/// continue with (usually the same one).
/// </summary>
public interface IFactoryStep<T> : ISerializableToXML
{
    Offer offer { get; set; }

    T RunStep(T obj);
}
