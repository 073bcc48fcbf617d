namespace Vantor;

public enum ImportableTypeMethod
{
    /// <summary>Each import creates a new instance with the parameterless constructor.</summary>
    instantiate = 0,

    /// <summary>Each import yields the live scene objects of the class.</summary>
    findInScene = 1,

    /// <summary>Each import yields the class itself.</summary>
    typeOnly = 2,
}
