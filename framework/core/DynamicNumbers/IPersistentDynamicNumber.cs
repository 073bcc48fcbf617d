namespace Vantor;

/// <summary>A number that counts events from its creation; its owner saves the value and gives it back after a load.</summary>
public interface IPersistentDynamicNumber
{
    void SetValue(double value);
}
