using Vantor;

namespace Orvia;

/// <summary>Something that reads its modifiers from the airport's dictionary once it is built.</summary>
public interface IModifiable
{
    void Modify(ModifierDictionary modifiers);
}
