namespace Vantor.Analytics.Publisher;

/// <summary>A free-form event of the publisher's SDK: parameters are set by name, then it is fired once.</summary>
public interface IPublisherGameEvent
{
    IPublisherGameEvent SetParameter(string name, object? value);

    void Fire();
}
