namespace Vantor;

/// <summary>Something that can keep the player busy; while it is distracting, no attention action runs.</summary>
public interface IDistraction
{
    bool isDistracting { get; }
}
